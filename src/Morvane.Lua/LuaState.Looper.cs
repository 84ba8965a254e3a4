using Morvane.Lua.Looper;
using static Morvane.Lua.Native.LuaNative;

namespace Morvane.Lua;

public sealed partial class LuaState
{
    private Component? taskDriver;

    internal LuaBeat UpdateBeat { get; } = new("UpdateBeat");

    internal LuaBeat LateUpdateBeat { get; } = new("LateUpdateBeat");

    internal LuaBeat FixedUpdateBeat { get; } = new("FixedUpdateBeat");

    /// <summary>The component whose step-wise tasks run the scripts' tasks; tasks end with it.</summary>
    public Component? TaskDriver
    {
        get => taskDriver;
        set => taskDriver = value;
    }

    /// <summary>Places the beats under <c>Morvane</c> and the waits of the script tasks beside <c>Morvane.Task.Start</c>.</summary>
    private void SetUpLooper(nint l)
    {
        lua_rawgeti(l, RegistryIndex, morvaneRef);
        foreach (var beat in (ReadOnlySpan<LuaBeat>)[UpdateBeat, LateUpdateBeat, FixedUpdateBeat])
        {
            PushString(l, beat.Name);
            PushObject(l, beat);
            lua_rawset(l, -3);
        }

        lua_pop(l, 1);
        lua_rawgeti(l, RegistryIndex, bootRef);
        PushString(l, "waits");
        lua_rawget(l, -2);
        lua_remove(l, -2);
        PushPath(l, "Task");
        PCall(l, 1, 0);
    }
}
