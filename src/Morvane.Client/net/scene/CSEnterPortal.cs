using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Client to server, message 125 (<see cref="MessageType.CS_ENTER_PORTAL_TYPE"/>).</summary>
[ProtoContract]
public sealed class CSEnterPortal : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public int portalId { get; set; }
}
