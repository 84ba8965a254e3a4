/*
 * Dispatches scene messages through `DataProcess` in a running client and checks what comes out.
 * Each test boots its own `ClientWorld`, then attaches a `DispatchRecorder` for bus events and a
 * Lua stub that lists the ids handed to the scripts. `BufferOf` builds a buffer positioned just
 * behind the id, and the tests compare recorded lines, object state or the log with what they
 * expect. The table of cases covers routing and field conversion, while the remaining tests cover
 * the order of state changes and events, merging of partial updates, and bad input.
 */
using Morvane.Client.Tests.Core;
using Morvane.Core;
using Morvane.Net;
using Morvane.Net.Scene;
using Morvane.Objects;
using ProtoBuf;

namespace Morvane.Client.Tests.Net;

/// <summary>Each scene message id dispatched in a booted client over the packed sample, to its events or to the scripts.</summary>
public sealed class DataProcessTests : IDisposable
{
    /// <summary>
    /// Packing runs once, on first use, and its folder is shared by the tests of this class; each
    /// of them still builds its own world over it.
    /// </summary>
    private static readonly Lazy<string> Packed = new(() =>
        ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(Directory.CreateTempSubdirectory("morvane-dispatch-").FullName, "p")));

    private readonly ClientWorld world;
    private readonly DispatchRecorder recorder;

    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts from a freshly booted
    /// client with an empty recorder and an empty `socketSeen`.
    /// </summary>
    public DataProcessTests()
    {
        world = ClientWorld.Over(Packed.Value);
        world.Boot();
        // The recorder is attached only after the login screen shows, so events raised while
        // starting up do not appear in `Seen`.
        world.StepUntil(() => world.LoginShown, "the login screen");
        recorder = new DispatchRecorder();
        // Replaces the scripts' own socket handler, so a forwarded id is only noted in a Lua
        // table. This needs the booted Lua state, in which `Network` already exists.
        Scripts.DoString("socketSeen = {}; function Network.OnSocket(id, buffer) socketSeen[#socketSeen + 1] = 'OnSocket ' .. id end");
    }

    public void Dispose() => world.Dispose();

    private static Lua.LuaState Scripts => AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.State!;

    private static ObjectManager Objects => LuaHelper.GetObjectManager()!;

    private static Position P(float x, float y, float z) => new() { posX = x, posY = y, posZ = z };

    /// <summary>The id, the message (none for a bare id), and what it must produce, in order.</summary>
    public static TheoryData<int, IExtensible?, string[]> Cases() => new()
    {
        { 101, null, ["OnSocket 101"] },
        { 102, null, ["E_ReceivePingPong"] },
        { 103, new CSEnterScene { mapId = 1 }, ["OnSocket 103"] },
        {
            105,
            new SCObjectEnterScope
            {
                playerDataList =
                {
                    new ScenePlayerData
                    {
                        // The two players differ on purpose. The first carries an hp and one buff,
                        // printed as hp=50 and buffs=1, where 1 is the buff's id and not a count.
                        // The second sets neither and prints "-" and "none", which shows that
                        // absent values are not reported as zero or as an empty list. Its job 258
                        // arrives as 2, because only the low byte is kept (258 - 256).
                        uid = 21, name = "a", job = 1, sex = 1, pos = P(1, 2, 3), ownerId = 0,
                        playerShowData = new ScenePlayerShowData { uid = 21, hp = 50 },
                        buffList = { new ObjectBuffData { uid = 21, buffId = 1, buffTime = 5 } },
                    },
                    new ScenePlayerData
                    {
                        uid = 22, name = "b", job = 258, sex = 2, pos = P(4, 5, 6), ownerId = 21,
                        playerShowData = new ScenePlayerShowData { uid = 22 },
                    },
                },
                monsterDataList =
                {
                    new SceneMonsterData
                    {
                        // A monster with hp 0 is still announced by `E_AddMonster`. The expected
                        // lines also fix the order within one message: players, then monsters,
                        // then items, each in list order.
                        uid = 31, tempID = 3001, curPos = P(0, 0, 0), hp = 0, hpMax = 10, name = "m",
                        buffList = { new ObjectBuffData { uid = 31, buffId = 7 } },
                    },
                    new SceneMonsterData { uid = 32, tempID = 3002, curPos = P(0, 0, 0), hp = 5, hpMax = 10, name = "n" },
                },
                itemDataList = { new SceneItemData { uid = 41, itemId = 4001, itemNum = 2, curPos = P(0, 0, 0), state = true } },
            },
            [
                "E_AddPlayer 21 a job=1 pos=(1,2,3) owner=0 buffs=1 hp=50",
                "E_AddPlayer 22 b job=2 pos=(4,5,6) owner=21 buffs=none hp=-",
                "E_AddMonster 31 temp=3001 hp=0/10 m buffs=7",
                "E_AddMonster 32 temp=3002 hp=5/10 n buffs=none",
                "E_AddItem 41 temp=4001 n=2 state=True",
            ]
        },
        {
            106,
            new SCObjectExitScope
            {
                exitObjectList =
                {
                    new ExitObject { uid = 1, objecType = 100 }, new ExitObject { uid = 2, objecType = 3 },
                    new ExitObject { uid = 3, objecType = 98 }, new ExitObject { uid = 4, objecType = 20 },
                    new ExitObject { uid = 5, objecType = 0 }, new ExitObject { uid = 6, objecType = 19 },
                },
            },
            ["E_LeavePlayer 1", "E_LeaveMonster 2", "E_LeaveItem 3", "E_LeaveMonster 6"]
        },
        { 107, new CSObjectMove(), ["OnSocket 107"] },
        {
            108,
            new SCObjectMove { moveData = new ObjectMoveData { uid = 8, objecType = 300, pos = P(1, 0, 2), moveSpeed = 4, angle = 90, moveType = 2, flag = true } },
            ["E_ReceiveObjectMove 8 type=44 pos=(1,0,2) speed=4 angle=90 move=2 flag=True cur=(0,0,0)"]
        },
        {
            110,
            new SCObjectAttack { attackData = new ObjectAttackData { uid = 9, objecType = 3, pos = P(1, 1, 1), angle = 45, skillId = 65537 } },
            ["E_ReceiveObjectAttack 9 type=3 pos=(1,1,1) angle=45 skill=1"]
        },
        {
            111,
            new SCObjectDamage
            {
                skillId = 12,
                objectDamageList =
                {
                    new ObjectDamage { uid = 31, objecType = 3, hp = 0, damageType = 1, damageVal = 250, attackId = 10001 },
                    new ObjectDamage { uid = 21, objecType = 100, hp = 0, damageType = 2, damageVal = 5 },
                },
            },
            [
                "E_ReceiveObjectDamage 31 type=3 kind=1 hpType=1 hp=0 change=-250 skill=12 attacker=10001",
                "E_ReceiveObjectDamage 21 type=100 kind=2 hpType=1 hp=0 change=-5 skill=12 attacker=0",
            ]
        },
        {
            112,
            new SCObjectBuff { objectBuffList = { new ObjectBuffData { uid = 5, objecType = 3, buffId = 2, buffTime = 10 }, new ObjectBuffData { uid = 6, buffId = 3 } } },
            ["E_ReceiveBuffDataUpdate 5 type=3 buff=2 time=10", "E_ReceiveBuffDataUpdate 6 type=0 buff=3 time=0"]
        },
        { 113, new SCObjectBattle { battleState = true }, ["E_ReceiveBattleState True"] },
        { 114, new SCPlayerDataChanged { playerData = new ScenePlayerShowData { uid = 77, hp = 3 } }, ["E_ReceivePlayerDataUpdate 77 hp=3"] },
        { 115, new CSPlayerRelive(), ["OnSocket 115"] },
        {
            116,
            new SCPlayerRelive { reliveData = new ObjectReliveData { sceneId = 70000, uid = 4, pos = P(1, 2, 3), hp = 10, hpMax = 20 } },
            ["E_ReceiveObjectRelive 4 scene=4464 pos=(1,2,3) hp=10/20"]
        },
        {
            117,
            new SCObjectBuffRemove { objectBuffList = { new ObjectBuffData { uid = 5, buffId = 70000 }, new ObjectBuffData { uid = 6, buffId = 1 } } },
            ["E_ReceiveBuffDelete 5 4464", "E_ReceiveBuffDelete 6 1"]
        },
        { 118, new CSItemGet(), ["OnSocket 118"] },
        { 119, new SCItemGet { ItemId = { 41, 42 } }, ["E_LeaveItem 41", "E_LeaveItem 42"] },
        { 120, new SCExitScene { playerId = 22 }, ["E_RemovPlayer 22"] },
        { 121, new SCObjectFixPosition { uid = 8, objecType = 3, pos = P(7, 8, 9) }, ["E_SceneSetPos 8 (7,8,9)"] },
        { 122, new SCMonsterCampChanged { uid = 31, objecType = 3, enemy = true }, ["E_MonsterCampChange 31 MONSTER True"] },
        { 123, new SCItemOwnerChanged { itemId = 41, state = true }, ["E_ChangeItem 41 True"] },
        { 124, new CSWorldEnterScene(), ["OnSocket 124"] },
        { 125, new CSEnterPortal(), ["OnSocket 125"] },
        { 126, new SCEnterPortal(), ["OnSocket 126"] },
        { 127, new CSReenterScene(), ["OnSocket 127"] },
        { 128, new CSSceneHeartBeat(), ["OnSocket 128"] },
        { 129, new SCSceneHeartBeat(), [] },
        { 130, new CSPetAttack(), ["OnSocket 130"] },
        { 131, new SCPetAttack(), ["OnSocket 131"] },
        { 11, null, ["OnSocket 11"] },
        { 14, null, ["OnSocket 14"] },
    };

    /// <summary>
    /// Some rows hold values wider than the event's field, and the expected line shows what is
    /// left: object type 300 becomes 44 in 8 bits, skill 65537 becomes 1 and id 70000 becomes 4464
    /// in 16 bits. In row 106, type 100 leaves as a player, 3 and 19 as monsters and 98 as an item,
    /// while 20 and 0 raise no event. In row 111 the damage arrives as a negative change, so 250
    /// becomes -250.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_id_reaches_its_events_or_the_scripts(int id, IExtensible? message, string[] expected)
    {
        // A bare id gets an empty buffer in writing mode, whose reads throw, so these rows pass
        // only where the expected result needs no body.
        var buffer = message is null ? new ByteBuffer() : BufferOf(id, message);
        // Drops the lines logged while booting, so that the counts below cover this one dispatch.
        world.Run.Lines.Clear();
        DataProcess.Instance.Dispatch(id, buffer);
        // Joins the Lua table into one string, so a single value crosses over to C#. An empty
        // table gives an empty string, which `RemoveEmptyEntries` turns into no entries.
        var scripts = (string)Scripts.DoStringResults("return table.concat(socketSeen, ';')")[0]!;
        // Bus events come first and script calls second in the joined list. An id that reached
        // both, or neither, therefore fails the comparison.
        Assert.Equal(expected, (string[])[.. recorder.Seen, .. scripts.Split(';', StringSplitOptions.RemoveEmptyEntries)]);

        // An id passed on to the scripts logs one line with "buffer.Key" and the id; an id handled
        // by events logs none.
        var warned = world.Run.Lines.Count(l => l.Text.Contains("buffer.Key " + id, StringComparison.Ordinal));
        Assert.Equal(expected.Any(e => e.StartsWith("OnSocket", StringComparison.Ordinal)) ? 1 : 0, warned);
        // This id expects no event, and a message dropped as unreadable would raise none either.
        // Requiring an empty log tells the two apart, because a drop can leave a line there.
        if (id == 129)
        {
            Assert.Empty(world.Run.Lines);
        }
    }

    [Fact]
    public void Monsters_alive_leave_the_destroy_list_and_dead_ones_join_it_before_their_events()
    {
        // Both monsters start on the destroy list, so the entry for 32 must be actively removed,
        // while 31 with hp 0 must stay.
        Objects.AddObjectDestoryList(31);
        Objects.AddObjectDestoryList(32);
        // Makes 10001 the main player, so that the last damage entry below has an hp to update.
        Objects.SetMainPlayerMainData(10001, 1, 1, "hero", 1);
        var listed = new List<string>();
        // The listeners look at the shared state while the event is being raised. What they note
        // therefore shows whether the list and the hp were updated before the event or only after
        // it.
        Messenger.AddListener<E_MonsterData>(EventName.E_AddMonster, m => listed.Add($"{m.uid}:{Objects.objectDestoryList.Contains(m.uid)}"));
        Messenger.AddListener<E_ObjectDamageData>(EventName.E_ReceiveObjectDamage, d =>
            listed.Add($"{d.uid}:{Objects.objectDestoryList.Contains(d.uid)}:{Objects.GetMainPlayerHp()}"));

        Dispatch(105, new SCObjectEnterScope
        {
            monsterDataList =
            {
                new SceneMonsterData { uid = 31, curPos = P(0, 0, 0), hp = 0 },
                new SceneMonsterData { uid = 32, curPos = P(0, 0, 0), hp = 5 },
            },
        });
        // Three cases: a monster at hp 0 joins the list, a player (type 100) at hp 0 does not, and
        // damage to the main player sets its hp.
        Dispatch(111, new SCObjectDamage
        {
            objectDamageList =
            {
                new ObjectDamage { uid = 33, objecType = 3, hp = 0, damageVal = 250 },
                new ObjectDamage { uid = 34, objecType = 100, hp = 0, damageVal = 1 },
                new ObjectDamage { uid = 10001, objecType = 100, hp = 77, damageVal = 3 },
            },
        });
        // The third field is the main player's hp at that moment. It is 0 until the entry for
        // 10001 is handled, and already 77 when that entry's own event arrives.
        Assert.Equal(["31:True", "32:False", "33:True:0", "34:False:0", "10001:False:77"], listed);
    }

    [Fact]
    public void A_show_data_update_starts_from_that_players_own_values()
    {
        var updates = new List<E_PlayerShowData>();
        Messenger.AddListener<E_PlayerShowData>(EventName.E_ReceivePlayerDataUpdate, updates.Add);
        Dispatch(114, new SCPlayerDataChanged { playerData = new ScenePlayerShowData { uid = 1, hp = 10, titleId = 5, teamName = "A" } });
        // Player 2 comes between the two updates of player 1, so values carried over from
        // whichever player came last would show up in one of the checks.
        Dispatch(114, new SCPlayerDataChanged { playerData = new ScenePlayerShowData { uid = 2, hpMax = 99 } });
        Dispatch(114, new SCPlayerDataChanged { playerData = new ScenePlayerShowData { uid = 1, hpMax = 20 } });

        var b = updates[1];
        // Player 2 has no earlier values, so whatever its message left out is zero or null, and
        // only hpMax is marked as specified.
        Assert.Equal((2L, 0L, false, 99L, true, (byte)0, (string?)null), (b.uid, b.hp, b.hpSpecified, b.hpMax, b.hpMaxSpecified, b.titleID, b.teamName));
        var a = updates[2];
        // Player 1 keeps hp 10, title 5 and team "A" from its first update, but the flags describe
        // the latest message only: hp holds 10 while `hpSpecified` is false.
        Assert.Equal((1L, 10L, false, 20L, true, (byte)5, false, "A"), (a.uid, a.hp, a.hpSpecified, a.hpMax, a.hpMaxSpecified, a.titleID, a.titleIDSpecified, a.teamName));
    }

    [Fact]
    public void Entering_a_scene_records_the_main_player_and_warns_last()
    {
        var buffs = new List<E_BuffData> { new() { buffID = 9 } };
        // Sets a buff list before entering. The same list instance must still be in the record
        // afterwards, so entering a scene must not replace it.
        Objects.SetMainPlayerBuffData(buffs);
        // Clears the log at the moment of the scene event. A log line found afterwards was
        // therefore written after that event, which is how "warns last" is checked.
        Messenger.AddListener<int>(EventName.E_ChangeScene, _ => world.Run.Lines.Clear());
        var enter = Received.EnterScene(2, uid: 555, pos: P(3, 0, 4));
        // 258 does not fit in a byte and must arrive as 2, with its flag set.
        enter.playerData!.playerShowData!.clothesId = 258;
        Dispatch(104, enter);

        var record = Objects.GetMainPlayerData();
        Assert.Equal((555L, (byte)2, (byte)1, "hero", 3), (record.baseData.showData.uid, record.baseData.job, record.baseData.sex, record.name, record.level));
        Assert.Equal(new Vector3(3, 0, 4), record.pos);
        Assert.Equal(((byte)2, true, 900L), (record.baseData.showData.clothesID, record.baseData.showData.clothesIDSpecified, record.baseData.showData.hp));
        Assert.Same(buffs, record.baseData.buffDataList);
        Assert.Equal(["E_ChangeScene 2"], recorder.Seen);
        Assert.EndsWith("进入场景 sceneID: 2", world.Run.Lines.Last(l => l.Text.Contains("sceneID", StringComparison.Ordinal)).Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_message_that_cannot_be_handled_costs_that_message_alone()
    {
        // Inputs that cannot be handled, beginning with messages that lack their inner data or
        // position, or hold an infinite coordinate. None may throw out of the dispatcher, as that
        // would end the test here.
        Dispatch(108, new SCObjectMove());
        Dispatch(108, new SCObjectMove { moveData = new ObjectMoveData { uid = 1, pos = P(float.PositiveInfinity, 0, 0) } });
        Dispatch(110, new SCObjectAttack { attackData = new ObjectAttackData { uid = 1 } });
        Dispatch(114, new SCPlayerDataChanged());
        // One byte is too short for the 16-bit count. The next buffer announces 5 bytes but holds
        // only two.
        DataProcess.Instance.Dispatch(113, new ByteBuffer([1]));
        DataProcess.Instance.Dispatch(113, new ByteBuffer([5, 0, 1, 2]));
        // `Execute` receives a body that is a plain string instead of the pair it works with.
        DataProcess.Instance.Execute(new Message("DispatchMessage", "not a pair"));
        Assert.Empty(recorder.Seen);
        // Seven inputs give exactly four of these lines, so the other three are turned away
        // without one.
        Assert.Equal(4, world.Run.Lines.Count(l => l.Text.Contains("the rest of the message is dropped", StringComparison.Ordinal)));

        // A valid message afterwards still produces its event, so the earlier failures left the
        // dispatcher working. Fields it does not set print as zero or False.
        Dispatch(108, new SCObjectMove { moveData = new ObjectMoveData { uid = 2, pos = P(0, 0, 0) } });
        Assert.Equal(["E_ReceiveObjectMove 2 type=0 pos=(0,0,0) speed=0 angle=0 move=0 flag=False cur=(0,0,0)"], recorder.Seen);
    }

    private static void Dispatch(int id, IExtensible message) => DataProcess.Instance.Dispatch(id, BufferOf(id, message));

    /// <summary>
    /// Writes the id, then a 16-bit count and the serialized body, and reopens those bytes for
    /// reading. The id is read off again because `Dispatch` gets it as an argument and expects the
    /// buffer to stand at the count. For id 113 the bytes 71 00 are consumed and the count comes
    /// next.
    /// </summary>
    private static ByteBuffer BufferOf(int id, IExtensible message)
    {
        var write = new ByteBuffer();
        write.WriteShort((ushort)id);
        write.WriteBytesInPb(ProtobufSerilizer.Serialize(message)!);
        var read = new ByteBuffer(write.ToBytes());
        read.ReadUShort();
        return read;
    }
}
