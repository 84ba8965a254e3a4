/*
 * Brings players, monsters and items into view in one message, a list for each kind; a list with
 * no entries is absent from the wire and reads back as empty, not null.
 */
using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>Server to client, message 105 (<see cref="MessageType.SC_OBJECT_ENTER_SCOPE_TYPE"/>).</summary>
[ProtoContract]
public sealed class SCObjectEnterScope : Extensible
{
    [ProtoMember(1)]
    public List<ScenePlayerData> playerDataList { get; } = [];

    [ProtoMember(2)]
    public List<SceneMonsterData> monsterDataList { get; } = [];

    [ProtoMember(3)]
    public List<SceneItemData> itemDataList { get; } = [];
}
