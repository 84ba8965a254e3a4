/*
 * Describes one item in the scene for SCObjectEnterScope, where uid names this instance and itemId
 * is a separate number.
 */
using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>An item lying in the scene.</summary>
[ProtoContract]
public sealed class SceneItemData : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public long uid { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int itemId { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public int itemNum { get; set; }

    [ProtoMember(4, IsRequired = true)]
    public Position? curPos { get; set; }

    /// <summary>
    /// Null means that no level is sent, which a reader can tell apart from a level of 0.
    /// </summary>
    [ProtoMember(5)]
    public int? level { get; set; }

    public bool levelSpecified
    {
        get => level.HasValue;
        // Clears level on false and keeps it on true, so Resetlevel needs only to assign false.
        set => level = value ? level : null;
    }

    public bool ShouldSerializelevel() => levelSpecified;

    public void Resetlevel() => levelSpecified = false;

    [ProtoMember(6, IsRequired = true)]
    public bool state { get; set; }
}
