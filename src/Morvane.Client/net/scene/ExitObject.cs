using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>One object that leaves the client's view.</summary>
[ProtoContract]
public sealed class ExitObject : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public long uid { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int objecType { get; set; }
}
