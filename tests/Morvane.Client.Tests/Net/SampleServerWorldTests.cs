/*
 * Tests what players on the sample server are told about each other, the wanderers, maps, portals
 * and mounts, using real clients and a world that is advanced by hand. WorldPlayer wraps one
 * client: Join connects, logs in and enters a map, and its wait and list methods decode the
 * recorded events. A test usually takes a Mark, sends something, then either waits for a matching
 * message from that mark on or calls Sync and lists what has come. Sync must precede the listing
 * methods, because those do not wait.
 */
using Morvane.Net;
using Morvane.Net.Scene;
using Morvane.Sample.Server;
using ProtoBuf;

namespace Morvane.Client.Tests.Net;

/// <summary>The sample server's world over loopback: views, wanderers, maps and portals, with the world stepped by hand.</summary>
public sealed class SampleServerWorldTests : IAsyncDisposable
{
    /// <summary>
    /// The fixed seed makes the world's random choices repeat from run to run. Each test gets a new
    /// instance, so no players carry over.
    /// </summary>
    private readonly SteppedServer world = new(seed: 7);

    private GameServer Server => world.Server;

    public ValueTask DisposeAsync() => world.DisposeAsync();

    private WorldPlayer Join(string account, int map = 1) => world.Join(account, map);

    private bool Logged(string text) => world.Logged(text);

    [Fact]
    public void Two_players_see_each_other_arrive_move_and_leave()
    {
        var a = Join("amber");
        var b = Join("birch");

        // No mark is passed, so the search starts at the first event and finds the arrival even if
        // it came before this call.
        var seenByA = a.WaitFor<SCObjectEnterScope>(MessageType.SC_OBJECT_ENTER_SCOPE_TYPE, m => m.playerDataList.Any(p => p.uid == b.Uid));
        var bData = seenByA.playerDataList.Single(p => p.uid == b.Uid);
        Assert.Equal(("birch", 1, 1000L, 1000L, 4000), (bData.name, bData.playerShowData!.clothesId, bData.playerShowData.hp, bData.playerShowData.hpMax, bData.playerShowData.speed));
        Assert.Contains(b.Entered.playerDataList, p => p.uid == a.Uid);

        // The mark is taken before the send; taken afterwards, it could already lie past the
        // message being waited for.
        var mark = a.Mark;
        b.Sender.SendObjectMove(b.Uid, new Vector3(3, 0, -4), 0, 90, true, new Vector3(2, 0, -5));
        var move = a.WaitFor<SCObjectMove>(MessageType.SC_OBJECT_MOVE_TYPE, m => m.moveData!.uid == b.Uid, mark).moveData!;
        // The position passed on is the first vector sent, (3, -4), not the last one, (2, -5). The
        // speed arrives as 4 although the show data above gives 4000.
        Assert.Equal((100, 3f, -4f, 4f, 90f, 1, true), (move.objecType, move.pos!.posX, move.pos.posZ, move.moveSpeed, move.angle, move.moveType, move.flag));

        // Far off: out of view; back again: in view at its new place.
        mark = a.Mark;
        // The first player still stands where map 1 puts arrivals, at (0, -6). A z of 45 is 51
        // away and out of view, while the later (1, -2) is about 4 away and in view again.
        b.Sender.SendObjectMove(b.Uid, new Vector3(0, 0, 45), 0, 0, false, new Vector3(0, 0, 45));
        var exit = a.WaitFor<SCObjectExitScope>(MessageType.SC_OBJECT_EXIT_SCOPE_TYPE, m => m.exitObjectList.Any(e => e.uid == b.Uid), mark);
        Assert.Equal(100, exit.exitObjectList.Single(e => e.uid == b.Uid).objecType);
        mark = a.Mark;
        b.Sender.SendObjectMove(b.Uid, new Vector3(1, 0, -2), 0, 180, false, new Vector3(1, 0, -2));
        var back = a.WaitFor<SCObjectEnterScope>(MessageType.SC_OBJECT_ENTER_SCOPE_TYPE, m => m.playerDataList.Any(p => p.uid == b.Uid), mark);
        Assert.Equal(-2f, back.playerDataList.Single(p => p.uid == b.Uid).pos!.posZ);

        mark = a.Mark;
        // Closing the connection without any leave message must still tell the others that the
        // player has gone.
        b.Client.Close();
        Assert.Equal(b.Uid, a.WaitFor<SCExitScene>(MessageType.SC_EXIT_SCENE_TYPE, _ => true, mark).playerId);
    }

