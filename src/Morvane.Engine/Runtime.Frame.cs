namespace Morvane.Engine;

public sealed partial class Runtime
{
    /// <summary>At most this many fixed steps a frame, so that a slow frame cannot snowball.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    private readonly List<IFrameSystem>[] systems = CreateSystemLists();
    private readonly MainThreadQueue mainThread = new();

    public Hooks Hooks { get; private set; } = null!;

    public DelayedCalls DelayedCalls { get; private set; } = null!;

    public TaskRunner Tasks { get; private set; } = null!;

    internal Destroyer Destroyer { get; private set; } = null!;

    /// <summary>Raised when the run is about to end, before anything is torn down.</summary>
    public event Action? Quitting;

    public void AddSystem(FramePhase phase, IFrameSystem system) => systems[(int)phase].Add(system);

    public void RemoveSystem(FramePhase phase, IFrameSystem system) => systems[(int)phase].Remove(system);

    /// <summary>Hands work to the main thread from any thread; it runs early in the next frame.</summary>
    public void Post(Action action) => mainThread.Post(action);

    /// <summary>Runs one frame in the engine's order.</summary>
    public void Frame()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        Time.BeginFrame(Clock.Now);
        RunSystems(FramePhase.Input);
        mainThread.Drain(Log);
        Scenes.Update();

        Time.FixedAccumulator += Time.DeltaTime;
        var steps = 0;
        while (Time.FixedAccumulator >= Time.FixedDeltaTime && Time.FixedDeltaTime > 0f)
        {
            Time.FixedAccumulator -= Time.FixedDeltaTime;
            if (steps++ >= MaxFixedStepsPerFrame)
            {
                Time.FixedAccumulator = 0;
                break;
            }

            Time.EnterFixedStep();
            Hooks.RunFixedUpdates();
            RunSystems(FramePhase.FixedStep);
            Time.LeaveFixedStep();
        }

        Hooks.RunStarts();
        Hooks.RunUpdates();
        DelayedCalls.RunDue();
        Tasks.Run(endOfFrame: false);
        RunSystems(FramePhase.Agents);
        RunSystems(FramePhase.Animation);
        Hooks.RunLateUpdates();
        RunSystems(FramePhase.Ui);
        RunSystems(FramePhase.Draw);
        Tasks.Run(endOfFrame: true);
        Destroyer.RunDue();
    }

    /// <summary>Tells every listener that the run ends; the host calls it once, before disposing.</summary>
    public void Quit()
    {
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "quitting");
        }
    }

    private void InitFrame()
    {
        Hooks = new Hooks(Log);
        DelayedCalls = new DelayedCalls(this);
        Tasks = new TaskRunner(this);
        Destroyer = new Destroyer(this);
    }

    private void RunSystems(FramePhase phase)
    {
        var list = systems[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Run(this);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{list[i].GetType().Name} in {phase}");
            }
        }
    }

    private static List<IFrameSystem>[] CreateSystemLists()
    {
        var lists = new List<IFrameSystem>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < lists.Length; i++)
        {
            lists[i] = [];
        }

        return lists;
    }
}
