using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Morvane.Lua.Native.LuaNative;

namespace Morvane.Lua;

/// <summary>What a userdata of the binding holds: the slot of its C# object and the machine's mark.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct ObjectPayload
{
    public int Slot;
    public int Cookie;
}

/// <summary>A 64-bit integer too large for a Lua number, carried exactly.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct Int64Payload
{
    public long Value;
    public int Cookie;
    public int Unsigned;
}

public sealed unsafe partial class LuaState
{
    private readonly int cookie;
    private readonly Dictionary<object, int> slotOf = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Type, TypeBinding> bindings = [];
    private readonly Dictionary<Type, int> metatableOf = [];
    private readonly Stack<int> freeSlots = new();
    private object?[] slots = new object?[64];
    private int nextSlot = 1;
    private readonly int indexRef;
    private readonly int newIndexRef;
    private int cacheRef;
    private int objectMetaRef;
    private int int64MetaRef;
    private int morvaneRef;

    /// <summary>Objects that Lua holds now.</summary>
    public int LiveObjects => slotOf.Count;

    /// <summary>The C# object of a binding userdata at <paramref name="index"/>, or null for anything else.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public object? ObjectAt(nint l, int index)
    {
        var p = (ObjectPayload*)lua_touserdata(l, index);
        // The size is checked before the payload is read, so no other userdata is read past its end.
        return p != null && lua_objlen(l, index) == (nuint)sizeof(ObjectPayload) && p->Cookie == cookie ? slots[p->Slot] : null;
    }

    /// <summary>The object a method runs on: argument 1, of type <typeparamref name="T"/>, not destroyed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Self<T>(nint l)
        where T : class
    {
        if (ObjectAt(l, 1) is T target)
        {
            if (target is EngineObject { IsDestroyed: true })
            {
                throw new LuaBindingException("the object is destroyed");
            }

            return target;
        }

        throw SelfError(l, typeof(T));
    }

    /// <summary>The boxed value a method on an exported struct runs on; changes reach the Lua value.</summary>
    public ref T SelfValue<T>(nint l)
        where T : struct
    {
        if (ObjectAt(l, 1) is T)
        {
            return ref Unsafe.Unbox<T>(slots[((ObjectPayload*)lua_touserdata(l, 1))->Slot]!);
        }

        throw SelfError(l, typeof(T));
    }

    /// <summary>Argument <paramref name="index"/> as an object of type <typeparamref name="T"/>; nil gives null.</summary>
    public T? ToObject<T>(nint l, int index, int argument)
        where T : class
    {
        var type = lua_type(l, index);
        if (type is TypeNil or TypeNone)
        {
            return null;
        }

        return ObjectAt(l, index) as T ?? throw ArgumentError(l, index, argument, TypeName(typeof(T)));
    }

    /// <summary>Argument <paramref name="index"/> as a copy of an exported struct.</summary>
    public T ToValue<T>(nint l, int index, int argument)
        where T : struct =>
        ObjectAt(l, index) is T value ? value : throw ArgumentError(l, index, argument, TypeName(typeof(T)));

    /// <summary>Pushes an object: the same userdata for the same object while Lua holds it; nil for null or destroyed.</summary>
    public void PushObject(nint l, object? value)
    {
        if (value is null || value is EngineObject { IsDestroyed: true })
        {
            lua_pushnil(l);
            return;
        }

        var type = value.GetType();
        if (!type.IsValueType && slotOf.TryGetValue(value, out var slot))
        {
            lua_rawgeti(l, RegistryIndex, cacheRef);
            lua_rawgeti(l, -1, slot);
            if (lua_type(l, -1) == TypeUserdata)
            {
                lua_remove(l, -2);
                return;
            }

            // Collected but not yet finalized: a new userdata takes over, and the old one's finalizer frees only its own slot.
            lua_pop(l, 2);
        }

        var meta = MetatableOf(l, type);
        var payload = (ObjectPayload*)lua_newuserdata(l, (nuint)sizeof(ObjectPayload));

        // Allocating above may have run finalizers; the slot is taken only now.
        slot = TakeSlot(value);
        payload->Slot = slot;
        payload->Cookie = cookie;
        lua_rawgeti(l, RegistryIndex, meta);
        _ = lua_setmetatable(l, -2);
        if (!type.IsValueType)
        {
            slotOf[value] = slot;
            lua_rawgeti(l, RegistryIndex, cacheRef);
            lua_pushvalue(l, -2);
            lua_rawseti(l, -2, slot);
            lua_pop(l, 1);
        }
    }