    [Fact]
    public async Task Wanderers_stroll_change_their_dress_and_wear_buffs()
    {
        var a = Join("amber");
        // This player joined alone, so the players in its first view are the wanderers, and their
        // uids identify them for the rest of the test.
        var wanderers = a.Entered.playerDataList.Select(p => p.uid).ToHashSet();
        Assert.Equal(3, wanderers.Count);

        // Long enough for every wanderer's round to reach its transformation.
        var mark = a.Mark;
        await Server.StepAsync(60);
        // Stepping makes the server send, but the messages may still be on their way. The lists
        // below do not wait, so the ping's answer has to come in first.
        a.Sync();

        var moves = a.Since<SCObjectMove>(MessageType.SC_OBJECT_MOVE_TYPE, mark).Select(m => m.moveData!).ToList();
        Assert.Contains(moves, m => wanderers.Contains(m.uid) && m.moveType == 1 && m.moveSpeed == 4f && m.flagSpecified);

        // Each change carries the one piece that changed, always one of the sample's rows 1 and 2 (or 0: off); a
        // wanderer's round puts it on both mounts and into the transformation.
        var changes = a.Since<SCPlayerDataChanged>(MessageType.SC_PLAYER_DATA_CHANGED_TYPE, mark).Select(m => m.playerData!).ToList();
        Assert.NotEmpty(changes);
        foreach (var c in changes)
        {
            Assert.Contains(c.uid, wanderers);
            // An absent piece is null while 0 means taken off, so exactly one entry may have a
            // value, and that value may be 0.
            int?[] pieces = [c.clothesId, c.weaponId, c.rideId, c.wingId, c.petId, c.flyPetId, c.shenFaId, c.lingYuId, c.xianTiId, c.faBaoId, c.modelId];
            var piece = Assert.Single(pieces, p => p.HasValue);
            Assert.InRange(piece!.Value, 0, 2);
            Assert.False(c.hpSpecified);
        }

        foreach (var uid in wanderers)
        {
            var rides = changes.Where(c => c.uid == uid && c.rideId.HasValue).Select(c => c.rideId!.Value).ToList();
            // A round can start again within the stepped time, so only the first three ride
            // changes are compared: astride, standing, then none.
            Assert.Equal([Maps.Dress.RideAstride, Maps.Dress.RideStanding, 0], rides.Take(3));
            Assert.Contains(changes, c => c.uid == uid && c.modelId == Maps.Dress.Transformation);
        }

        var arrival = a.Entered.playerDataList.First(p => wanderers.Contains(p.uid)).playerShowData!;
        Assert.Equal((1, 1, 1, 1, 1, 1, 1), (arrival.wingId, arrival.petId, arrival.flyPetId, arrival.shenFaId, arrival.lingYuId, arrival.xianTiId, arrival.faBaoId));

        var buffs = a.Since<SCObjectBuff>(MessageType.SC_OBJECT_BUFF_TYPE, mark).SelectMany(m => m.objectBuffList).ToList();
        var ends = a.Since<SCObjectBuffRemove>(MessageType.SC_OBJECT_BUFF_REMOVE_TYPE, mark).SelectMany(m => m.objectBuffList).ToList();
        // If no wanderer got a buff, FirstOrDefault gives null and the type assertion fails with a
        // clear message. Otherwise it hands back a non-null value for the checks below.
        var first = Assert.IsType<ObjectBuffData>(buffs.FirstOrDefault(b => wanderers.Contains(b.uid)));
        Assert.Contains(first.buffId, new[] { Maps.Buffs.Follow, Maps.Buffs.Stay });
        Assert.Equal((100, 6f), (first.objecType, first.buffTime));
        // The end is matched by wearer and buff id, since other buffs may end in the same span.
        Assert.Contains(ends, e => e.uid == first.uid && e.buffId == first.buffId);
    }

