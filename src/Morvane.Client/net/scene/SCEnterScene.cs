/*
 * Tells the client which map it is in, where it stands and its own player data; playerData has a
 * pos of its own, and nothing here keeps the two equal.
 */
using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Server to client, message 104 (<see cref="MessageType.SC_ENTER_SCENE_TYPE"/>).</summary>
[ProtoContract]
public sealed class SCEnterScene : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public int mapId { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public Position? pos { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public ScenePlayerData? playerData { get; set; }
}
