using Morvane.Actions;
using Morvane.Client.Tests.Core;
using Morvane.Core;
using Morvane.Engine.Rendering;
using Morvane.Hud;
using Morvane.Objects;
using Morvane.Ui;

namespace Morvane.Client.Tests.Hud;

/// <summary>
/// The sample booted to its login screen (scripts, tables, managers and the UI stage), with a main camera following a
/// main player at the origin. Units are made as the builders make them: a root with the unit, a model with a skin.
/// </summary>
internal sealed class HudWorld : IDisposable
{
    public const long MainUid = 1;

    private readonly string folder = Directory.CreateTempSubdirectory("morvane-hud-").FullName;

    public HudWorld(bool loadPackages = true)
    {
        World = ClientWorld.Over(ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "packed")));
        World.Boot();
        World.StepUntil(() => World.LoginShown, "the login screen");
        Objects = LuaHelper.GetObjectManager()!;
        Objects.GetMainPlayerData().baseData.showData.uid = MainUid;
        var cameraObject = new Entity("Main Camera") { Tag = Camera.MainCameraTag };
        Camera = cameraObject.AddComponent<Camera>();
        Follow = cameraObject.AddComponent<MyCamera>();
        Follow.Distance = 10f;
        Follow.RotateSmoothTime = 0.0001f;
        if (loadPackages)
        {
            LoadPackages();
        }

        // Script functions the units report to, recording their arguments.
        Lua.DoString("""
            Calls = {}
            local function record(name) return function(...) Calls[#Calls + 1] = name .. "(" .. table.concat({...}, ",") .. ")" end end
            MainCtrl = MainCtrl or {}
            MainCtrl.UpdateObjectHp = record("UpdateObjectHp")
            MainCtrl.AttackByOtherPlayer = record("AttackByOtherPlayer")
            PvpmubiaoCtrl = { UpdatePlayerHP = record("UpdatePlayerHP") }
            """);
    }

    public ClientWorld World { get; }

    public TestRun Run => World.Run;

    public ObjectManager Objects { get; }

    public Camera Camera { get; }

    public MyCamera Follow { get; }

    public Lua.LuaState Lua => AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.State!;

    public HeadInfoMgr Bars => HeadInfoMgr.Instance;

    public void LoadPackages()
    {
        var panels = LuaHelper.GetPanelManager()!;
        var loaded = 0;
        foreach (var name in (string[])[HeadInfoMgr.PackageName, HeadInfoMgr.IconPackageName, DamageTextMgr.PackageName])
        {
            panels.AddPackage(name, () => loaded++);
        }

        World.StepUntil(() => loaded == 3, "the HUD packages");
    }

    /// <summary>The script calls recorded since the last read, in order.</summary>
    public List<string> TakeCalls()
    {
        using var calls = Lua.GetTable("Calls")!;
        var list = new List<string>();
        for (var i = 1; i <= calls.Length; i++)
        {
            list.Add(calls.Get<string>(i)!);
        }

        Lua.DoString("Calls = {}");
        return list;
    }

    /// <summary>A root with the unit, registered as the registry would, and a model child with a skin.</summary>
    public T Unit<T>(long uid, EnumType.ObjectType type, Vector3 at, string name = "", long hp = 100, long hpMax = 100)
        where T : Unit, new()
    {
        var root = new Entity($"unit_{uid}");
        root.Transform.Position = at;
        var model = new Entity("model");
        model.Transform.SetParent(root.Transform, false);
        var skin = model.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMaterials = [new Material("Standard")];
        var unit = root.AddComponent<T>();
        unit.uid = uid;
        unit.objectType = type;
        unit.name = name;
        unit.hp = hp;
        unit.hpMax = hpMax;
        switch (type)
        {
            case EnumType.ObjectType.MAINPLAYER or EnumType.ObjectType.PLAYER:
                Objects.playerDic[uid] = root;
                break;
            case >= EnumType.ObjectType.FUNCTION_NPC and <= EnumType.ObjectType.END_MONSTER:
                Objects.monsterDic[uid] = root;
                break;
        }

        return unit;
    }

    /// <summary>The main player at the origin, followed by the camera.</summary>
    public Player MainPlayer(string name = "Hero")
    {
        var p = Unit<Player>(MainUid, EnumType.ObjectType.MAINPLAYER, Vector3.Zero, name);
        p.tempID = 1;
        Follow.target = p.Entity;
        return p;
    }

    /// <summary>Where a world point shows in the UI root (origin top left, y down).</summary>
    public Vector2 OnUi(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return Stage.Of(Run.Runtime).Root.GlobalToLocal(new Vector2(s.X, Stage.Of(Run.Runtime).ScreenHeight - s.Y));
    }

    public static E_ObjectDamageData Hit(long uid, long hp, long change, EnumType.DamageType kind = EnumType.DamageType.ATTACK, ushort skill = 0,
        long attacker = MainUid, EnumType.ObjectType from = EnumType.ObjectType.MONSTER, EnumType.HPType hpType = EnumType.HPType.HP) => new()
        {
            uid = uid,
            objectType = (sbyte)from,
            damageType = (sbyte)kind,
            hpType = (sbyte)hpType,
            hp = hp,
            hpChange = change,
            skillID = skill,
            attackerUid = attacker,
        };

    public static void Damage(E_ObjectDamageData data) => Messenger.Broadcast(EventName.E_ReceiveObjectDamage, data);

    public void Dispose()
    {
        World.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
