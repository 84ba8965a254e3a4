using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Client to server, message 118 (<see cref="MessageType.CS_ITEM_GET_TYPE"/>).</summary>
[ProtoContract]
public sealed class CSItemGet : Extensible
{
    [ProtoMember(1)]
    public List<long> ItemId { get; } = [];
}
