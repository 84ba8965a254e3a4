using static Morvane.Lua.Native.LuaNative;

namespace Morvane.Lua;

/// <summary>A handle to a Lua table. Reads and writes are raw: metatables are not consulted.</summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaState owner, int reference)
        : base(owner, reference, shared: false)
    {
    }

    /// <summary>The field <paramref name="key"/> as a value of its own Lua type (numbers are doubles); nil gives null.</summary>
    public object? this[string key]
    {
        get => Get<object>(key);
        set => Set(key, value);
    }

    public object? this[long key]
    {
        get => Get<object>(key);
        set => Set(key, value);
    }

    /// <summary>The length of the sequence part, as Lua's # reads it.</summary>
    public int Length
    {
        get
        {
            var (_, l, top) = Begin();
            var n = (int)lua_objlen(l, -1);
            lua_settop(l, top);
            return n;
        }
    }

    public T? Get<T>(string key)
    {
        var (lua, l, top) = Begin();
        try
        {
            lua.PushString(l, key);
            lua_rawget(l, -2);
            return lua_type(l, -1) == TypeNil ? default : lua.To<T>(l, -1, 0);
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    public T? Get<T>(long key)
    {
        var (lua, l, top) = Begin();
        try
        {
            lua.PushInt64(l, key);
            lua_rawget(l, -2);
            return lua_type(l, -1) == TypeNil ? default : lua.To<T>(l, -1, 0);
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    public void Set<T>(string key, T value)
    {
        var (lua, l, top) = Begin();
        try
        {
            lua.PushString(l, key);
            lua.Push(l, value);
            lua_rawset(l, -3);
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    public void Set<T>(long key, T value)
    {
        var (lua, l, top) = Begin();
        try
        {
            lua.PushInt64(l, key);
            lua.Push(l, value);
            lua_rawset(l, -3);
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    /// <summary>Every key and value, in the table's own order (Lua's <c>next</c>).</summary>
    public List<KeyValuePair<object, object?>> Pairs()
    {
        var (lua, l, top) = Begin();
        try
        {
            var pairs = new List<KeyValuePair<object, object?>>();
            lua_pushnil(l);
            while (lua_next(l, top + 1) != 0)
            {
                pairs.Add(new KeyValuePair<object, object?>(lua.ToAny(l, -2)!, lua.ToAny(l, -1)));
                lua_settop(l, -2);
            }

            return pairs;
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    private (LuaState Lua, nint L, int Top) Begin()
    {
        var lua = Owner;
        var l = lua.Enter();
        var top = lua_gettop(l);
        _ = lua_checkstack(l, 4);
        PushOn(lua, l);
        return (lua, l, top);
    }
}
