/*
 * Shows a model through a UI holder and checks that it appears upright there and nowhere else. The
 * UI is installed on the runtime and added to the host as an overlay, the holder receives the
 * model and is put on the stage, and the captured picture is probed inside and outside its
 * rectangle.
 */
using Morvane.Desktop.Ui;
using Morvane.Engine.Rendering;
using Morvane.Ui;
using Morvane.Ui.Widgets;

namespace Morvane.Desktop.Tests.Ui;

[Collection(WindowCollection.Name)]
public sealed class ModelHolderTests
{
    [WindowFact]
    public void A_model_holder_shows_its_model_inside_the_ui_the_right_way_up()
    {
        using var w = new WindowRun();
        using var ui = UiDesktop.Install(w.Runtime, new UiModelTargets(w.Host));
        w.Host.AddOverlay(ui);
        WindowRun.Look(new Vector3(0, 2, -6), Vector3.Zero, Colour.Black);

        // A model red on top and blue below, shown in a holder on the left of the screen.
        var model = new Entity("totem");
        var top = WindowRun.Place("top", Shapes.Box(Vector3.One), WindowRun.Unlit(Colour.Red), new Vector3(0, 0.5f, 0));
        var bottom = WindowRun.Place("bottom", Shapes.Box(Vector3.One), WindowRun.Unlit(Colour.Blue), new Vector3(0, -0.5f, 0));
        top.Transform.SetParent(model.Transform);
        bottom.Transform.SetParent(model.Transform);
        var holder = new UiModelHolder();
        holder.SetXY(40, 40);
        holder.SetSize(200, 280);
        holder.SetModel(model, new Vector3(0, 0, 0), Vector3.Zero);
        // Puts the holder's camera 5 units back along z and turns it to its parent's position.
        holder.CameraObject.Transform.LocalPosition = new Vector3(0, 0, -5);
        holder.CameraObject.Transform.LookAt(holder.CameraObject.Transform.Parent!.Position);
        Stage.Of(w.Runtime).Root.AddChild(holder);

        var shot = w.Capture("ui-model-holder", frames: 3);
        // The holder covers x from 40 to 240 and y from 40 to 320, so its centre is (140, 180);
        // the probes lie 50 pixels above and below it.
        var upper = shot[140, 130];
        var lower = shot[140, 230];
        Assert.True(upper.R > 150 && upper.B < 100, $"the holder's upper half is not red: {upper}");
        Assert.True(lower.B > 150 && lower.R < 100, $"the holder's lower half is not blue: {lower}");

        // The world's own camera sees nothing of the model.
        var right = shot[500, 180];
        Assert.True(right.R < 40 && right.B < 40, $"the model shows outside its holder: {right}");
        Assert.Empty(w.Run.Errors);
    }
}
