using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Server to client, message 102 (<see cref="MessageType.SC_PING_TYPE"/>).</summary>
[ProtoContract]
public sealed class SCPing : Extensible
{
}
