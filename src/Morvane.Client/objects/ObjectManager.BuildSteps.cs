using System.Globalization;
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Animation;
using Morvane.Engine.Navigation;
using Morvane.Engine.Rendering;
using Morvane.Engine.Storage;
using Morvane.World;

namespace Morvane.Objects;

/// <summary>
/// The steps that the build chains share: reading their configuration rows, chaining asset loads that stop when their
/// target has gone, placing a model under its root, and the in-flight flags of the three queued kinds.
/// </summary>
public sealed partial class ObjectManager
{
    public const string ModelTable = "modelData";
    public const string BiologyTable = "biologyData";
    public const string ItemTable = "itemData";
    public const string PetTable = "huanshouData";
    public const string FlyPetTable = "feichongData";

    public const string ModelFolder = "model/";
    public const string AnimatorFolder = "animatorOverride/";
    public const string ActionFolder = "Config/action/";
    public const string EffectFolder = "Config/effect/";
    public const string CommonEffectFolder = "effect/tongyong/";
    public const string SceneEffectFolder = "effect/changjing/";

    public const string ModelName = "model";
    public const string BuffPointName = "buffPoint";

    /// <summary>Bare stored setting: anything but 0 turns the blob shadows of built objects off.</summary>
    public const string ShadowToggleKey = "_shadowToggle";

    /// <summary>Values in the biology table that are kept in ten-thousandths.</summary>
    private const float TenThousandths = 10000f;

    /// <summary>The kinds that are queued and built one at a time.</summary>
    internal enum BuildKind
    {
        Monster,
        Player,
        Item,
    }

    // Which build of a kind holds the in-flight flag, so that a late failure of an older chain never frees a newer one.
    private readonly int[] buildTickets = new int[3];
    private int lastTicket;

    /// <summary>The four assets of a model row.</summary>
    internal readonly record struct ModelRow(string model, string animation, string action, string effect);

    internal ModelRow? ReadModelRow(int modelID)
    {
        using var row = LuaHelper.GetDataTableManager()?.GetData(modelID, ModelTable);
        if (row is null)
        {
            return null;
        }

        return new ModelRow(SceneManager.Text(row, "model"), SceneManager.Text(row, "animation"), SceneManager.Text(row, "action"),
            SceneManager.Text(row, "effect"));
    }

    /// <summary>What the builders read of a creature's biology row; scale and head offset already divided.</summary>
    internal readonly record struct BiologyRow(
        EnumType.ObjectType type, int modelID, int endure, float headOffset, float scale, float radius, int threatType);

    internal static BiologyRow? ReadBiologyRow(int biologyID)
    {
        using var row = LuaHelper.GetDataTableManager()?.GetData(biologyID, BiologyTable);
        if (row is null)
        {
            return null;
        }

        return new BiologyRow((EnumType.ObjectType)SceneManager.Int(row, "type"), SceneManager.Int(row, "model_id"),
            SceneManager.Int(row, "endure"), SceneManager.Int(row, "headoffset") / TenThousandths,
            SceneManager.Int(row, "scale") / TenThousandths, Number(row, "radius"), SceneManager.Int(row, "threat_type"));
    }

