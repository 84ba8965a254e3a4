using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Server to client, message 114 (<see cref="MessageType.SC_PLAYER_DATA_CHANGED_TYPE"/>).</summary>
[ProtoContract]
public sealed class SCPlayerDataChanged : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public ScenePlayerShowData? playerData { get; set; }
}
