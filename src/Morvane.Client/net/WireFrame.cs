using System.Buffers.Binary;

namespace Morvane.Net;

/// <summary>The frame of the wire: a 16-bit little-endian count N of the bytes that follow, then the N message bytes.</summary>
public static class WireFrame
{
    public const int HeaderLength = 2;

    /// <summary>The longest message, its 16-bit id included, that a frame can carry.</summary>
    public const int MaxMessageLength = ushort.MaxValue;

    /// <summary>Refuses a message that no frame can carry, before anything of it is written.</summary>
    public static void CheckLength(int messageLength)
    {
        if (messageLength > MaxMessageLength)
        {
            throw new ArgumentException($"A message of {messageLength} bytes does not fit a frame of at most {MaxMessageLength}.");
        }
    }

    /// <summary>Writes the frame of <paramref name="message"/> into <paramref name="frame"/>, which holds 2 bytes more.</summary>
    public static void Write(ReadOnlySpan<byte> message, Span<byte> frame)
    {
        CheckLength(message.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(frame, (ushort)message.Length);
        message.CopyTo(frame[HeaderLength..]);
    }

    /// <summary>The frame of <paramref name="message"/> in a new array.</summary>
    public static byte[] Build(ReadOnlySpan<byte> message)
    {
        CheckLength(message.Length);
        var frame = new byte[HeaderLength + message.Length];
        Write(message, frame);
        return frame;
    }
}
