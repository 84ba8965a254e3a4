using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Server to client, message 108 (<see cref="MessageType.SC_OBJECT_MOVE_TYPE"/>).</summary>
[ProtoContract]
public sealed class SCObjectMove : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public ObjectMoveData? moveData { get; set; }
}
