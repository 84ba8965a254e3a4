using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Server to client, message 106 (<see cref="MessageType.SC_OBJECT_EXIT_SCOPE_TYPE"/>).</summary>
[ProtoContract]
public sealed class SCObjectExitScope : Extensible
{
    [ProtoMember(1)]
    public List<ExitObject> exitObjectList { get; } = [];
}