    /// <summary>Pushes a 64-bit integer: a Lua number up to 2^53, an exact boxed value beyond.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void PushInt64(nint l, long value)
    {
        if (value is >= -(1L << 53) and <= 1L << 53)
        {
            lua_pushnumber(l, value);
        }
        else
        {
            PushBoxedInt64(l, value, unsigned: false);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void PushUInt64(nint l, ulong value)
    {
        if (value <= 1UL << 53)
        {
            lua_pushnumber(l, value);
        }
        else
        {
            PushBoxedInt64(l, (long)value, unsigned: true);
        }
    }

    internal bool TryBoxedInt64(nint l, int index, out long value, out bool unsigned)
    {
        var p = (Int64Payload*)lua_touserdata(l, index);
        if (p != null && lua_objlen(l, index) == (nuint)sizeof(Int64Payload) && p->Cookie == cookie)
        {
            value = p->Value;
            unsigned = p->Unsigned != 0;
            return true;
        }

        value = 0;
        unsigned = false;
        return false;
    }

    /// <summary>The Lua name of an exported type, or its C# name.</summary>
    public string TypeName(Type type) => bindings.TryGetValue(type, out var binding) ? binding.LuaName : type.Name;

    internal TypeBinding Bind(Type type, string luaName)
    {
        // A type that two assemblies export has the members of both; a later one of the same name wins.
        if (bindings.TryGetValue(type, out var known) && known.MetaRef == NoRef)
        {
            return known;
        }

        var binding = new TypeBinding(type, luaName);
        bindings[type] = binding;
        return binding;
    }

    private void PushBoxedInt64(nint l, long value, bool unsigned)
    {
        var p = (Int64Payload*)lua_newuserdata(l, (nuint)sizeof(Int64Payload));
        p->Value = value;
        p->Cookie = cookie;
        p->Unsigned = unsigned ? 1 : 0;
        lua_rawgeti(l, RegistryIndex, int64MetaRef);
        _ = lua_setmetatable(l, -2);
    }

    private int TakeSlot(object value)
    {
        int slot;
        if (freeSlots.Count > 0)
        {
            slot = freeSlots.Pop();
        }
        else
        {
            slot = nextSlot++;
            if (slot == slots.Length)
            {
                Array.Resize(ref slots, slots.Length * 2);
            }
        }

        slots[slot] = value;
        return slot;
    }

    private void FreeSlot(int slot)
    {
        var value = slots[slot];
        slots[slot] = null;
        freeSlots.Push(slot);
        if (value is not null && slotOf.TryGetValue(value, out var current) && current == slot)
        {
            slotOf.Remove(value);
        }
    }

    private void ClearObjects()
    {
        slotOf.Clear();
        Array.Clear(slots);
        freeSlots.Clear();
    }

    private LuaBindingException SelfError(nint l, Type expected)
    {
        var got = ObjectAt(l, 1);
        return new LuaBindingException(got is null
            ? $"needs a {TypeName(expected)} to work on, not {LuaTypeName(l, 1)}; call it with ':'"
            : $"needs a {TypeName(expected)} to work on, not a {TypeName(got.GetType())}");
    }

    /// <summary>The error for argument <paramref name="argument"/> (0 for a value that is not an argument).</summary>
    public LuaBindingException ArgumentError(nint l, int index, int argument, string expected)
    {
        var got = ObjectAt(l, index) is { } o ? TypeName(o.GetType()) : LuaTypeName(l, index);
        return new LuaBindingException(argument > 0
            ? $"argument {argument} must be {expected}, not {got}"
            : $"value must be {expected}, not {got}");
    }

    public static string LuaTypeName(nint l, int index) => lua_type(l, index) switch
    {
        TypeNone => "nothing",
        TypeNil => "nil",
        TypeBoolean => "a boolean",
        TypeLightUserdata => "a light userdata",
        TypeNumber => "a number",
        TypeString => "a string",
        TypeTable => "a table",
        TypeFunction => "a function",
        TypeUserdata => "a userdata",
        _ => "a thread",
    };

    /// <summary>The metatable reference for objects of the runtime type: its own, its nearest exported base's, or the plain one.</summary>
    private int MetatableOf(nint l, Type type)
    {
        if (metatableOf.TryGetValue(type, out var meta))
        {
            return meta;
        }

        meta = objectMetaRef;
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (bindings.TryGetValue(t, out var binding))
            {
                meta = BuildMetatable(l, binding);
                break;
            }
        }

        metatableOf[type] = meta;
        return meta;
    }

    /// <summary>Builds the instance metatable of an exported type, with its bases' members flattened in.</summary>
    private int BuildMetatable(nint l, TypeBinding binding)
    {
        if (binding.MetaRef != NoRef)
        {
            return binding.MetaRef;
        }

        var chain = new List<TypeBinding>();
        for (var t = binding.Type; t is not null; t = t.BaseType)
        {
            if (bindings.TryGetValue(t, out var b))
            {
                chain.Insert(0, b);
            }
        }

        var top = lua_gettop(l);
        lua_newtable(l); // members
        var members = lua_gettop(l);
        lua_newtable(l); // getters
        var getters = lua_gettop(l);
        lua_newtable(l); // setters
        var setters = lua_gettop(l);
        foreach (var b in chain)
        {
            foreach (var m in b.Methods)
            {
                PushString(l, m.Name);
                PushFunction(l, m.Function, m.Results);
                lua_rawset(l, members);
            }

            foreach (var p in b.Properties)
            {
                SetAccessors(l, p, getters, setters);
            }
        }

        lua_newtable(l);
        var mt = lua_gettop(l);
        SetField(l, mt, "__name", binding.LuaName);
        PushString(l, "__index");
        lua_rawgeti(l, RegistryIndex, indexRef);
        lua_pushvalue(l, members);
        lua_pushvalue(l, getters);
        PushString(l, binding.LuaName);
        PCall(l, 3, 1);
        lua_rawset(l, mt);
        PushString(l, "__newindex");
        lua_rawgeti(l, RegistryIndex, newIndexRef);
        lua_pushvalue(l, setters);
        PushString(l, binding.LuaName);
        PCall(l, 2, 1);
        lua_rawset(l, mt);
        SetObjectMetamethods(l, mt);
        lua_pushvalue(l, mt);
        binding.MetaRef = luaL_ref(l, RegistryIndex);
        lua_settop(l, top);
        return binding.MetaRef;
    }

    private void SetObjectMetamethods(nint l, int mt)
    {
        PushString(l, "__gc");
        PushCallback(l, &Callbacks.Collect);
        lua_rawset(l, mt);
        PushString(l, "__eq");
        PushFunction(l, &Callbacks.ObjectEquals, 1);
        lua_rawset(l, mt);
        PushString(l, "__tostring");
        PushFunction(l, &Callbacks.ObjectToString, 1);
        lua_rawset(l, mt);
    }

    private void SetField(nint l, int table, string key, string value)
    {
        table = table < 0 ? lua_gettop(l) + table + 1 : table;
        PushString(l, key);
        PushString(l, value);
        lua_rawset(l, table);
    }

    private void SetUpObjects(nint l)
    {
        // Weak values: the cache never keeps a userdata alive by itself.
        lua_newtable(l);
        lua_newtable(l);
        SetField(l, -1, "__mode", "v");
        _ = lua_setmetatable(l, -2);
        cacheRef = luaL_ref(l, RegistryIndex);

        lua_newtable(l);
        var mt = lua_gettop(l);
        SetField(l, mt, "__name", "object");
        PushString(l, "__index");
        lua_rawgeti(l, RegistryIndex, indexRef);
        lua_newtable(l);
        lua_newtable(l);
        PushString(l, "object");
        PCall(l, 3, 1);
        lua_rawset(l, mt);
        SetObjectMetamethods(l, mt);
        objectMetaRef = luaL_ref(l, RegistryIndex);

        lua_newtable(l);
        mt = lua_gettop(l);
        SetField(l, mt, "__name", "Int64");
        PushString(l, "__tostring");
        PushCallback(l, &Callbacks.Int64ToString);
        lua_rawset(l, mt);
        PushString(l, "__eq");
        PushCallback(l, &Callbacks.Int64Equals);
        lua_rawset(l, mt);
        PushString(l, "__lt");
        PushCallback(l, &Callbacks.Int64Less);
        lua_rawset(l, mt);
        PushString(l, "__le");
        PushCallback(l, &Callbacks.Int64LessOrEqual);
        lua_rawset(l, mt);
        int64MetaRef = luaL_ref(l, RegistryIndex);

        lua_newtable(l);
        lua_pushvalue(l, -1);
        morvaneRef = luaL_ref(l, RegistryIndex);
        PushString(l, "Morvane");
        lua_insert(l, -2);
        lua_rawset(l, GlobalsIndex);
        SetMorvaneFunction(l, "Exists", &Callbacks.Exists, wrapped: false);
    }

    private void SetMorvaneFunction(nint l, string name, delegate* unmanaged[Cdecl]<nint, int> function, bool wrapped, int results = 1)
    {
        lua_rawgeti(l, RegistryIndex, morvaneRef);
        PushString(l, name);
        if (wrapped)
        {
            PushFunction(l, function, results);
        }
        else
        {
            PushCallback(l, function);
        }

        lua_rawset(l, -3);
        lua_pop(l, 1);
    }

    internal void OnCollect(nint l)
    {
        var p = (ObjectPayload*)lua_touserdata(l, 1);
        if (p != null && p->Cookie == cookie)
        {
            FreeSlot(p->Slot);
        }
    }
}
