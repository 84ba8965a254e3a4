/*
 * Polls F5 in each update and toggles by the mode the screen reports, so no state of its own can
 * drift from the real one.
 */
using Morvane.Engine.Device;
using Morvane.Engine.Input;

namespace Morvane.Services;

/// <summary>F5 toggles between a 1280 × 720 window and full screen at the display's resolution.</summary>
public sealed class FullScreenOption : Component, IUpdatable
{
    void IUpdatable.Update()
    {
        if (!Runtime.Input().GetKeyDown(Key.F5))
        {
            return;
        }

        var screen = Runtime.Device().Screen;
        if (screen.FullScreen)
        {
            screen.SetResolution(1280, 720, fullScreen: false);
        }
        else
        {
            // Read at the moment of switching, because the windowed size is no guide to the
            // display's.
            var (width, height) = screen.DisplayResolution;
            screen.SetResolution(width, height, fullScreen: true);
        }
    }
}
