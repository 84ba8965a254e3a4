/*
 * Pins the bytes of the scene messages to the protobuf wire format, in both directions. Encode and
 * Decode go through the serializer the client uses and show bytes as hex, so expected values can
 * be written out by hand. The tests cover required and optional fields, packed and unpacked lists,
 * unknown fields, repeated records and nested lists. They share no state.
 */
using Morvane.Net;
using Morvane.Net.Scene;
using static Morvane.Client.Tests.Net.Loopback;

namespace Morvane.Client.Tests.Net;

public class SceneMessageTests
{
    private static string Encode<T>(T message)
        where T : ProtoBuf.IExtensible => Hex(ProtobufSerilizer.Serialize(message)!);

    /// <summary>
    /// A null result becomes an exception that names the bytes and the type, so tests can use the
    /// result without checking it.
    /// </summary>
    private static T Decode<T>(string hex)
        where T : class, ProtoBuf.IExtensible => ProtobufSerilizer.DeSerialize<T>(Hex(hex))
        ?? throw new InvalidDataException($"{hex} did not decode as {typeof(T).Name}.");

    private static Position At(float x, float y, float z) => new() { posX = x, posY = y, posZ = z };

    /// <summary>
    /// Each row holds a name, a function that encodes and the expected hex, with spaces only for
    /// reading. A key byte is the field number times 8 plus the wire type: in 0803, 08 is field 1
    /// as a varint and 03 its value. Varints put the low seven bits first, so 300 is AC02: 44 + 2 *
    /// 128. Required fields are written even at zero, optional ones only when set.
    /// </summary>
    public static TheoryData<string, Func<string>, string> Encodings => new()
    {
        { "portal", () => Encode(new CSEnterPortal { portalId = 3 }), "0803" },
        {
            "attack, the required zero included",
            () => Encode(new CSObjectAttack { pos = At(1.0f, 0.0f, 2.5f), angle = 90.0f, skillId = 1001, uid = 42 }),
            "0A0F 0D0000803F 1500000000 1D00002040 150000B442 18E907 202A"
        },
        { "relive buying", () => Encode(new CSPlayerRelive { reliveType = 2, autoBuy = false }), "08021000" },
        { "relive not buying", () => Encode(new CSPlayerRelive { reliveType = 2 }), "0802" },
        { "item ids, unpacked", () => Encode(Items(7, 300)), "080708AC02" },
        { "negative int32 takes ten bytes", () => Encode(new SceneItemData { itemNum = -1 }), "08001000" + "18FFFFFFFFFFFFFFFFFF01" + "3000" },
        { "heartbeat", () => Encode(new CSSceneHeartBeat()), "" },
        { "required scalars at zero", () => Encode(new SCMonsterCampChanged()), "080010001800" },
        { "empty list writes nothing", () => Encode(new CSItemGet()), "" },
        { "present optional text, empty", () => Encode(new ScenePlayerShowData { teamName = "" }), "080010008201 00" },
        { "optional zero is written when present", () => Encode(new ScenePlayerShowData { hp = 0 }), "080010001800" },
        { "absent optional nested message", () => Encode(new CSEnterScene { mapId = 7 }), "0807" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Encodes_as_the_wire_expects(string what, Func<string> encode, string hex)
    {
        // Compared inside Assert.True so that a failure reports the row's name.
        Assert.True(hex.Replace(" ", "", StringComparison.Ordinal) == encode(), what);
    }

    private static CSItemGet Items(params long[] ids)
    {
        var message = new CSItemGet();
        // The list property has no setter, so ids are added to the list the message already holds.
        message.ItemId.AddRange(ids);
        return message;
    }

    [Fact]
    public void A_packed_list_decodes_like_an_unpacked_one()
    {
        // Packed, 0A03 opens field 1 with three bytes holding both values, 07 and AC02. Unpacked,
        // each value has its own key 08. Both must give 7 and 300.
        Assert.Equal([7L, 300L], Decode<SCItemGet>("0A0307AC02").ItemId);
        Assert.Equal([7L, 300L], Decode<SCItemGet>("080708AC02").ItemId);
    }

    [Fact]
    public void Missing_required_fields_read_as_nothing()
    {
        // Empty input is a valid message: it decodes to an object with default values, and a
        // missing required field raises no error.
        Assert.False(Decode<SCObjectBattle>("").battleState);
        Assert.Null(Decode<SCObjectMove>("").moveData);
        var enter = Decode<SCEnterScene>("0807");
        Assert.Equal(7, enter.mapId);
        Assert.Null(enter.pos);
        Assert.Null(enter.playerData);
    }

    [Fact]
    public void Presence_follows_the_value_and_is_never_invented()
    {
        var show = new ScenePlayerShowData();
        Assert.Null(show.hp);
        // Setting the flag without a value must not make up a zero; the field stays absent.
        show.hpSpecified = true;
        Assert.False(show.hpSpecified);
        Assert.Null(show.hp);

        show.hp = 0;
        Assert.True(show.hpSpecified);
        Assert.True(show.ShouldSerializehp());
        // With a value present, setting the flag to true changes nothing. Setting it to false, as
        // done for teamName below, clears the value.
        show.hpSpecified = true;
        Assert.Equal(0, show.hp);

        show.Resethp();
        Assert.False(show.hpSpecified);
        Assert.Null(show.hp);

        show.teamName = "";
        Assert.True(show.teamNameSpecified);
        show.teamNameSpecified = false;
        Assert.Null(show.teamName);
    }

    [Fact]
    public void Decoded_optional_fields_are_present_exactly_when_sent()
    {
        var show = Decode<ScenePlayerShowData>("0805 1001 1800 880201");
        Assert.Equal(5, show.uid);
        Assert.Equal(1, show.lingTong);
        Assert.True(show.hpSpecified);
        // Hp was sent as 1800, field 3 with value 0, so it is present and zero, whereas hpMax was
        // not sent and is absent. The last key, 8802, is 8 + 2 * 128 = 264, which is field 33 as a
        // varint: isRobot.
        Assert.Equal(0, show.hp);
        Assert.True(show.isRobotSpecified);
        Assert.True(show.isRobot);
        Assert.False(show.hpMaxSpecified);
        Assert.Null(show.bangPaiName);
    }

    [Fact]
    public void Unknown_fields_are_kept_and_written_back_after_the_known_ones()
    {
        // The record under tag 1, where this message defines none.
        var attack = Decode<SCObjectAttack>("0A02082A");
        Assert.Null(attack.attackData);
        // The four bytes come back unchanged although no property shows them.
        Assert.Equal("0A02082A", Encode(attack));

        var monster = Decode<SceneMonsterData>("2003 0801");
        Assert.Equal(1, monster.uid);
        Assert.Equal(0f, monster.angle);
        // 2003 is field 4, unknown here, and came first in the input. It is written last, after
        // the known uid and the required fields, which appear at zero although they were never
        // sent.
        Assert.Equal("0801" + "1000" + "2D00000000" + "3000" + "3800" + "4800" + "2003", Encode(monster));

        var battle = Decode<SCObjectBattle>("2805 0801");
        Assert.True(battle.battleState);
        Assert.Equal("0801" + "2805", Encode(battle));
    }

    [Fact]
    public void A_later_scalar_replaces_an_earlier_and_a_repeated_record_merges()
    {
        // Field 1 arrives twice, as 3 and then as 9, and the last one counts.
        Assert.Equal(9, Decode<CSEnterPortal>("0803 0809").portalId);

        // Two occurrences of pos: x from the first, y from the second.
        var fix = Decode<SCObjectFixPosition>("1A050D0000803F 1A051500000040");
        // Both records are field 3, five bytes long. The first sets only x (0000803F is 1.0, low
        // byte first), the second only y (00000040 is 2.0). If the second replaced the first, x
        // would be 0.
        Assert.Equal(1.0f, fix.pos!.posX);
        Assert.Equal(2.0f, fix.pos.posY);
    }

    [Fact]
    public void Nested_lists_decode_in_order()
    {
        var scope = new SCObjectEnterScope();
        scope.monsterDataList.Add(new SceneMonsterData { uid = 1, name = "wolf", curPos = At(1, 0, 2) });
        scope.monsterDataList[0].buffList.Add(new ObjectBuffData { uid = 1, buffId = 3, buffTime = 2.5f });
        scope.monsterDataList.Add(new SceneMonsterData { uid = 2, name = "狼", curPos = At(3, 0, 4) });
        scope.itemDataList.Add(new SceneItemData { uid = 9, itemId = 4001, state = true, curPos = At(0, 0, 0) });

        // A full round trip: what is checked below has gone through bytes, not just through the
        // object built above.
        var back = ProtobufSerilizer.DeSerialize<SCObjectEnterScope>(ProtobufSerilizer.Serialize(scope))!;
        Assert.Empty(back.playerDataList);
        Assert.Equal([1L, 2L], back.monsterDataList.Select(m => m.uid));
        Assert.Equal("狼", back.monsterDataList[1].name);
        Assert.Equal(2.5f, back.monsterDataList[0].buffList.Single().buffTime);
        // The buff belongs to the first monster only; it must not slip to its neighbour when the
        // nested lists are read.
        Assert.Empty(back.monsterDataList[1].buffList);
        Assert.Equal(4001, back.itemDataList.Single().itemId);
        // An optional field that was never set comes back as null, not as 0.
        Assert.Null(back.itemDataList[0].level);
    }
}
