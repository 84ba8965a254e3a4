/*
 * Moves values between Lua stack slots and C#. The To methods read the slot at an index and leave
 * the stack height as it was when they succeed, while the Push methods add one value on top. To
 * and Push with a type parameter pick the conversion from the static type, and ToAny and PushAny
 * from the value found at run time. Vector and colour conversions fetch their field names through
 * keyRefs, so SetUpKeys must have run on this machine first. The argument number that the readers
 * pass along serves error messages, where 0 stands for a plain value such as a call's result.
 */
using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;
using static Morvane.Lua.Native.LuaNative;

namespace Morvane.Lua;

/// <summary>
/// Conversions between Lua values and C#. Numbers are never boxed; vectors, quaternions and colours are tables with
/// fields x, y, z, w and r, g, b, a; byte arrays are Lua strings; arrays, lists and maps are copied to and from tables.
/// </summary>
public sealed unsafe partial class LuaState
{
    /// <summary>
    /// Positions in both KeyNames and keyRefs, so these constants and the order of KeyNames must
    /// change together: KeyR is 4 and picks "r".
    /// </summary>
    private const int KeyX = 0, KeyY = 1, KeyZ = 2, KeyW = 3, KeyR = 4, KeyG = 5, KeyB = 6, KeyA = 7;
    private static readonly string[] KeyNames = ["x", "y", "z", "w", "r", "g", "b", "a"];
    /// <summary>
    /// Registry references to the key strings, filled by SetUpKeys. Fetching a ready Lua string by
    /// number spares encoding the name on each field access.
    /// </summary>
    private readonly int[] keyRefs = new int[KeyNames.Length];

    // ---- reading arguments ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double ToDouble(nint l, int index, int argument)
    {
        // lua_tonumber gives 0 both for a real zero and for a value it cannot convert, so a zero
        // needs the type test. The number 12 and the string "12" return at once; the string "0"
        // goes on to NumberSlow, which accepts it.
        var d = lua_tonumber(l, index);
        return d != 0 || lua_type(l, index) == TypeNumber ? d : NumberSlow(l, index, argument);
    }

    /// <summary>
    /// The cast rounds to the nearest float, and a double beyond the float range becomes infinity;
    /// no range error is raised here.
    /// </summary>
    public float ToSingle(nint l, int index, int argument) => (float)ToDouble(l, index, argument);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ToInt32(nint l, int index, int argument)
    {
        var d = ToDouble(l, index, argument);
        // A fraction is cut toward zero, so 3.7 gives 3 and -3.7 gives -3. NaN fails both
        // comparisons and is refused like an overflow.
        return d is >= int.MinValue and < 2147483648.0 ? (int)d : throw RangeError(l, index, argument, "a 32-bit integer");
    }

    public uint ToUInt32(nint l, int index, int argument)
    {
        var d = ToDouble(l, index, argument);
        // The lower bound is above -1, not 0, because the cast cuts toward zero: -0.5 gives 0,
        // while -1 is refused.
        return d is > -1 and < 4294967296.0 ? (uint)d : throw RangeError(l, index, argument, "an unsigned 32-bit integer");
    }

    public short ToInt16(nint l, int index, int argument)
    {
        var d = ToDouble(l, index, argument);
        // The bounds admit whatever truncates into range: -32768.9 gives -32768 and 32767.9 gives
        // 32767, but 32768 is refused.
        return d is > short.MinValue - 1 and < short.MaxValue + 1 ? (short)d : throw RangeError(l, index, argument, "a 16-bit integer");
    }

    public ushort ToUInt16(nint l, int index, int argument)
    {
        var d = ToDouble(l, index, argument);
        return d is > -1 and < ushort.MaxValue + 1 ? (ushort)d : throw RangeError(l, index, argument, "an unsigned 16-bit integer");
    }

    public sbyte ToSByte(nint l, int index, int argument)
    {
        var d = ToDouble(l, index, argument);
        // Accepts values strictly between -129 and 128, before truncation.
        return d is > sbyte.MinValue - 1 and < sbyte.MaxValue + 1 ? (sbyte)d : throw RangeError(l, index, argument, "an 8-bit integer");
    }

