using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Client to server, message 127 (<see cref="MessageType.CS_REENTER_SCENE_TYPE"/>).</summary>
[ProtoContract]
public sealed class CSReenterScene : Extensible
{
}
