namespace Morvane.Lua.Looper;

/// <summary>
/// Raises the scripts' beats from the engine's frame: <c>Morvane.FixedUpdateBeat</c> in each fixed step (with the step's
/// seconds), <c>Morvane.UpdateBeat</c> with the per-frame hooks (seconds scaled and unscaled), and
/// <c>Morvane.LateUpdateBeat</c> with the after-frame hooks.
/// </summary>
public sealed class LuaLooper : Component, IUpdatable, ILateUpdatable, IFixedUpdatable
{
    private LuaState? lua;

    /// <summary>Starts raising the beats of <paramref name="machine"/>.</summary>
    public void Bind(LuaState machine) => lua = machine;

    public void Update()
    {
        if (lua is { IsDisposed: false } machine)
        {
            var time = Runtime.Time;
            machine.UpdateBeat.Raise(time.DeltaTime, time.UnscaledDeltaTime, 2);
        }
    }

    public void LateUpdate()
    {
        if (lua is { IsDisposed: false } machine)
        {
            machine.LateUpdateBeat.Raise(0, 0, 0);
        }
    }

    public void FixedUpdate()
    {
        if (lua is { IsDisposed: false } machine)
        {
            machine.FixedUpdateBeat.Raise(Runtime.Time.FixedDeltaTime, 0, 1);
        }
    }

    protected override void OnDestroy() => lua = null;
}