    private static float Number(Lua.LuaTable row, string field) => row.Get<object?>(field) switch
    {
        double d => (float)d,
        long l => l,
        int i => i,
        string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) => v,
        _ => 0f,
    };

    /// <summary>
    /// Starts one step of a chain: <paramref name="step"/> runs with the asset while <paramref name="target"/> exists.
    /// When the chain cannot go on (no such asset, its bundle fails, the target has gone), <paramref name="ended"/>
    /// runs instead with the reason, so that a build holding its kind's flag can give it back.
    /// </summary>
    internal static void LoadStep(string folder, string name, EngineObject? target, Action<Asset> step, Action<string>? ended)
    {
        if (string.IsNullOrEmpty(name) || name == "0")
        {
            ended?.Invoke("no asset named under " + folder);
            return;
        }

        var resources = LuaHelper.GetResManager();
        if (resources is null)
        {
            ended?.Invoke("no resource manager for " + folder + name);
            return;
        }

        resources.LoadPrefab(folder, name, asset =>
        {
            if (!target.Exists())
            {
                ended?.Invoke("its object went while " + folder + name + " loaded");
                return;
            }

            step(asset);
        }, () => ended?.Invoke(folder + name + " did not load"));
    }

    /// <summary>Takes the flag of a kind for a new build; the ticket identifies the build when it gives the flag back.</summary>
    internal int TakeFlag(BuildKind kind)
    {
        SetFlag(kind, true);
        buildTickets[(int)kind] = ++lastTicket;
        return lastTicket;
    }

    /// <summary>The build with that ticket gives its kind back, unless a newer build holds the flag already.</summary>
    internal void GiveFlagBack(BuildKind kind, int ticket)
    {
        if (buildTickets[(int)kind] == ticket)
        {
            SetFlag(kind, false);
        }
    }

    /// <summary>What a build that ends before its flag step runs: the kind goes on with its next record, and a line says why.</summary>
    internal Action<string> EndEarly(BuildKind kind, int ticket, string what) => why =>
    {
        Util.LogWarning("build of " + what + " ended: " + why);
        if (ticket != 0)
        {
            GiveFlagBack(kind, ticket);
        }
    };

    /// <summary>What a chain that holds no flag does when it cannot go on: one line.</summary>
    internal static Action<string> Ended(string what) => why => Util.LogWarning("build of " + what + " ended: " + why);

    private void SetFlag(BuildKind kind, bool value)
    {
        switch (kind)
        {
            case BuildKind.Monster:
                bLoadMonster = value;
                break;
            case BuildKind.Player:
                bLoadPlayer = value;
                break;
            default:
                bLoadItem = value;
                break;
        }
    }

    /// <summary>A root object named <paramref name="name"/> under a kind root, or none when the kind root is missing.</summary>
    internal static Entity? CreateRoot(string name, Entity? kindRoot, int layer, string tag)
    {
        if (!kindRoot.Exists())
        {
            return null;
        }

        var root = new Entity(name) { Layer = layer, Tag = tag };
        root.Transform.SetParent(kindRoot.Transform, false);
        return root;
    }

    /// <summary>Places an instance of a model template under its root as "model", at the root's origin, on the root's layer.</summary>
    internal static Entity PlaceModel(Template template, Entity root, bool active, Vector3 scale, bool buffPoint)
    {
        var model = EngineObject.Instantiate(template.Root);
        model.SetActive(active);
        model.Name = ModelName;
        model.Layer = root.Layer;
        PlaceChild(model, root.Transform, scale);
        if (buffPoint)
        {
            PlaceChild(new Entity(BuffPointName), model.Transform, Vector3.One);
        }

        return model;
    }

    /// <summary>Makes <paramref name="child"/> a child of <paramref name="parent"/> at its origin, unturned, at the given scale.</summary>
    internal static void PlaceChild(Entity child, Transform parent, Vector3 scale)
    {
        child.Transform.SetParent(parent, false);
        child.Transform.SetLocalPlacement(Vector3.Zero, Quaternion.Identity, scale);
    }

    /// <summary>An instance of an effect template placed at the origin of <paramref name="parent"/>.</summary>
    internal static void PlaceEffect(Asset asset, Transform parent)
    {
        if (asset is not Template template)
        {
            Util.LogWarning("effect " + asset.Name + " is not an object template");
            return;
        }

        var effect = EngineObject.Instantiate(template.Root);
        PlaceChild(effect, parent, Vector3.One);
    }

    /// <summary>Gives the model's animator the loaded controller; an asset of another kind clears it.</summary>
    internal static void SetAnimatorController(Entity model, Asset asset)
    {
        var animator = model.GetComponent<Animator>() ?? model.GetComponentInChildren<Animator>(includeInactive: true);
        if (animator is not null)
        {
            animator.Controller = asset as AnimationController;
        }
    }

    /// <summary>The action list of an action asset, or none with a line when the asset is of another kind.</summary>
    internal static List<ActionData>? ActionList(Asset asset, string what)
    {
        if (asset is ActionAgent agent)
        {
            return agent.actionList;
        }

        Util.LogError("the action asset " + asset.Name + " of " + what + " is not an action list");
        return null;
    }

    /// <summary>The effect-list step: the root's effect spawner with the loaded list (none when it is of another kind).</summary>
    internal static void AddEffectManager(Entity root, Asset asset, string effect)
    {
        var manager = root.AddComponent<EffectManager>();
        manager.effectAgent = asset as EffectAgent;
        manager.poolName = effect;
    }

    /// <summary>The agent that every built character carries: radius 0.5, height 2, fast turns, no avoidance.</summary>
    internal static NavMeshAgent AddAgent(Entity root, bool enabled)
    {
        var agent = root.AddComponent<NavMeshAgent>();
        agent.radius = 0.5f;
        agent.height = 2f;
        agent.angularSpeed = 2000f;
        agent.acceleration = 9999f;
        agent.obstacleAvoidance = false;
        agent.Enabled = enabled;
        return agent;
    }

    /// <summary>A blob shadow unless the stored switch turns them off.</summary>
    internal static void AddShadow(Entity root)
    {
        if (root.Runtime.Settings().GetInt(ShadowToggleKey, 0) == 0)
        {
            root.AddComponent<BlobShadow>();
        }
    }

    /// <summary>The decimal text of a model id or uid, as names carry them.</summary>
    internal static string Dec(long value) => value.ToString(CultureInfo.InvariantCulture);

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
