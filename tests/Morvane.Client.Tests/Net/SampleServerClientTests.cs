/*
 * Follows the sample server's world all the way into the client's own event records. The
 * constructor boots the client and adds messenger listeners that fill the lists; the test logs in
 * by script, then alternates between moving the server's world on and stepping the client until
 * the lists hold what it expects. A second player, joined straight to the server, supplies the
 * arrival, the move and the departure that the client has to notice.
 */
using Morvane.Client.Tests.Core;
using Morvane.Core;
using Morvane.Sample.Server;

namespace Morvane.Client.Tests.Net;

/// <summary>The booted client, logged in by the sample's scripts, reads the sample server's world through its own dispatcher.</summary>
public sealed class SampleServerClientTests : IAsyncDisposable
{
    /// <summary>
    /// The content is packed on first use and kept in a static, outside any one test instance.
    /// </summary>
    private static readonly Lazy<string> Packed = new(() =>
        ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(Directory.CreateTempSubdirectory("morvane-world-").FullName, "p")));

    /// <summary>
    /// Port 0 lets the system choose a free one, read back after Start. The world is run by hand
    /// from a fixed seed, and the test moves it on with StepAsync.
    /// </summary>
    private readonly GameServer server = new(0, _ => { }, WorldSettings.Manual(seed: 5));
    private readonly ClientWorld client;
    private readonly List<E_PlayerData> players = [];
    private readonly List<E_MonsterData> monsters = [];
    private readonly List<E_ObjectMoveData> moves = [];
    private readonly List<E_PlayerShowData> changes = [];
    private readonly List<E_BuffData> buffs = [];
    private readonly List<long> removed = [];

    public SampleServerClientTests()
    {
        server.Start();
        client = ClientWorld.Over(Packed.Value, gameServer: $"127.0.0.1:{server.Port}");
        client.Boot();
        client.StepUntil(() => client.LoginShown, "the login screen");
        // The listeners are in place before the login, so no record of the first scene can slip by
        // unheard.
        Messenger.AddListener<E_PlayerData>(EventName.E_AddPlayer, players.Add);
        Messenger.AddListener<E_MonsterData>(EventName.E_AddMonster, monsters.Add);
        Messenger.AddListener<E_ObjectMoveData>(EventName.E_ReceiveObjectMove, moves.Add);
        Messenger.AddListener<E_PlayerShowData>(EventName.E_ReceivePlayerDataUpdate, changes.Add);
        Messenger.AddListener<E_BuffData>(EventName.E_ReceiveBuffDataUpdate, buffs.Add);
        Messenger.AddListener<long>(EventName.E_RemovePlayer, removed.Add);
    }

    public async ValueTask DisposeAsync()
    {
        // The client is closed before the server it is connected to.
        client.Dispose();
        await server.DisposeAsync();
    }

    [Fact]
    public async Task The_world_arrives_as_the_clients_own_records()
    {
        AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.State!.DoString("Game.Login()");
        client.StepUntil(() => monsters.Count == 5 && players.Count == 3, "map 1's monsters, its gatekeeper and wanderers");
        // The ids are sorted because arrival order does not matter here; 3001 is expected twice,
        // as two monsters share that template.
        Assert.Equal([2001, 3001, 3001, 3002, 3003], monsters.Select(m => m.tempID).Order());
        // Only the gatekeeper, 2001, may be friendly: the comparison demands enemy to be false for
        // it and true for the other four.
        Assert.All(monsters, m => Assert.True(m.enemy == (m.tempID != 2001) && m.hp == m.hpMax && m.hp > 0 && m.name is { Length: > 0 }));
        Assert.All(players, p =>
        {
            Assert.True(p.showData.clothesIDSpecified && p.showData.weaponIDSpecified && p.showData.hpSpecified);
            Assert.Equal((4f, 1500L), (p.showData.moveSpeed, p.showData.hp));
            Assert.InRange(p.job, 1, 3);
            Assert.InRange(p.sex, 1, 2);
        });

        // Another player joins and runs: the client sees it arrive and move.
        using var other = WorldPlayer.Join(server, "birch", 1);
        client.StepUntil(() => players.Any(p => p.showData.uid == other.Uid), "the other player");
        // Single also proves that the newcomer was announced once.
        Assert.Equal("birch", players.Single(p => p.showData.uid == other.Uid).name);
        other.Sender.SendObjectMove(other.Uid, new Vector3(2, 0, -3), 0, 45, true, new Vector3(1, 0, -4));
        client.StepUntil(() => moves.Any(m => m.uid == other.Uid), "its move");
        var move = moves.Single(m => m.uid == other.Uid);
        // Object type 100 and speed 4 are not among the arguments of the send above, so they show
        // what is filled in on the way to the client.
        Assert.Equal(((sbyte)100, 2f, -3f, 4f, (sbyte)1, true), (move.objectType, move.posX, move.posZ, move.moveSpeed, move.moveType, move.flag));

        // As the world goes on, the wanderers change their dress and wear buffs.
        await server.StepAsync(25);
        // The server's 25 seconds have already passed; these frames only let the client work
        // through the messages they caused.
        client.StepUntil(() => changes.Count > 0 && buffs.Count > 0, "a change of dress and a buff");
        // By now players holds the second player too, so the wanderers are picked out by their
        // robot flag.
        var wanderers = players.Where(p => p.showData.bRobot).Select(p => p.showData.uid).ToHashSet();
        Assert.Equal(3, wanderers.Count);
        Assert.All(changes, c => Assert.Contains(c.uid, wanderers));
        Assert.Contains(buffs, b => wanderers.Contains(b.uid) && b.objectType == 100 && b.buffTime > 0);

        // The connection is simply closed, with no message of leaving, and the client must still
        // be told to remove the player.
        other.Client.Close();
        client.StepUntil(() => removed.Contains(other.Uid), "the other player gone");
    }
}
