/*
 * Reports one move of the object uid. ObjectMoveData holds much the same values under other
 * numbers, for example moveType is 4 here and 6 there.
 */
using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Client to server, message 107 (<see cref="MessageType.CS_OBJECT_MOVE_TYPE"/>).</summary>
[ProtoContract]
public sealed class CSObjectMove : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public Position? pos { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public float moveSpeed { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public float angle { get; set; }

    [ProtoMember(4, IsRequired = true)]
    public int moveType { get; set; }

    [ProtoMember(5, IsRequired = true)]
    public long uid { get; set; }

    /// <summary>
    /// Has three states: null is left out of the message, while false and true are both written.
    /// </summary>
    [ProtoMember(6)]
    public bool? flag { get; set; }

    public bool flagSpecified
    {
        get => flag.HasValue;
        // Assigning true keeps the current value, so it cannot turn null into a present flag.
        set => flag = value ? flag : null;
    }

    public bool ShouldSerializeflag() => flagSpecified;

    public void Resetflag() => flagSpecified = false;

    [ProtoMember(7)]
    public Position? curPos { get; set; }
}
