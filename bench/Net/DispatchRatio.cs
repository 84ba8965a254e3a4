/*
 * Measures what the network path adds to the bare decoding of one move message. Measure sets up a
 * runtime with a network manager, the dispatch command and a listener, then builds one framed
 * message that each pass uses again. Received sends that frame through the whole path, while
 * Decoded only deserializes its body. Time repeats either one, and the result is the best whole
 * time over the best decoding time.
 */
using System.Diagnostics;
using Morvane.Core;
using Morvane.Net;
using Morvane.Net.Scene;

namespace Morvane.Bench.Net;

/// <summary>
/// dispatch_ratio: a move from the bytes the socket received to one bus listener (frame cut, receive queue, the
/// dispatch command, decoding, the move record) over decoding the same body alone, both measured in this run.
/// </summary>
public static class DispatchRatio
{
    public const string Name = "dispatch_ratio";
    private const int Moves = 200_000;
    private const int Rounds = 7;

    public static double Measure()
    {
        using var runtime = new Runtime(new RuntimeOptions { Clock = new ManualClock() });
        _ = new Entity(ManagerName.Game);
        AppFacade.Instance.RegisterCommand(NotiConst.DISPATCH_MESSAGE, static () => new SocketCommand());
        AppFacade.Instance.AddManager<NetworkManager>(ManagerName.Network);
        var network = AppFacade.Instance.GetManager<NetworkManager>(ManagerName.Network)!;
        ISocketEventSink sink = network;

        var body = ProtobufSerilizer.Serialize(new SCObjectMove
        {
            moveData = new ObjectMoveData { uid = 4_000_001, objecType = 3, pos = new Position { posX = 12.5f, posY = 0.25f, posZ = -7.75f }, moveSpeed = 4.5f, angle = 90f, moveType = 1, flag = true },
        })!;
        // The message type goes in front of the body, because the receiving side reads it first to
        // learn what follows.
        var message = new ByteBuffer();
        message.WriteShort((ushort)MessageType.SC_OBJECT_MOVE_TYPE);
        message.WriteBytesInPb(body);
        var frame = WireFrame.Build(message.ToBytes());

        var heard = 0L;
        Messenger.AddListener<E_ObjectMoveData>(EventName.E_ReceiveObjectMove, m => heard += m.uid == 4_000_001 ? 1 : 0);
        var cutter = new FrameCutter();

        // Whole path: as the connection hands off each cut frame, then the manager's per-frame drain dispatches it.
        void Received()
        {
            cutter.Append(frame);
            while (cutter.TryCut(out var cut))
            {
                // Arguments are evaluated left to right, so the type has been read by the time the
                // sink gets the buffer, and the body is what remains to be read.
                var buffer = new ByteBuffer(cut);
                sink.AddEvent(buffer.ReadUShort(), buffer);
            }

            network.Update();
        }

        var decoded = 0L;
        void Decoded()
        {
            if (ProtobufSerilizer.DeSerialize<SCObjectMove>(body) is { moveData.uid: 4_000_001 })
            {
                decoded++;
            }
        }

        var whole = double.MaxValue;
        var alone = double.MaxValue;
        for (var round = 0; round < Rounds; round++)
        {
            whole = Math.Min(whole, Time(Received));
            alone = Math.Min(alone, Time(Decoded));
        }

        // Both counters must reach 200,000 × 7 = 1,400,000; a move lost or misread on either side
        // would make the ratio meaningless, so it throws instead.
        if (heard != (long)Moves * Rounds || decoded != (long)Moves * Rounds)
        {
            throw new InvalidOperationException($"The listener heard {heard} moves and the decoder read {decoded}, of {(long)Moves * Rounds}.");
        }

        return whole / alone;
    }

    private static double Time(Action once)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Moves; i++)
        {
            once();
        }

        return watch.Elapsed.TotalSeconds;
    }
}
