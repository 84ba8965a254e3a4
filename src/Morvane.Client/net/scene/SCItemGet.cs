using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Server to client, message 119 (<see cref="MessageType.SC_ITEM_GET_TYPE"/>).</summary>
[ProtoContract]
public sealed class SCItemGet : Extensible
{
    [ProtoMember(1)]
    public List<long> ItemId { get; } = [];
}