    public byte ToByte(nint l, int index, int argument)
    {
        var d = ToDouble(l, index, argument);
        // Accepts values strictly between -1 and 256, so 255.9 gives 255 and 256 throws.
        return d is > -1 and < byte.MaxValue + 1 ? (byte)d : throw RangeError(l, index, argument, "an unsigned 8-bit integer");
    }

    /// <summary>A 64-bit integer from a Lua number (an integer up to 2^53) or from an exact boxed value.</summary>
    public long ToInt64(nint l, int index, int argument)
    {
        if (lua_type(l, index) == TypeNumber)
        {
            var d = lua_tonumber(l, index);
            // Both bounds are powers of two that a double holds exactly. The upper one is
            // exclusive because long.MaxValue has no exact double and would round up to 2^63.
            // Unlike the narrower conversions, a number with a fraction is refused: 2.5 throws.
            return d is >= -9223372036854775808.0 and < 9223372036854775808.0 && Math.Floor(d) == d
                ? (long)d
                : throw RangeError(l, index, argument, "a 64-bit integer");
        }

        if (TryBoxedInt64(l, index, out var value, out var unsigned))
        {
            // The box hands over raw 64 bits, so an unsigned value of 2^63 or more shows up as
            // negative and does not fit a long.
            return !unsigned || value >= 0 ? value : throw RangeError(l, index, argument, "a 64-bit integer");
        }

        // Neither a number nor a boxed integer is left at this point, so NumberSlow succeeds just
        // for a string that Lua reads as a number, such as "42", and throws otherwise.
        return (long)NumberSlow(l, index, argument);
    }

    public ulong ToUInt64(nint l, int index, int argument)
    {
        if (lua_type(l, index) == TypeNumber)
        {
            var d = lua_tonumber(l, index);
            // The upper bound is 2^64, exclusive; negative numbers, fractions and NaN are refused.
            return d is >= 0 and < 18446744073709551616.0 && Math.Floor(d) == d
                ? (ulong)d
                : throw RangeError(l, index, argument, "an unsigned 64-bit integer");
        }

        if (TryBoxedInt64(l, index, out var value, out var unsigned))
        {
            // An unsigned box is taken bit for bit, so raw bits of -1 become 18446744073709551615;
            // a signed box must not be negative.
            return unsigned || value >= 0 ? (ulong)value : throw RangeError(l, index, argument, "an unsigned 64-bit integer");
        }

        return (ulong)NumberSlow(l, index, argument);
    }

    /// <summary>A boolean; nil reads as false, anything else is refused.</summary>
    public bool ToBoolean(nint l, int index, int argument) => lua_type(l, index) switch
    {
        TypeBoolean => lua_toboolean(l, index) != 0,
        TypeNil or TypeNone => false,
        _ => throw ArgumentError(l, index, argument, "a boolean"),
    };

    /// <summary>A string (a number is written as Lua writes it); nil gives null.</summary>
    public string? ToText(nint l, int index, int argument) => lua_type(l, index) switch
    {
        TypeString or TypeNumber => ReadString(l, index),
        TypeNil or TypeNone => null,
        _ => throw ArgumentError(l, index, argument, "a string"),
    };

    /// <summary>The bytes of a Lua string; nil gives null.</summary>
    public byte[]? ToBytes(nint l, int index, int argument)
    {
        var type = lua_type(l, index);
        if (type is TypeNil or TypeNone)
        {
            return null;
        }

        // Numbers are refused here although ToText takes them, since lua_tolstring would turn the
        // number in the slot into text.
        if (type != TypeString)
        {
            throw ArgumentError(l, index, argument, "a byte string");
        }

        var p = lua_tolstring(l, index, out var length);
        // The bytes belong to Lua and may go once the string is collected, hence the copy. A
        // length above int.MaxValue throws OverflowException instead of wrapping.
        return new ReadOnlySpan<byte>(p, checked((int)length)).ToArray();
    }

    public LuaFunction? ToFunction(nint l, int index, int argument)
    {
        var type = lua_type(l, index);
        if (type is TypeNil or TypeNone)
        {
            return null;
        }

        if (type != TypeFunction)
        {
            throw ArgumentError(l, index, argument, "a function");
        }

        // luaL_ref pops what it stores, so a copy is pushed and the caller's slot stays in place.
        // The new handle owns the reference and must be disposed or finalized to free it.
        lua_pushvalue(l, index);
        return new LuaFunction(this, luaL_ref(l, RegistryIndex), shared: false);
    }

