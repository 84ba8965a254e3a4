namespace Morvane.Core;

/// <summary>
/// Raises the scripts' beats: the global functions "Update"(delta, unscaled delta), "LateUpdate"() and
/// "FixedUpdate"(fixed delta), each when the scripts define it.
/// </summary>
public sealed class LuaLooper : Component, IUpdatable, ILateUpdatable, IFixedUpdatable
{
    private Lua.LuaState? lua;

    public void Bind(Lua.LuaState state) => lua = state;

    void IUpdatable.Update() => Beat("Update")?.Call(Runtime.Time.DeltaTime, Runtime.Time.UnscaledDeltaTime);

    void ILateUpdatable.LateUpdate() => Beat("LateUpdate")?.Call();

    void IFixedUpdatable.FixedUpdate() => Beat("FixedUpdate")?.Call(Runtime.Time.FixedDeltaTime);

    private Lua.LuaFunction? Beat(string name) => lua is { IsDisposed: false } ? lua.GetFunction(name) : null;
}
