/*
 * Checks that `FrameCutter` restores whole messages from a byte stream, however the stream is
 * divided. `Stream` frames the messages with `WireFrame.Build`, and `Cut` feeds one piece to a
 * cutter and collects whatever is complete. The cutter keeps unfinished bytes between calls, so
 * all pieces of one stream must go to the same instance in order. `PendingCount` shows what is
 * still held back.
 */
using CsCheck;
using Morvane.Net;
using static Morvane.Client.Tests.Net.Loopback;

namespace Morvane.Client.Tests.Net;

public class FrameCutterTests
{
    /// <summary>
    /// One to twelve messages of 2 to 300 bytes; two bytes is the size of a message that has an id
    /// and no body.
    /// </summary>
    private static readonly Gen<byte[][]> Messages = Gen.Byte.Array[2, 300].Array[1, 12];

    private static byte[] Stream(byte[][] messages) => [.. messages.SelectMany(m => WireFrame.Build(m))];

    private static List<byte[]> Cut(FrameCutter cutter, ReadOnlySpan<byte> received)
    {
        var messages = new List<byte[]>();
        cutter.Append(received);
        // One piece may complete several frames or none, so cutting goes on until the cutter
        // reports no further frame.
        while (cutter.TryCut(out var message))
        {
            messages.Add(message);
        }

        return messages;
    }

    [Fact]
    public void Frames_split_at_every_byte_come_out_whole_and_in_order()
    {
        byte[][] sent = [Message(150, 1, 2, 3), Message(101), Message(300, [.. Enumerable.Range(0, 40).Select(i => (byte)i)])];
        var stream = Stream(sent);
        // Includes both ends, where one of the two pieces is empty, as well as splits inside a
        // length. Each split needs a fresh cutter.
        for (var split = 0; split <= stream.Length; split++)
        {
            var cutter = new FrameCutter();
            var got = Cut(cutter, stream.AsSpan(0, split));
            got.AddRange(Cut(cutter, stream.AsSpan(split)));
            Assert.Equal(sent, got);
            Assert.Equal(0, cutter.PendingCount);
        }
    }

    [Fact]
    public void Frames_joined_in_any_grouping_come_out_whole_and_in_order()
    {
        Gen.Select(Messages, Gen.Int[1, 400].Array[1, 60]).Sample((sent, sizes) =>
        {
            var stream = Stream(sent);
            var cutter = new FrameCutter();
            var got = new List<byte[]>();
            // The sizes are reused in rotation. The body and the step read the same `sizes[i]`
            // before `i` advances, so each piece begins where the last one ended; `Math.Min` trims
            // the final piece.
            for (int at = 0, i = 0; at < stream.Length; at += sizes[i++ % sizes.Length])
            {
                got.AddRange(Cut(cutter, stream.AsSpan(at, Math.Min(sizes[i % sizes.Length], stream.Length - at))));
            }

            return cutter.PendingCount == 0 && got.Count == sent.Length && got.Zip(sent).All(p => p.First.SequenceEqual(p.Second));
        });
    }

    [Fact]
    public void A_lone_length_waits_for_its_frame()
    {
        var cutter = new FrameCutter();
        // 0500 announces five bytes. The two length bytes stay pending until those five arrive,
        // and the message comes out without its length.
        Assert.Empty(Cut(cutter, Hex("0500")));
        Assert.Equal(2, cutter.PendingCount);
        Assert.Equal([Hex("9600414243")], Cut(cutter, Hex("9600414243")));
        Assert.Equal(0, cutter.PendingCount);
    }

    [Fact]
    public void A_lone_length_waits_whatever_it_announces_but_a_zero_length_with_more_behind_is_cut()
    {
        var cutter = new FrameCutter();
        Assert.Empty(Cut(cutter, Hex("0000")));
        Assert.Equal(2, cutter.PendingCount);
        // The extra byte releases the zero length as an empty message, and then remains pending as
        // the first half of the next length.
        Assert.Equal([[]], Cut(cutter, Hex("01")));
        Assert.Equal(1, cutter.PendingCount);
    }

    [Fact]
    public void The_longest_frame_passes_across_two_reads_next_to_another()
    {
        var longest = new byte[WireFrame.MaxMessageLength];
        Random.Shared.NextBytes(longest);
        var stream = Stream([longest, Message(150, 9)]);
        var cutter = new FrameCutter();
        // The first piece ends at 65535 bytes and the second brings the rest, so both messages
        // must come out unchanged and in order.
        var got = Cut(cutter, stream.AsSpan(0, 65535));
        got.AddRange(Cut(cutter, stream.AsSpan(65535)));
        Assert.Equal([longest, Message(150, 9)], got);
    }
}
