using System.Collections;

namespace Morvane.Lua.Looper;

/// <summary>
/// Script functions run as step-wise tasks of the engine: <c>Morvane.Task.Start(fn, ...)</c> runs <c>fn</c> as a
/// coroutine on the component that drives the machine's tasks; inside it <c>Morvane.Task.Wait(seconds)</c>,
/// <c>WaitRealtime(seconds)</c>, <c>WaitFrame()</c> and <c>WaitEndOfFrame()</c> pause it.
/// </summary>
[LuaExport("Task")]
public static class ScriptTasks
{
    private const int WaitSeconds = 1;
    private const int WaitRealtime = 2;
    private const int WaitEndOfFrame = 4;

    /// <summary>Runs the function as a task, to its first wait before this returns; gives its handle.</summary>
    [LuaExport]
    public static TaskHandle Start(LuaState lua, LuaFunction function, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(lua);
        var driver = lua.TaskDriver;
        if (!driver.Exists())
        {
            throw new LuaBindingException("no component drives the script tasks");
        }

        return driver.StartTask(Run(new LuaCoroutine(function), argument));
    }

    /// <summary>Stops a task; it does not run again.</summary>
    [LuaExport]
    public static void Stop(LuaState lua, TaskHandle? task)
    {
        ArgumentNullException.ThrowIfNull(lua);
        if (lua.TaskDriver.Exists())
        {
            lua.TaskDriver.StopTask(task);
        }
    }

    private static IEnumerator Run(LuaCoroutine coroutine, object? argument)
    {
        using (coroutine)
        {
            object?[] first = argument is null ? [] : [argument];
            var resumed = true;
            while (resumed)
            {
                object?[] values;
                try
                {
                    resumed = coroutine.Resume(out values, first);
                }
                catch (LuaScriptException ex)
                {
                    Log.Error($"script task: {ex.Message}\n{ex.LuaTraceback}");
                    yield break;
                }

                first = [];
                if (!resumed)
                {
                    yield break;
                }

                var kind = values is [double k, ..] ? (int)k : 0;
                var seconds = values is [_, double s, ..] ? (float)s : 0f;
                yield return kind switch
                {
                    WaitSeconds => Wait.Seconds(seconds),
                    WaitRealtime => Wait.RealSeconds(seconds),
                    WaitEndOfFrame => Wait.EndOfFrame,
                    _ => null,
                };
            }
        }
    }
}
