/*
 * Asks to enter the map mapId, with pos as an optional start point that stays off the wire while
 * null.
 */
using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Client to server, message 103 (<see cref="MessageType.CS_ENTER_SCENE_TYPE"/>).</summary>
[ProtoContract]
public sealed class CSEnterScene : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public int mapId { get; set; }

    [ProtoMember(2)]
    public Position? pos { get; set; }
}
