using Morvane.Core;
using Morvane.Ui.Display;
using Morvane.Ui.Widgets;

namespace Morvane.World;

/// <summary>
/// The scene-side hub: the current map, the maps the server announced, and the road from a scene change through the
/// loading view to the entered scene.
/// </summary>
[Lua.LuaExport]
public sealed partial class SceneManager : Core.Manager
{
    public const string MapTable = "mapData";

    /// <summary>The map before the current one.</summary>
    [Lua.LuaExport]
    public static int lastSceneID
    {
        get => Runtime.Current.Local<SceneState>().LastSceneID;
        set => Runtime.Current.Local<SceneState>().LastSceneID = value;
    }

    /// <summary>The current map id, 0 for none. A lost connection clears it from a socket thread.</summary>
    [Lua.LuaExport]
    public static int sceneID
    {
        get => Identity.Value;
        set => Identity.Value = value;
    }

    /// <summary>The type of the map of the last full load; an in-place switch keeps it.</summary>
    [Lua.LuaExport]
    public static EnumType.SceneType sceneType
    {
        get => Runtime.Current.Local<SceneState>().SceneType;
        set => Runtime.Current.Local<SceneState>().SceneType = value;
    }

    /// <summary>A scripted camera animation is running.</summary>
    [Lua.LuaExport]
    public static bool bInCameraAni
    {
        get => Runtime.Current.Local<SceneState>().InCameraAni;
        set => Runtime.Current.Local<SceneState>().InCameraAni = value;
    }

    /// <summary>The run's map id, held where a socket thread can clear it without the run's other state.</summary>
    internal static SceneIdentity Identity => Runtime.Current.Local<SceneIdentity>();

    public string? lastSound;
    public UiComponent? loadingView;
    public UiObject? loadingFlag;
    public UiProgressBar? progressBar;
    public string? loadBG;
    public bool bLoadingScene;

    /// <summary>
    /// Whether a map's scene is being read: from its read's start to its end, which loads the next queued map. A load
    /// started over it would end in the same frames and take the first one's scene, so an announcement waits its turn.
    /// </summary>
    internal bool MapReading { get; set; }
    public int job;

    /// <summary>Announced maps whose load has not ended; the head is the one loading.</summary>
    public readonly Queue<int> sceneIDQueue = new();

    // The tail of the queue while it holds anything: only AddSceneID appends.
    private int lastQueued;
    public Entity? mainPlayerObj;

    /// <summary>Whether the map has a row in the map table.</summary>
    public bool HasMap(int id)
    {
        using var row = Row(id);
        return row is not null;
    }

    /// <summary>
    /// Records a map that the server announced. The same map announced again behind a load that still waits its turn
    /// is recorded once: a server that repeats itself must not queue loads without end. Behind the load under way it
    /// is recorded, since that load may belong to a session that has ended since.
    /// </summary>
    [Lua.LuaExport]
    public void AddSceneID(int id)
    {
        if (sceneIDQueue.Count < 2 || lastQueued != id)
        {
            sceneIDQueue.Enqueue(id);
            lastQueued = id;
        }
    }

    /// <summary>
    /// Called when a single-mode load ends: drops the map just loaded and answers the next one, 0 for none. The answer
    /// stays queued until its own load ends, so every announced map is loaded in turn.
    /// </summary>
    [Lua.LuaExport]
    public int GetNextLoadScene()
    {
        sceneIDQueue.TryDequeue(out _);
        return sceneIDQueue.TryPeek(out var next) ? next : 0;
    }

    protected override void Start()
    {
        base.Start();
        Messenger.AddListener<int>(EventName.E_ChangeScene, OnChangeScene);
        Messenger.AddListener<int>(EventName.E_StartLoadScene, OnStartLoadScene);
        Messenger.AddListener(EventName.E_MainPlayerLoadEnd, OnMainPlayerLoadEnd);
        AddFeedbackListeners();
        Runtime.Scenes.Loaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveListener<int>(EventName.E_ChangeScene, OnChangeScene);
        Messenger.RemoveListener<int>(EventName.E_StartLoadScene, OnStartLoadScene);
        Messenger.RemoveListener(EventName.E_MainPlayerLoadEnd, OnMainPlayerLoadEnd);
        RemoveFeedbackListeners();
        ClearData();
        Runtime.Scenes.Loaded -= OnSceneLoaded;
        base.OnDestroy();
    }

    /// <summary>A map's row of the map table, or none.</summary>
    internal Lua.LuaTable? Row(int id) => Core.LuaHelper.GetDataTableManager()?.GetData(id, MapTable);

    internal static string Text(Lua.LuaTable? row, string field) => TableRow.Text(row, field);

    internal static int Int(Lua.LuaTable? row, string field) => TableRow.Int(row, field);
}

/// <summary>The scene values that the scripts and other parts read through the scene manager.</summary>
public sealed class SceneState
{
    public int LastSceneID;
    public EnumType.SceneType SceneType;
    public bool InCameraAni;
}

/// <summary>The current map id as one atomic value.</summary>
public sealed class SceneIdentity
{
    private int value;

    public int Value
    {
        get => Volatile.Read(ref value);
        set => Volatile.Write(ref this.value, value);
    }

    public void Clear() => Volatile.Write(ref value, 0);
}
