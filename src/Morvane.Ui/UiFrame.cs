using Morvane.Ui.Packages;

namespace Morvane.Ui;

/// <summary>
/// The UI's step of the frame: the stage's input, then tweens, then creations asked for with a completion, then
/// the draw list. Registered once a run, by whichever part of the UI is used first.
/// </summary>
public sealed class UiFrame : IFrameSystem
{
    private UiFrame()
    {
    }

    public static void Ensure(Runtime runtime) =>
        runtime.Local(static r =>
        {
            var frame = new UiFrame();
            r.AddSystem(FramePhase.Ui, frame);
            return frame;
        });

    public void Run(Runtime runtime)
    {
        runtime.TryGetLocal<Stage>(out var stage);
        stage?.ProcessInput();
        if (runtime.TryGetLocal<TweenRunner>(out var tweens))
        {
            tweens.Step(runtime.Time.DeltaTime, runtime.Time.UnscaledDeltaTime);
        }

        if (runtime.TryGetLocal<UiPackages>(out var packages))
        {
            packages.RunPendingCreations();
        }

        stage?.Update();
    }
}
