/*
 * Carries the client from one map to the next behind a loading view. A start request records the
 * new map id and draws a background, then a first task loads the UI packages, shows the view and
 * switches to the loading scene. A second task reads the map itself and, once it is in, the
 * additive parts listed in its row, which wait hidden for an in-place switch. bLoadingScene and
 * then MapReading mark a load under way and turn new start requests away. A missing row, manager,
 * package or view ends the load through CannotGoOn, which clears bLoadingScene. The progress bar
 * is driven separately, by a task that scripts start on a load operation.
 */
using System.Collections;
using Morvane.Core;
using Morvane.Ui.Widgets;

namespace Morvane.World;

public sealed partial class SceneManager
{
    public const string LoadingPackage = "Loading";
    public const string LoadingComponent = "Main";
    public const string LoadingViewName = "Loading_Main";
    public const string LoadingScene = "Loading";
    public const string OnStartLoadSceneFunc = "Network.OnStartLoadScene";
    public const int LoadingSortingOrder = 1000;
    public const float SceneDelay = 0.25f;
    public const float AddSceneDelay = 1f;
    private const string TipTable = "game_msgData";
    private const int FirstTip = 27100;
    private const int LastTip = 27132;

    /// <summary>The change event: a map id of 1 or more starts its load; 0 (back to login) only clears the scene state.</summary>
    public void OnChangeScene(int id)
    {
        bInCameraAni = false;
        nearestTargets.Clear();
        roleList.Clear();
        if (id >= 1)
        {
            Messenger.Broadcast(EventName.E_StartLoadScene, id);
        }

        // OnMainPlayerLoadEnd schedules this check under the same key, a second after the player
        // arrives; left pending, it could run after the scene it was meant for is gone.
        CancelInvoke(CheckMainPlayerIsDeadCall);
        ClearData();
        Hud.HeadInfoMgr.Instance.ClearHeadInfos();
    }

    public void OnStartLoadScene(int id)
    {
        // A request that comes during a load returns before it touches sceneID or lastSceneID, so
        // the ids keep describing the load under way.
        if (bLoadingScene || MapReading)
        {
            return;
        }

        bLoadingScene = true;
        ForgetOverlays();
        path.ClearCorners();
        lastSceneID = sceneID;
        sceneID = id;
        using (var row = Row(id))
        {
            sceneType = (EnumType.SceneType)Int(row, "type");
        }

        LoadScene(id);
        path.ClearCorners();
        Actions.Globals.Instance.bLockCamera = Util.GetInt("cameraType") == 1;
    }

    private void LoadScene(int id)
    {
        // Checked before the background is drawn or a task starts, so an unknown map never opens
        // the loading view.
        using (var row = Row(id))
        {
            if (row is null)
            {
                CannotGoOn("map " + id + " has no row in " + MapTable);
                return;
            }
        }

        GetLoadingBg();
        StartTask(OpenLoadingView(id));
    }

    /// <summary>Picks the loading background by the player's level from the weighted rows; no match keeps the last one.</summary>
    public void GetLoadingBg()
    {
        // The upper bound is exclusive, so the draw is one of 0, 100, 200 and so on up to 10000,
        // the scale the weights are compared on.
        var r = Runtime.Random.Next(0, 101) * 100;
        var level = Core.LuaHelper.GetObjectManager()?.GetMainPlayerData().level ?? 0;
        using var rows = Core.LuaHelper.GetDataTableManager()?.GetAllData("guochangData");
        if (rows is not null && PickLoadingBg(rows, level, r) is { } picked)
        {
            loadBG = picked;
        }
    }

    /// <summary>
    /// The image that the draw <paramref name="r"/> (0 to 10000) picks in the first row whose level range holds the
    /// level, the weights taken in turn; none when no row holds the level or the weights run out first.
    /// </summary>
    internal static string? PickLoadingBg(Lua.LuaTable rows, int level, int r)
    {
        // Lua rows count from 1. Both ends of the level range are inclusive, and the first row
        // that holds the level decides alone: later rows are not tried even when its weights run
        // out.
        for (var i = 1; i <= rows.Length; i++)
        {
            using var row = rows.Get<Lua.LuaTable>(i);
            if (row is null || level < Int(row, "level_min") || level > Int(row, "level_max"))
            {
                continue;
            }

            for (var k = 1; k <= 6; k++)
            {
                var weight = Int(row, "weight" + k);
                // Each weight that is passed over is taken off the draw. With weights 3000 and
                // 5000, a draw of 3000 gives image1; 3100 leaves 100 and gives image2; 9000 leaves
                // 6000, then 1000 for the weights after them.
                if (r <= weight)
                {
                    return Text(row, "image" + k);
                }

                r -= weight;
            }

            return null;
        }

        return null;
    }

