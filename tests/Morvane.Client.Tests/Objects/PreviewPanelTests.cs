/*
 * Packs the sample content into a temporary folder, boots a client world over it and opens the
 * preview panel through Lua once the login screen is up. The script fills the holders over several
 * steps, so the test waits until its shown counter reads 7 before it looks up each holder by name
 * from C#. The folder is deleted in Dispose, after the world declared with using has been
 * released.
 */
using Morvane.Client.Tests.Core;
using Morvane.Core;
using Morvane.Ui.Display;
using Morvane.Ui.Widgets;

namespace Morvane.Client.Tests.Objects;

/// <summary>The sample's preview panel, opened by its script over the packed content.</summary>
public sealed class PreviewPanelTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-previews-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_panel_shows_each_of_the_seven_previews_in_its_holder()
    {
        using var world = ClientWorld.Over(ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "packed")));
        world.Boot();
        world.StepUntil(() => world.LoginShown, "the login screen");
        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.State!;
        lua.DoString("PreviewPanel.Show()");
        world.StepUntil(() => lua.Get<double>("PreviewPanel.shown") == 7, "the seven previews");

        var panel = lua.Get<UiComponent>("PreviewPanel.panel")!;
        foreach (var (holder, model) in new[]
        {
            ("hPlayer", "player_1_1(Clone)"), ("hEquip", "sword(Clone)"), ("hMount", "mount_2(Clone)"), ("hEasy", "companion(Clone)"),
            ("hDiHun", "mount_2(Clone)"), ("hJinShen", "change(Clone)"), ("hCiDun", "buckler(Clone)"),
        })
        {
            var shown = ((UiModelHolder)panel.GetChild(holder)!).Model;
            // The holder's name is the failure message, so a missing or inactive preview tells
            // which of the seven it was.
            Assert.True(shown is not null && shown.ActiveSelf, holder);
            Assert.Equal(model, shown.Name);
        }

        Assert.DoesNotContain(world.Run.Errors, e => e.Text.Contains("Exception", StringComparison.Ordinal));
    }
}
