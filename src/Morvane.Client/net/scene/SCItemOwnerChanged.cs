/*
 * Reports a new state for one item; state is required, so false is written too and not left to be
 * inferred.
 */
using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Server to client, message 123 (<see cref="MessageType.SC_ITEM_OWNER_CHANGED_TYPE"/>).</summary>
[ProtoContract]
public sealed class SCItemOwnerChanged : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public long itemId { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public bool state { get; set; }
}
