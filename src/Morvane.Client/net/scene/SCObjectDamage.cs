/*
 * Reports the damage done with one skill to any number of objects; an empty list adds no bytes.
 */
using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Server to client, message 111 (<see cref="MessageType.SC_OBJECT_DAMAGE_TYPE"/>).</summary>
[ProtoContract]
public sealed class SCObjectDamage : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public int skillId { get; set; }

    [ProtoMember(2)]
    public List<ObjectDamage> objectDamageList { get; } = [];
}
