using Morvane.Core;
using Morvane.Ui;
using Morvane.Ui.Display;
using Morvane.Ui.Packages;
using ObjectType = Morvane.Core.EnumType.ObjectType;

namespace Morvane.Hud;

/// <summary>
/// The registry and pools of every head bar, one per run: bars by uid in three kind groups, each group's bars in
/// creation order. Units take and release bars; the registry, the show-data setters and the scripts fill them.
/// </summary>
[Lua.LuaExport]
public sealed partial class HeadInfoMgr
{
    public const string PackageName = "HeadBar";
    public const string IconPackageName = "BuffIcon";
    public const string LayerName = "HeadInfoList";

    [Lua.LuaExport] public readonly Dictionary<long, HeadInfo> playerInfo = [];
    [Lua.LuaExport] public readonly Dictionary<long, HeadInfo> monsterInfo = [];
    [Lua.LuaExport] public readonly Dictionary<long, HeadInfo> otherInfo = [];
    [Lua.LuaExport] public readonly List<HeadInfo> playerHeadInfos = [];
    [Lua.LuaExport] public readonly List<HeadInfo> monsterHeadInfos = [];
    [Lua.LuaExport] public readonly List<HeadInfo> otherHeadInfos = [];

    /// <summary>Units that asked for a bar before the package was there; each makes its bar when it arrives.</summary>
    private readonly List<Unit> waiting = [];
    private readonly UiComponent layer;

    // A hidden bar switches its own object off, so each bar's updater stands here, where it still hears the frame.
    private readonly Entity updaters;
    private bool packageRequested;

    private HeadInfoMgr(Runtime runtime)
    {
        RequestPackage();
        layer = new UiComponent { Name = LayerName, Touchable = false, ChildBatching = true, Opaque = false };
        Stage.Of(runtime).Root.AddChild(layer);
        updaters = new Entity(LayerName);
        EngineObject.KeepAcrossLoads(updaters);
    }

    /// <summary>The run's manager, made on first use.</summary>
    public static HeadInfoMgr Instance => Runtime.Current.Local(static r => new HeadInfoMgr(r));

    [Lua.LuaExport] public static HeadInfoMgr inst => Instance;

    /// <summary>The layer that holds every bar, a child of the UI root.</summary>
    [Lua.LuaExport] public static UiComponent root => Instance.layer;

    [Lua.LuaExport]
    public static void Instantiate() => _ = Instance;

    private static UiPackages Packages => UiPackages.Of(Runtime.Current);

    private static int Group(ObjectType type) => type switch
    {
        ObjectType.MAINPLAYER or ObjectType.PLAYER or ObjectType.RANK_PLAYER => 0,
        >= ObjectType.FUNCTION_NPC and <= ObjectType.END_MONSTER => 1,
        _ => 2,
    };

    private static readonly string[] GroupComponents = ["Main", "Monster", "Npc"];

    private Dictionary<long, HeadInfo> MapOf(ObjectType type) => Group(type) switch
    {
        0 => playerInfo,
        1 => monsterInfo,
        _ => otherInfo,
    };

    private List<HeadInfo> PoolOf(ObjectType type) => Group(type) switch
    {
        0 => playerHeadInfos,
        1 => monsterHeadInfos,
        _ => otherHeadInfos,
    };

    /// <summary>A free bar of the kind's group, shown; none while the bar package has not arrived.</summary>
    public HeadInfo? GetHeadInfo(ObjectType objectType)
    {
        var pool = PoolOf(objectType);
        foreach (var bar in pool)
        {
            if (!bar.bShow && !bar.HasOwner && bar.Exists() && bar.headBar is { IsDisposed: false })
            {
                bar.SetHeadBarActive(true);
                return bar;
            }
        }

        if (Packages.CreateObject(PackageName, GroupComponents[Group(objectType)]) is not UiComponent made)
        {
            RequestPackage();
            return null;
        }

        made.ChildBatching = true;
        made.Touchable = false;
        var host = new Entity(made.Name);
        host.Transform.SetParent(updaters.Transform, worldPositionStays: false);
        var info = host.AddComponent<HeadInfo>();
        info.Bind(made);
        info.bShow = true;
        layer.AddChild(made);
        pool.Add(info);
        return info;
    }