    public LuaTable? ToTable(nint l, int index, int argument)
    {
        var type = lua_type(l, index);
        if (type is TypeNil or TypeNone)
        {
            return null;
        }

        if (type != TypeTable)
        {
            throw ArgumentError(l, index, argument, "a table");
        }

        // The handle refers to the script's own table, not to a copy of its contents; the pushed
        // duplicate is what luaL_ref pops.
        lua_pushvalue(l, index);
        return new LuaTable(this, luaL_ref(l, RegistryIndex));
    }

    /// <summary>Any value: nil, boolean, number (double), string, an exact 64-bit integer (long), a handle or an object.</summary>
    public object? ToAny(nint l, int index)
    {
        // Tables and functions come back as new handles with their own registry reference, so they
        // outlive the stack slot, and reading the same value twice gives two handles.
        switch (lua_type(l, index))
        {
            case TypeBoolean:
                return lua_toboolean(l, index) != 0;
            case TypeNumber:
                return lua_tonumber(l, index);
            case TypeString:
                return ReadString(l, index);
            case TypeTable:
                lua_pushvalue(l, index);
                return new LuaTable(this, luaL_ref(l, RegistryIndex));
            case TypeFunction:
                lua_pushvalue(l, index);
                return new LuaFunction(this, luaL_ref(l, RegistryIndex), shared: false);
            case TypeUserdata:
                // Exact 64-bit integers are userdata as well, so they are tried before the slot is
                // read as an object.
                if (TryBoxedInt64(l, index, out var value, out var unsigned))
                {
                    // The two branches have no common type, so each is boxed as its own: the
                    // caller gets a ulong or a long, not a double.
                    return unsigned ? (ulong)value : value;
                }

                return ObjectAt(l, index);
            // Nil, an empty slot and Lua types without a case above, such as a coroutine, read as
            // null.
            default:
                return null;
        }
    }

    public Vector2 ToVector2(nint l, int index, int argument)
    {
        // The index is made absolute first, because Field pushes a key and a relative index would
        // then point at another slot. Fields beyond those read are ignored.
        index = TableArgument(l, index, argument, "a vector table {x, y}");
        return new Vector2(Field(l, index, KeyX, argument), Field(l, index, KeyY, argument));
    }

    public Vector3 ToVector3(nint l, int index, int argument)
    {
        index = TableArgument(l, index, argument, "a vector table {x, y, z}");
        return new Vector3(Field(l, index, KeyX, argument), Field(l, index, KeyY, argument), Field(l, index, KeyZ, argument));
    }

    public Vector4 ToVector4(nint l, int index, int argument)
    {
        index = TableArgument(l, index, argument, "a vector table {x, y, z, w}");
        return new Vector4(
            Field(l, index, KeyX, argument), Field(l, index, KeyY, argument), Field(l, index, KeyZ, argument), Field(l, index, KeyW, argument));
    }

    public Quaternion ToQuaternion(nint l, int index, int argument)
    {
        // All four components are required, w included; there is no default of the kind alpha has
        // in ToColour.
        index = TableArgument(l, index, argument, "a quaternion table {x, y, z, w}");
        return new Quaternion(
            Field(l, index, KeyX, argument), Field(l, index, KeyY, argument), Field(l, index, KeyZ, argument), Field(l, index, KeyW, argument));
    }

    /// <summary>A colour table {r, g, b[, a]}; a missing alpha is 1.</summary>
    public Colour ToColour(nint l, int index, int argument)
    {
        index = TableArgument(l, index, argument, "a colour table {r, g, b, a}");
        // The default applies to a nil alpha alone; an alpha of another type than number still
        // throws.
        var a = OptionalField(l, index, KeyA, argument);
        return new Colour(Field(l, index, KeyR, argument), Field(l, index, KeyG, argument), Field(l, index, KeyB, argument), a ?? 1f);
    }

