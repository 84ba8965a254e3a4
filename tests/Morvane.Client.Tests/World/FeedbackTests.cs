/*
 * Raises gameplay events on Messenger and reads the results from the Lua state, the main view and
 * the scene. PlayedMap supplies a map with the main player already in it, and its static helpers
 * read script values by name. Cooldowns, battle state, path ends and interruptions are checked
 * right after the broadcast. The safe area and the overlays need frames in between, for the
 * trigger to notice the player or for the effect to appear.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Physics;
using Morvane.World;

namespace Morvane.Client.Tests.World;

/// <summary>Gameplay moments heard on the bus reach the sample's scripts; the skill overlays ride on the main camera.</summary>
public sealed class FeedbackTests : IDisposable
{
    private readonly PlayedMap map = new();

    public void Dispose() => map.Dispose();

    private static SceneManager Scenes => SceneRoad.Scenes;

    [Theory]
    [InlineData(EnumType.AniStateType.Skill01, 1)]
    [InlineData(EnumType.AniStateType.Skill03, 3)]
    [InlineData(EnumType.AniStateType.Skill05, 4)]
    [InlineData(EnumType.AniStateType.Skill06, 4)]
    [InlineData(EnumType.AniStateType.Skill07, 5)]
    [InlineData(EnumType.AniStateType.Jump, 99)]
    [InlineData(EnumType.AniStateType.Skill00, 0)]
    [InlineData(EnumType.AniStateType.Skill08, 0)]
    public void A_skill_cooldown_reaches_the_main_view_with_the_slot_of_its_button(EnumType.AniStateType state, int slot)
    {
        Messenger.Broadcast(EventName.E_SkillCD, state, 6);
        Assert.Equal(((double)slot, 6.0), (PlayedMap.Number("MainCtrl.lastCD.slot"), PlayedMap.Number("MainCtrl.lastCD.cd")));
        // Neither number belongs to a button, so the display checks below do not apply.
        if (slot is 0 or 99)
        {
            return;
        }

        // The button shows the seconds left and becomes ready again when they run out.
        var button = (Ui.Display.UiComponent)PlayedMap.View.GetChild("btnSkill" + slot)!;
        Assert.Equal(1, button.GetController("cool")!.SelectedIndex);
        // 6 - 2.1 leaves 3.9 s, shown as 4. Another 4.1 s makes 6.2 s in all, past the end of the
        // cooldown.
        map.StepSeconds(2.1f);
        Assert.Equal("4", ((Ui.Widgets.UiText)button.GetChild("cd")!).Text);
        map.StepSeconds(4.1f);
        Assert.Equal(0, button.GetController("cool")!.SelectedIndex);
    }

    [Fact]
    public void Battle_state_path_ends_and_interruptions_are_passed_to_the_scripts()
    {
        Messenger.Broadcast(EventName.E_ReceiveBattleState, true);
        Assert.True(Globals.Instance.bInBattleState);
        Assert.True(PlayedMap.Is("Network.inBattle"));
        Assert.True(Util.IsInBattle());

        // The path end is raised with no corners left to walk, and the scripts count it once.
        Scenes.path.ClearCorners();
        Messenger.Broadcast(EventName.E_NavMeshEnd, true);
        Assert.Equal(1.0, PlayedMap.Number("Network.pathEnds"));

        foreach (var (raise, notice) in new (Action, string)[]
                 {
                     (() => Messenger.Broadcast(EventName.E_InterruptCollect), "采集被打断"),
                     (() => Messenger.Broadcast(EventName.E_InterruptDazuo, true), "打坐被打断"),
                     (() => Messenger.Broadcast(EventName.E_InterruptTrans), "传送已中断"),
                 })
        {
            raise();
            Assert.Equal(notice, PlayedMap.Value("MainCtrl.lastNotice"));
        }
    }

    [Fact]
    public void The_meadows_safe_area_is_built_at_load_end_and_reports_the_main_player_entering_and_leaving()
    {
        // Single also proves that the area was instantiated exactly once.
        var area = map.Road.Scene("map_meadow")!.GetRootObjects().Single(r => r.Name == "anquanqu_meadow(Clone)");
        var shape = area.Transform.Find("area")!.Entity;
        Assert.True(shape.GetComponent<MeshCollider>()!.isTrigger);
        Assert.Equal(GameLayers.Layer(GameLayers.AreaTrigger), shape.Layer);
        Assert.NotNull(shape.GetComponent<SafeAreaTrigger>());

        // The stand-in player stands on the green's centre, inside the area.
        Assert.True(PlayedMap.Is("Network.inSafeArea"));
        // Moving the transform does not report anything by itself; the 0.2 s of frames let the
        // trigger notice the change.
        map.Player.Transform.Position = new Vector3(12, 0, 0);
        map.StepSeconds(0.2f);
        Assert.False(PlayedMap.Is("Network.inSafeArea"));
        Assert.Equal("离开安全区", PlayedMap.Value("MainCtrl.lastNotice"));
        map.Player.Transform.Position = new Vector3(1, 0, 1);
        map.StepSeconds(0.2f);
        Assert.True(PlayedMap.Is("Network.inSafeArea"));
    }

    [Fact]
    public void The_blinding_overlay_follows_its_requests_and_the_blizzard_restarts_on_each()
    {
        // Switching off an overlay that was never made must not create one, even after some
        // frames.
        Messenger.Broadcast(EventName.E_BigSkill, SceneManager.BlindingSkill, false);
        map.StepSeconds(0.3f);
        Assert.Null(Scenes.zhimangObj);

        Messenger.Broadcast(EventName.E_BigSkill, SceneManager.BlindingSkill, true);
        // The second request arrives before the first has produced an object; the single child
        // checked below shows that it does not start another copy.
        Messenger.Broadcast(EventName.E_BigSkill, SceneManager.BlindingSkill, true);
        map.Run.StepUntil(() => Scenes.zhimangObj is not null, what: "the blinding overlay");
        var blind = Scenes.zhimangObj!;
        Assert.True(blind.ActiveSelf);
        Assert.Same(Engine.Rendering.Camera.Main!.Transform, blind.Transform.Parent);
        // One unit in front of the camera, so the overlay moves with the view.
        Assert.Equal(new Vector3(0, 0, 1), blind.Transform.LocalPosition);
        Assert.Single(Engine.Rendering.Camera.Main.Transform.Children, c => c.Entity.Name.StartsWith("fx_ui_zhimang", StringComparison.Ordinal));
        Messenger.Broadcast(EventName.E_BigSkill, SceneManager.BlindingSkill, false);
        Assert.False(blind.ActiveSelf);
        Messenger.Broadcast(EventName.E_BigSkill, SceneManager.BlindingSkill, true);
        Assert.Same(blind, Scenes.zhimangObj);
        Assert.True(blind.ActiveSelf);

        // The blizzard ignores the flag: false still creates it, and a repeat keeps the object and
        // leaves it playing.
        Messenger.Broadcast(EventName.E_BigSkill, SceneManager.BlizzardSkill, false);
        map.Run.StepUntil(() => Scenes.baofengxueObj is not null, what: "the blizzard overlay");
        var snow = Scenes.baofengxueObj!;
        var system = snow.GetComponent<Engine.Particles.ParticleSystem>()!;
        map.StepSeconds(1f);
        Messenger.Broadcast(EventName.E_BigSkill, SceneManager.BlizzardSkill, false);
        Assert.Same(snow, Scenes.baofengxueObj);
        Assert.True(snow.ActiveSelf);
        Assert.True(system.IsPlaying);

        // Any other id is no overlay.
        Messenger.Broadcast(EventName.E_BigSkill, (ushort)1234, true);
        // The cast makes the broadcast's type argument ushort; a bare 1234 would make it int. The
        // count stays at the two overlays made above.
        Assert.Equal(2, Engine.Rendering.Camera.Main.Transform.Children.Count(c => c.Entity.Name.StartsWith("fx_ui_", StringComparison.Ordinal)));
    }
}