    [Fact]
    public void The_cave_is_entered_in_place_and_portals_lead_between_maps()
    {
        var a = Join("amber");
        var b = Join("birch");
        // The second player's arrival has to be received before the mark is taken. Otherwise the
        // wait below that accepts any view could pick up that arrival in place of the cave's view.
        a.WaitFor<SCObjectEnterScope>(MessageType.SC_OBJECT_ENTER_SCOPE_TYPE, m => m.playerDataList.Any(p => p.uid == b.Uid));

        // Map 3 shares map 1's loaded scene: the client switches in place; the server sends the new map and its view.
        var mark = a.Mark;
        var bMark = b.Mark;
        a.Sender.SendChangeScene(3);
        var cave = a.WaitFor<SCEnterScene>(MessageType.SC_ENTER_SCENE_TYPE, m => m.mapId == 3, mark);
        Assert.Equal((0f, -4f), (cave.pos!.posX, cave.pos.posZ));
        // The first view after the mark is the cave's: it holds one monster, the crag, and no
        // players, as the other player stayed on map 1.
        var view = a.WaitFor<SCObjectEnterScope>(MessageType.SC_OBJECT_ENTER_SCOPE_TYPE, _ => true, mark);
        Assert.Equal([Maps.Crag.TempId], view.monsterDataList.Select(m => m.tempID));
        Assert.Empty(view.playerDataList);
        Assert.Equal(a.Uid, b.WaitFor<SCExitScene>(MessageType.SC_EXIT_SCENE_TYPE, _ => true, bMark).playerId);

        // A portal that stands on another map is refused. The meadow's lead to the ridge and across the meadow, the
        // ridge's back; each is announced before the map it leads to. A re-entry answers with the map as it is.
        mark = a.Mark;
        a.Sender.SendEnterPortal(1);
        a.Sender.SendChangeWorldScene(1);
        a.Sender.SendEnterPortal(1);
        a.Sender.SendEnterPortal(3);
        a.Sender.SendEnterPortal(2);
        a.Sender.SendReloadScene();
        // All requests were sent without waiting between them. This one ping's answer shows that
        // they have been dealt with, in the order sent.
        a.Sync();
        var road = a.SinceAny(mark, MessageType.SC_ENTER_PORTAL_TYPE, MessageType.SC_ENTER_SCENE_TYPE).Select(m => m switch
        {
            SCEnterPortal p => $"portal {p.portalId}",
            SCEnterScene e => $"map {e.mapId} at {e.pos!.posX},{e.pos.posZ}",
            _ => "",
        });
        // The refused portal leaves no entry, so the list starts with the plain change to map 1.
        // The reload at the end repeats the last place, (-3, 6), rather than the map's arrival
        // point (0, -6).
        Assert.Equal(["map 1 at 0,-6", "portal 1", "map 2 at 0,0", "portal 3", "map 1 at -8,-2", "portal 2", "map 1 at -3,6", "map 1 at -3,6"], road);
        Assert.True(Logged("portal 1 cannot be taken from map 3"));
        // Back on map 1, the player must be shown the one who stayed there once more.
        a.WaitFor<SCObjectEnterScope>(MessageType.SC_OBJECT_ENTER_SCOPE_TYPE, m => m.playerDataList.Any(p => p.uid == b.Uid), mark);
    }

