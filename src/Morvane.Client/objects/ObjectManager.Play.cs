using System.Collections;
using Morvane.Actions;

namespace Morvane.Objects;

/// <summary>Collect and meditation: asked for at any time, played once the main player stands idle.</summary>
public sealed partial class ObjectManager
{
    [Lua.LuaExport]
    public void MainPlayerPlayCollect() => PlayWhenIdle(collect: true);

    [Lua.LuaExport]
    public void MainPlayerPlayDazuo() => PlayWhenIdle(collect: false);

    /// <summary>Only the newest request waits: it stops the one before it.</summary>
    private void PlayWhenIdle(bool collect)
    {
        if (InterruptMainPlayerRide() is not { } controller)
        {
            return;
        }

        StopTask(delayPlayTask);
        delayPlayTask = StartTask(DelayPlay(controller, collect));
    }

    private static IEnumerator DelayPlay(MainPlayerAniController controller, bool collect)
    {
        while (!controller.Exists() || !controller.IsIdle())
        {
            yield return null;
        }

        if (collect)
        {
            controller.PlayCollect();
        }
        else
        {
            controller.PlayDazuo();
        }
    }
}
