using Morvane.Net.Scene;

namespace Morvane.Net;

/// <summary>
/// Builds the scene messages that the client sends and writes each one at once: its id, then its encoding
/// behind a 16-bit length. A message that cannot be encoded is not sent.
/// </summary>
public sealed class SceneSender
{
    // A position this close to the origin is no position at all.
    private const float NoPositionSquared = 1e-10f;

    // The server expects every move of the main player as a plain run, whatever the controller calls it.
    private const int SentMoveType = 1;

    private readonly SocketClient socket;

    public SceneSender(SocketClient socket)
    {
        ArgumentNullException.ThrowIfNull(socket);
        this.socket = socket;
    }

    public void SendPingPong() => Send(MessageType.CS_PING_TYPE, new CSPing());

    public void SendChangeScene(int sceneID) => Send(MessageType.CS_ENTER_SCENE_TYPE, new CSEnterScene { mapId = sceneID });

    /// <summary>Asks for a scene at a position; a position at the origin is left out.</summary>
    public void SendChangeScene(int sceneID, Vector3 pos) =>
        Send(MessageType.CS_ENTER_SCENE_TYPE, new CSEnterScene
        {
            mapId = sceneID,
            pos = pos.LengthSquared() >= NoPositionSquared ? ToPosition(pos) : null,
        });

    /// <summary>Reports a move of the main player; the move type sent is always a run.</summary>
    public void SendObjectMove(long uid, Vector3 pos, float moveSpeed, float angle, bool flag, Vector3 curPos) =>
        Send(MessageType.CS_OBJECT_MOVE_TYPE, new CSObjectMove
        {
            uid = uid,
            pos = ToPosition(pos),
            moveSpeed = moveSpeed,
            angle = angle,
            moveType = SentMoveType,
            flag = flag,
            curPos = ToPosition(curPos),
        });

    public void SendPlayerAttack(long uid, Vector3 pos, float angle, int skillId) =>
        Send(MessageType.CS_OBJECT_ATTACK_TYPE, new CSObjectAttack
        {
            uid = uid,
            pos = ToPosition(pos),
            angle = angle,
            skillId = skillId,
        });

    public void SendRelive(int reliveType, bool autoBuy) =>
        Send(MessageType.CS_PLAYER_RELIVE_TYPE, new CSPlayerRelive { reliveType = reliveType, autoBuy = autoBuy });

    /// <summary>Asks to pick up items; an empty list still sends the message.</summary>
    public void SendGetItem(IEnumerable<long> uids)
    {
        ArgumentNullException.ThrowIfNull(uids);
        var message = new CSItemGet();
        message.ItemId.AddRange(uids);
        Send(MessageType.CS_ITEM_GET_TYPE, message);
    }

    public void SendChangeWorldScene(int sceneID) =>
        Send(MessageType.CS_WORLD_ENTER_SCENE_TYPE, new CSWorldEnterScene { worldMapId = sceneID });

    public void SendEnterPortal(int portalID) => Send(MessageType.CS_ENTER_PORTAL_TYPE, new CSEnterPortal { portalId = portalID });

    public void SendReloadScene() => Send(MessageType.CS_REENTER_SCENE_TYPE, new CSReenterScene());

    public void SendHeartBeat() => Send(MessageType.CS_SCENE_HEARTBEAT_TYPE, new CSSceneHeartBeat());

    /// <summary>Reports an attack of the main player's pet, which carries no uid.</summary>
    public void SendPetAttack(Vector3 pos, float angle, int skillId, int objectType) =>
        Send(MessageType.CS_PET_ATTACK_TYPE, new CSPetAttack
        {
            pos = ToPosition(pos),
            angle = angle,
            skillId = skillId,
            objectType = objectType,
        });

    /// <summary>Encodes and sends one scene message under its id.</summary>
    public void Send<T>(MessageType id, T message)
        where T : ProtoBuf.IExtensible
    {
        var encoding = ProtobufSerilizer.Serialize(message);
        if (encoding is null)
        {
            return;
        }

        var buffer = new ByteBuffer();
        buffer.WriteShort((ushort)id);
        buffer.WriteBytesInPb(encoding);
        socket.SendMessage(buffer);
    }

    private static Position ToPosition(Vector3 v) => new() { posX = v.X, posY = v.Y, posZ = v.Z };
}
