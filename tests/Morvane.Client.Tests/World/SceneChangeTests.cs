/*
 * Takes a client through its scene changes: the first login, a switch in place, maps queued during
 * a load, the way back to login, refused maps and loads that fail. Each test owns a SceneRoad,
 * starts a change by a script call, a request, a broadcast or a dispatched enter-scene message,
 * and steps the world until a named condition holds. Results are read from the road's Events and
 * Loaded lists and from the static managers. The lists keep growing, so several tests clear them
 * after logging in and count only what their own change adds. The failure tests end by entering
 * another map, which shows that the earlier failure left nothing blocking.
 */
using Morvane.Actions;
using Morvane.Client.Tests.Net;
using Morvane.Core;
using Morvane.Engine.Rendering;
using Morvane.Engine.Storage;
using Morvane.Hud;
using Morvane.Net.Scene;
using Morvane.Services;
using Morvane.Ui;
using Morvane.World;

namespace Morvane.Client.Tests.World;

/// <summary>The road from the server's enter-scene answer through the loading view into the map.</summary>
public sealed class SceneChangeTests : IDisposable
{
    // A world that moves only when stepped: a live one may send the hero's HP while a test holds it at 0.
    private readonly SceneRoad road = new(settings: Morvane.Sample.Server.WorldSettings.Manual(seed: 11));

    public void Dispose() => road.Dispose();

    /// <summary>
    /// The pattern is false both when the root has no such child and when the child is there but
    /// hidden, so one test covers a view not yet opened and one already removed.
    /// </summary>
    private static bool LoadingShown => Stage.Of(Runtime.Current).Root.GetChild(SceneManager.LoadingViewName) is { Visible: true };

    [Fact]
    public void A_login_leads_through_the_loading_view_into_map_one_with_its_additive_part()
    {
        Lua.LuaState lua = SceneRoad.Lua;
        // The script's login is called directly because road.LogIn runs on past the main player's
        // arrival, and this test has to stop while the loading view is still up.
        lua.DoString("Game.Login()");
        road.World.StepUntil(() => LoadingShown, "the loading view");
        // The whole list is compared, so the order counts too: by the time the view is visible
        // both start events are out, and neither end event may have come yet.
        Assert.Equal(["E_StartLoadScene 1", "E_ChangeScene 1"], road.Events);
        Assert.Contains(SceneManager.LoadingScene, road.Loaded);
        var view = SceneRoad.Scenes.loadingView!;
        Assert.NotEqual("", ((Ui.Widgets.UiText)view.GetChild("txtTip")!).Text);
        Assert.EndsWith("bg", ((Ui.Widgets.UiLoader)view.GetChild("bg")!).Url, StringComparison.Ordinal);
        Assert.Equal("LoadingBg1", SceneRoad.Scenes.loadBG);

        // The bar fills as the map's content is read, and the map is let in once it is full.
        road.World.StepUntil(() => SceneRoad.Scenes.progressBar is { Value: 100 }, "the full bar");

        // E_EnterScene is the last of the four events, so the teardown of the loading view, its
        // field and its package can be checked right after it.
        road.World.StepUntil(() => road.Count("E_EnterScene") == 1, "the map entered");
        Assert.Equal(["E_StartLoadScene 1", "E_ChangeScene 1", "E_LoadSceneEnd", "E_EnterScene"], road.Events);
        // Script numbers come back as doubles, hence 1.0; an int 1 boxed as an object would not be
        // equal.
        Assert.Equal(1.0, lua.DoStringResults("return Network.loadedScenes")[0]);
        Assert.False(LoadingShown);
        Assert.Null(SceneRoad.Scenes.loadingView);
        Assert.False(LuaHelper.GetPanelManager()!.HasPackage(SceneManager.LoadingPackage));
        Assert.True(road.Scene("map_meadow")!.IsLoaded);
        Assert.Equal(1, SceneManager.sceneID);
        Assert.Equal(EnumType.SceneType.WildScene, SceneManager.sceneType);
        Assert.Equal(10001, LuaHelper.GetObjectManager()!.GetMainPlayerData().baseData.showData.uid);
        Assert.Equal("bgm_login", SceneRoad.Scenes.lastSound);
        Assert.DoesNotContain(road.World.Run.Lines, l => l.Text.Contains("sound/background", StringComparison.Ordinal));

        // The additive part comes a second later, hidden with its camera until an in-place switch shows it.
        road.World.StepUntil(() => road.Scene("map_meadow_cave") is { IsLoaded: true }, "the additive part");
        // The scene can count as loaded before its roots are put away, so one more frame passes
        // before their active state is read.
        road.World.Run.Step();
        var cave = road.Scene("map_meadow_cave")!.GetRootObjects();
        Assert.All(cave, root => Assert.False(root.ActiveSelf));
        Assert.Equal(["Loading", "map_meadow", "map_meadow_cave"], road.Loaded);
        // Still one after the cave came in: an additive part must not announce a second end of
        // loading.
        Assert.Equal(1, road.Count("E_LoadSceneEnd"));
        Assert.Contains(road.World.Run.Lines, l => l.Text.Contains("Finish loading scene map_meadow_cave", StringComparison.Ordinal));

        // Each scene bundle is let go once its scene is in; the scene keeps what it made.
        var bundles = LuaHelper.GetResManager()!.m_LoadedAssetBundles.Keys;
        Assert.DoesNotContain("scenes/map_meadow.unity3d", bundles);
        Assert.DoesNotContain("scenes/map_meadow_cave.unity3d", bundles);
    }

