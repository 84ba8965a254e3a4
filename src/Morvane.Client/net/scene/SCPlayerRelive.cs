using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Server to client, message 116 (<see cref="MessageType.SC_PLAYER_RELIVE_TYPE"/>).</summary>
[ProtoContract]
public sealed class SCPlayerRelive : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public ObjectReliveData? reliveData { get; set; }
}