    public bool HasHeadInfo(long uid, ObjectType objectType) => MapOf(objectType).ContainsKey(uid);

    public void AddHeadInfo(long uid, ObjectType objectType, HeadInfo headInfo, byte titleID, string bangpaiName, string teamName, byte camp,
        byte fourGodKey, string spouseName, byte ringType, byte shenYuKey, byte zhenying, byte guanzhi, string jieyiName)
    {
        MapOf(objectType).TryAdd(uid, headInfo);
        if (camp != 0)
        {
            SetCamp(uid, camp);
        }

        if (zhenying != 0)
        {
            SetZhenYing(uid, zhenying);
        }

        if (guanzhi != 0)
        {
            SetGuanZhi(uid, guanzhi, zhenying);
        }

        if (titleID != 0)
        {
            SetTitle(uid, titleID);
        }

        if (!string.IsNullOrEmpty(bangpaiName))
        {
            SetBangpaiName(uid, bangpaiName);
        }

        if (!string.IsNullOrEmpty(teamName))
        {
            SetTeamName(uid, teamName);
        }

        if (!string.IsNullOrEmpty(spouseName))
        {
            SetSpouseName(uid, spouseName, 0);
        }

        if (!string.IsNullOrEmpty(jieyiName))
        {
            SetJieYiName(uid, jieyiName);
        }

        if (fourGodKey != 0)
        {
            SetFourGodKey(uid, fourGodKey);
        }

        if (shenYuKey != 0)
        {
            SetShenYuKey(uid, shenYuKey);
        }
    }

    /// <summary>Hides the uid's bar and frees it for the next owner of its group.</summary>
    public void RemoveHeadInfo(long uid, ObjectType objectType)
    {
        var map = MapOf(objectType);
        if (!map.Remove(uid, out var bar))
        {
            return;
        }

        if (bar.Exists())
        {
            bar.SetHeadBarActive(false);
            bar.belongTrans = null;
        }
    }

    [Lua.LuaExport]
    public void ShowAllHeadInfo(bool bShow) => layer.Visible = bShow;

    /// <summary>Disposes every bar; the uid maps go with them, so that a new scene's units get new bars.</summary>
    [Lua.LuaExport]
    public void ClearHeadInfos()
    {
        foreach (var pool in (List<HeadInfo>[])[playerHeadInfos, monsterHeadInfos, otherHeadInfos])
        {
            foreach (var bar in pool)
            {
                bar.headBar?.Dispose();
                if (bar.Exists())
                {
                    EngineObject.Destroy(bar.Entity);
                }
            }

            pool.Clear();
        }

        playerInfo.Clear();
        monsterInfo.Clear();
        otherInfo.Clear();
        waiting.Clear();
    }

    /// <summary>Remembers a unit whose bar must wait for the package.</summary>
    internal void Wait(Unit unit)
    {
        if (!waiting.Contains(unit))
        {
            waiting.Add(unit);
        }

        RequestPackage();
    }

    private void RequestPackage()
    {
        if (packageRequested || Packages.HasPackage(PackageName) || LuaHelper.GetPanelManager() is not { } panels)
        {
            return;
        }

        packageRequested = true;
        panels.AddPackage(PackageName, OnPackageLoaded);
        panels.AddPackage(IconPackageName);
    }

    private void OnPackageLoaded()
    {
        var units = waiting.ToArray();
        waiting.Clear();
        foreach (var unit in units)
        {
            if (unit.Exists() && unit.IsActiveAndEnabled)
            {
                unit.InitHeadInfo();
            }
        }
    }
}
