/*
 * Describes one attack by the object that uid and objecType name; SCObjectAttack and SCPetAttack
 * both carry it as field 2, so a change here alters both messages.
 */
using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>One object's attack as the server reports it.</summary>
[ProtoContract]
public sealed class ObjectAttackData : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public long uid { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int objecType { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public Position? pos { get; set; }

    [ProtoMember(4, IsRequired = true)]
    public float angle { get; set; }

    [ProtoMember(5, IsRequired = true)]
    public int skillId { get; set; }
}
