/*
 * Turns an encoded message into a flat list of fields and back, so that a caller can alter a value
 * in between. Parse and Write mirror each other over the varint helpers, and order and repeated
 * fields are kept. Nested messages are not opened: they stay raw bytes in Data, which a caller can
 * pass to Parse again.
 */
namespace Morvane.Client.Tests.Faults;

/// <summary>
/// Protocol-buffers encoding read and written field by field, without knowing the message: enough to change one
/// value of any scene message and write it back.
/// </summary>
internal static class ProtoWire
{
    /// <summary>
    /// Wire types, the low three bits of a field's key. Parse refuses any other, the group types 3
    /// and 4 included.
    /// </summary>
    public const int Varint = 0;
    public const int Fixed64 = 1;
    public const int Bytes = 2;
    public const int Fixed32 = 5;

    /// <summary>One field as it stands on the wire: a varint or fixed value, or the bytes of a length-delimited one.</summary>
    public sealed record Field(int Number, int WireType, ulong Value, byte[]? Data);

    /// <summary>The fields of an encoding, or none when it is not one.</summary>
    public static List<Field>? Parse(ReadOnlySpan<byte> bytes)
    {
        // Empty input gives an empty list, since a message without fields is valid; null is kept
        // for malformed bytes.
        var fields = new List<Field>();
        var at = 0;
        while (at < bytes.Length)
        {
            // Field numbers run from 1 to 2^29 - 1. A key of 0x08 is field 1 with type 0.
            if (!TryVarint(bytes, ref at, out var key) || key >> 3 is 0 or > 536870911)
            {
                return null;
            }

            var number = (int)(key >> 3);
            var type = (int)(key & 7);
            switch (type)
            {
                case Varint:
                    if (!TryVarint(bytes, ref at, out var v))
                    {
                        return null;
                    }

                    fields.Add(new Field(number, type, v, null));
                    break;
                // When too few bytes remain, the guard fails and the case falls to default, which
                // returns null.
                case Fixed64 when at + 8 <= bytes.Length:
                    fields.Add(new Field(number, type, BitConverter.ToUInt64(bytes.Slice(at, 8)), null));
                    at += 8;
                    break;
                case Fixed32 when at + 4 <= bytes.Length:
                    fields.Add(new Field(number, type, BitConverter.ToUInt32(bytes.Slice(at, 4)), null));
                    at += 4;
                    break;
                case Bytes:
                    // The length is compared as an unsigned 64-bit number before it is cast, so a
                    // huge one is refused and cannot wrap into a small or negative int.
                    if (!TryVarint(bytes, ref at, out var n) || n > (ulong)(bytes.Length - at))
                    {
                        return null;
                    }

                    fields.Add(new Field(number, type, 0, bytes.Slice(at, (int)n).ToArray()));
                    at += (int)n;
                    break;
                default:
                    return null;
            }
        }

        return fields;
    }

    /// <summary>
    /// Varints come out in their shortest form, so padded input does not return byte for byte. A
    /// field of the Bytes type must have Data, and its Value is ignored.
    /// </summary>
    public static byte[] Write(List<Field> fields)
    {
        var output = new List<byte>();
        foreach (var f in fields)
        {
            WriteVarint(output, ((ulong)f.Number << 3) | (uint)f.WireType);
            switch (f.WireType)
            {
                case Varint:
                    WriteVarint(output, f.Value);
                    break;
                case Fixed64:
                    output.AddRange(BitConverter.GetBytes(f.Value));
                    break;
                case Fixed32:
                    // Only the low 32 bits are written; a larger Value loses the rest.
                    output.AddRange(BitConverter.GetBytes((uint)f.Value));
                    break;
                default:
                    WriteVarint(output, (ulong)f.Data!.Length);
                    output.AddRange(f.Data);
                    break;
            }
        }

        return [.. output];
    }

    /// <summary>
    /// Reads seven bits a byte, lowest first: AC 02 gives 44 + (2 &lt;&lt; 7) = 300. It fails when
    /// the input ends early or a tenth byte still asks for more, and at has then moved on, so
    /// callers must give up.
    /// </summary>
    private static bool TryVarint(ReadOnlySpan<byte> bytes, ref int at, out ulong value)
    {
        value = 0;
        for (var shift = 0; shift < 64 && at < bytes.Length; shift += 7)
        {
            var b = bytes[at++];
            value |= (ulong)(b & 0x7f) << shift;
            if (b < 0x80)
            {
                return true;
            }
        }

        return false;
    }

    private static void WriteVarint(List<byte> output, ulong value)
    {
        while (value >= 0x80)
        {
            // The cast keeps the low eight bits: 300 writes AC, then 2 remains and ends the
            // number. Zero skips the loop and takes one byte.
            output.Add((byte)(value | 0x80));
            value >>= 7;
        }

        output.Add((byte)value);
    }
}
