/*
 * Drives a shared slow tick: Start calls StartTimer, which schedules Run, and Run calls
 * TimerUpdate on the entries that are neither stopped nor marked for deletion. The other methods
 * edit the list or an entry's flags, which Run reads as it reaches each entry.
 */
namespace Morvane.Core;

/// <summary>A target of the slow timer.</summary>
public interface ITimerBehaviour
{
    void TimerUpdate();
}

/// <summary>One entry of the slow timer.</summary>
[Lua.LuaExport]
public sealed class TimerInfo(string className, EngineObject target)
{
    /// <summary>
    /// Counts the TimerUpdate calls that returned; skipped passes do not advance it.
    /// </summary>
    [Lua.LuaExport] public long tick;
    [Lua.LuaExport] public bool stop;
    [Lua.LuaExport] public bool delete;
    public EngineObject target = target;
    [Lua.LuaExport] public string className = className;
}

/// <summary>Calls its entries once per interval, one second by default.</summary>
[Lua.LuaExport]
public sealed class TimerManager : Manager
{
    private const string RunName = "Run";
    private readonly List<TimerInfo> objects = [];
    private float interval;

    [Lua.LuaExport]
    public float Interval
    {
        get => interval;
        // Only stores the number: the scheduled Run keeps the period passed to Invoke until
        // StartTimer is called again.
        set => interval = value;
    }

    [Lua.LuaExport]
    public void StartTimer(float value)
    {
        interval = value;
        Invoke(RunName, Run, 0f, value);
    }

    [Lua.LuaExport]
    public void StopTimer() => CancelInvoke(RunName);

    [Lua.LuaExport]
    public void AddTimerEvent(TimerInfo info)
    {
        if (!objects.Contains(info))
        {
            objects.Add(info);
        }
    }

    [Lua.LuaExport]
    public void RemoveTimerEvent(TimerInfo info)
    {
        if (objects.Contains(info))
        {
            // Only marked here, since removing from the list while Run enumerates it would make
            // the foreach throw; Run drops the entry after its loop.
            info.delete = true;
        }
    }

    [Lua.LuaExport]
    public void StopTimerEvent(TimerInfo info)
    {
        if (objects.Contains(info))
        {
            info.stop = true;
        }
    }

    [Lua.LuaExport]
    public void ResumeTimerEvent(TimerInfo info)
    {
        if (objects.Contains(info))
        {
            info.stop = false;
        }
    }

    protected override void Start() => StartTimer(AppConst.TimerInterval);

    private void Run()
    {
        if (objects.Count == 0)
        {
            return;
        }

        foreach (var info in objects)
        {
            if (info.delete || info.stop || info.target is not ITimerBehaviour target)
            {
                continue;
            }

            target.TimerUpdate();
            info.tick++;
        }

        // Runs backwards so that RemoveAt shifts only entries already checked.
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            if (objects[i].delete)
            {
                objects.RemoveAt(i);
            }
        }
    }
}
