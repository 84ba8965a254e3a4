using System.Buffers.Binary;
using System.Text;

namespace Morvane.Net;

/// <summary>
/// The message buffer of the wire, shared by compiled code and the scripts. A buffer is made for writing
/// (empty, every write appends) or for reading (over a byte array, every read advances) and stays so until closed.
/// Integers travel little-endian, floating-point numbers big-endian.
/// </summary>
[Lua.LuaExport]
public sealed class ByteBuffer
{
    /// <summary>The most bytes that a 16-bit count can announce.</summary>
    public const int MaxShortCount = ushort.MaxValue;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private byte[]? data;
    private int length;
    private int position;
    private readonly bool reading;

    /// <summary>A new buffer for writing, empty.</summary>
    [Lua.LuaExport]
    public ByteBuffer()
    {
        data = new byte[32];
    }

    /// <summary>A new buffer that reads <paramref name="data"/> from its first byte; without data, one for writing.</summary>
    [Lua.LuaExport]
    public ByteBuffer(byte[]? data)
    {
        if (data is null)
        {
            this.data = new byte[32];
            return;
        }

        this.data = data;
        length = data.Length;
        reading = true;
    }

    [Lua.LuaExport]
    public void WriteByte(byte v) => Append(1)[0] = v;

    [Lua.LuaExport]
    public void WriteShort(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Append(2), v);

    [Lua.LuaExport]
    public void WriteInt(int v) => BinaryPrimitives.WriteInt32LittleEndian(Append(4), v);

    [Lua.LuaExport]
    public void WriteLong(long v) => BinaryPrimitives.WriteInt64LittleEndian(Append(8), v);

    [Lua.LuaExport]
    public void WriteFloat(float v) => BinaryPrimitives.WriteSingleBigEndian(Append(4), v);

    [Lua.LuaExport]
    public void WriteDouble(double v) => BinaryPrimitives.WriteDoubleBigEndian(Append(8), v);

    /// <summary>A 16-bit byte count, then the text's UTF-8; a text of more than 65,535 bytes is refused.</summary>
    [Lua.LuaExport]
    public void WriteString(string v)
    {
        ArgumentNullException.ThrowIfNull(v);
        Writable();
        var count = Utf8.GetByteCount(v);
        if (count > MaxShortCount)
        {
            throw new ArgumentException($"A text of {count} bytes does not fit a 16-bit count.", nameof(v));
        }

        var span = Append(2 + count);
        BinaryPrimitives.WriteUInt16LittleEndian(span, (ushort)count);
        Utf8.GetBytes(v, span[2..]);
    }

    /// <summary>A 32-bit count, then the bytes.</summary>
    [Lua.LuaExport]
    public void WriteBytes(byte[] v)
    {
        ArgumentNullException.ThrowIfNull(v);
        var span = Append(4 + v.Length);
        BinaryPrimitives.WriteInt32LittleEndian(span, v.Length);
        v.CopyTo(span[4..]);
    }

    /// <summary>A 16-bit count, then the bytes; more than 65,535 bytes are refused.</summary>
    [Lua.LuaExport]
    public void WriteBytesInPb(byte[] v)
    {
        ArgumentNullException.ThrowIfNull(v);
        WriteBytesInPb((ReadOnlySpan<byte>)v);
    }

    /// <inheritdoc cref="WriteBytesInPb(byte[])"/>
    public void WriteBytesInPb(ReadOnlySpan<byte> v)
    {
        if (v.Length > MaxShortCount)
        {
            throw new ArgumentException($"{v.Length} bytes do not fit a 16-bit count.", nameof(v));
        }

        var span = Append(2 + v.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(span, (ushort)v.Length);
        v.CopyTo(span[2..]);
    }

    [Lua.LuaExport]
    public byte ReadByte() => Take(1)[0];

    [Lua.LuaExport]
    public short ReadShort() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    [Lua.LuaExport]
    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    [Lua.LuaExport]
    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    [Lua.LuaExport]
    public long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    [Lua.LuaExport]
    public float ReadFloat() => BinaryPrimitives.ReadSingleBigEndian(Take(4));

    [Lua.LuaExport]
    public double ReadDouble() => BinaryPrimitives.ReadDoubleBigEndian(Take(8));

    /// <summary>A 16-bit count and that many bytes of UTF-8; a count beyond the end reads what remains.</summary>
    [Lua.LuaExport]
    public string ReadString() => Utf8.GetString(TakeUpTo(ReadUShort()));

    /// <summary>A 32-bit count and that many bytes; a count beyond the end reads what remains.</summary>
    [Lua.LuaExport]
    public byte[] ReadBytes() => TakeUpTo(ReadBytesCount()).ToArray();

    /// <summary>A 16-bit count and that many bytes; a count beyond the end reads what remains.</summary>
    [Lua.LuaExport]
    public byte[] ReadBytesInPb() => TakeUpTo(ReadUShort()).ToArray();

    /// <summary>As <see cref="ReadBytes"/>, for a script, which receives the bytes as a string of its own.</summary>
    [Lua.LuaExport]
    public byte[] ReadBuffer() => ReadBytes();

    /// <summary>As <see cref="ReadBytesInPb"/>, for a script, which receives the bytes as a string of its own.</summary>
    [Lua.LuaExport]
    public byte[] ReadBufferInPb() => ReadBytesInPb();

    /// <summary>A copy of everything written, from the first byte.</summary>
    [Lua.LuaExport]
    public byte[] ToBytes() => Written().ToArray();

    /// <summary>Writes reach the buffer at once; this only holds a reading or closed buffer to its rules.</summary>
    [Lua.LuaExport]
    public void Flush() => Writable();

    /// <summary>Ends the buffer: every later operation fails.</summary>
    [Lua.LuaExport]
    public void Close()
    {
        data = null;
        length = 0;
        position = 0;
    }

    /// <summary>The bytes written so far, for a sender that copies them into a frame.</summary>
    internal ReadOnlySpan<byte> Written() => Writable().AsSpan(0, length);

    private byte[] Writable()
    {
        ObjectDisposedException.ThrowIf(data is null, this);
        if (reading)
        {
            throw new InvalidOperationException("The buffer was made for reading.");
        }

        return data;
    }

    private byte[] Readable()
    {
        ObjectDisposedException.ThrowIf(data is null, this);
        if (!reading)
        {
            throw new InvalidOperationException("The buffer was made for writing.");
        }

        return data;
    }

    private Span<byte> Append(int count)
    {
        var bytes = Writable();
        if (bytes.Length - length < count)
        {
            var grown = new byte[Math.Max(bytes.Length * 2, length + count)];
            bytes.AsSpan(0, length).CopyTo(grown);
            data = bytes = grown;
        }

        var span = bytes.AsSpan(length, count);
        length += count;
        return span;
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        var bytes = Readable();
        if (length - position < count)
        {
            throw new EndOfStreamException("Read past the end of the buffer.");
        }

        var span = bytes.AsSpan(position, count);
        position += count;
        return span;
    }

    private ReadOnlySpan<byte> TakeUpTo(int count) => Take(Math.Min(count, length - position));

    private int ReadBytesCount()
    {
        var count = ReadInt();
        if (count < 0)
        {
            throw new InvalidDataException($"A byte count of {count} is negative.");
        }

        return count;
    }
}
