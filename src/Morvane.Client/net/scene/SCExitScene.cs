using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Server to client, message 120 (<see cref="MessageType.SC_EXIT_SCENE_TYPE"/>).</summary>
[ProtoContract]
public sealed class SCExitScene : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public long playerId { get; set; }
}
