using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

namespace Morvane.Net;

/// <summary>
/// Cuts a received byte stream into messages: each frame is a 16-bit little-endian length N and N message bytes.
/// It keeps only the unfinished start of the next frame, so it never holds more than two reads' worth of bytes.
/// </summary>
public sealed class FrameCutter
{
    private byte[] pending = new byte[WireFrame.HeaderLength + WireFrame.MaxMessageLength];
    private int start;
    private int end;

    /// <summary>Bytes received and not yet cut into a message.</summary>
    public int PendingCount => end - start;

    /// <summary>Adds received bytes behind those still pending.</summary>
    public void Append(ReadOnlySpan<byte> received)
    {
        if (start > 0)
        {
            pending.AsSpan(start, end - start).CopyTo(pending);
            end -= start;
            start = 0;
        }

        if (pending.Length - end < received.Length)
        {
            Array.Resize(ref pending, end + received.Length);
        }

        received.CopyTo(pending.AsSpan(end));
        end += received.Length;
    }

    /// <summary>
    /// The next whole message, copied into an array of its own. A length header with nothing behind it waits for
    /// more bytes, whatever length it announces.
    /// </summary>
    public bool TryCut([NotNullWhen(true)] out byte[]? message)
    {
        var remaining = end - start;
        if (remaining <= WireFrame.HeaderLength)
        {
            message = null;
            return false;
        }

        int length = BinaryPrimitives.ReadUInt16LittleEndian(pending.AsSpan(start));
        if (remaining - WireFrame.HeaderLength < length)
        {
            message = null;
            return false;
        }

        message = pending.AsSpan(start + WireFrame.HeaderLength, length).ToArray();
        start += WireFrame.HeaderLength + length;
        if (start == end)
        {
            start = end = 0;
        }

        return true;
    }
}
