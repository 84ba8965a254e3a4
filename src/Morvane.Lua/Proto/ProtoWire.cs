/*
 * Writes and reads the protocol-buffers wire format: varints, little-endian fixed-width numbers
 * and length-prefixed bytes. ProtoWriter appends to one array that Ensure enlarges before a write,
 * and ProtoReader walks a span, moving its position only forward. Neither knows about schemas: the
 * caller writes the Tag before a value, and when reading takes the tag as a plain Varint before
 * choosing the matching read or Skip.
 */
using System.Buffers.Binary;

namespace Morvane.Lua.Proto;

/// <summary>A growable buffer that protocol-buffers values are written into.</summary>
internal sealed class ProtoWriter
{
    private byte[] buffer = new byte[64];

    public int Length { get; private set; }

    /// <summary>
    /// A view of the live array, not a copy, so use it up before the next write or Clear.
    /// </summary>
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, Length);

    public void Clear() => Length = 0;

    /// <summary>
    /// Field 1 with wire type 2 gives (1 &lt;&lt; 3) | 2 = 10.
    /// </summary>
    public void Tag(int number, int wireType) => Varint(((ulong)(uint)number << 3) | (uint)wireType);

    public void Varint(ulong value)
    {
        // Ten bytes are enough for 64 bits at seven per byte. 300 is written as AC 02: its low
        // seven bits with the continuation bit set, then 300 >> 7 = 2.
        Ensure(10);
        while (value >= 0x80)
        {
            buffer[Length++] = (byte)(value | 0x80);
            value >>= 7;
        }

        buffer[Length++] = (byte)value;
    }

    public void Fixed32(uint value)
    {
        Ensure(4);
        BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(Length), value);
        Length += 4;
    }

    public void Fixed64(ulong value)
    {
        Ensure(8);
        BinaryPrimitives.WriteUInt64LittleEndian(buffer.AsSpan(Length), value);
        Length += 8;
    }

    public void Delimited(ReadOnlySpan<byte> bytes)
    {
        Varint((ulong)bytes.Length);
        Ensure(bytes.Length);
        bytes.CopyTo(buffer.AsSpan(Length));
        Length += bytes.Length;
    }

    private void Ensure(int more)
    {
        if (Length + more > buffer.Length)
        {
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + more));
        }
    }
}

/// <summary>Reads protocol-buffers values from bytes; every read past the end throws.</summary>
internal ref struct ProtoReader(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> data = data;
    private int position;

    public readonly bool AtEnd => position >= data.Length;

    public ulong Varint()
    {
        ulong value = 0;
        // Allows ten bytes, with shifts 0 to 63; of the tenth byte only the lowest bit still fits
        // into the value.
        for (var shift = 0; shift < 70; shift += 7)
        {
            if (position >= data.Length)
            {
                throw new LuaBindingException("the message ends inside a number");
            }

            var b = data[position++];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return value;
            }
        }

        throw new LuaBindingException("a number in the message is too long");
    }

    public uint Fixed32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public ulong Fixed64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public ReadOnlySpan<byte> Delimited()
    {
        var length = Varint();
        // The comparison is made in ulong before the cast, so a length above int.MaxValue is
        // rejected instead of turning negative.
        return length > (ulong)(data.Length - position)
            ? throw new LuaBindingException("a field runs past the end of the message")
            : Take((int)length);
    }

    public void Skip(int wireType)
    {
        switch (wireType)
        {
            case 0:
                Varint();
                break;
            case 1:
                Take(8);
                break;
            case 2:
                Delimited();
                break;
            case 5:
                Take(4);
                break;
            default:
                throw new LuaBindingException($"wire type {wireType} is not supported");
        }
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > data.Length - position)
        {
            throw new LuaBindingException("the message ends inside a field");
        }

        // The slice shares memory with the input, and the check above throws before position has
        // moved.
        var span = data.Slice(position, count);
        position += count;
        return span;
    }
}
