/*
 * Checks how the main camera follows the player on map 1 and how scripted moves take it over and
 * return it. Normally MyCamera keeps the camera at a fixed distance behind its target. A camera
 * move or portal jump sets bInCameraAni, clears that target and hides the player, and its end has
 * to undo all of this, also when something the move needs is missing. The tests therefore compare
 * the state during and after a move, and read from MainCtrl.states what the scripts were told.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Animation;
using Morvane.Engine.Navigation;
using Morvane.Engine.Rendering;
using Morvane.Hud;
using Morvane.World;

namespace Morvane.Client.Tests.World;

/// <summary>The main camera of map 1, set up from the map's row and the stored view, and the scripted camera moves.</summary>
public sealed class MainCameraTests : IDisposable
{
    private readonly PlayedMap map = new();

    public void Dispose() => map.Dispose();

    private static Camera Main => Camera.Main!;

    private static MyCamera Follow => Main.GetComponent<MyCamera>()!;

    private static SceneManager Scenes => SceneRoad.Scenes;

    /// <summary>Calls the scene manager as the scripts do.</summary>
    private static void Script(string call) => PlayedMap.Lua.DoString("Morvane.LuaHelper.GetSceneManager():" + call);

    /// <summary>
    /// Euler angles and positions pass through float rotations, so they are compared within 0.01.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.01f;

    [Fact]
    public void The_camera_is_set_up_behind_the_main_player_from_the_map_row_and_follows_it()
    {
        Assert.Same(map.Player, Follow.target);
        Assert.Equal((11f, new Vector3(0, 1, 0)), (Follow.Distance, Follow.TargetOffset));
        Assert.Equal((40f, 200f), (Main.FieldOfView, Main.FarClipPlane));

        // The sample's free camera starts from the map's pitch and bearing; the orbit rides along at the same distance.
        Assert.False(Globals.Instance.bLockCamera);
        Assert.True(Near(new Vector3(30, 20, 0), Main.Transform.EulerAngles), Main.Transform.EulerAngles.ToString());
        var orbit = Main.GetComponent<CameraRotateAround>()!;
        // The second camera component must agree on target and distance, or the view would jump
        // when it takes over.
        Assert.Equal((map.Player, 11f), (orbit.target, orbit.distance));

        // The scripts asked for every layer group; only the UI layers stay out.
        var mask = Main.CullingMask;
        Assert.False(mask.Contains(Engine.Objects.Layers.Ui) || mask.Contains(GameLayers.Layer(GameLayers.Vui)) ||
                     mask.Contains(GameLayers.Layer(GameLayers.HiddenVui)));
        Assert.All([GameLayers.Monster, GameLayers.Player, GameLayers.Pet, GameLayers.Effect, GameLayers.MainPlayer],
            layer => Assert.True(mask.Contains(GameLayers.Layer(layer)), layer));

        map.Player.Transform.Position = new Vector3(4, 0, 6);
        map.Step();
        // The camera looks at a point 1 above the player's feet from 11 units back along its own
        // forward direction. A single step is enough to catch up with the moved player.
        var expected = new Vector3(4, 0, 6) + new Vector3(0, 1, 0) - (Vector3.Transform(Vector3.UnitZ, Main.Transform.Rotation) * 11f);
        Assert.True(Near(expected, Main.Transform.Position), Main.Transform.Position.ToString());
    }

    [Fact]
    public void Locked_the_map_angles_rule_and_free_a_stored_zero_falls_back_to_the_map_for_that_axis_alone()
    {
        Util.SetFloat("3DCameraX", 50f);
        // Zero counts as nothing stored, so the bearing comes from the map's 20 while the stored
        // pitch of 50 is kept.
        Util.SetFloat("3DCameraY", 0f);
        Script("SetLockCamera(false)");
        Assert.True(Near(new Vector3(50, 20, 0), Main.Transform.EulerAngles), Main.Transform.EulerAngles.ToString());

        Script("SetLockCamera(true)");
        // The locked angles are set at once; the camera itself is given 3 s to come round from 50
        // to 30.
        Assert.Equal((30f, 20f), (Follow.RotateX, Follow.RotateY));
        map.StepSeconds(3f);
        Assert.True(Near(new Vector3(30, 20, 0), Main.Transform.EulerAngles), Main.Transform.EulerAngles.ToString());

        // The height-dependent yaw belongs to map 2 alone.
        map.Player.Transform.Position = new Vector3(0, 70, 0);
        Script("ChangeCameraRotate()");
        Assert.Equal(20f, Follow.RotateY);

        // A later set-up applies the last hide request again.
        Script("HideMonsterOrPlayerOrEffect(true, false, true)");
        Scenes.SetLockCamera(true);
        Assert.False(Main.CullingMask.Contains(GameLayers.Layer(GameLayers.Monster)));
        Assert.False(Main.CullingMask.Contains(GameLayers.Layer(GameLayers.Effect)));
        Assert.True(Main.CullingMask.Contains(GameLayers.Layer(GameLayers.Player)));
    }

    [Fact]
    public void A_camera_move_lets_go_of_the_player_plays_its_clip_and_gives_everything_back_at_its_end()
    {
        PlayedMap.Lua.DoString("MainCtrl.states = {}; MainCtrl.started = 0; " +
                               "Morvane.LuaHelper.GetSceneManager():StartCameraAni(1, function() MainCtrl.started = MainCtrl.started + 1 end)");
        map.Run.StepUntil(() => PlayedMap.Number("MainCtrl.started") == 1, what: "the clip's start");
        Assert.True(SceneManager.bInCameraAni);
        Assert.Null(Follow.target);
        Assert.False(Main.GetComponent<CameraRotateAround>()!.Enabled);
        // The player is hidden by scale and not deactivated, and zero acceleration keeps its agent
        // from driving off meanwhile.
        Assert.Equal(Vector3.Zero, map.Player.Transform.LocalScale);
        Assert.Equal(0f, map.Player.GetComponent<NavMeshAgent>()!.acceleration);
        Assert.False(PlayedMap.View.Visible);
        Assert.Equal(1.0, PlayedMap.Number("MainCtrl.started"));
        Assert.Equal(4f, Scenes.GetLengthByName("jingtou_1"), 2);

        // The clip carries the camera along the sweep: its place now is the clip's, not the follower's.
        var during = Main.Transform.Position;
        map.StepSeconds(1f);
        Assert.False(Near(during, Main.Transform.Position));

        // With the second already stepped this makes 4.2 s, just past the clip's 4 s.
        map.StepSeconds(3.2f);
        Assert.False(SceneManager.bInCameraAni);
        Assert.Same(map.Player, Follow.target);
        Assert.True(Main.GetComponent<CameraRotateAround>()!.Enabled);
        Assert.False(Main.GetComponent<Animator>()!.Enabled);
        Assert.Equal(Vector3.One, map.Player.Transform.LocalScale);
        Assert.Equal(9999f, map.Player.GetComponent<NavMeshAgent>()!.acceleration);
        Assert.True(PlayedMap.View.Visible);
        // The scripts hear false when the move begins and true when it is over.
        Assert.Equal(new object[] { false, true }, StatesShown());
        Assert.Equal(1.0, PlayedMap.Number("MainCtrl.started"));
    }

    [Fact]
    public void A_portal_jump_plays_the_clone_and_the_effect_beside_the_camera_and_keeps_the_effect_for_the_next_jump()
    {
        PlayedMap.Lua.DoString("MainCtrl.states = {}");
        // Map set-up has already prepared one hidden clone for the first portal; it must outlive
        // the jumps.
        var prepared = Clones();
        Assert.Single(prepared);
        Assert.False(Scenes.sceneModel!.ActiveSelf);
        Scenes.PlaySceneJumpAni(2);
        Assert.Null(Follow.target);
        // The camera's controller and the effect arrive in later frames, so both are awaited
        // before anything is read.
        map.Run.StepUntil(() => Main.GetComponent<Animator>()?.Controller is not null && Scenes.sceneJumpFxDic.ContainsKey(2), what: "the jump");
        map.Step();
        var fx = Scenes.sceneJumpFxDic[2];
        Assert.Equal("effect_changjing3(Clone)", fx.Name);
        Assert.True(fx.ActiveSelf);
        // New clones are appended after the prepared one, so the last is the jump's own.
        var clone = Clones()[^1];
        Assert.Equal(2, Clones().Count);
        var model = clone.Transform.GetChild(0).Entity;
        Assert.Equal("model", model.Name);
        Assert.True(model.ActiveSelf);
        Assert.True(model.GetComponent<Animator>()!.GetCurrentStateInfo(0).IsName("Base Layer.sence_ani_03"));
        Assert.Equal(Vector3.Zero, map.Player.Transform.LocalScale);

        // The camera clip and the clone's end come together; the effect stays for the next jump, hidden.
        map.StepSeconds(2.7f);
        Assert.False(SceneManager.bInCameraAni);
        Assert.Same(map.Player, Follow.target);
        // Only the jump's clone is removed at the end; the list is back to the prepared one.
        Assert.Equal(prepared, Clones());
        Assert.False(fx.ActiveSelf);
        Assert.Equal(new object[] { false, true }, StatesShown());

        Scenes.PlaySceneJumpAni(2);
        // The clone exists before its model is attached, so the child count has to be tested
        // before the child is read.
        map.Run.StepUntil(() => Clones().Count == 2 && Clones()[^1].Transform.ChildCount > 0 && Clones()[^1].Transform.GetChild(0).Entity.ActiveSelf,
            what: "the second jump");
        Assert.Same(fx, Scenes.sceneJumpFxDic[2]);
        Assert.True(fx.ActiveSelf);
        // The effect from the first jump is shown again; a second instance among the roots would
        // mean it had been built anew.
        Assert.Single(map.Road.Scene("map_meadow")!.GetRootObjects(), r => r.Name == "effect_changjing3(Clone)");
    }

    /// <summary>Portal 9 plays a camera move whose effect the content does not have.</summary>
    private static void AddPortalWithoutEffect() => PlayedMap.Lua.DoString(
        "DataTableManager.GetAllData('portalData')[9] = { id = 9, jingtou_id = 9 }; " +
        "DataTableManager.GetAllData('jingtoudonghuaData')[9] = { id = 9, resources = 'jingtou_3' }");

    /// <summary>The main player's base model names an asset that the content lacks, so that no cut-scene clone can be built.</summary>
    private static void LoseTheModel()
    {
        var data = LuaHelper.GetObjectManager()!.GetMainPlayerData().baseData;
        // The id is derived from job, sex and clothes, so the broken name lands in the very row
        // this player's clone is built from. It must be set before the jump starts.
        var id = Morvane.Objects.ObjectManager.BaseModelId(data.job, data.sex, data.showData.clothesID);
        PlayedMap.Lua.DoString($"DataTableManager.GetAllData('modelData')[{id}].model = 'no_such_model'");
    }

    /// <summary>The cut-scene clones under the main player's point, the first portal's prepared one first.</summary>
    private static List<Entity> Clones() =>
    [
        .. SceneLookup.FindByName("MainPlayerPoint")?.Transform.Children.Where(c => c.Entity.Name == SceneManager.ScenePlayerName && !c.Entity.IsDestroyed)
               .Select(c => c.Entity) ?? [],
    ];

    [Theory]
    [InlineData("StartCameraAni(9, nil)", true)] // an animation without a row
    [InlineData("PlaySceneJumpAni(2)", false)] // a portal whose cut-scene clone does not come
    [InlineData("PlaySceneJumpAni(9)", false)] // a portal whose effect is not in the content
    public void A_camera_move_missing_its_row_clone_or_effect_gives_the_camera_and_the_player_back(string call, bool toldScripts)
    {
        AddPortalWithoutEffect();
        if (call == "PlaySceneJumpAni(2)")
        {
            LoseTheModel();
        }

        // The prepared clone is already there, so leftovers are judged against this snapshot and
        // not against an empty list.
        var before = Clones();
        PlayedMap.Lua.DoString("MainCtrl.states = {}; Morvane.LuaHelper.GetSceneManager():" + call);
        // The move takes the camera before the missing piece is noticed, so giving it back is a
        // real step and not a call that never began.
        Assert.True(SceneManager.bInCameraAni);
        map.Road.World.StepUntil(() => !SceneManager.bInCameraAni, "the camera and the player given back");
        Assert.Same(map.Player, Follow.target);
        Assert.Equal(Vector3.One, map.Player.Transform.LocalScale);
        Assert.Equal(9999f, map.Player.GetComponent<NavMeshAgent>()!.acceleration);
        // Only StartCameraAni reports to the scripts here; both failed jumps leave the list empty.
        Assert.Equal(toldScripts ? [false, true] : Array.Empty<object>(), StatesShown());

        // A clone whose build failed goes with it.
        map.Road.World.StepUntil(() => Clones().TrueForAll(before.Contains), "no clone of the jump left");
    }

    [Fact]
    public void A_portal_without_a_camera_move_or_to_another_map_only_tells_the_server()
    {
        var portals = new List<int>();
        map.Road.Server.Handlers.Register((int)Morvane.Net.Scene.MessageType.CS_ENTER_PORTAL_TYPE, (_, body) =>
        {
            // The server's handler and the polling below both use the list, so each takes the
            // lock.
            lock (portals)
            {
                portals.Add(Morvane.Net.ProtobufSerilizer.DeSerialize<Morvane.Net.Scene.CSEnterPortal>(body.ReadBytesInPb())!.portalId);
            }
        });
        // The first argument is the map and the second the portal. Portal 3 on this map has no
        // camera move; portal 2 has one, but with map 2 as the destination it is not played.
        Messenger.Broadcast(EventName.E_TransferScene, 1, 3, Vector3.Zero);
        Assert.False(SceneManager.bInCameraAni);
        Messenger.Broadcast(EventName.E_TransferScene, 2, 2, Vector3.Zero);
        Assert.False(SceneManager.bInCameraAni);
        map.Road.World.StepUntil(() =>
        {
            lock (portals)
            {
                return portals.Count == 2;
            }
        }, "the two portal messages");
        // Both messages arrive, in the order of the broadcasts.
        Assert.Equal([3, 2], portals);
    }

    private static object?[] StatesShown()
    {
        var table = (Lua.LuaTable)PlayedMap.Value("MainCtrl.states")!;
        // Lua sequences start at 1, so the indices run from 1 to Length inclusive.
        return [.. Enumerable.Range(1, table.Length).Select(i => table.Get<object?>(i))];
    }
}
