using Morvane.Actions;
using Morvane.Core;
using Morvane.World;

namespace Morvane.Objects;

/// <summary>What every avatar piece shares: its asset requests, its table rows and how a piece is seated on its point.</summary>
public sealed partial class ObjectManager
{
    public const string ModelPath = "model";
    public const string RiddenModelPath = "mount/ride/model";

    private const string LingtongPrefix = "lingtong_";

    private readonly AvatarSlots avatarSlots = new();

    /// <summary>
    /// Where avatar, buff and preview requests go: the resource manager, unless a test holds the arrivals to
    /// deliver them late or out of order.
    /// </summary>
    internal Action<string, string, Action<Asset>>? avatarLoader;

    private void RequestAsset(string folder, string name, Action<Asset> done)
    {
        if (avatarLoader is not null)
        {
            if (name != "0")
            {
                avatarLoader(folder, name, done);
            }

            return;
        }

        ResManager?.LoadPrefab(folder, name, done);
    }

    /// <summary>A row of a configuration table; the caller disposes it.</summary>
    private Lua.LuaTable? AvatarRow(int id, string table) => DataTableMgr?.GetData(id, table);

    /// <summary>The companion's twin of a table, or the table itself.</summary>
    private static string TableFor(string table, bool bLingtong) => bLingtong ? LingtongPrefix + table : table;

    private static string RowText(Lua.LuaTable? row, string field) => SceneManager.Text(row, field);

    private static int RowInt(Lua.LuaTable? row, string field) => SceneManager.Int(row, field);

    /// <summary>The "model" asset name of a model id, or none when the model has no row.</summary>
    private string? ModelAssetName(int modelID)
    {
        using var row = AvatarRow(modelID, ModelTable);
        return row is null ? null : RowText(row, "model");
    }

    /// <summary>The character model of a player root: on foot, else seated on its mount.</summary>
    private static Transform? FindPlayerModel(Entity root) => root.Transform.Find(ModelPath) ?? root.Transform.Find(RiddenModelPath);

    private static AnimatorController? FirstController(Entity obj) => obj.GetComponentInChildren<AnimatorController>(includeInactive: true);

    /// <summary>
    /// The controller of the player's own model, seated or not; the first under the root only when it has no model.
    /// A hidden transformation model comes before a seated model under the root, and must not take its weapons.
    /// </summary>
    private static AnimatorController? ModelController(Entity root) =>
        FindPlayerModel(root) is { } model ? FirstController(model.Entity) : FirstController(root);

    /// <summary>Makes <paramref name="child"/> a child of <paramref name="parent"/> at its origin with the given turn and unit scale.</summary>
    private static void Seat(Transform child, Transform? parent, Vector3 euler)
    {
        child.SetParent(parent, worldPositionStays: false);
        child.SetLocalPlacement(Vector3.Zero, Angles.FromEuler(euler), Vector3.One);
    }

    private static void Seat(Transform child, Transform? parent) => Seat(child, parent, Vector3.Zero);

    private static void DestroyFirstChild(Transform? point)
    {
        if (point is not null && point.ChildCount > 0)
        {
            EngineObject.DestroyImmediate(point.GetChild(0).Entity);
        }
    }

    /// <summary>An instance of a loaded object template, or none for an asset of another kind.</summary>
    private static Entity? Spawn(Asset asset, bool active = true)
    {
        if (asset is not Template template)
        {
            Util.LogError("not an object template: " + asset.Name);
            return null;
        }

        var instance = EngineObject.Instantiate(template.Root);
        instance.SetActive(active);
        return instance;
    }
}
