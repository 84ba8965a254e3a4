using Morvane.Engine.Device;
using Morvane.Engine.Input;

namespace Morvane.Ui.Tests;

/// <summary>The run's input as the tests drive it: through the engine's input feed, in stage points.</summary>
internal static class Feeding
{
    public static InputFeed Feed(this TestRun run) => run.Runtime.Input().Feed;

    /// <summary>A stage point (pixels from the top left) as the screen point the feed takes (from the bottom left).</summary>
    public static Vector2 Screen(this TestRun run, Vector2 stagePoint) => Stage.Of(run.Runtime).StageToScreen(stagePoint);

    public static Vector2 Screen(this TestRun run, float x, float y) => run.Screen(new Vector2(x, y));

    /// <summary>A mouse click at a stage point, then one frame.</summary>
    public static void Click(this TestRun run, Vector2 stagePoint)
    {
        run.Feed().Click(MouseButton.Left, run.Screen(stagePoint));
        run.Step();
    }

    /// <summary>The mouse moved to a stage point, then one frame.</summary>
    public static void Hover(this TestRun run, Vector2 stagePoint)
    {
        run.Feed().MoveMouse(run.Screen(stagePoint));
        run.Step();
    }

    /// <summary>A key tapped, then one frame.</summary>
    public static void Tap(this TestRun run, Key key)
    {
        run.Feed().TapKey(key);
        run.Step();
    }

    /// <summary>Text typed, then one frame.</summary>
    public static void Type(this TestRun run, string text)
    {
        Stage.Of(run.Runtime).TypeText(text);
        run.Step();
    }

    public static void Resize(this TestRun run, int width, int height)
    {
        run.Runtime.Device().Screen.SetResolution(width, height, false);
        Stage.Of(run.Runtime).SyncScreen();
    }
}