    [Fact]
    public void The_main_players_arrival_readies_the_camera_and_the_head_bars_and_a_scene_change_clears_the_bars()
    {
        // Written before the login because the camera is readied on the way to the main player's
        // arrival; the Bloom component looked up further down depends on it.
        road.World.Runtime.Settings().SetInt(AppConst.AppPrefix + "BloomOptimized", 1);

        // A main player that arrives with no HP left goes through the death handling a second later. Its record says
        // so too, since the hero's action list may arrive after its controller and apply the record's show data again.
        (bool Grey, bool Checking)? atArrival = null;
        // The listener has to be added before LogIn, which raises the event. The result starts as
        // null, so a listener that never ran fails the comparison after the login instead of
        // passing by default.
        Messenger.AddListener(EventName.E_MainPlayerLoadEnd, () =>
        {
            var objects = LuaHelper.GetObjectManager()!;
            objects.SetMainPlayerHp(0);
            objects.GetMainPlayerData().mySelf!.GetComponent<Player>()!.hp = 0;
            // Both values are taken inside the event, while the check is still pending; a second
            // later it has run and the screen is grey.
            atArrival = (Camera.Main!.GetComponent<GreyScreen>()!.Enabled, SceneRoad.Scenes.IsInvoking(SceneManager.CheckMainPlayerIsDeadCall));
        });
        road.LogIn();
        Assert.Equal((false, true), atArrival);
        var camera = Camera.Main!;
        var shadow = camera.Transform.Find(SceneManager.ShadowProjectorName)!;
        Assert.NotNull(shadow.GetComponent<ShadowProjector>());
        // An Euler angle may be read back in the range 0 to 360, so a pitch of -5 can arrive as
        // 355. Values above 180 have 360 taken off: 355 - 360 = -5.
        Assert.Equal((Vector3.Zero, -5f, 8f), (shadow.LocalPosition, shadow.LocalEulerAngles.X > 180 ? shadow.LocalEulerAngles.X - 360 : shadow.LocalEulerAngles.X, shadow.LocalEulerAngles.Y));
        var bloom = camera.GetComponent<Bloom>()!;
        Assert.Equal((0.3f, 0.2f), (bloom.Threshold, bloom.Intensity));
        Assert.True(HeadInfoMgr.root.Visible);
        Assert.Equal("DamageTextList", DamageTextMgr.inst.view.Name);
        road.World.StepUntil(() => camera.GetComponent<GreyScreen>()!.Enabled, "the grey screen of a dead arrival");

        // Leaving the map drops every head bar and the pending check.
        road.World.StepUntil(() => HeadInfoMgr.Instance.playerHeadInfos.Count > 0, "the main player's bar");
        // The check from the arrival has already run, as the grey screen showed. A new one is
        // scheduled here, otherwise the last assertion would hold with nothing to cancel.
        SceneRoad.Scenes.Invoke(SceneManager.CheckMainPlayerIsDeadCall, SceneRoad.Scenes.CheckMainPlayerIsDead, 1f);
        // No step follows the broadcast: the bars and the pending check must be gone by the time
        // it returns.
        Messenger.Broadcast(EventName.E_ChangeScene, 0);
        Assert.Empty(HeadInfoMgr.Instance.playerHeadInfos);
        Assert.Empty(HeadInfoMgr.Instance.playerInfo);
        Assert.False(SceneRoad.Scenes.IsInvoking(SceneManager.CheckMainPlayerIsDeadCall));
    }

