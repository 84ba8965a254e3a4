/*
 * Ties one buff to the object named by uid and objecType; it is shared by the buff and
 * buff-removal messages and by the player and monster entry data.
 */
using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>One buff on one object.</summary>
[ProtoContract]
public sealed class ObjectBuffData : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public long uid { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int objecType { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public int buffId { get; set; }

    [ProtoMember(4, IsRequired = true)]
    public float buffTime { get; set; }
}
