/*
 * Checks the panels of the main view by reading the scripts' tables beside the widgets they
 * control. Changes come in through direct Lua calls, through the object manager or through real
 * clicks, and each test then compares widget visibility or text with the script state. Clicks need
 * frames to be handled, while the script calls act at once.
 */
using Morvane.Client.Tests.World;
using Morvane.Core;
using Morvane.Engine.Input;
using Morvane.Hud;
using Morvane.Ui.Display;

namespace Morvane.Client.Tests.Hud;

/// <summary>The sample's main view over map 1: the level from the login, the target panel as targets change, and the preview button.</summary>
public sealed class MainViewPanelTests : IDisposable
{
    private readonly PlayedMap map = new();

    public void Dispose() => map.Dispose();

    private static UiObject TargetPanel => PlayedMap.View.GetChild("targetPanel")!;

    [Fact]
    public void The_player_panel_shows_the_level_that_the_login_brought()
    {
        // Numbers come back from Lua as doubles, so the level is cast before the comparison.
        Assert.Equal((double)Sample.Server.Hero.HeroLevel, PlayedMap.Number("Network.level"));
        Assert.Equal(Sample.Server.Hero.HeroLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), PlayedMap.Value("MainCtrl.view:GetChild('txtLevel').Text"));
    }

    [Fact]
    public void A_player_shown_as_the_target_goes_from_the_panel_when_a_monster_becomes_the_target_or_it_walks_out_of_reach()
    {
        PlayedMap.Lua.DoString("MainCtrl.ClickModel(1, { 2000001 }, { '白鹭' })");
        Assert.True(TargetPanel.Visible);

        // The hero's blow takes the nearest monster as its target: a common monster has no panel of its own.
        var objects = LuaHelper.GetObjectManager()!;
        var root = new Entity("3001_77");
        var monster = root.AddComponent<Monster>();
        (monster.uid, monster.objectType) = (77, EnumType.ObjectType.MONSTER);
        // The monster is entered under its uid before it is selected, because the selection is
        // made by uid alone.
        objects.monsterDic[77] = root;
        objects.SetSelectUID(77);
        Assert.False(TargetPanel.Visible);

        PlayedMap.Lua.DoString("MainCtrl.ShowPersonInfo(2000001)");
        Assert.True(TargetPanel.Visible);
        PlayedMap.Lua.DoString("MainCtrl.HidePersonInfo()");
        Assert.False(TargetPanel.Visible);
    }

    [Fact]
    public void The_preview_button_opens_the_seven_previews_once_and_their_close_button_hides_them()
    {
        Click(PlayedMap.View.GetChild("btnPreview")!);
        // The previews take a varying number of frames to appear, so the test steps until the
        // count is seven instead of waiting a fixed time.
        map.Road.World.StepUntil(() => PlayedMap.Number("PreviewPanel.shown") == 7, "the seven previews");
        var panel = (UiComponent)PlayedMap.Value("PreviewPanel.panel")!;
        Assert.True(panel.Visible);

        Click(panel.GetChild("btnClose")!);
        Assert.False(panel.Visible);
        Click(PlayedMap.View.GetChild("btnPreview")!);
        // Five frames give a second build time to show itself. The same panel object and a count
        // still at 7 prove that reopening reuses what was built.
        map.Step(5);
        Assert.Same(panel, PlayedMap.Value("PreviewPanel.panel"));
        Assert.True(panel.Visible);
        Assert.Equal(7.0, PlayedMap.Number("PreviewPanel.shown"));
    }

    private void Click(UiObject button)
    {
        map.Run.Runtime.Input().Feed.Click(MouseButton.Left, PlayedMap.ScreenOf(button, new Vector2(button.Width / 2, button.Height / 2)));
        map.Step(2);
    }
}
