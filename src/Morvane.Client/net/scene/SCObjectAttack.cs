using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Server to client, message 110 (<see cref="MessageType.SC_OBJECT_ATTACK_TYPE"/>).</summary>
[ProtoContract]
public sealed class SCObjectAttack : Extensible
{
    [ProtoMember(2, IsRequired = true)]
    public ObjectAttackData? attackData { get; set; }
}