    /// <summary>
    /// Maps 1 and 3 have their content in scenes that are already loaded, so the switch only turns
    /// roots on and off and passes by the loading view and its events.
    /// </summary>
    [Fact]
    public void A_map_that_shares_the_loaded_scene_is_switched_to_in_place()
    {
        road.LogIn();
        road.World.StepUntil(() => road.Scene("map_meadow_cave") is { IsLoaded: true }, "the additive part");
        var spawns = LuaHelper.GetSpawnerManager()!.spawnerObjects;
        road.World.StepUntil(() => spawns.TryGetValue(1, out var l) && l.Count == 8 && l.Any(e => e.ActiveSelf), "the meadow's spawns shown");
        road.World.Run.Step();
        // Replaces the script's handler with a counter. It is set after the login, so the one call
        // expected below can only come from the switch in place.
        SceneRoad.Lua.DoString("seenNotLoad = 0; function Network.OnSceneEndNotLoad() seenNotLoad = seenNotLoad + 1 end");

        LuaHelper.GetNetManager()!.SendChangeScene(3);
        road.World.StepUntil(() => SceneManager.sceneID == 3, "the switch to the cave");
        Assert.Equal(1.0, SceneRoad.Lua.DoStringResults("return seenNotLoad")[0]);
        // The meadow's scene stays loaded and its root is only inactive, which is what lets the
        // way back work without a load.
        Assert.False(road.Scene("map_meadow")!.GetRootObjects().Single(r => r.Name == "map_meadow").ActiveSelf);
        Assert.True(road.Scene("map_meadow_cave")!.GetRootObjects().Single(r => r.Name == "map_meadow_cave").ActiveSelf);
        Assert.Equal(1, SceneManager.lastSceneID);
        // A switch in place must not raise the change event, and the map must not be left waiting
        // in the queue.
        Assert.Equal(0, road.Count("E_ChangeScene 3"));
        Assert.Empty(SceneRoad.Scenes.sceneIDQueue);

        // The meadow's spawns are put away; the cave shows its own portal and none of them.
        road.World.Run.StepSeconds(SpawnerManager.DistancePeriod + 0.1f);
        // More than one DistancePeriod has gone by since the switch, so spawns that are hidden at
        // first but shown again within that period would be caught here.
        Assert.All(spawns[1], e => Assert.False(e.ActiveSelf));
        road.World.StepUntil(() => spawns.TryGetValue(3, out var l) && l.Count == 1, "the cave's portal");
        Assert.Equal(3, LuaHelper.GetSpawnerManager()!.sceneID);
    }

    [Fact]
    public void Every_map_announced_during_a_load_is_loaded_in_turn()
    {
        road.LogIn();
        road.Events.Clear();
        road.Loaded.Clear();

        // The three messages are dispatched with no step between them, so the second and third
        // come in while the first is still being handled. Map 2 is named twice to show that a
        // repeated map is not merged with the earlier one.
        Received.Dispatch(MessageType.SC_ENTER_SCENE_TYPE, Received.EnterScene(2));
        Received.Dispatch(MessageType.SC_ENTER_SCENE_TYPE, Received.EnterScene(1));
        Received.Dispatch(MessageType.SC_ENTER_SCENE_TYPE, Received.EnterScene(2));
        road.World.StepUntil(() => road.Count("E_EnterScene") == 1, "the last map entered");

        // Each map goes through the Loading scene again, which gives three pairs. The cave is
        // filtered out because it follows the meadow on a delay and may or may not get in before
        // the next map.
        Assert.Equal(["Loading", "map_ridge", "Loading", "map_meadow", "Loading", "map_ridge"], road.Loaded.Where(n => n != "map_meadow_cave"));
        // Only the last map ends its load with the event; the two before it are loaded and then
        // left without being entered.
        Assert.Equal(1, road.Count("E_LoadSceneEnd"));
        Assert.Equal(2, SceneManager.sceneID);
        Assert.Empty(SceneRoad.Scenes.sceneIDQueue);
    }

    [Fact]
    public void Back_to_login_loads_nothing()
    {
        road.LogIn();
        road.Events.Clear();
        Messenger.Broadcast(EventName.E_ChangeScene, 0);
        // Two seconds are stepped so that a load started late would still show up in the events.
        road.World.Run.StepSeconds(2);
        Assert.Equal(["E_ChangeScene 0"], road.Events);
        Assert.False(LoadingShown);
    }

    [Fact]
    public void An_unknown_map_costs_its_message_alone()
    {
        road.LogIn();
        road.Events.Clear();
        // Two different refusals: map 99 has no row, while map 2 exists but comes with a position
        // that is not a number. Neither may raise an event or enter the queue, and each leaves its
        // own log line.
        Received.Dispatch(MessageType.SC_ENTER_SCENE_TYPE, Received.EnterScene(99));
        Received.Dispatch(MessageType.SC_ENTER_SCENE_TYPE, Received.EnterScene(2, pos: new Position { posX = float.NaN }));
        road.World.Run.Step(3);
        Assert.Empty(road.Events);
        Assert.Empty(SceneRoad.Scenes.sceneIDQueue);
        Assert.Contains(road.World.Run.Lines, l => l.Text.Contains("map 99 has no row", StringComparison.Ordinal));
        Assert.Contains(road.World.Run.Lines, l => l.Text.Contains("not finite", StringComparison.Ordinal));

        // The same map with a usable position is accepted, so the refusal before it was about that
        // message and not about the map.
        Received.Dispatch(MessageType.SC_ENTER_SCENE_TYPE, Received.EnterScene(2));
        road.World.StepUntil(() => road.Count("E_EnterScene") == 1, "map 2 entered");
    }
}

