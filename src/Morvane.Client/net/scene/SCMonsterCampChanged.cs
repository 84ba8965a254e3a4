/*
 * Tells the client whether the object named by uid and objecType now counts as an enemy; enemy is
 * required, so a change to false is also written.
 */
using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Server to client, message 122 (<see cref="MessageType.SC_MONSTER_CAMP_CHANGED_TYPE"/>).</summary>
[ProtoContract]
public sealed class SCMonsterCampChanged : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public long uid { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int objecType { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public bool enemy { get; set; }
}
