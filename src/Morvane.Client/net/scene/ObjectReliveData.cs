using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Where and with what health a player comes back to life.</summary>
[ProtoContract]
public sealed class ObjectReliveData : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public int sceneId { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public long uid { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public Position? pos { get; set; }

    [ProtoMember(4, IsRequired = true)]
    public long hp { get; set; }

    [ProtoMember(5, IsRequired = true)]
    public long hpMax { get; set; }
}
