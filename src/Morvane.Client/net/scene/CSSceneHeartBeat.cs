using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Client to server, message 128 (<see cref="MessageType.CS_SCENE_HEARTBEAT_TYPE"/>).</summary>
[ProtoContract]
public sealed class CSSceneHeartBeat : Extensible
{
}
