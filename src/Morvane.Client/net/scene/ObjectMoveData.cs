/*
 * Carries the full state of one move inside SCObjectMove, with the object named by uid and
 * objecType.
 */
using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>One object's move as the server reports it.</summary>
[ProtoContract]
public sealed class ObjectMoveData : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public long uid { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int objecType { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public Position? pos { get; set; }

    [ProtoMember(4, IsRequired = true)]
    public float moveSpeed { get; set; }

    [ProtoMember(5, IsRequired = true)]
    public float angle { get; set; }

    /// <summary>
    /// Required, so a moveType of 0 is still written instead of being dropped as a default.
    /// </summary>
    [ProtoMember(6, IsRequired = true)]
    public int moveType { get; set; }

    [ProtoMember(7)]
    public bool? flag { get; set; }

    public bool flagSpecified
    {
        get => flag.HasValue;
        // To make flag present, assign flag itself; true here only keeps what is already there,
        // and false clears it.
        set => flag = value ? flag : null;
    }

    public bool ShouldSerializeflag() => flagSpecified;

    public void Resetflag() => flagSpecified = false;
}
