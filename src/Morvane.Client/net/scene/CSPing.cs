using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Client to server, message 101 (<see cref="MessageType.CS_PING_TYPE"/>).</summary>
[ProtoContract]
public sealed class CSPing : Extensible
{
}
