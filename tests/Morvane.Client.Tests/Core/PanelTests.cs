/*
 * Tests PanelManager against the packed sample: loading and removing UI packages, and creating
 * panels at once or over several frames. The constructor builds just the part of the client that
 * panels need, without a full boot. Results come back through callbacks, so the tests count calls
 * and step the world until the expected one arrives.
 */
using Morvane.Core;
using Morvane.Ui;
using Morvane.Ui.Packages;

namespace Morvane.Client.Tests.Core;

public sealed class PanelTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-panel-").FullName;
    private readonly ClientWorld world;
    private readonly PanelManager panels;

    public PanelTests()
    {
        world = ClientWorld.Over(ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "p")));
        AppConst.Configure(world.Settings);
        ClientContent.Connect(world.Runtime);
        // Managers are added to the entity of this name, so it must exist before AddManager. The
        // manager is then fetched separately, because the first AddManager returns null.
        _ = new Entity("GameManager");
        AppFacade.Instance.AddManager<PanelManager>(ManagerName.Panel);
        panels = AppFacade.Instance.GetManager<PanelManager>(ManagerName.Panel)!;
    }

    /// <summary>
    /// The world goes first, since its run reads from the folder that is deleted next.
    /// </summary>
    public void Dispose()
    {
        world.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_package_loads_from_its_bundle_and_a_loaded_one_answers_at_once()
    {
        var done = 0;
        Assert.Null(panels.CreateObj("BoxTip", "Main"));
        panels.AddPackage("BoxTip", () => done++);
        // A first load never calls back inside the call itself; it needs frames. Once the package
        // is loaded, the callback runs before AddPackage returns, so callers must cope with both.
        Assert.Equal(0, done);
        world.StepUntil(() => done == 1, "the package");
        Assert.True(panels.HasPackage("BoxTip"), string.Join("\n", world.Run.Lines.Select(l => l.Text)));
        panels.AddPackage("BoxTip", () => done++);
        Assert.Equal(2, done);

        var obj = panels.CreateObj("BoxTip", "Main");
        Assert.NotNull(obj);
        Assert.Equal(Stage.Of(world.Runtime).Root.Width, obj.Width);
        // Removing the package also disposes the object passed with it.
        panels.RemovePackage("BoxTip", obj);
        Assert.True(obj.IsDisposed);
        Assert.False(panels.HasPackage("BoxTip"));

        // A missing package or an empty name never calls back here, so a caller that waits for the
        // callback gets no sign of the failure.
        var missing = 0;
        panels.AddPackage("NoSuchPackage", () => missing++);
        panels.AddPackage("", () => missing++);
        world.Run.Step(10);
        Assert.Equal(0, missing);
    }

    [Fact]
    public void A_panel_is_made_full_screen_named_after_its_package_and_opens_with_a_scale_tween()
    {
        Ui.Display.UiComponent? made = null;
        var released = 0;
        panels.CreatePanel("Login", "Main", p => made = p, () => released++, bAsync: false, isPlayAnimation: true);
        Assert.NotNull(made);
        Assert.Equal(1, released);
        Assert.Equal("Login_Main", made.Name);
        Assert.Equal(PanelManager.PanelSortingOrder, made.SortingOrder);
        // The panel starts at 1.2 times its size and must be back at exactly 1 within 0.35 s.
        Assert.Equal(new Vector2(1.2f, 1.2f), made.Scale);
        world.Run.StepSeconds(0.35f);
        Assert.Equal(Vector2.One, made.Scale);

        // When the component does not exist the panel callback is skipped but the second callback
        // still runs, so cleanup placed there happens either way.
        panels.CreatePanel("Login", "NoSuchComponent", _ => Assert.Fail("no panel"), () => released++, bAsync: false, isPlayAnimation: false);
        Assert.Equal(2, released);

        Ui.Display.UiComponent? later = null;
        panels.CreatePanel("Login", "Main", p => later = p, null, bAsync: true, isPlayAnimation: false);
        // With bAsync the panel is not ready when the call returns, even though Login has been
        // used before. The second callback may be null.
        Assert.Null(later);
        world.StepUntil(() => later is not null, "the asynchronous panel");
        Assert.NotNull(UiPackages.Of(world.Runtime).GetByName("Login"));
    }
}
