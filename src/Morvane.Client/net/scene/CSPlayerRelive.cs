/*
 * Asks for a revival of kind reliveType, with autoBuy sent only once it has a value.
 */
using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Client to server, message 115 (<see cref="MessageType.CS_PLAYER_RELIVE_TYPE"/>).</summary>
[ProtoContract]
public sealed class CSPlayerRelive : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public int reliveType { get; set; }

    [ProtoMember(2)]
    public bool? autoBuy { get; set; }

    public bool autoBuySpecified
    {
        get => autoBuy.HasValue;
        // True leaves autoBuy as it is, even when null; false clears it, which ResetautoBuy relies
        // on.
        set => autoBuy = value ? autoBuy : null;
    }

    public bool ShouldSerializeautoBuy() => autoBuySpecified;

    public void ResetautoBuy() => autoBuySpecified = false;
}
