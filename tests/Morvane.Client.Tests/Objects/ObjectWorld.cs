using Morvane.Actions;
using Morvane.Client.Tests.Actions;
using Morvane.Client.Tests.Core;
using Morvane.Core;
using Morvane.Hud;
using Morvane.Objects;

namespace Morvane.Client.Tests.Objects;

/// <summary>
/// A booted client over the packed sample (with a target ring among its effects), its object registry, and the
/// scripts' panel and PK-list functions recorded. The test stands in for the builders: it builds the main player
/// and whatever it takes from the queues, as the build chains leave them.
/// </summary>
internal sealed class ObjectWorld : IDisposable
{
    public const long Own = 10001;

    private static readonly string[] ScriptFunctions =
    [
        "AddPkList", "RemovePkList", "ShowPersonInfo", "ShowBossInfo", "HideAllInfo", "HidePersonInfo", "HideBossInfo",
        "OnRide", "ShowAutoFight",
    ];

    private static readonly Lazy<string> Packed = new(() =>
    {
        var root = Directory.CreateTempSubdirectory("morvane-objects-").FullName;
        var source = ClientWorld.CopySample(Path.Combine(root, "content"), folder =>
        {
            var ring = Path.Combine(folder, "effect", "changjing");
            Directory.CreateDirectory(ring);
            File.WriteAllText(Path.Combine(ring, "bundle.json"), """{ "mode": "each" }""");
            File.WriteAllText(Path.Combine(ring, "fx_mubiaoquan.template.json"), """{ "name": "fx_mubiaoquan", "children": [{ "name": "ring" }] }""");
        });
        return ClientWorld.Pack(source, Path.Combine(root, "p"));
    });

    public ObjectWorld(string gameServer = "")
    {
        World = ClientWorld.Over(Packed.Value, gameServer: gameServer);
        World.Boot();
        World.StepUntil(() => World.LoginShown, "the login screen");
        Lua.DoString("calls = {}; MainCtrl = MainCtrl or {}");
        foreach (var name in ScriptFunctions)
        {
            Lua.DoString($$"""
                function MainCtrl.{{name}}(...)
                  local t = { "{{name}}" }
                  for i = 1, select('#', ...) do t[#t + 1] = tostring((select(i, ...))) end
                  calls[#calls + 1] = table.concat(t, " ")
                end
                """);
        }

        // Rows the arrivals read, for two monster kinds on one model and one kind on another, and two items.
        Lua.DoString("""
            package.loaded["Config/biologyData"] = {
              [3001] = { model_id = 30, type = 3, scale = 20000, headoffset = 25000, threat_type = 2, endure = 1 },
              [3002] = { model_id = 30, type = 6, scale = 10000, headoffset = 30000, threat_type = 3, endure = 0 },
              [3003] = { model_id = 31, type = 3, scale = 10000, headoffset = 10000, threat_type = 0, endure = 0 },
            }
            package.loaded["Config/modelData"] = { [30] = { model = "wolf" }, [31] = { model = "bear" } }
            package.loaded["Config/itemData"] = {
              [4001] = { model_drop = 900, quality = 1, name = "Herb" },
              [4002] = { model_drop = 900, quality = 4, name = "Gem" },
            }
            """);
        Objects = LuaHelper.GetObjectManager()!;
    }

    public ClientWorld World { get; }

    public ObjectManager Objects { get; }

    public static Lua.LuaState Lua => AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.State!;

    /// <summary>Evaluates a script expression in which O is the object manager, as the scripts reach it.</summary>
    public static object? Script(string expression) => Run("return " + expression);

    /// <summary>Runs a script chunk in which O is the object manager; its first result, or none.</summary>
    public static object? Run(string chunk) =>
        Lua.DoStringResults("local O = Morvane.LuaHelper.GetObjectManager()\n" + chunk) is [var first, ..] ? first : null;

    /// <summary>The scripts' calls since the last read, one line each: function and arguments.</summary>
    public List<string> TakeCalls()
    {
        var lines = Lua.DoStringResults("local c = calls; calls = {}; return table.concat(c, '\\n')")[0] as string;
        return string.IsNullOrEmpty(lines) ? [] : [.. lines.Split('\n')];
    }

