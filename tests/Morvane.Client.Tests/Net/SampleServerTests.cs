/*
 * Runs the sample game server on a loopback port and speaks to it through the real socket client,
 * checking login, ping, heartbeat, entering a map and the handling of a malformed message. The
 * constructor starts one in-process server per test, and Connect and Login drive clients whose
 * incoming events land in a RecordingSink that the tests wait on. The last two tests start the
 * server's dll as a separate process instead and judge it by its output and exit code.
 */
using System.Diagnostics;
using Morvane.Net;
using Morvane.Sample.Server;

namespace Morvane.Client.Tests.Net;

/// <summary>The sample's game server, spoken to by the real socket client.</summary>
public sealed class SampleServerTests : IAsyncDisposable
{
    private readonly Runtime run = new();
    /// <summary>
    /// The server's log callback fills this list while a test may be reading it, so each access
    /// takes a lock on the list itself.
    /// </summary>
    private readonly List<string> serverLines = [];
    private readonly GameServer server;

    public SampleServerTests()
    {
        // Port 0 lets the system pick a free port; clients must therefore take the real one from
        // server.Port after Start.
        server = new GameServer(0, line =>
        {
            lock (serverLines)
            {
                serverLines.Add(line);
            }
        }, WorldSettings.Manual(seed: 1));
        server.Start();
    }

    public async ValueTask DisposeAsync()
    {
        await server.DisposeAsync();
        run.Dispose();
    }

    private (SocketClient Client, RecordingSink Sink) Connect()
    {
        var sink = new RecordingSink();
        var client = new SocketClient(sink);
        client.ConnectServer(Loopback.Host, server.Port);
        // Waiting for the connect event here means that a caller's first send goes out on an open
        // connection, and that Connect is the first event a test sees.
        sink.WaitForId(Protocal.Connect);
        return (client, sink);
    }

    private static void Login(SocketClient client, string account)
    {
        var login = new ByteBuffer();
        login.WriteShort(SampleMessages.Login);
        login.WriteString(account);
        client.SendMessage(login);
    }

    [Fact]
    public void Logs_in_several_clients_each_account_with_its_own_uid()
    {
        var clients = Enumerable.Range(0, 6).Select(_ => Connect()).ToArray();
        // Indexes 0 and 3 share one account and the other four have their own, so six sessions
        // give five distinct uids.
        for (var i = 0; i < clients.Length; i++)
        {
            Login(clients[i].Client, i % 3 == 0 ? "旅人" : "player" + i);
        }

        var uids = clients.Select(c =>
        {
            // Single also checks that a client got exactly one login answer. ReadLong moves the
            // buffer on, so the uid is read here once and kept.
            var answer = c.Sink.WaitForId(SampleMessages.LoginAnswer).Single(e => e.Id == SampleMessages.LoginAnswer).Data;
            return answer.ReadLong();
        }).ToArray();

        Assert.Equal(uids[0], uids[3]);
        Assert.Equal(5, uids.Distinct().Count());
        Assert.Equal(6, server.Sessions.Count);
        Assert.Contains(server.Sessions, s => s.Account == "旅人" && s.Uid == uids[0]);
        foreach (var (client, _) in clients)
        {
            client.Close();
        }
    }

    [Fact]
    public void Answers_the_ping_and_the_heartbeat()
    {
        var (client, sink) = Connect();
        var sender = new SceneSender(client);
        sender.SendPingPong();
        sender.SendHeartBeat();
        sender.SendPingPong();
        var events = sink.WaitForCount(4);
        Assert.Equal([Protocal.Connect, 102, 129, 102], events.Select(e => e.Id));
        Assert.Empty(events[1].Data.ReadBytesInPb());
        client.Close();
    }

    [Fact]
    public void Answers_enter_scene_for_a_known_map_after_login_only()
    {
        var (client, sink) = Connect();
        var sender = new SceneSender(client);
        // Asking for a map before login must bring no answer, just like the unknown map 99 asked
        // for below.
        sender.SendChangeScene(1);
        Login(client, "hero");
        sink.WaitForId(SampleMessages.LoginAnswer);
        sender.SendChangeScene(99);
        sender.SendChangeScene(2, new Vector3(3, 0, 4));

        // The server answers in order: a ping's answer after the asks shows that nothing else came back but the
        // map and what is in view there.
        sender.SendPingPong();
        var events = sink.WaitForId(102);
        Assert.Equal([Protocal.Connect, SampleMessages.LoginAnswer, 104, 105, 102], events.Select(e => e.Id));
        // The reads follow the answer's layout, uid first and then level; swapping them would
        // misread both.
        var uid = events[1].Data.ReadLong();
        var level = events[1].Data.ReadInt();
        var enter = ProtobufSerilizer.DeSerialize<Morvane.Net.Scene.SCEnterScene>(events[2].Data.ReadBytesInPb())!;
        Assert.Equal((2, 3f, 4f, uid, uid), (enter.mapId, enter.pos!.posX, enter.pos.posZ, enter.playerData!.uid, enter.playerData.playerShowData!.uid));
        Assert.Equal(enter.playerData.level, level);
        client.Close();
    }

    [Fact]
    public void A_malformed_login_ends_only_that_session()
    {
        var (bad, badSink) = Connect();
        var (good, goodSink) = Connect();
        var broken = new ByteBuffer();
        // The message ends after its id, so the server finds no account to read and the login
        // fails.
        broken.WriteShort(SampleMessages.Login);
        bad.SendMessage(broken);
        badSink.WaitForId(Protocal.Disconnect);

        Login(good, "still here");
        Assert.Contains(goodSink.WaitForId(SampleMessages.LoginAnswer), e => e.Id == SampleMessages.LoginAnswer);
        lock (serverLines)
        {
            Assert.Contains(serverLines, l => l.Contains("message 1001 failed", StringComparison.Ordinal));
            // Each session's message is logged as received, even the one that could not be read.
            Assert.Contains("session 1: received 1001", serverLines);
            Assert.Contains("session 2: received 1001", serverLines);
        }

        good.Close();
    }

    [Fact]
    public async Task Runs_as_a_program_that_prints_its_port()
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Morvane.Sample.Server.dll");
        using var process = Process.Start(new ProcessStartInfo("dotnet", [program, "--port", "0", "--content", AppContext.BaseDirectory])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        try
        {
            // The program's first output line must be the bare port number. The limit keeps a
            // program that prints nothing from hanging the test.
            var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            var port = int.Parse(line!);

            var sink = new RecordingSink();
            var client = new SocketClient(sink);
            client.ConnectServer(Loopback.Host, port);
            sink.WaitForId(Protocal.Connect);
            Login(client, "someone");
            Assert.Contains(sink.WaitForId(SampleMessages.LoginAnswer), e => e.Id == SampleMessages.LoginAnswer);
            client.Close();
        }
        finally
        {
            // Killing in the finally block ends the server even when an assertion above has
            // thrown; it would not stop by itself.
            process.Kill();
            await process.WaitForExitAsync();
        }
    }

    [Fact]
    public async Task Refuses_a_bad_port()
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Morvane.Sample.Server.dll");
        using var process = Process.Start(new ProcessStartInfo("dotnet", [program, "--port", "nine"]) { RedirectStandardError = true })!;
        // Reading to the end before waiting for the exit keeps the program from blocking on a full
        // error pipe.
        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        Assert.NotEqual(0, process.ExitCode);
        Assert.StartsWith("usage:", error, StringComparison.Ordinal);
    }
}
