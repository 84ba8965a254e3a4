/*
 * Carries one attack request: where, at what angle, with which skill and for which uid.
 * ObjectAttackData holds similar values under other field numbers, so the two are not
 * interchangeable on the wire.
 */
using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Client to server, message 109 (<see cref="MessageType.CS_OBJECT_ATTACK_TYPE"/>).</summary>
[ProtoContract]
public sealed class CSObjectAttack : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public Position? pos { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public float angle { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public int skillId { get; set; }

    [ProtoMember(4, IsRequired = true)]
    public long uid { get; set; }
}
