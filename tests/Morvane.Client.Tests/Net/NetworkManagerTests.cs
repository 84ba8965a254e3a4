/*
 * Checks a live connection from both of its ends. The constructor puts recording handlers on the
 * server, boots the client as far as the login screen and swaps the scripts' socket callback for
 * one that notes each id. A test then acts through Lua, the network manager or the messenger, and
 * steps frames until the expected effect shows. Client-side notices gather in the Lua table seen,
 * server-side messages in received. The managers are found through the AppFacade singleton, so
 * nothing here works before the boot.
 */
using System.Collections.Concurrent;
using Morvane.Client.Tests.Core;
using Morvane.Core;
using Morvane.Net;
using Morvane.Net.Scene;
using Morvane.Sample.Server;
using Morvane.World;

namespace Morvane.Client.Tests.Net;

/// <summary>The network manager in a booted client, against the sample's game server on loopback.</summary>
public sealed class NetworkManagerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-net-").FullName;
    /// <summary>
    /// Filled by the server's handlers while the test thread polls it, hence a concurrent queue. It
    /// keeps arrival order, which the test of the scene requests compares.
    /// </summary>
    private readonly ConcurrentQueue<(int Id, byte[] Body)> received = new();
    private readonly ClientWorld world;
    private readonly GameServer server;

    // Set up in the constructor: the run made here must stay current on the test's own flow.
    public NetworkManagerTests()
    {
        server = new GameServer(log: _ => { });
        // The ping keeps the sample server's own answer, which the stick's connection watch needs.
        foreach (var id in new[] { 103, 107, 109, 115, 118, 124, 125, 127, 128, 130 })
        {
            var kind = id;
            server.Handlers.Register(kind, (_, body) => received.Enqueue((kind, body.ReadBytesInPb())));
        }

        // The server has to be listening before the client is built, because the client's address
        // is made from the port it got.
        server.Start();
        world = ClientWorld.Over(ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "p")), gameServer: $"127.0.0.1:{server.Port}");
        world.Boot();
        // The socket callback can only be replaced once the scripts have run and defined Network,
        // so the client is stepped to the login screen first.
        world.StepUntil(() => world.LoginShown, "the login screen");

        // The scripts' socket notices, recorded in order; the sample's own handler is kept aside.
        Lua.DoString("""
            SampleOnSocket = Network.OnSocket
            seen = {}
            function Network.OnSocket(id, buffer)
              seen[#seen + 1] = id
              if id == 1002 then uid = buffer:ReadLong() end
            end
            """);
    }

    /// <summary>
    /// The client goes first, while its server still answers, and the folder last, since the
    /// client's packed content lies in it. The wait blocks because Dispose cannot be awaited.
    /// </summary>
    public void Dispose()
    {
        world.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(folder, recursive: true);
    }

    private static Lua.LuaState Lua => AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.State!;

    private static NetworkManager Network => AppFacade.Instance.GetManager<NetworkManager>(ManagerName.Network)!;

    /// <summary>
    /// Notice ids joined in order, such as "11,1002". Tests compare the whole string, so a repeated
    /// or stray notice makes a wait fail instead of passing unseen.
    /// </summary>
    private string Seen => (string)Lua.DoStringResults("return table.concat(seen, ',')")[0]!;

    /// <summary>
    /// Needs an empty seen table: it waits for exactly "11", so a test that connects a second time
    /// clears the table first.
    /// </summary>
    private void Connect()
    {
        AppConst.SocketAddress = "127.0.0.1";
        AppConst.SocketPort = server.Port;
        Network.SendConnect();
        world.StepUntil(() => Seen == "11", "the connected notice");
    }

    [Fact]
    public void Connection_notices_and_replies_reach_the_scripts_once_each_in_order()
    {
        Connect();
        // Any value but 0 will do: it lets the later check show that losing the connection resets
        // the scene.
        SceneManager.sceneID = 5;
        Lua.DoString("""
            local b = Morvane.ByteBuffer.New()
            b:WriteShort(1001)
            b:WriteString("hero")
            Morvane.LuaHelper.GetNetManager():SendMessage(b)
            """);
        world.StepUntil(() => Seen == "11,1002", "the login answer");
        // Lua hands its numbers back as doubles, so the id read from the answer is compared with
        // 10001.0.
        Assert.Equal(10001.0, Lua.DoStringResults("return uid")[0]);

        // Closing from the server's side must be told as 13; the local close further down is told
        // as 12.
        foreach (var session in server.Sessions)
        {
            session.Close();
        }

        world.StepUntil(() => Seen == "11,1002,13", "the server's close");
        Assert.Equal(0, SceneManager.sceneID);
        // Ten more frames give a second close notice the chance to appear before the list is
        // compared again.
        world.Run.Step(10);
        Assert.Equal("11,1002,13", Seen);

        Lua.DoString("seen = {}");
        Connect();
        Network.CloseConnect();
        world.StepUntil(() => Seen == "11,12", "the local close");
        Assert.False(Network.IsConnect());
    }

    [Fact]
    public void A_script_connects_sends_every_scene_request_in_order_and_closes()
    {
        Lua.SetGlobal("port", server.Port);
        // Replaces print with a recorder that ends each text with a semicolon, so a second start
        // line from OnInit would show up in the comparison below.
        Lua.DoString("""
            local A, N = Morvane.AppConst, Morvane.LuaHelper.GetNetManager()
            print = function(text) printed = (printed or "") .. text .. ";" end
            N:OnInit()
            A.SocketAddress, A.SocketPort = "127.0.0.1", port
            N:SendConnect()
            """);
        world.StepUntil(() => Seen == "11", "the connected notice");
        Assert.Equal("Network.Start;", Lua.Get<string>("printed"));
        var pongs = 0;
        Messenger.AddListener(EventName.E_ReceivePingPong, () => pongs++);
        Lua.DoString("""
            local N = Morvane.LuaHelper.GetNetManager()
            connected = N:IsConnect()
            N:SendPingPong()
            N:SendChangeScene(3)
            N:SendChangeScene(4, { x = 1, y = 2, z = 3 })
            N:SendRelive(2, true)
            N:SendGetItem({ 5, 6 })
            N:SendChangeWorldScene(7)
            N:SendEnterPortal(8)
            N:SendReloadScene()
            N:SendHeartBeat()
            """);
        Assert.True(Lua.Get<bool>("connected"));
        // Nine sends follow but eight ids are expected: the ping has no recording handler and is
        // proved by its answer instead. The two 103s are the scene change without and with a
        // position.
        var expected = new[] { 103, 103, 115, 118, 124, 125, 127, 128 };
        // Waiting for at least eight, not exactly eight, leaves a surplus message to be caught by
        // the comparison of the whole list.
        world.StepUntil(() => received.Count >= expected.Length && pongs > 0, "the eight requests and the ping's answer");
        var got = received.ToArray();
        Assert.Equal(expected, got.Select(r => r.Id));
        Assert.Equal(4, ProtobufSerilizer.DeSerialize<CSEnterScene>(got[1].Body)!.mapId);
        Assert.Equal(3f, ProtobufSerilizer.DeSerialize<CSEnterScene>(got[1].Body)!.pos!.posZ);
        Assert.Equal([5L, 6L], ProtobufSerilizer.DeSerialize<CSItemGet>(got[3].Body)!.ItemId);
        Assert.Equal(8, ProtobufSerilizer.DeSerialize<CSEnterPortal>(got[5].Body)!.portalId);

        // Closing and asking happen in one script run with no frame between them, so IsConnect
        // must turn false at once.
        Lua.DoString("local N = Morvane.LuaHelper.GetNetManager() N:CloseConnect() closed = not N:IsConnect()");
        Assert.True(Lua.Get<bool>("closed"));
    }

    [Fact]
    public void The_heartbeat_starts_once_on_a_scene_change_and_stops_with_the_connection()
    {
        Connect();
        Messenger.Broadcast(EventName.E_ChangeScene, 1);
        // The repeated scene change must not start a second beat; Arrived would then count two
        // messages where it allows one.
        Messenger.Broadcast(EventName.E_ChangeScene, 1);
        Arrived(1, "the first heartbeat");
        world.Run.StepSeconds(5.2f);
        Arrived(2, "the second heartbeat");
        // Two seconds are too short for the next beat, so the count has to stay at 2.
        world.Run.StepSeconds(2f);
        Assert.Equal(2, Count(128));

        Network.CloseConnect();
        // Six seconds are longer than the gap between the two beats above, so a timer that
        // outlived the connection would have sent a third.
        world.Run.StepSeconds(6f);
        Assert.Equal(2, Count(128));
    }

    [Fact]
    public void Moves_and_attacks_on_the_bus_leave_as_scene_messages()
    {
        Connect();
        Messenger.Broadcast(EventName.E_SendObjectMove, new E_ObjectMoveData
        {
            uid = 7,
            posX = 1,
            posY = 2,
            posZ = 3,
            moveSpeed = 4,
            angle = 90,
            moveType = 3,
            flag = true,
            curPosX = 1,
        });
        Messenger.Broadcast(EventName.E_SendPetAttack, new E_ObjectAttackData { uid = 9, angle = 10, skillID = 3, objectType = 101 });
        world.StepUntil(() => Count(107) == 1 && Count(130) == 1, "the move and the pet attack");

        var move = ProtobufSerilizer.DeSerialize<CSObjectMove>(Body(107))!;
        // The move type is not passed through as it is: the event carries 3 and the message
        // arrives with 1.
        Assert.Equal((7L, 1, true, 4f), (move.uid, move.moveType, move.flag, move.moveSpeed));
        var attack = ProtobufSerilizer.DeSerialize<CSPetAttack>(Body(130))!;
        Assert.Equal((3, 101), (attack.skillId, attack.objectType));
    }

    [Fact]
    public void The_sample_login_logs_in_and_says_when_the_server_drops_or_is_down()
    {
        // Puts back the sample's own handler, which the constructor set aside; the login's
        // progress and its tips depend on it.
        Lua.DoString("Network.OnSocket = SampleOnSocket");
        Lua.DoString("Game.Login()");
        world.StepUntil(() => Lua.Get<bool>("Network.loggedIn"), "the sample's login");
        Assert.Equal("登录成功", Tip);
        world.StepUntil(() => Count(103) == 1, "the first scene asked for");

        foreach (var session in server.Sessions)
        {
            session.Close();
        }

        world.StepUntil(() => Tip.StartsWith("与服务器的连接已断开", StringComparison.Ordinal), "the dropped connection told");
        Assert.False(Lua.Get<bool>("Network.loggedIn"));

        // The engine's thread keeps stepping while the server stops.
        var stopping = server.DisposeAsync().AsTask();
        world.StepUntil(() => stopping.IsCompleted, "the server stopped");
        // Nothing listens on the port any more, so this login must end in the tip for a server
        // that cannot be reached, not the one for a dropped connection.
        Lua.DoString("Game.Login()");
        world.StepUntil(() => Tip.StartsWith("无法连接服务器", StringComparison.Ordinal), "the server down told");
    }

    private static string Tip => (string)Lua.DoStringResults("return Game.loginPanel:GetChild('tip').Text")[0]!;

    private int Count(int id) => received.Count(r => r.Id == id);

    /// <summary>
    /// Runs one frame for a beat that is due, then waits for the server without stepping more: every frame moves the
    /// clock on, and a slow server would then see the next beat too.
    /// </summary>
    private void Arrived(int heartbeats, string what)
    {
        world.Run.Step();
        // The wait ends as soon as enough beats are in, and the equality then rejects one too
        // many.
        Assert.True(SpinWait.SpinUntil(() => Count(128) >= heartbeats, TimeSpan.FromMinutes(1)) && Count(128) == heartbeats, "Not reached: " + what);
    }

    /// <summary>
    /// Gives the earliest message with this id and throws if there is none, so a test waits for the
    /// count first.
    /// </summary>
    private byte[] Body(int id) => received.First(r => r.Id == id).Body;
}