/// <summary>A map whose scene bundle is missing from the install.</summary>
public sealed class SceneFailureTests : IDisposable
{
    /// <summary>
    /// The callback gets the packed folder and deletes the bundle of map_ridge, the scene behind
    /// map 2. Map 1 keeps its bundle, so the login still works.
    /// </summary>
    private readonly SceneRoad road = new(packed =>
        File.Delete(Path.Combine(packed, Tools.Packing.Packer.ContentFolder, "scenes", "map_ridge" + AppConst.ExtName)));

    public void Dispose() => road.Dispose();

    [Fact]
    public void A_map_that_cannot_load_is_reported_and_the_next_map_still_enters()
    {
        road.LogIn();
        road.Events.Clear();
        Received.Dispatch(MessageType.SC_ENTER_SCENE_TYPE, Received.EnterScene(2));
        road.World.StepUntil(() => MessageTipPanel.panel is { Visible: true }, "the failure shown");

        // A few more frames give a wrongly continued load the chance to raise its end events; the
        // list must stop at E_ChangeScene.
        road.World.Run.Step(3);
        Assert.Equal(["E_StartLoadScene 2", "E_ChangeScene 2"], road.Events);
        Assert.Contains("map_ridge", MessageTipPanel.panel!.Content, StringComparison.Ordinal);
        Assert.Null(SceneRoad.Scenes.loadingView);
        // The flag and the queue are checked because the next announcement has to find no load in
        // progress and nothing waiting ahead of it.
        Assert.False(SceneRoad.Scenes.bLoadingScene);
        Assert.Empty(SceneRoad.Scenes.sceneIDQueue);

        Received.Dispatch(MessageType.SC_ENTER_SCENE_TYPE, Received.EnterScene(1));
        road.World.StepUntil(() => road.Count("E_EnterScene") == 1, "map 1 entered after the failure");
        // The events were cleared after the login and the failed map added no end event, so this
        // one belongs to map 1.
        Assert.Equal(1, road.Count("E_LoadSceneEnd"));
    }
}

/// <summary>A map that loads but has lost its main camera before it can be entered.</summary>
public sealed class SceneWithoutCameraTests : IDisposable
{
    // A world that moves only when stepped: a live one may send the hero's HP while a test holds it at 0.
    private readonly SceneRoad road = new(settings: Morvane.Sample.Server.WorldSettings.Manual(seed: 11));

    public void Dispose() => road.Dispose();

    [Fact]
    public void It_is_reported_and_not_entered_and_the_next_map_still_enters()
    {
        // The cave beside the map may already be in, its camera not yet put away: take every main camera.
        road.BeforeBuilt = () =>
        {
            // The list is copied first, since destroying a camera's entity at once can change the
            // collection while it is being walked.
            foreach (var camera in Engine.Rendering.Camera.AllCameras.ToArray())
            {
                if (camera.Entity.CompareTag(Engine.Rendering.Camera.MainCameraTag))
                {
                    EngineObject.DestroyImmediate(camera.Entity);
                }
            }
        };
        // The hook must be set before this call, because the first map is the one that has to lose
        // its camera.
        SceneRoad.Lua.DoString("Game.Login()");
        road.World.StepUntil(() => MessageTipPanel.panel is { Visible: true }, "the failure shown");
        road.World.Run.Step(10);
        Assert.Contains("no main camera", MessageTipPanel.panel!.Content, StringComparison.Ordinal);
        Assert.Equal(0, road.Count("E_EnterScene"));
        Assert.Null(SceneRoad.Scenes.loadingView);
        // The counter is still nil: the script was never told that a scene had finished loading.
        Assert.Null(SceneRoad.Lua.DoStringResults("return Network.loadedScenes")[0]);

        // Without this the hook would take the cameras of map 2 as well, and that map could not be
        // entered either.
        road.BeforeBuilt = null;
        Received.Dispatch(MessageType.SC_ENTER_SCENE_TYPE, Received.EnterScene(2));
        road.World.StepUntil(() => road.Count("E_EnterScene") == 1, "map 2 entered after the failure");
    }
}