    [Fact]
    public void A_player_gets_on_its_mount_and_off_it_for_itself_and_those_who_see_it()
    {
        var a = Join("amber");
        var b = Join("birch");
        a.WaitFor<SCObjectEnterScope>(MessageType.SC_OBJECT_ENTER_SCOPE_TYPE, m => m.playerDataList.Any(p => p.uid == b.Uid));

        var mark = a.Mark;
        var bMark = b.Mark;
        a.Ride();
        a.Ride();
        a.Sync();
        // Both clients need their own sync, because an answer to one says nothing about what has
        // reached the other.
        b.Sync();

        // Each toggle is the ride alone, in order: the mount ridden astride, then none.
        foreach (var (seer, from) in new[] { (a, mark), (b, bMark) })
        {
            var changes = seer.Since<SCPlayerDataChanged>(MessageType.SC_PLAYER_DATA_CHANGED_TYPE, from).Select(m => m.playerData!).Where(d => d.uid == a.Uid).ToList();
            Assert.Equal([Maps.Dress.RideAstride, 0], changes.Select(d => d.rideId));
            // A change message for the ride must not bring other values along: hp and clothes stay
            // absent, and lingTong is 0.
            Assert.All(changes, d => Assert.Equal((0, false, false), (d.lingTong, d.hpSpecified, d.clothesId.HasValue)));
        }

        // Who enters the map later finds the player as it rides; a connection not in a map is not heard.
        a.Ride();
        a.Sync();
        var c = Join("cedar");
        Assert.Equal(Maps.Dress.RideAstride, c.Entered.playerDataList.Single(p => p.uid == a.Uid).playerShowData!.rideId);

        // This client is built by hand because Join would log it in and put it on a map, which is
        // what must not have happened here.
        var sink = new RecordingSink();
        var stranger = new SocketClient(sink);
        stranger.ConnectServer(Loopback.Host, Server.Port);
        sink.WaitForId(Protocal.Connect);
        var ride = new ByteBuffer();
        ride.WriteShort(SampleMessages.Ride);
        stranger.SendMessage(ride);
        // The ping's answer comes after the ride message has been handled, so the log can be
        // checked at once below.
        new SceneSender(stranger).SendPingPong();
        sink.WaitForId((int)MessageType.SC_PING_TYPE);
        stranger.Close();
        Assert.True(Logged("message 1003 before entering a map"));
    }

    [Fact]
    public void Refuses_what_it_cannot_place_and_corrects_a_player_off_the_map()
    {
        var a = Join("amber");
        var b = Join("birch");
        a.WaitFor<SCObjectEnterScope>(MessageType.SC_OBJECT_ENTER_SCOPE_TYPE, m => m.playerDataList.Any(p => p.uid == b.Uid));

        var mark = a.Mark;
        var bMark = b.Mark;
        // Four requests follow that must not move anyone: a position that is not a number, a move
        // in another player's name, a place far off the map, and an unknown map.
        b.Sender.SendObjectMove(b.Uid, new Vector3(float.NaN, 0, 0), 0, 0, false, new Vector3(1, 0, 1));
        b.Sender.SendObjectMove(a.Uid, new Vector3(2, 0, 2), 0, 0, false, new Vector3(2, 0, 2));
        b.Sender.SendObjectMove(b.Uid, new Vector3(500, 0, 0), 0, 0, false, new Vector3(499, 0, 0));
        b.Sender.SendChangeScene(99);
        // The order matters. The sender's sync shows that the server has handled its requests;
        // only then does the other client's ping prove that anything they caused for it has
        // arrived too.
        b.Sync();
        a.Sync();

        Assert.DoesNotContain(a.Since<SCObjectMove>(MessageType.SC_OBJECT_MOVE_TYPE, mark), m => m.moveData!.uid == b.Uid);
        // Single shows that only the move to x 500 is corrected. The correction names the place
        // the player still holds, z -6, where it entered the map; the other refusals are just
        // logged.
        var fix = b.Since<SCObjectFixPosition>(MessageType.SC_OBJECT_FIXED_POSITION_TYPE, bMark).Single();
        Assert.Equal((b.Uid, 100, -6f), (fix.uid, fix.objecType, fix.pos!.posZ));
        Assert.Empty(b.Since<SCEnterScene>(MessageType.SC_ENTER_SCENE_TYPE, bMark));
        Assert.True(Logged("a move without a finite position"));
        Assert.True(Logged($"not its own {b.Uid}"));
        Assert.True(Logged("no map 99"));
    }
}

