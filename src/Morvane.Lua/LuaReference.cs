using static Morvane.Lua.Native.LuaNative;

namespace Morvane.Lua;

/// <summary>
/// A C# handle that keeps a Lua value alive. Dispose lets it go; a handle that is never disposed is let go after the
/// .NET collector finds it, on the machine's own thread.
/// </summary>
public abstract class LuaReference : IDisposable
{
    private readonly bool shared;
    private LuaState? owner;
    private int reference;

    private protected LuaReference(LuaState owner, int reference, bool shared)
    {
        this.owner = owner;
        this.reference = reference;
        this.shared = shared;
    }

    ~LuaReference()
    {
        if (!shared)
        {
            owner?.ReleaseLater(reference);
        }
    }

    /// <summary>The machine the value lives in; throws once the handle or the machine is gone.</summary>
    public LuaState Owner => owner is { IsDisposed: false } state ? state : throw new ObjectDisposedException(GetType().Name);

    public bool IsReleased => owner is null || owner.IsDisposed;

    /// <summary>Whether both handles refer to the same Lua value.</summary>
    public bool SameValue(LuaReference? other)
    {
        if (other is null || IsReleased || other.IsReleased || other.owner != owner)
        {
            return false;
        }

        var lua = Owner;
        var l = lua.Enter();
        var top = lua_gettop(l);
        lua_rawgeti(l, RegistryIndex, reference);
        lua_rawgeti(l, RegistryIndex, other.reference);
        var same = lua_rawequal(l, -1, -2) != 0;
        lua_settop(l, top);
        return same;
    }

    public void Dispose()
    {
        if (shared)
        {
            return;
        }

        var state = owner;
        owner = null;
        GC.SuppressFinalize(this);
        state?.Release(reference);
        reference = NoRef;
    }

    internal void PushOn(LuaState lua, nint l)
    {
        if (owner != lua || lua.IsDisposed)
        {
            throw new ObjectDisposedException(GetType().Name, "The handle was released or belongs to another machine.");
        }

        lua_rawgeti(l, RegistryIndex, reference);
    }
}
