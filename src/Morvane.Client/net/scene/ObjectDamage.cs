/*
 * Holds one target's entry in the list of SCObjectDamage, which names the skill once for all its
 * entries.
 */
using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>The damage that one object takes from one attack.</summary>
[ProtoContract]
public sealed class ObjectDamage : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public long uid { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int objecType { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public long hp { get; set; }

    [ProtoMember(4, IsRequired = true)]
    public int damageType { get; set; }

    [ProtoMember(5, IsRequired = true)]
    public long damageVal { get; set; }

    /// <summary>
    /// Null means that no attack id is sent; 0 is a present value and is written.
    /// </summary>
    [ProtoMember(6)]
    public long? attackId { get; set; }

    public bool attackIdSpecified
    {
        get => attackId.HasValue;
        // Only false changes anything here: it sets attackId to null, so the field drops out of
        // the next serialization.
        set => attackId = value ? attackId : null;
    }

    public bool ShouldSerializeattackId() => attackIdSpecified;

    public void ResetattackId() => attackIdSpecified = false;
}
