/*
 * Describes one player in full, both for SCEnterScene and for the player list of
 * SCObjectEnterScope.
 */
using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>A player entering the scene or the client's view.</summary>
[ProtoContract]
public sealed class ScenePlayerData : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public long uid { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int job { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public int sex { get; set; }

    [ProtoMember(4, IsRequired = true)]
    public string? name { get; set; }

    [ProtoMember(5, IsRequired = true)]
    public Position? pos { get; set; }

    [ProtoMember(6, IsRequired = true)]
    public float angle { get; set; }

    /// <summary>
    /// The same block travels alone in SCPlayerDataChanged, which is why it repeats uid; nothing
    /// here keeps the two uids equal.
    /// </summary>
    [ProtoMember(7, IsRequired = true)]
    public ScenePlayerShowData? playerShowData { get; set; }

    [ProtoMember(8, IsRequired = true)]
    public int level { get; set; }

    /// <summary>
    /// Starts empty and is filled in place; with no buffs the field is not written.
    /// </summary>
    [ProtoMember(9)]
    public List<ObjectBuffData> buffList { get; } = [];

    [ProtoMember(10, IsRequired = true)]
    public long ownerId { get; set; }
}
