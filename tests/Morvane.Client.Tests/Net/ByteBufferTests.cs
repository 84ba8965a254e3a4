/*
 * Pins down the byte layout of `ByteBuffer` and the rules for using it. Integers go out low byte
 * first, while floats and doubles go out high byte first. Strings and pb bytes carry a 16-bit byte
 * count, and plain bytes a 32-bit one. A buffer made without an array writes and one made over an
 * array reads, so a round trip passes `ToBytes` of the first into a second. The hex texts come
 * from `Loopback.Hex`, so a change to the layout shows up here as a changed literal.
 */
using CsCheck;
using Morvane.Net;
using static Morvane.Client.Tests.Net.Loopback;

namespace Morvane.Client.Tests.Net;

public class ByteBufferTests
{
    /// <summary>
    /// Each row holds a label, the write and the expected bytes in hex. A string's count is in
    /// UTF-8 bytes, not characters: the three two-byte characters give 0600, then six bytes.
    /// </summary>
    public static TheoryData<string, Action<ByteBuffer>, string> Writes => new()
    {
        { "byte", b => b.WriteByte(0xAB), "AB" },
        { "short", b => b.WriteShort(0x0102), "0201" },
        { "int", b => b.WriteInt(1), "01000000" },
        { "negative int", b => b.WriteInt(-2), "FEFFFFFF" },
        { "long", b => b.WriteLong(0x0102030405060708), "0807060504030201" },
        { "float", b => b.WriteFloat(1.0f), "3F800000" },
        { "double", b => b.WriteDouble(1.0), "3FF0000000000000" },
        { "empty string", b => b.WriteString(""), "0000" },
        { "two-byte characters", b => b.WriteString("éüß"), "0600C3A9C3BCC39F" },
        { "string", b => b.WriteString("AB"), "02004142" },
        { "empty bytes", b => b.WriteBytes([]), "00000000" },
        { "bytes", b => b.WriteBytes([7, 8]), "020000000708" },
        { "empty pb bytes", b => b.WriteBytesInPb([]), "0000" },
        { "pb bytes", b => b.WriteBytesInPb([8, 5]), "02000805" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Writes_the_bytes_of_the_wire(string what, Action<ByteBuffer> write, string hex)
    {
        var buffer = new ByteBuffer();
        write(buffer);
        // Compares as spans so that the row's label can serve as the failure message.
        Assert.True(Hex(hex).AsSpan().SequenceEqual(buffer.ToBytes()), what);
    }

    [Fact]
    public void Reads_the_same_bytes_with_either_signedness()
    {
        // The same two bytes FFFF give -1 as a signed and 65535 as an unsigned value, so only the
        // chosen read method decides the sign.
        Assert.Equal(-1, new ByteBuffer(Hex("FFFF")).ReadShort());
        Assert.Equal(65535, new ByteBuffer(Hex("FFFF")).ReadUShort());
        Assert.Equal(1.0f, new ByteBuffer(Hex("3F800000")).ReadFloat());
        Assert.Equal(1.0, new ByteBuffer(Hex("3FF0000000000000")).ReadDouble());
        Assert.Equal("", new ByteBuffer(Hex("0000")).ReadString());
    }

    [Fact]
    public void A_count_beyond_the_end_reads_what_remains()
    {
        // The count says 5 but two bytes follow, so the read stops at the end and returns "AB"
        // without throwing. The 32-bit count 100 (64000000) likewise yields the single byte 9.
        Assert.Equal("AB", new ByteBuffer(Hex("05004142")).ReadString());
        Assert.Equal([0x41, 0x42], new ByteBuffer(Hex("05004142")).ReadBytesInPb());
        Assert.Equal([9], new ByteBuffer(Hex("6400000009")).ReadBytes());
        Assert.Equal([9], new ByteBuffer(Hex("6400000009")).ReadBuffer());
        Assert.Equal([9], new ByteBuffer(Hex("030009")).ReadBufferInPb());
    }

    [Fact]
    public void Reading_past_the_end_or_a_negative_count_fails()
    {
        var message = new ByteBuffer(Hex("6500"));
        Assert.Equal(101, message.ReadUShort());
        // Once the id is read nothing remains, not even a count. A missing count throws, unlike a
        // count that merely exceeds the bytes behind it.
        Assert.Throws<EndOfStreamException>(() => message.ReadBytesInPb());
        Assert.Throws<EndOfStreamException>(() => new ByteBuffer(Hex("010203")).ReadInt());
        Assert.Throws<EndOfStreamException>(() => new ByteBuffer([]).ReadByte());
        // FFFFFFFF is -1 as a signed 32-bit count, and it fails as invalid data rather than as the
        // end of the stream, although a byte follows.
        Assert.Throws<InvalidDataException>(() => new ByteBuffer(Hex("FFFFFFFF01")).ReadBytes());
    }

    [Fact]
    public void Values_come_back_as_written()
    {
        Gen.Select(Gen.Int, Gen.Long, Gen.Float, Gen.Double, Gen.String, Gen.Byte.Array, Gen.UShort)
            .Sample((i, l, f, d, s, bytes, u) =>
            {
                var buffer = new ByteBuffer();
                buffer.WriteInt(i);
                buffer.WriteLong(l);
                buffer.WriteFloat(f);
                buffer.WriteDouble(d);
                buffer.WriteString(s);
                buffer.WriteBytes(bytes);
                buffer.WriteBytesInPb(bytes);
                buffer.WriteShort(u);

                // Reads must follow the order of the writes, because the buffer holds no field
                // names or types. `Equals` is used for the floating-point values because NaN is
                // never == to itself. The text is compared after its own UTF-8 round trip, since
                // an unpaired surrogate does not survive encoding.
                var read = new ByteBuffer(buffer.ToBytes());
                return read.ReadInt() == i && read.ReadLong() == l && read.ReadFloat().Equals(f) && read.ReadDouble().Equals(d)
                    && read.ReadString() == System.Text.Encoding.UTF8.GetString(System.Text.Encoding.UTF8.GetBytes(s))
                    && read.ReadBytes().AsSpan().SequenceEqual(bytes) && read.ReadBytesInPb().AsSpan().SequenceEqual(bytes)
                    && read.ReadUShort() == u;
            });
    }

    [Fact]
    public void Reading_leaves_the_array_as_it_was()
    {
        var data = Hex("02004142");
        new ByteBuffer(data).ReadString();
        Assert.Equal(Hex("02004142"), data);
    }

    [Fact]
    public void ToBytes_copies_everything_written_and_the_buffer_goes_on()
    {
        // A null array selects writing, just as the constructor without arguments does.
        var buffer = new ByteBuffer(null);
        buffer.WriteShort(1);
        var first = buffer.ToBytes();
        Assert.Equal(first, buffer.ToBytes());
        // Changing the returned array must not reach the buffer: the final bytes still begin with
        // 01, not 99, and the later byte lands after the first two.
        first[0] = 99;
        buffer.WriteByte(2);
        buffer.Flush();
        Assert.Equal(Hex("010002"), buffer.ToBytes());
    }

    [Fact]
    public void Each_mode_refuses_the_other_and_a_closed_buffer_refuses_all()
    {
        var writing = new ByteBuffer();
        Assert.Throws<InvalidOperationException>(() => writing.ReadByte());
        Assert.Throws<InvalidOperationException>(() => writing.ReadString());

        var reading = new ByteBuffer([1, 2]);
        Assert.Throws<InvalidOperationException>(() => reading.WriteByte(1));
        Assert.Throws<InvalidOperationException>(() => reading.ToBytes());
        // `Flush` belongs to writing, so a reading buffer refuses it as it refuses `ToBytes`.
        Assert.Throws<InvalidOperationException>(reading.Flush);

        writing.Close();
        reading.Close();
        // After `Close` the exception becomes ObjectDisposedException even for calls that fit the
        // buffer's mode.
        Assert.Throws<ObjectDisposedException>(() => writing.WriteInt(1));
        Assert.Throws<ObjectDisposedException>(() => writing.ToBytes());
        Assert.Throws<ObjectDisposedException>(() => reading.ReadByte());
    }

    [Fact]
    public void Absent_texts_and_arrays_are_refused()
    {
        var buffer = new ByteBuffer();
        Assert.Throws<ArgumentNullException>(() => buffer.WriteString(null!));
        Assert.Throws<ArgumentNullException>(() => buffer.WriteBytes(null!));
        Assert.Throws<ArgumentNullException>(() => buffer.WriteBytesInPb(null!));
        // A refused null must leave no trace, not even a count already written ahead of the
        // missing content.
        Assert.Empty(buffer.ToBytes());
    }

    [Fact]
    public void What_a_16_bit_count_cannot_hold_is_refused_and_nothing_is_written()
    {
        var buffer = new ByteBuffer();
        buffer.WriteByte(7);
        // The largest 16-bit count is 65535. The limit applies to encoded bytes, so 32768 two-byte
        // characters make 65536 and are refused, although the string has fewer than 65535
        // characters.
        Assert.Throws<ArgumentException>(() => buffer.WriteString(new string('a', 65536)));
        Assert.Throws<ArgumentException>(() => buffer.WriteString(new string('é', 32768)));
        Assert.Throws<ArgumentException>(() => buffer.WriteBytesInPb(new byte[65536]));
        // The byte written earlier stands alone, so each size was checked before its count went
        // out.
        Assert.Equal([7], buffer.ToBytes());

        buffer.WriteString(new string('a', 65535));
        buffer.WriteBytesInPb(new byte[65535]);
        // One byte, then two blocks of a 2-byte count and 65535 bytes, make 131075 in all.
        Assert.Equal(1 + (2 + 65535) * 2, buffer.ToBytes().Length);
    }
}