    /// <summary>A sequence table (1 to n) as an array; nil gives null.</summary>
    public T[]? ToArray<T>(nint l, int index, int argument)
    {
        // Nil gives null, but an empty table gives an empty array.
        if (lua_type(l, index) is TypeNil or TypeNone)
        {
            return null;
        }

        index = TableArgument(l, index, argument, "a table");
        // Lua's length is well defined for a table without holes; with a nil in the middle it may
        // stop at any border before one.
        var count = (int)lua_objlen(l, index);
        var array = new T[count];
        for (var i = 0; i < count; i++)
        {
            lua_rawgeti(l, index, i + 1);
            // The element sits on top, hence -1. Its conversion carries the outer argument number,
            // so an error in element 3 of argument 2 names argument 2.
            array[i] = To<T>(l, -1, argument);
            lua_pop(l, 1);
        }

        return array;
    }

    /// <summary>
    /// Goes through a temporary array, so the elements are copied twice; nil still gives null.
    /// </summary>
    public List<T>? ToList<T>(nint l, int index, int argument) => ToArray<T>(l, index, argument) is { } array ? [.. array] : null;

    /// <summary>Every pair of a table as a dictionary; nil gives null.</summary>
    public Dictionary<TKey, TValue>? ToDictionary<TKey, TValue>(nint l, int index, int argument)
        where TKey : notnull
    {
        if (lua_type(l, index) is TypeNil or TypeNone)
        {
            return null;
        }

        index = TableArgument(l, index, argument, "a table");
        var map = new Dictionary<TKey, TValue>();
        // The walk holds three extra slots at once: the key, its value and the copy of the key.
        _ = lua_checkstack(l, 3);
        // A nil key asks lua_next for the first pair. Each later call pops the previous key and
        // pushes the next key and value, and the last one pops the key and pushes nothing.
        lua_pushnil(l);
        while (lua_next(l, index) != 0)
        {
            // Read a copy of the key: turning a number key into text in place would break the walk.
            lua_pushvalue(l, -2);
            // From the top the slots are key copy, value, key. Lua keys that convert to the same
            // C# key overwrite one another: 1 and 1.5 both become 1 for an int key, and the pair
            // met last stays.
            map[To<TKey>(l, -1, argument)!] = To<TValue>(l, -2, argument);
            // Removes the copy and the value but leaves the original key, which lua_next needs to
            // go on.
            lua_pop(l, 2);
        }

        return map;
    }

    /// <summary>Any supported type, chosen when the JIT compiles it for <typeparamref name="T"/>.</summary>
    public T To<T>(nint l, int index, int argument)
    {
        // For a value type the JIT knows the outcome of these tests, so it keeps the matching
        // branch and drops the cast through object. Reference types share compiled code, so for
        // them the tests may run.
        if (typeof(T) == typeof(double)) return (T)(object)ToDouble(l, index, argument);
        if (typeof(T) == typeof(float)) return (T)(object)ToSingle(l, index, argument);
        if (typeof(T) == typeof(int)) return (T)(object)ToInt32(l, index, argument);
        if (typeof(T) == typeof(long)) return (T)(object)ToInt64(l, index, argument);
        if (typeof(T) == typeof(bool)) return (T)(object)ToBoolean(l, index, argument);
        if (typeof(T) == typeof(uint)) return (T)(object)ToUInt32(l, index, argument);
        if (typeof(T) == typeof(short)) return (T)(object)ToInt16(l, index, argument);
        if (typeof(T) == typeof(ushort)) return (T)(object)ToUInt16(l, index, argument);
        if (typeof(T) == typeof(byte)) return (T)(object)ToByte(l, index, argument);
        if (typeof(T) == typeof(sbyte)) return (T)(object)ToSByte(l, index, argument);
        if (typeof(T) == typeof(ulong)) return (T)(object)ToUInt64(l, index, argument);
        if (typeof(T) == typeof(Vector2)) return (T)(object)ToVector2(l, index, argument);
        if (typeof(T) == typeof(Vector3)) return (T)(object)ToVector3(l, index, argument);
        if (typeof(T) == typeof(Vector4)) return (T)(object)ToVector4(l, index, argument);
        if (typeof(T) == typeof(Quaternion)) return (T)(object)ToQuaternion(l, index, argument);
        if (typeof(T) == typeof(Colour)) return (T)(object)ToColour(l, index, argument);
        // An enum type equals none of the integer types tested above, even the one it is based on,
        // so it needs its own branch.
        if (typeof(T).IsEnum) return ToEnum<T>(l, index, argument);
        if (typeof(T) == typeof(string)) return (T)(object)ToText(l, index, argument)!;
        if (typeof(T) == typeof(byte[])) return (T)(object)ToBytes(l, index, argument)!;
        if (typeof(T) == typeof(LuaFunction)) return (T)(object)ToFunction(l, index, argument)!;
        if (typeof(T) == typeof(LuaTable)) return (T)(object)ToTable(l, index, argument)!;
        if (typeof(T) == typeof(object)) return (T)ToAny(l, index)!;
        // Nil becomes null where T can hold it, which covers classes and nullable structs. A plain
        // struct falls through to the next line and ends in an argument error.
        if (lua_type(l, index) is TypeNil or TypeNone && default(T) is null) return default!;
        return ObjectAt(l, index) is T value ? value : throw ArgumentError(l, index, argument, TypeName(typeof(T)));
    }

