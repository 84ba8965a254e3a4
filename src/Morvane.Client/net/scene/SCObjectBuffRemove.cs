using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Server to client, message 117 (<see cref="MessageType.SC_OBJECT_BUFF_REMOVE_TYPE"/>).</summary>
[ProtoContract]
public sealed class SCObjectBuffRemove : Extensible
{
    [ProtoMember(1)]
    public List<ObjectBuffData> objectBuffList { get; } = [];
}