/// <summary>A client of the sample server: the real socket client and scene sender, with what it received decoded on demand.</summary>
internal sealed class WorldPlayer : IDisposable
{
    /// <summary>
    /// Decoders by message id, for callers that do not know the type beforehand. SinceAny indexes
    /// this table directly and throws for a received id that is missing here, while
    /// AssertWellFormed passes such ids over. A new scene message needs an entry to be covered by
    /// either.
    /// </summary>
    private static readonly Dictionary<int, Func<byte[], IExtensible?>> Decoders = new()
    {
        [104] = ProtobufSerilizer.DeSerialize<SCEnterScene>,
        [105] = ProtobufSerilizer.DeSerialize<SCObjectEnterScope>,
        [106] = ProtobufSerilizer.DeSerialize<SCObjectExitScope>,
        [108] = ProtobufSerilizer.DeSerialize<SCObjectMove>,
        [110] = ProtobufSerilizer.DeSerialize<SCObjectAttack>,
        [111] = ProtobufSerilizer.DeSerialize<SCObjectDamage>,
        [112] = ProtobufSerilizer.DeSerialize<SCObjectBuff>,
        [113] = ProtobufSerilizer.DeSerialize<SCObjectBattle>,
        [114] = ProtobufSerilizer.DeSerialize<SCPlayerDataChanged>,
        [116] = ProtobufSerilizer.DeSerialize<SCPlayerRelive>,
        [117] = ProtobufSerilizer.DeSerialize<SCObjectBuffRemove>,
        [119] = ProtobufSerilizer.DeSerialize<SCItemGet>,
        [120] = ProtobufSerilizer.DeSerialize<SCExitScene>,
        [121] = ProtobufSerilizer.DeSerialize<SCObjectFixPosition>,
        [122] = ProtobufSerilizer.DeSerialize<SCMonsterCampChanged>,
        [123] = ProtobufSerilizer.DeSerialize<SCItemOwnerChanged>,
        [126] = ProtobufSerilizer.DeSerialize<SCEnterPortal>,
        [131] = ProtobufSerilizer.DeSerialize<SCPetAttack>,
    };

    /// <summary>
    /// Bodies already read, by the event's index in the sink. This holds only as long as a recorded
    /// event keeps its index.
    /// </summary>
    private readonly Dictionary<int, byte[]> bodies = [];

    /// <summary>
    /// Private, because a player is usable only after Join has filled in Uid and Entered.
    /// </summary>
    private WorldPlayer(RecordingSink sink, SocketClient client)
    {
        Sink = sink;
        Client = client;
        Sender = new SceneSender(client);
    }

    public RecordingSink Sink { get; }

    public SocketClient Client { get; }

    public SceneSender Sender { get; }

    public long Uid { get; private set; }

    /// <summary>What the first view after entering showed.</summary>
    public SCObjectEnterScope Entered { get; private set; } = new();

    /// <summary>Where the received events stand now; later waits can start from here.</summary>
    public int Mark => Sink.Count;

    /// <summary>Connects, logs in and enters <paramref name="map"/>, waiting for the map and its first view.</summary>
    public static WorldPlayer Join(GameServer server, string account, int map)
    {
        var sink = new RecordingSink();
        var client = new SocketClient(sink);
        client.ConnectServer(Loopback.Host, server.Port);
        sink.WaitForId(Protocal.Connect);
        var player = new WorldPlayer(sink, client);
        var login = new ByteBuffer();
        login.WriteShort(SampleMessages.Login);
        login.WriteString(account);
        client.SendMessage(login);
        var events = sink.WaitForId(SampleMessages.LoginAnswer);
        // The uid is taken straight from the buffer and not through Body, since the login answer
        // is not a protobuf message. It is read once and kept.
        player.Uid = events.First(e => e.Id == SampleMessages.LoginAnswer).Data.ReadLong();
        // Both waits below start from this one mark, so the view is found even if it is already
        // there when the map's message is matched.
        var mark = player.Mark;
        player.Sender.SendChangeScene(map);
        // Matching on the map id as well makes sure that the answer belongs to this request.
        player.WaitFor<SCEnterScene>(MessageType.SC_ENTER_SCENE_TYPE, m => m.mapId == map, mark);
        player.Entered = player.WaitFor<SCObjectEnterScope>(MessageType.SC_OBJECT_ENTER_SCOPE_TYPE, _ => true, mark);
        return player;
    }

