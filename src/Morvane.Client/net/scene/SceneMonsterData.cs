/*
 * Describes one monster in full for SCObjectEnterScope, with its buffs nested in it.
 */
using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>A monster entering the client's view.</summary>
[ProtoContract]
public sealed class SceneMonsterData : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public long uid { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int tempID { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public Position? curPos { get; set; }

    /// <summary>
    /// Field number 4 is not used in this class, so angle is 5; renumbering to close the gap would
    /// change the wire format.
    /// </summary>
    [ProtoMember(5, IsRequired = true)]
    public float angle { get; set; }

    [ProtoMember(6, IsRequired = true)]
    public long hp { get; set; }

    [ProtoMember(7, IsRequired = true)]
    public long hpMax { get; set; }

    /// <summary>
    /// Has no setter, so the deserializer adds to this list, which is never null.
    /// </summary>
    [ProtoMember(8)]
    public List<ObjectBuffData> buffList { get; } = [];

    [ProtoMember(9, IsRequired = true)]
    public bool enemy { get; set; }

    [ProtoMember(10, IsRequired = true)]
    public string? name { get; set; }
}
