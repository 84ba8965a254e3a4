/*
 * Sets the position of one object, named by uid and objecType; unlike ObjectMoveData it carries no
 * speed, angle or move type.
 */
using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Server to client, message 121 (<see cref="MessageType.SC_OBJECT_FIXED_POSITION_TYPE"/>).</summary>
[ProtoContract]
public sealed class SCObjectFixPosition : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public long uid { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int objecType { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public Position? pos { get; set; }
}
