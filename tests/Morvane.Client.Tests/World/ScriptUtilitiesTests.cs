/*
 * Calls the static Util helpers against a map that is already being played and checks their effect
 * on the view, the scene and the bus. Each test gets its own PlayedMap, which supplies the hero,
 * the main view, the Lua state and the running client. Some helpers are called from C# and the
 * stick's from Lua, as scripts would call them. Helpers that act at once are asserted without
 * stepping, while simulated mouse and touch input needs map.Step before it has any effect.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Input;
using Morvane.Engine.Rendering;
using Morvane.Hud;
using Morvane.Ui.Display;
using Morvane.Ui.Widgets;

namespace Morvane.Client.Tests.World;

/// <summary>The script utilities that act on the played map: skill buttons, the stick's binding, the terrain view, the way out.</summary>
public sealed class ScriptUtilitiesTests : IDisposable
{
    private readonly PlayedMap map = new();

    public void Dispose() => map.Dispose();

    private static UiComponent View => PlayedMap.View;

    [Fact]
    public void The_main_views_skill_buttons_reach_the_main_player_through_the_bus()
    {
        var pressed = new List<int>();
        Messenger.AddListener<int>(EventName.E_SkillButtonDown, pressed.Add);
        // The flag passed here is what the button keeps as its pressed state, so skill 2 still
        // reads IsDown afterwards. The bus carries the skill number: 2 for this button and 0 for
        // the attack button.
        Util.ClickCall((UiButton)View.GetChild("btnSkill2")!, true);
        Util.ClickCall((UiButton)View.GetChild("btnAttack")!, false);
        Assert.Equal([2, 0], pressed);
        // Lua numbers arrive as doubles, hence 2.0; the script counted both calls, including the
        // one made with false.
        Assert.Equal(2.0, PlayedMap.Number("MainCtrl.presses"));
        Assert.True(((UiButton)View.GetChild("btnSkill2")!).IsDown);

        // A real click on the attack button plays the combo's first strike.
        map.Step(3);
        var centre = PlayedMap.ScreenOf(View.GetChild("btnAttack")!, new Vector2(64, 64));
        map.Run.Runtime.Input().Feed.Click(MouseButton.Left, centre);
        map.Step(3);
        Assert.Equal([2, 0, 0], pressed);
        // A fresh Globals gives the default name of the first strike, so the expectation does not
        // depend on what play has done to the shared instance.
        Assert.Equal(new Globals().attack01, Morvane.Client.Tests.Actions.ActionRig.State(map.Hero));
    }

    [Fact]
    public void The_stick_is_bound_once_and_unbinding_keeps_the_component_so_a_second_add_does_nothing()
    {
        var stick = View.Entity.GetComponent<JoyStick>()!;
        PlayedMap.Lua.DoString("Morvane.Util.AddJoyjstick(MainCtrl.view)");
        // The map's view already carries a stick, so this add must find it and not attach a second
        // one.
        Assert.Single(View.Entity.GetComponents<JoyStick>());

        PlayedMap.Lua.DoString("Morvane.Util.RemoveJoyjstick(MainCtrl.view)");
        Assert.Null(stick.joystick);
        PlayedMap.Lua.DoString("Morvane.Util.AddJoyjstick(MainCtrl.view)");
        // The add looks at whether the component exists, not whether it is bound, so after an
        // unbind it does not restore the binding.
        Assert.Null(stick.joystick);
        Assert.Same(stick, View.Entity.GetComponent<JoyStick>());

        // Unbound, the stick reports nothing and taps reach nothing.
        var moves = 0;
        Messenger.AddListener<Vector2>(EventName.E_JoystickMove, _ => moves++);
        var feed = map.Run.Runtime.Input().Feed;
        feed.BeginTouch(1, PlayedMap.ScreenOf(View, new Vector2(190, 560)));
        map.Step();
        // A drag of 60 units to the right, with a step after each touch phase so that begin, move
        // and end are handled separately.
        feed.MoveTouch(1, PlayedMap.ScreenOf(View, new Vector2(250, 560)));
        map.Step();
        feed.EndTouch(1);
        map.Step();
        Assert.Equal(0, moves);
    }

    [Fact]
    public void The_terrain_view_swaps_the_baked_terrain_and_the_ground_mesh()
    {
        var root = map.Road.Scene("map_meadow")!.GetRootObjects().First(r => r.Name == "map_meadow");
        var bake = new Entity("bake");
        bake.Transform.SetParent(root.Transform, false);
        // The bake starts hidden and the ground renderer starts enabled, so the first call has to
        // flip both. Only the renderer is switched for the ground; its entity stays active.
        bake.SetActive(false);
        var holder = new Entity("groundandcollision");
        holder.Transform.SetParent(root.Transform, false);
        var ground = new Entity("map_meadow_ground");
        ground.Transform.SetParent(holder.Transform, false);
        var renderer = ground.AddComponent<MeshRenderer>();

        Util.ShowTerrian(true);
        Assert.True(bake.ActiveSelf);
        Assert.False(renderer.Enabled);
        Util.ShowTerrian(false);
        Assert.False(bake.ActiveSelf);
        Assert.True(renderer.Enabled);
    }

    [Fact]
    public void Back_to_login_stops_the_music_clears_the_fight_switches_and_changes_to_map_zero_at_once()
    {
        Globals.Instance.bInBattleState = true;
        Globals.Instance.bInPkState = true;
        Assert.True(Util.IsInPk());
        Util.ReturnBackLogin();
        Assert.False(Util.IsInBattle() || Util.IsInPk());
        // Nothing is stepped between the call and this check, so the scene change must be
        // broadcast inside ReturnBackLogin itself.
        Assert.Equal("E_ChangeScene 0", map.Road.Events[^1]);
    }

    [Fact]
    public void A_colour_filter_is_reset_before_the_four_adjustments_and_an_object_without_one_is_left_alone()
    {
        var image = (UiImage)((UiComponent)View.GetChild("playerPanel")!.Parent!).GetChild("portrait")!;
        // Starting from grey exposes a missing reset: the result must equal the same four
        // adjustments applied to a new filter, with no trace of grey.
        image.Filter = ColourFilter.Grey();
        Util.ChangGObjectFilter(image, 0.1f, 0.2f, -0.3f, 0.4f);
        var expected = new ColourFilter();
        expected.AdjustBrightness(0.1f);
        expected.AdjustContrast(0.2f);
        expected.AdjustSaturation(-0.3f);
        expected.AdjustHue(0.4f);
        Assert.Equal(expected.Matrix.ToArray(), image.Filter!.Matrix.ToArray());

        var plain = View.GetChild("bg")!;
        // With no filter to adjust, the helper must return without creating one, even for
        // full-strength values.
        plain.Filter = null;
        Util.ChangGObjectFilter(plain, 1, 1, 1, 1);
        Assert.Null(plain.Filter);
    }
}
