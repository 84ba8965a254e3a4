using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Server to client, message 112 (<see cref="MessageType.SC_OBJECT_BUFF_TYPE"/>).</summary>
[ProtoContract]
public sealed class SCObjectBuff : Extensible
{
    [ProtoMember(1)]
    public List<ObjectBuffData> objectBuffList { get; } = [];
}