    /// <summary>The sample's ride message, which has no body.</summary>
    public void Ride()
    {
        var ride = new ByteBuffer();
        ride.WriteShort(SampleMessages.Ride);
        Client.SendMessage(ride);
    }

    /// <summary>Waits for the ping's answer: everything the server sent this client before it has arrived.</summary>
    public void Sync()
    {
        // Taken before the ping is sent, so the answer to an earlier ping cannot end the wait too
        // soon.
        var mark = Mark;
        Sender.SendPingPong();
        Sink.WaitForId((int)MessageType.SC_PING_TYPE, mark);
    }

    /// <summary>Waits for a message <paramref name="id"/> from <paramref name="from"/> on that <paramref name="match"/> holds for.</summary>
    public T WaitFor<T>(MessageType id, Func<T, bool> match, int from = 0)
        where T : class, IExtensible
    {
        T? found = null;
        // The condition may be run again as events come in and then starts over at the mark. That
        // works because Body keeps what it has read.
        Sink.WaitUntil(events =>
        {
            for (var i = from; i < events.Count; i++)
            {
                // The id is compared first, because protobuf could well decode another message's
                // bytes as T without complaint. Only a message of the right id is decoded and
                // shown to the match.
                if (events[i].Id == (int)id && Decode<T>(i, events[i].Data) is { } m && match(m))
                {
                    found = m;
                    return true;
                }
            }

            return false;
        });
        // The match was stored just before the condition returned true, so it is not null once the
        // wait has succeeded.
        return found!;
    }

    /// <summary>Every message <paramref name="id"/> received from <paramref name="from"/> on, without waiting.</summary>
    public List<T> Since<T>(MessageType id, int from)
        where T : class, IExtensible
    {
        // Works on a snapshot, so events that arrive during the loop are left out. Call Sync first
        // when the list has to be complete up to some request.
        var events = Sink.Snapshot();
        var list = new List<T>();
        for (var i = from; i < events.Length; i++)
        {
            if (events[i].Id == (int)id && Decode<T>(i, events[i].Data) is { } m)
            {
                list.Add(m);
            }
        }

        return list;
    }

    /// <summary>The messages of any of <paramref name="ids"/> from <paramref name="from"/> on, in the order received.</summary>
    public List<IExtensible> SinceAny(int from, params MessageType[] ids)
    {
        var events = Sink.Snapshot();
        var list = new List<IExtensible>();
        for (var i = from; i < events.Length; i++)
        {
            // The ids are checked before the table is used, so events without a decoder, such as
            // the connect event, do no harm unless they are asked for.
            if (ids.Contains((MessageType)events[i].Id) && Decoders[events[i].Id](Body(i, events[i].Data)) is { } m)
            {
                list.Add(m);
            }
        }

        return list;
    }

    /// <summary>Every scene message received decodes as its class.</summary>
    public void AssertWellFormed()
    {
        var events = Sink.Snapshot();
        for (var i = 0; i < events.Length; i++)
        {
            // Ids without a decoder are skipped, so this checks the scene messages listed in the
            // table and nothing else.
            if (Decoders.TryGetValue(events[i].Id, out var decode))
            {
                Assert.NotNull(decode(Body(i, events[i].Data)));
            }
        }
    }

    public void Dispose() => Client.Close();

    /// <summary>
    /// Decodes anew on each call, so two looks at the same event give separate objects with equal
    /// content.
    /// </summary>
    private T? Decode<T>(int index, ByteBuffer data)
        where T : class, IExtensible => ProtobufSerilizer.DeSerialize<T>(Body(index, data));

    // A received buffer can be read once: its body is kept for every later look.
    private byte[] Body(int index, ByteBuffer data)
    {
        // The lookup and the read happen under one lock; otherwise two callers could both miss the
        // entry and both read the buffer, which gives its body only once.
        lock (bodies)
        {
            if (!bodies.TryGetValue(index, out var body))
            {
                body = data.ReadBytesInPb();
                bodies.Add(index, body);
            }

            return body;
        }
    }
}
