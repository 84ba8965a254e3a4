using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Client to server, message 124 (<see cref="MessageType.CS_WORLD_ENTER_SCENE_TYPE"/>).</summary>
[ProtoContract]
public sealed class CSWorldEnterScene : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public int worldMapId { get; set; }
}