    private IEnumerator OpenLoadingView(int id)
    {
        var panels = Core.LuaHelper.GetPanelManager();
        if (panels is null)
        {
            CannotGoOn("there is no panel manager");
            yield break;
        }

        // The background package goes in first and may be absent by name; the loading package is
        // required. Each is awaited and then checked, because ShowLoadingView builds from both
        // right after the loop.
        foreach (var package in (string?[])[loadBG, LoadingPackage])
        {
            if (string.IsNullOrEmpty(package))
            {
                continue;
            }

            yield return panels.OnAddPackage(package, null);
            if (!panels.HasPackage(package))
            {
                CannotGoOn("the UI package '" + package + "' cannot be loaded");
                yield break;
            }
        }

        if (!ShowLoadingView(panels))
        {
            CannotGoOn("the UI package '" + LoadingPackage + "' has no view '" + LoadingComponent + "'");
            yield break;
        }

        // Single mode replaces the scenes loaded so far, so the view must already be up; the Lua
        // and managed collections follow so that what the left map held can be reclaimed.
        Runtime.Scenes.Load(LoadingScene, LoadSceneMode.Single);
        Util.CollectLuaGC();
        GC.Collect();
        StartTask(DelayLoadScene(id));
    }

    private bool ShowLoadingView(Core.PanelManager panels)
    {
        // A view still open from an earlier load is reused; only a new one is named, ordered and
        // given its background. The bar and the tip below are set afresh either way.
        if (loadingView is null || loadingView.IsDisposed)
        {
            if (panels.CreateObj(LoadingPackage, LoadingComponent) is not { } view)
            {
                return false;
            }

            view.Name = LoadingViewName;
            view.SortingOrder = LoadingSortingOrder;
            if (!string.IsNullOrEmpty(loadBG) && view.GetChild("bg") is UiLoader bg)
            {
                bg.Url = Ui.Packages.UiPackages.Of(Runtime).GetItemUrl(loadBG, "bg");
            }

            loadingView = view;
        }

        loadingView.Visible = true;
        progressBar = loadingView.GetChild("pb") as UiProgressBar;
        if (progressBar is not null)
        {
            progressBar.Value = 0;
        }

        if (loadingView.GetChild("txtTip") is UiText tip)
        {
            // Next excludes its upper bound, hence the + 1 that lets the last tip be drawn too.
            using var row = Core.LuaHelper.GetDataTableManager()?.GetData(Runtime.Random.Next(FirstTip, LastTip + 1), TipTable);
            tip.Text = Text(row, "content");
        }

        loadingFlag = progressBar?.GetChild("flag");
        return true;
    }

