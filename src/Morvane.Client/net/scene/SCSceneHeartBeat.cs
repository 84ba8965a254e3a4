using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Server to client, message 129 (<see cref="MessageType.SC_SCENE_HEARTBEAT_TYPE"/>).</summary>
[ProtoContract]
public sealed class SCSceneHeartBeat : Extensible
{
}
