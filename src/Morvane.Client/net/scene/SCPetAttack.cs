using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Server to client, message 131 (<see cref="MessageType.SC_PET_ATTACK_TYPE"/>).</summary>
[ProtoContract]
public sealed class SCPetAttack : Extensible
{
    [ProtoMember(2, IsRequired = true)]
    public ObjectAttackData? attackData { get; set; }
}
