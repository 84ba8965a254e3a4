using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using static Morvane.Lua.Native.LuaNative;

namespace Morvane.Lua.Proto;

/// <summary>
/// The "pb" module: <c>pb.load(text[, name])</c> reads a .proto text, <c>pb.encode(type, table)</c> gives the bytes of a
/// message as a Lua string, <c>pb.decode(type, bytes)</c> gives the table back.
/// </summary>
internal static unsafe class ProtoModule
{
    public static void Open(LuaState lua, nint l)
    {
        lua_newtable(l);
        lua.SetFunction(l, "load", &Load, 1);
        lua.SetFunction(l, "encode", &Encode, 1);
        lua.SetFunction(l, "decode", &Decode, 1);
        lua.SetLoaded(l, "pb");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Load(nint l)
    {
        var lua = LuaState.Of(l);
        var previous = lua.Begin(l);
        try
        {
            var text = lua.ToText(l, 1, 1) ?? throw new LuaBindingException("argument 1 must be the text of a .proto file");
            var name = lua.ToText(l, 2, 2) ?? "script.proto";
            lua.Protos.Load(text, name);
            lua_pushboolean(l, 1);
            return 1;
        }
        catch (Exception ex)
        {
            return lua.Fail(l, "pb.load", ex);
        }
        finally
        {
            lua.End(previous);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Encode(nint l)
    {
        var lua = LuaState.Of(l);
        var previous = lua.Begin(l);
        try
        {
            var message = lua.Protos.Find(lua.ToText(l, 1, 1) ?? "");
            if (lua_type(l, 2) != TypeTable)
            {
                throw lua.ArgumentError(l, 2, 2, "a table");
            }

            var writer = new ProtoWriter();
            new ProtoEncoder(lua, l).Message(message, 2, writer);
            LuaState.PushBytes(l, writer.Written);
            return 1;
        }
        catch (Exception ex)
        {
            return lua.Fail(l, "pb.encode", ex);
        }
        finally
        {
            lua.End(previous);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Decode(nint l)
    {
        var lua = LuaState.Of(l);
        var previous = lua.Begin(l);
        try
        {
            var message = lua.Protos.Find(lua.ToText(l, 1, 1) ?? "");
            if (lua_type(l, 2) != TypeString)
            {
                throw lua.ArgumentError(l, 2, 2, "a byte string");
            }

            var p = lua_tolstring(l, 2, out var length);
            new ProtoDecoder(lua, l).Message(message, new ReadOnlySpan<byte>(p, checked((int)length)));
            return 1;
        }
        catch (Exception ex)
        {
            return lua.Fail(l, "pb.decode", ex);
        }
        finally
        {
            lua.End(previous);
        }
    }
}

/// <summary>Writes a Lua table as a message, field by field in the order of the descriptor.</summary>
internal readonly unsafe struct ProtoEncoder(LuaState lua, nint l)
{
    public void Message(ProtoMessage message, int table, ProtoWriter writer)
    {
        if (lua_checkstack(l, 8) == 0)
        {
            throw new LuaBindingException("the message nests too deep");
        }

        foreach (var field in message.Fields)
        {
            lua.PushString(l, field.Name);
            lua_rawget(l, table);
            var value = lua_gettop(l);
            if (lua_type(l, value) != TypeNil)
            {
                try
                {
                    if (field.IsMap)
                    {
                        Map(field, value, writer);
                    }
                    else if (field.Repeated)
                    {
                        Repeated(field, value, writer);
                    }
                    else
                    {
                        Single(field, value, writer);
                    }
                }
                catch (LuaBindingException ex) when (!ex.Message.StartsWith(message.FullName, StringComparison.Ordinal))
                {
                    throw new LuaBindingException($"{message.FullName}.{field.Name}: {ex.Message}");
                }
            }

            lua_settop(l, value - 1);
        }
    }

    private void Repeated(ProtoField field, int list, ProtoWriter writer)
    {
        if (lua_type(l, list) != TypeTable)
        {
            throw new LuaBindingException("a repeated field must be a table");
        }

        var count = (int)lua_objlen(l, list);
        if (field.Packed && field.Packable)
        {
            var packed = new ProtoWriter();
            for (var i = 1; i <= count; i++)
            {
                lua_rawgeti(l, list, i);
                Value(field, lua_gettop(l), packed);
                lua_settop(l, -2);
            }

            writer.Tag(field.Number, 2);
            writer.Delimited(packed.Written);
            return;
        }

        for (var i = 1; i <= count; i++)
        {
            lua_rawgeti(l, list, i);
            Single(field, lua_gettop(l), writer);
            lua_settop(l, -2);
        }
    }

    private void Map(ProtoField field, int map, ProtoWriter writer)
    {
        if (lua_type(l, map) != TypeTable)
        {
            throw new LuaBindingException("a map field must be a table");
        }

        var entry = field.Message!;
        var key = entry.ByNumber[1];
        var val = entry.ByNumber[2];
        var pair = new ProtoWriter();
        lua_pushnil(l);
        while (lua_next(l, map) != 0)
        {
            pair.Clear();
            lua_pushvalue(l, -2);
            var top = lua_gettop(l);
            Single(key, top, pair);
            Single(val, top - 1, pair);
            writer.Tag(field.Number, 2);
            writer.Delimited(pair.Written);
            lua_settop(l, top - 2);
        }
    }

    private void Single(ProtoField field, int index, ProtoWriter writer)
    {
        writer.Tag(field.Number, WireType(field.Kind));
        Value(field, index, writer);
    }

    private void Value(ProtoField field, int index, ProtoWriter writer)
    {
        switch (field.Kind)
        {
            case ProtoKind.Double:
                writer.Fixed64((ulong)BitConverter.DoubleToInt64Bits(lua.ToDouble(l, index, 0)));
                break;
            case ProtoKind.Float:
                writer.Fixed32(BitConverter.SingleToUInt32Bits(lua.ToSingle(l, index, 0)));
                break;
            case ProtoKind.Int32:
                writer.Varint((ulong)(long)lua.ToInt32(l, index, 0));
                break;
            case ProtoKind.Int64:
                writer.Varint((ulong)lua.ToInt64(l, index, 0));
                break;
            case ProtoKind.UInt32:
                writer.Varint(lua.ToUInt32(l, index, 0));
                break;
            case ProtoKind.UInt64:
                writer.Varint(lua.ToUInt64(l, index, 0));
                break;
            case ProtoKind.SInt32:
                var s32 = lua.ToInt32(l, index, 0);
                writer.Varint((uint)((s32 << 1) ^ (s32 >> 31)));
                break;
            case ProtoKind.SInt64:
                var s64 = lua.ToInt64(l, index, 0);
                writer.Varint((ulong)((s64 << 1) ^ (s64 >> 63)));
                break;
            case ProtoKind.Fixed32:
                writer.Fixed32(lua.ToUInt32(l, index, 0));
                break;
            case ProtoKind.SFixed32:
                writer.Fixed32((uint)lua.ToInt32(l, index, 0));
                break;
            case ProtoKind.Fixed64:
                writer.Fixed64(lua.ToUInt64(l, index, 0));
                break;
            case ProtoKind.SFixed64:
                writer.Fixed64((ulong)lua.ToInt64(l, index, 0));
                break;
            case ProtoKind.Bool:
                writer.Varint(lua.ToBoolean(l, index, 0) ? 1UL : 0UL);
                break;
            case ProtoKind.String:
            case ProtoKind.Bytes:
                if (lua_type(l, index) is not (TypeString or TypeNumber))
                {
                    throw lua.ArgumentError(l, index, 0, "a string");
                }

                var p = lua_tolstring(l, index, out var length);
                writer.Delimited(new ReadOnlySpan<byte>(p, checked((int)length)));
                break;
            case ProtoKind.Enum:
                writer.Varint((ulong)(long)EnumNumber(field, index));
                break;
            case ProtoKind.Message:
                if (lua_type(l, index) != TypeTable)
                {
                    throw lua.ArgumentError(l, index, 0, "a table");
                }

                var inner = new ProtoWriter();
                Message(field.Message ?? throw new LuaBindingException($"type {field.TypeName} is not loaded"), index, inner);
                writer.Delimited(inner.Written);
                break;
        }
    }

    private int EnumNumber(ProtoField field, int index)
    {
        if (lua_type(l, index) == TypeString)
        {
            var name = LuaState.ReadString(l, index)!;
            return field.Enum?.ByName.TryGetValue(name, out var number) == true
                ? number
                : throw new LuaBindingException($"'{name}' is not a value of {field.TypeName?.TrimStart('.')}");
        }

        return lua.ToInt32(l, index, 0);
    }

    private static int WireType(ProtoKind kind) => kind switch
    {
        ProtoKind.Double or ProtoKind.Fixed64 or ProtoKind.SFixed64 => 1,
        ProtoKind.Float or ProtoKind.Fixed32 or ProtoKind.SFixed32 => 5,
        ProtoKind.String or ProtoKind.Bytes or ProtoKind.Message => 2,
        _ => 0,
    };
}

/// <summary>Reads a message into a new Lua table: scalars absent from the bytes read as their defaults, lists as empty tables.</summary>
internal readonly unsafe struct ProtoDecoder(LuaState lua, nint l)
{
    public void Message(ProtoMessage message, ReadOnlySpan<byte> bytes)
    {
        if (lua_checkstack(l, 8) == 0)
        {
            throw new LuaBindingException("the message nests too deep");
        }

        lua_createtable(l, 0, message.Fields.Count);
        var table = lua_gettop(l);
        foreach (var field in message.Fields)
        {
            if (field.Repeated)
            {
                lua.PushString(l, field.Name);
                lua_newtable(l);
                lua_rawset(l, table);
            }
            else if (field.Kind != ProtoKind.Message)
            {
                lua.PushString(l, field.Name);
                PushDefault(field);
                lua_rawset(l, table);
            }
        }

        var reader = new ProtoReader(bytes);
        while (!reader.AtEnd)
        {
            var tag = reader.Varint();
            var number = (int)(tag >> 3);
            var wireType = (int)(tag & 7);
            if (!message.ByNumber.TryGetValue(number, out var field))
            {
                reader.Skip(wireType);
                continue;
            }

            if (field.IsMap)
            {
                MapEntry(field, table, reader.Delimited());
            }
            else if (field.Repeated)
            {
                lua.PushString(l, field.Name);
                lua_rawget(l, table);
                var list = lua_gettop(l);
                if (wireType == 2 && field.Packable)
                {
                    var packed = new ProtoReader(reader.Delimited());
                    while (!packed.AtEnd)
                    {
                        Value(field, WireTypeOf(field.Kind), ref packed);
                        lua_rawseti(l, list, (int)lua_objlen(l, list) + 1);
                    }
                }
                else
                {
                    Value(field, wireType, ref reader);
                    lua_rawseti(l, list, (int)lua_objlen(l, list) + 1);
                }

                lua_settop(l, list - 1);
            }
            else
            {
                lua.PushString(l, field.Name);
                Value(field, wireType, ref reader);
                lua_rawset(l, table);
            }
        }
    }

    private void MapEntry(ProtoField field, int table, ReadOnlySpan<byte> bytes)
    {
        var entry = field.Message!;
        var keyField = entry.ByNumber[1];
        var valueField = entry.ByNumber[2];
        lua.PushString(l, field.Name);
        lua_rawget(l, table);
        var map = lua_gettop(l);
        PushDefault(keyField);
        if (valueField.Kind == ProtoKind.Message)
        {
            lua_pushnil(l);
        }
        else
        {
            PushDefault(valueField);
        }

        var reader = new ProtoReader(bytes);
        while (!reader.AtEnd)
        {
            var tag = reader.Varint();
            var number = (int)(tag >> 3);
            if (number is 1 or 2)
            {
                Value(number == 1 ? keyField : valueField, (int)(tag & 7), ref reader);
                lua_replace(l, map + number);
            }
            else
            {
                reader.Skip((int)(tag & 7));
            }
        }

        lua_rawset(l, map);
        lua_settop(l, map - 1);
    }

    private void Value(ProtoField field, int wireType, ref ProtoReader reader)
    {
        var expected = WireTypeOf(field.Kind);
        if (wireType != expected)
        {
            throw new LuaBindingException($"field {field.Name} arrived with wire type {wireType}, not {expected}");
        }

        switch (field.Kind)
        {
            case ProtoKind.Double:
                lua_pushnumber(l, BitConverter.Int64BitsToDouble((long)reader.Fixed64()));
                break;
            case ProtoKind.Float:
                lua_pushnumber(l, BitConverter.UInt32BitsToSingle(reader.Fixed32()));
                break;
            case ProtoKind.Int32:
            case ProtoKind.Enum:
                lua_pushnumber(l, (int)reader.Varint());
                break;
            case ProtoKind.Int64:
                lua.PushInt64(l, (long)reader.Varint());
                break;
            case ProtoKind.UInt32:
                lua_pushnumber(l, (uint)reader.Varint());
                break;
            case ProtoKind.UInt64:
                lua.PushUInt64(l, reader.Varint());
                break;
            case ProtoKind.SInt32:
                var z32 = (uint)reader.Varint();
                lua_pushnumber(l, (int)(z32 >> 1) ^ -(int)(z32 & 1));
                break;
            case ProtoKind.SInt64:
                var z64 = reader.Varint();
                lua.PushInt64(l, (long)(z64 >> 1) ^ -(long)(z64 & 1));
                break;
            case ProtoKind.Fixed32:
                lua_pushnumber(l, reader.Fixed32());
                break;
            case ProtoKind.SFixed32:
                lua_pushnumber(l, (int)reader.Fixed32());
                break;
            case ProtoKind.Fixed64:
                lua.PushUInt64(l, reader.Fixed64());
                break;
            case ProtoKind.SFixed64:
                lua.PushInt64(l, (long)reader.Fixed64());
                break;
            case ProtoKind.Bool:
                lua_pushboolean(l, reader.Varint() != 0 ? 1 : 0);
                break;
            case ProtoKind.String:
            case ProtoKind.Bytes:
                LuaState.PushBytes(l, reader.Delimited());
                break;
            case ProtoKind.Message:
                Message(field.Message ?? throw new LuaBindingException($"type {field.TypeName} is not loaded"), reader.Delimited());
                break;
        }
    }

    private void PushDefault(ProtoField field)
    {
        switch (field.Kind)
        {
            case ProtoKind.Bool:
                lua_pushboolean(l, field.DefaultText == "true" ? 1 : 0);
                break;
            case ProtoKind.String:
                lua.PushString(l, field.DefaultText ?? "");
                break;
            case ProtoKind.Bytes:
                LuaState.PushBytes(l, Encoding.UTF8.GetBytes(field.DefaultText ?? ""));
                break;
            default:
                lua_pushnumber(l, ProtoDefaults.Number(field));
                break;
        }
    }

    private static int WireTypeOf(ProtoKind kind) => kind switch
    {
        ProtoKind.Double or ProtoKind.Fixed64 or ProtoKind.SFixed64 => 1,
        ProtoKind.Float or ProtoKind.Fixed32 or ProtoKind.SFixed32 => 5,
        ProtoKind.String or ProtoKind.Bytes or ProtoKind.Message => 2,
        _ => 0,
    };
}