    private IEnumerator DelayLoadScene(int id)
    {
        string resource;
        string addScenes;
        // The texts are copied out because the row is disposed before the first wait, and the task
        // needs them long after it.
        using (var row = Row(id))
        {
            if (row is null)
            {
                CannotGoOn("map " + id + " has no row in " + MapTable);
                yield break;
            }

            resource = Text(row, "resource");
            addScenes = Text(row, "addScenes");
        }

        yield return Wait.Seconds(SceneDelay);
        // The guard passes from bLoadingScene to MapReading with no yield between, so no frame
        // lets a second start request in while the map is about to be read.
        bLoadingScene = false;
        var resources = Core.LuaHelper.GetResManager();
        if (resources is null)
        {
            CannotGoOn("there is no resource manager");
            yield break;
        }

        resources.UnloadAllUnuseAssetBundle();
        MapReading = true;
        resources.StartTask(resources.OnLoadSceneAsync(Core.AppConst.sceneFileName + resource, resource, false, null));
        Net.ScriptCall.Run(OnStartLoadSceneFunc);
        yield return Wait.Seconds(AddSceneDelay);

        // A part that came in before its map would be there as the map's arrival readies the main camera.
        while (MapReading)
        {
            yield return null;
        }

        // MapReading also ends when the map did not come in; parts are loaded only beside a map
        // that is really there.
        if (addScenes.Length == 0 || Runtime.Scenes.GetByName(resource) is not { IsLoaded: true })
        {
            yield break;
        }

        foreach (var piece in addScenes.Split(';'))
        {
            // Pieces that are not whole numbers are skipped: "12;;x;15" loads the parts of maps 12
            // and 15.
            if (!int.TryParse(piece, System.Globalization.CultureInfo.InvariantCulture, out var n))
            {
                continue;
            }

            string part;
            using (var row = Row(n))
            {
                part = Text(row, "resource");
            }

            if (part.Length == 0)
            {
                Log.Error("Additive map " + n + " of map " + id + " has no resource in " + MapTable + "; it is not loaded.");
                continue;
            }

            // Hidden as it comes in, before that frame's delayed calls: else its camera is the main one for a frame.
            void OnArrived(Engine.Scenes.Scene scene, Engine.Scenes.LoadSceneMode mode)
            {
                if (scene.Name == part)
                {
                    Runtime.Scenes.Loaded -= OnArrived;
                    HideAddScene(scene);
                }
            }

            // Subscribed before the load starts, so the arrival cannot be missed. Each pass has
            // its own part and handler, which lets several parts load at once without mixing them
            // up.
            Runtime.Scenes.Loaded += OnArrived;
            resources.StartTask(resources.OnLoadSceneAsync(Core.AppConst.sceneFileName + part, part, true, () =>
            {
                // Removes the handler even if the scene never arrived, so it cannot catch a later
                // load of the same name; hiding again does no harm to roots already off.
                Runtime.Scenes.Loaded -= OnArrived;
                if (Runtime.Scenes.GetByName(part) is { IsLoaded: true } scene)
                {
                    HideAddScene(scene);
                }
            }));
        }
    }

    /// <summary>An additive part waits hidden, its own camera off, until an in-place switch shows it.</summary>
    private static void HideAddScene(Engine.Scenes.Scene scene)
    {
        // IsAddScene recognises a waiting part by its inactive map root, so the root named after
        // the scene must go off here. Roots with neither that name nor the camera tag stay as they
        // are.
        foreach (var root in scene.GetRootObjects())
        {
            if (root.Name == scene.Name || root.CompareTag(Engine.Rendering.Camera.MainCameraTag))
            {
                root.SetActive(false);
            }
        }
    }

    /// <summary>Starts the engine's background load of a scene by name.</summary>
    [Lua.LuaExport]
    public SceneLoadOperation LoadSceneAsyncByU3D(string sceneName, bool additive) =>
        Runtime.Scenes.LoadAsync(sceneName, additive ? LoadSceneMode.Additive : LoadSceneMode.Single);

    /// <summary>
    /// Gives back no operation, so ShowProgressValue cannot follow this load.
    /// </summary>
    [Lua.LuaExport]
    public void LoadSceneByU3D(string sceneName, bool additive) =>
        Runtime.Scenes.Load(sceneName, additive ? LoadSceneMode.Additive : LoadSceneMode.Single);

    /// <summary>Drives the loading bar from a scene load, holding its activation until it has read its content.</summary>
    [Lua.LuaExport]
    public void ShowProgressValue(SceneLoadOperation op) => StartTask(Progress(op));

    /// <summary>
    /// Runs once a frame until activation is allowed, here or by other code. At a progress of 0.9
    /// or more it shows a full bar, clears bLoadingScene and lets the scene activate; the loop ends
    /// on the next check.
    /// </summary>
    private IEnumerator Progress(SceneLoadOperation op)
    {
        op.AllowSceneActivation = false;
        while (!op.AllowSceneActivation)
        {
            var shown = op.Progress * 100f;
            if (op.Progress >= 0.9f)
            {
                shown = 100f;
                bLoadingScene = false;
                op.AllowSceneActivation = true;
            }

            if (progressBar is { IsDisposed: false } bar)
            {
                bar.Value = shown;
                if (loadingFlag is { IsDisposed: false } flag)
                {
                    // Centres the flag on the end of the filled part: at 45 percent, a bar 400
                    // wide and a flag 20 wide give 180 - 10 = 170.
                    flag.X = (bar.Width * shown / 100f) - (flag.Width * 0.5f);
                }
            }

            yield return null;
        }
    }

    /// <summary>Makes the loading view invisible; it stays open until the road closes it.</summary>
    [Lua.LuaExport]
    public void HideLoading()
    {
        // The field is kept, so DelayCloseLoading still finds a view to close and still broadcasts
        // E_EnterScene.
        if (loadingView is { IsDisposed: false } view)
        {
            view.Visible = false;
        }
    }
}