    // ---- pushing results ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushNumber(nint l, double value) => lua_pushnumber(l, value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushNil(nint l) => lua_pushnil(l);

    /// <summary>The number of values on the stack of a call: its arguments, on entry.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Top(nint l) => lua_gettop(l);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushBoolean(nint l, bool value) => lua_pushboolean(l, value ? 1 : 0);

    /// <summary>Pushes UTF-8 text without allocating for short strings; null pushes nil.</summary>
    public void PushString(nint l, string? value)
    {
        if (value is null)
        {
            lua_pushnil(l);
            return;
        }

        // The bound is worst case, (length + 1) * 3 bytes: 340 characters give 1023 and use the
        // stack, 341 give 1026 and rent from the pool.
        var max = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (max <= 1024)
        {
            var buffer = stackalloc byte[max];
            var n = Encoding.UTF8.GetBytes(value, new Span<byte>(buffer, max));
            // Lua copies the bytes, so the buffer may vanish on return. The explicit length keeps
            // zero characters inside the text.
            lua_pushlstring(l, buffer, (nuint)n);
            return;
        }

        var rented = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            var n = Encoding.UTF8.GetBytes(value, rented);
            // Pinned so that the collector cannot move the array while Lua reads it. The array may
            // be longer than asked for, so n and not its length is passed.
            fixed (byte* p = rented)
            {
                lua_pushlstring(l, p, (nuint)n);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public static void PushBytes(nint l, ReadOnlySpan<byte> value)
    {
        fixed (byte* p = value)
        {
            lua_pushlstring(l, p, (nuint)value.Length);
        }
    }

    public static void PushBytes(nint l, byte[]? value)
    {
        // Null and empty differ for the script: null arrives as nil, an empty array as a string of
        // length 0.
        if (value is null)
        {
            lua_pushnil(l);
        }
        else
        {
            PushBytes(l, value.AsSpan());
        }
    }

    public void PushVector2(nint l, Vector2 v)
    {
        // The size hint reserves both named fields up front, so filling the table need not grow
        // it. The script gets a fresh table, and changing it does not alter the C# value.
        lua_createtable(l, 0, 2);
        SetField(l, KeyX, v.X);
        SetField(l, KeyY, v.Y);
    }

    public void PushVector3(nint l, Vector3 v)
    {
        lua_createtable(l, 0, 3);
        SetField(l, KeyX, v.X);
        SetField(l, KeyY, v.Y);
        SetField(l, KeyZ, v.Z);
    }

    public void PushVector4(nint l, Vector4 v)
    {
        lua_createtable(l, 0, 4);
        SetField(l, KeyX, v.X);
        SetField(l, KeyY, v.Y);
        SetField(l, KeyZ, v.Z);
        SetField(l, KeyW, v.W);
    }

    public void PushQuaternion(nint l, Quaternion q)
    {
        lua_createtable(l, 0, 4);
        SetField(l, KeyX, q.X);
        SetField(l, KeyY, q.Y);
        SetField(l, KeyZ, q.Z);
        SetField(l, KeyW, q.W);
    }

    public void PushColour(nint l, Colour c)
    {
        lua_createtable(l, 0, 4);
        SetField(l, KeyR, c.R);
        SetField(l, KeyG, c.G);
        SetField(l, KeyB, c.B);
        SetField(l, KeyA, c.A);
    }

    /// <summary>Pushes a sequence as a table 1 to n; null pushes nil.</summary>
    public void PushList<T>(nint l, IEnumerable<T>? items)
    {
        if (items is null)
        {
            lua_pushnil(l);
            return;
        }

        // The count is a size hint, taken where the sequence is a collection; other sequences
        // start at 0 and let the table grow rather than being enumerated twice.
        lua_createtable(l, items is ICollection<T> c ? c.Count : 0, 0);
        var i = 0;
        foreach (var item in items)
        {
            Push(l, item);
            // Pops the item into the table below it. The pre-increment starts at 1, and a null
            // item still uses up its number, so a, null, b fills 1 and 3 and leaves a hole.
            lua_rawseti(l, -2, ++i);
        }
    }

    /// <summary>Pushes a map as a table; null pushes nil.</summary>
    public void PushDictionary<TKey, TValue>(nint l, IEnumerable<KeyValuePair<TKey, TValue>>? items)
    {
        if (items is null)
        {
            lua_pushnil(l);
            return;
        }

        lua_createtable(l, 0, items is ICollection<KeyValuePair<TKey, TValue>> c ? c.Count : 0);
        foreach (var (key, value) in items)
        {
            Push(l, key);
            Push(l, value);
            // Stores and pops the key at -2 and the value at -1, with the table at -3. A repeated
            // key keeps its last value, and a key must not push as nil or NaN, which Lua refuses
            // as an index.
            lua_rawset(l, -3);
        }
    }

    /// <summary>Pushes the value a handle refers to; null pushes nil.</summary>
    public void PushReference(nint l, LuaReference? reference)
    {
        if (reference is null)
        {
            lua_pushnil(l);
        }
        else
        {
            // Throws when the handle was released or belongs to another machine, because a
            // registry number means nothing outside its own state.
            reference.PushOn(this, l);
        }
    }

    /// <summary>Pushes any supported type, chosen when the JIT compiles it for <typeparamref name="T"/>.</summary>
    public void Push<T>(nint l, T value)
    {
        // Tests the static type, so a value held as object, or a nullable one, reaches PushAny and
        // is sorted there by its run-time type. A float is widened, so 0.1f reaches the script as
        // roughly 0.100000001.
        if (typeof(T) == typeof(double)) lua_pushnumber(l, (double)(object)value!);
        else if (typeof(T) == typeof(float)) lua_pushnumber(l, (float)(object)value!);
        else if (typeof(T) == typeof(int)) lua_pushnumber(l, (int)(object)value!);
        else if (typeof(T) == typeof(long)) PushInt64(l, (long)(object)value!);
        else if (typeof(T) == typeof(bool)) PushBoolean(l, (bool)(object)value!);
        else if (typeof(T) == typeof(uint)) lua_pushnumber(l, (uint)(object)value!);
        else if (typeof(T) == typeof(short)) lua_pushnumber(l, (short)(object)value!);
        else if (typeof(T) == typeof(ushort)) lua_pushnumber(l, (ushort)(object)value!);
        else if (typeof(T) == typeof(byte)) lua_pushnumber(l, (byte)(object)value!);
        else if (typeof(T) == typeof(sbyte)) lua_pushnumber(l, (sbyte)(object)value!);
        else if (typeof(T) == typeof(ulong)) PushUInt64(l, (ulong)(object)value!);
        else if (typeof(T) == typeof(Vector2)) PushVector2(l, (Vector2)(object)value!);
        else if (typeof(T) == typeof(Vector3)) PushVector3(l, (Vector3)(object)value!);
        else if (typeof(T) == typeof(Vector4)) PushVector4(l, (Vector4)(object)value!);
        else if (typeof(T) == typeof(Quaternion)) PushQuaternion(l, (Quaternion)(object)value!);
        else if (typeof(T) == typeof(Colour)) PushColour(l, (Colour)(object)value!);
        else if (typeof(T).IsEnum) PushEnum(l, value);
        else PushAny(l, value);
    }

    /// <summary>Pushes a value whose type is known only at run time.</summary>
    public void PushAny(nint l, object? value)
    {
        switch (value)
        {
            case null:
                lua_pushnil(l);
                break;
            case string s:
                PushString(l, s);
                break;
            case double d:
                lua_pushnumber(l, d);
                break;
            case int i:
                lua_pushnumber(l, i);
                break;
            case bool b:
                PushBoolean(l, b);
                break;
            case float f:
                lua_pushnumber(l, f);
                break;
            // A double holds whole numbers exactly up to 2^53, and 9007199254740993 would turn
            // into 9007199254740992, so 64-bit integers go to PushInt64 and PushUInt64 rather than
            // straight to lua_pushnumber.
            case long n:
                PushInt64(l, n);
                break;
            case ulong u:
                PushUInt64(l, u);
                break;
            // Unboxing needs the exact type, so the small integer types share one conversion that
            // works on the boxed value.
            case uint or short or ushort or byte or sbyte:
                lua_pushnumber(l, Convert.ToDouble(value));
                break;
            case byte[] bytes:
                PushBytes(l, bytes);
                break;
            case LuaReference reference:
                reference.PushOn(this, l);
                break;
            case Vector2 v2:
                PushVector2(l, v2);
                break;
            case Vector3 v3:
                PushVector3(l, v3);
                break;
            case Vector4 v4:
                PushVector4(l, v4);
                break;
            case Quaternion q:
                PushQuaternion(l, q);
                break;
            case Colour c:
                PushColour(l, c);
                break;
            // A boxed enum does not match the integer cases above and arrives here; the script
            // sees its numeric value.
            case Enum e:
                lua_pushnumber(l, Convert.ToDouble(e));
                break;
            // A list or dictionary passed this way is pushed as an object, not copied into a table
            // as PushList and PushDictionary do.
            default:
                PushObject(l, value);
                break;
        }
    }

    /// <summary>Reads a Lua string or number as text without checks; null for other values.</summary>
    public static string? ReadString(nint l, int index)
    {
        // On a number, lua_tolstring rewrites the slot itself as a string, so a caller that still
        // needs the number must pass a copy.
        var p = lua_tolstring(l, index, out var length);
        // Bytes that are not valid UTF-8 become replacement characters; ToBytes keeps them as they
        // are.
        return p == null ? null : Encoding.UTF8.GetString(p, checked((int)length));
    }

    // ---- type tests for choosing an overload ----

    public static bool IsNumber(nint l, int index) => lua_type(l, index) == TypeNumber;

    /// <summary>A number without a fraction: what an integer parameter prefers over a floating-point one.</summary>
    public static bool IsIntegral(nint l, int index) => lua_type(l, index) == TypeNumber && double.IsInteger(lua_tonumber(l, index));

    /// <summary>
    /// A number with a fraction passes this test too; ToInt64 and ToUInt64 are what refuse it.
    /// </summary>
    public bool IsInteger64(nint l, int index) => lua_type(l, index) == TypeNumber || TryBoxedInt64(l, index, out _, out _);

    public static bool IsBoolean(nint l, int index) => lua_type(l, index) is TypeBoolean;

    /// <summary>
    /// Nil passes because a string parameter may be null. A number does not, although ToText would
    /// accept it, so a numeric overload can be told apart. An absent argument fails, being none and
    /// not nil.
    /// </summary>
    public static bool IsString(nint l, int index) => lua_type(l, index) is TypeString or TypeNil;

    public static bool IsTable(nint l, int index) => lua_type(l, index) == TypeTable;

    /// <summary>
    /// The nil-tolerant form of IsTable, for parameters whose reader turns nil into null; the
    /// vector and colour readers refuse nil.
    /// </summary>
    public static bool IsTableOrNil(nint l, int index) => lua_type(l, index) is TypeTable or TypeNil;

    public static bool IsFunction(nint l, int index) => lua_type(l, index) is TypeFunction or TypeNil;

    /// <summary>
    /// Nil fits a class parameter, as it can be null; IsValue has no such shortcut because a struct
    /// cannot.
    /// </summary>
    public bool IsObject<T>(nint l, int index)
        where T : class => lua_type(l, index) == TypeNil || ObjectAt(l, index) is T;

    public bool IsValue<T>(nint l, int index)
        where T : struct => ObjectAt(l, index) is T;

    // ---- helpers ----

    private T ToEnum<T>(nint l, int index, int argument)
    {
        var d = ToDouble(l, index, argument);
        // The size picks an integer as wide as the enum, whose bits are then reinterpreted as T
        // without boxing. Whether the number names a declared member is not checked.
        switch (Unsafe.SizeOf<T>())
        {
            case 1:
                var b = (byte)(sbyte)d;
                return Unsafe.As<byte, T>(ref b);
            case 2:
                var s = (short)d;
                return Unsafe.As<short, T>(ref s);
            case 4:
                // The step through long keeps the upper half of uint-based enums: 4294967295
                // becomes the int -1, whose bits read as 4294967295 again. A direct cast to int
                // would be out of range.
                var i = (int)(long)d;
                return Unsafe.As<int, T>(ref i);
            default:
                var n = (long)d;
                return Unsafe.As<long, T>(ref n);
        }
    }

    private static void PushEnum<T>(nint l, T value) => lua_pushnumber(l, Convert.ToDouble(value));

    private double NumberSlow(nint l, int index, int argument)
    {
        // Takes what the fast path could not settle, such as the string "0"; nil and booleans fail
        // this test.
        if (lua_isnumber(l, index) != 0)
        {
            return lua_tonumber(l, index);
        }

        if (TryBoxedInt64(l, index, out var value, out var unsigned))
        {
            // Each branch converts to double by its own sign rule, and values beyond 2^53 may be
            // rounded.
            return unsigned ? (ulong)value : value;
        }

        throw ArgumentError(l, index, argument, "a number");
    }

    private LuaBindingException RangeError(nint l, int index, int argument, string expected) =>
        new(argument > 0
            ? $"argument {argument} must be {expected}, not {ReadString(l, index)}"
            : $"value must be {expected}, not {ReadString(l, index)}");

    private int TableArgument(nint l, int index, int argument, string expected)
    {
        if (lua_type(l, index) != TypeTable)
        {
            throw ArgumentError(l, index, argument, expected);
        }

        // Counts a relative index from the bottom, so that later pushes do not shift it: with 5
        // values, -1 becomes 5 and -2 becomes 4. The registry index and those below it are
        // pseudo-indices, not stack positions, and pass unchanged.
        return index < 0 && index > RegistryIndex ? lua_gettop(l) + index + 1 : index;
    }

    /// <summary>
    /// Just a missing field is reported here; one of the wrong type has already thrown in
    /// OptionalField.
    /// </summary>
    private float Field(nint l, int table, int key, int argument) =>
        OptionalField(l, table, key, argument) ?? throw new LuaBindingException(
            argument > 0 ? $"argument {argument} has no number '{KeyNames[key]}'" : $"value has no number '{KeyNames[key]}'");

    private float? OptionalField(nint l, int table, int key, int argument)
    {
        lua_rawgeti(l, RegistryIndex, keyRefs[key]);
        // Replaces the key with the field's value, without running metamethods, so fields supplied
        // through __index read as nil. The table index must be absolute, since the key now lies on
        // top.
        lua_rawget(l, table);
        var type = lua_type(l, -1);
        var d = lua_tonumber(l, -1);
        lua_pop(l, 1);
        return type switch
        {
            TypeNumber => (float)d,
            TypeNil => null,
            _ => throw new LuaBindingException(argument > 0
                ? $"argument {argument} field '{KeyNames[key]}' must be a number"
                : $"field '{KeyNames[key]}' must be a number"),
        };
    }

    private void SetField(nint l, int key, float value)
    {
        // The table must be on top on entry. Key and value then push it down to -3, and lua_rawset
        // pops both, which leaves it on top for the next field.
        lua_rawgeti(l, RegistryIndex, keyRefs[key]);
        lua_pushnumber(l, value);
        lua_rawset(l, -3);
    }

    private void SetUpKeys(nint l)
    {
        for (var i = 0; i < KeyNames.Length; i++)
        {
            PushString(l, KeyNames[i]);
            // luaL_ref pops the string and keeps it alive in the registry. The numbers are valid
            // in this machine alone, which is why keyRefs is an instance field while KeyNames is
            // static.
            keyRefs[i] = luaL_ref(l, RegistryIndex);
        }
    }
}
