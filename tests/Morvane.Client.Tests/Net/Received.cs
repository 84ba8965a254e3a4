using Morvane.Net;
using Morvane.Net.Scene;

namespace Morvane.Client.Tests.Net;

/// <summary>Scene messages as the socket hands them on: a read-mode buffer whose position lies just behind the id.</summary>
internal static class Received
{
    public static ByteBuffer Buffer<T>(MessageType id, T message)
        where T : ProtoBuf.IExtensible
    {
        var body = ProtobufSerilizer.Serialize(message)!;
        var write = new ByteBuffer();
        write.WriteShort((ushort)id);
        write.WriteBytesInPb(body);
        var read = new ByteBuffer(write.ToBytes());
        read.ReadUShort();
        return read;
    }

    /// <summary>Dispatches the message as the network manager's drain does.</summary>
    public static void Dispatch<T>(MessageType id, T message)
        where T : ProtoBuf.IExtensible => DataProcess.Instance.Dispatch((int)id, Buffer(id, message));

    public static SCEnterScene EnterScene(int mapId, long uid = 10001, Position? pos = null) => new()
    {
        mapId = mapId,
        pos = pos ?? new Position(),
        playerData = new ScenePlayerData
        {
            uid = uid,
            job = 2,
            sex = 1,
            name = "hero",
            pos = new Position(),
            level = 3,
            playerShowData = new ScenePlayerShowData { uid = uid, hp = 900, hpMax = 1000 },
        },
    };
}