    /// <summary>
    /// The scene is loaded and entered, as the registry sees it: the end of loading makes the kind roots (the main
    /// player's build, which the same event starts, is left to <see cref="MainPlayer"/>), then the entry is reported.
    /// </summary>
    public void EnterScene()
    {
        Objects.InitObjectPoint();
        Messenger.Broadcast(EventName.E_EnterScene);
    }

    /// <summary>The main player as its build leaves it: the root under its kind root with a real controller.</summary>
    public MainPlayerAniController MainPlayer(Vector3 at = default)
    {
        ActionRig.Floor();
        Objects.SetMainPlayerMainData(Own, 1, 1, "hero", 3);
        List<ActionData> actions =
            [.. ActionRig.Actions(), ActionRig.Action(EnumType.AniStateType.Collect, follow: 0f), ActionRig.Action(EnumType.AniStateType.Dazuo, follow: 0f)];
        var controller = ActionRig.Character<MainPlayerAniController>(at, EnumType.ObjectType.MAINPLAYER, actions);
        var root = controller.Transform.Parent!.Entity;
        root.Transform.SetParent(Objects.mainPlayerPoint!.Transform);
        root.AddComponent<Player>().uid = Own;
        controller.uid = Own;
        Objects.mainPlayerData.mySelf = root;
        Objects.playerDic[Own] = root;
        Objects.playerDataDic[Own] = Objects.mainPlayerData.baseData;
        return controller;
    }

    public static E_PlayerData PlayerRecord(long uid, Vector3 at = default, long owner = 0, string name = "p") => new()
    {
        name = name,
        job = 1,
        sex = 1,
        posX = at.X,
        posY = at.Y,
        posZ = at.Z,
        ownerUid = owner,
        showData = new E_PlayerShowData { uid = uid, hp = 50, hpMax = 100 },
    };

    /// <summary>Takes the player's record off the queue and builds its root, with a model when asked, as the builder does.</summary>
    public Entity BuildPlayer(long uid, bool withModel = true)
    {
        Assert.True(Objects.playerDataList.Remove(uid), "player " + uid + " was not queued");
        var record = Objects.playerDataDic[uid];
        var root = new Entity(uid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        root.Transform.SetParent(Objects.playerPoint!.Transform);
        root.Transform.Position = new Vector3(record.posX, record.posY, record.posZ);
        var player = root.AddComponent<Player>();
        player.uid = uid;
        player.hp = record.showData.hp;
        player.hpMax = record.showData.hpMax;
        if (withModel)
        {
            var model = new Entity(ObjectManager.ModelName);
            model.Transform.SetParent(root.Transform, false);
            model.AddComponent<PlayerAniController>().uid = uid;
            Objects.AddShowPlayerModel(record);
        }

        Objects.playerDic[uid] = root;
        return root;
    }

    /// <summary>A monster root as its build leaves it: a unit, a model with its buff anchor, hidden or shown.</summary>
    public Entity Monster(long uid, int modelId, EnumType.ObjectType type, bool active)
    {
        var root = new Entity("monster_" + uid);
        root.Transform.SetParent(Objects.monsterPoint!.Transform);
        var unit = root.AddComponent<Monster>();
        (unit.uid, unit.modelID, unit.objectType) = (uid, modelId, type);
        var model = new Entity(ObjectManager.ModelName);
        model.Transform.SetParent(root.Transform, false);
        new Entity(ObjectManager.BuffPointName).Transform.SetParent(model.Transform, false);
        model.AddComponent<MonsterAniController>().uid = uid;
        root.SetActive(active);
        Objects.monsterDic[uid] = root;
        return root;
    }

    public Entity Item(long uid, int modelDrop, bool active)
    {
        var root = new Entity(modelDrop + "_" + uid) { Layer = GameLayers.Layer(GameLayers.Item) };
        root.Transform.SetParent(Objects.itemPoint!.Transform);
        var unit = root.AddComponent<Item>();
        (unit.uid, unit.modelID) = (uid, modelDrop);
        var trigger = root.AddComponent<Engine.Physics.CapsuleCollider>();
        (trigger.isTrigger, trigger.height, trigger.radius) = (true, 1f, 0.25f);
        root.SetActive(active);
        Objects.itemDic[uid] = root;
        return root;
    }

    public void Dispose() => World.Dispose();
}
