/*
 * Holds three required floats, so the origin is written in full: each takes a 1-byte header and 4
 * bytes, 15 in all.
 */
using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>A point in the world.</summary>
[ProtoContract]
public sealed class Position : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public float posX { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public float posY { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public float posZ { get; set; }
}
