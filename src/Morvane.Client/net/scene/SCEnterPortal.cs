using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Server to client, message 126 (<see cref="MessageType.SC_ENTER_PORTAL_TYPE"/>).</summary>
[ProtoContract]
public sealed class SCEnterPortal : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public int portalId { get; set; }
}
