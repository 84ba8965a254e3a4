using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Server to client, message 113 (<see cref="MessageType.SC_OBJECT_BATTLE_TYPE"/>).</summary>
[ProtoContract]
public sealed class SCObjectBattle : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public bool battleState { get; set; }
}
