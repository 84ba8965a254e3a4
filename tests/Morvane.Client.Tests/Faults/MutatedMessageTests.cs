using Morvane.Client.Tests.World;
using Morvane.Core;
using Morvane.Net.Scene;
using Morvane.Sample.Server;
using Xunit.Abstractions;

namespace Morvane.Client.Tests.Faults;

/// <summary>
/// While the client plays map 1, a peer between it and the server sends a storm of broken scene messages; the
/// client rejects each in a line, keeps its frames going, and a sound message afterwards still works.
/// </summary>
public sealed class MutatedMessageTests(ITestOutputHelper output)
{
    private const int StormSize = 100_000;

    private const int BatchSize = 1000;

    /// <summary>Frames that one batch may take to be read and handled; a client that needs more is hung.</summary>
    private const int FramesPerBatch = 600;

    // A uid no mutation draws: its fix-position message closes each batch, and its arrival is the sound message.
    private const long MarkerUid = 555_000_001;

    /// <summary>One seed by default; the long sweep plays more.</summary>
    public static TheoryData<int> Seeds() => Environment.GetEnvironmentVariable("MORVANE_FAULT_SWEEP") == "1"
        ? new TheoryData<int>(20261229, 1, 2, 3, 4, 5)
        : new TheoryData<int>(20261229);

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_storm_of_mutated_scene_messages_leaves_the_client_playing(int seed)
    {
        output.WriteLine($"seed {seed}, {StormSize} messages");
        using var map = new PlayedMap(settings: WorldSettings.Manual(seed), proxied: true);
        var road = map.Road;
        var proxy = road.Proxy!;

        // Real messages of a live map: the arrivals of login, then a few seconds of the world's moves and fights.
        for (var i = 0; i < 5; i++)
        {
            Wait(road.Server.StepAsync(1));
            map.StepSeconds(0.5f);
        }

        var objects = LuaHelper.GetObjectManager()!;
        long[] known = [objects.GetMainPlayerData().baseData.showData.uid, .. objects.monsterDic.Keys, .. objects.playerDic.Keys];
        var mutator = new SceneMutator(seed, proxy.FromServer, known, Morvane.World.SceneManager.sceneID);

        var marks = 0;
        Messenger.AddListener<long, Vector3>(EventName.E_SceneSetPos, (uid, _) => marks += uid == MarkerUid ? 1 : 0);
        var linesBefore = Lines(map).Length;
        for (var sent = 0; sent < StormSize; sent += BatchSize)
        {
            var batch = mutator.Batch(Math.Min(BatchSize, StormSize - sent));
            batch.Add(Marker());
            var writing = proxy.InjectAsync(batch);
            var expected = marks + 1;
            Step(map, () => marks >= expected, $"batch {sent / BatchSize} handled (seed {seed})");
            Wait(writing);
        }

        var storm = Lines(map)[linesBefore..];
        Report(storm);

        // Every rejection is one line: nothing escaped a handler to be logged with its stack. A scene change sweeps
        // the bundles of the map being left, which may cut an asset read of that map short: that one is expected.
        var escaped = storm.Where(l => l.Stack is not null && !l.Text.StartsWith("Asset '", StringComparison.Ordinal)).ToArray();
        Assert.True(escaped.Length == 0, $"seed {seed}: a failure escaped:\n" + string.Join("\n", escaped.Take(3).Select(l => l.Text + "\n" + l.Stack)));
        var unexpected = storm.Where(l => l.Level == LogLevel.Error && !Expected(l.Text)).ToArray();
        Assert.True(unexpected.Length == 0, $"seed {seed}: unexpected errors:\n" + string.Join("\n", unexpected.Take(5).Select(l => l.Text)));

        // The sound message: an arrival, then a move, of an object the storm never named.
        Wait(proxy.InjectAsync([SceneMutator.Message(MessageType.SC_OBJECT_ENTER_SCOPE_TYPE, Arrival())]));
        // It waits its turn behind the players that the storm brought, one build a tick.
        var ahead = objects.playerDataList.Count;
        Step(map, () => objects.playerDic.TryGetValue(MarkerUid, out var e) && e.Exists(),
            () => $"the sound arrival built (seed {seed}; {ahead} players ahead, {objects.playerDataList.Count} queued now, " +
                  $"building {objects.bLoadPlayer}, builds allowed {objects.bCanLoadModel}, map {Morvane.World.SceneManager.sceneID})",
            FramesPerBatch + (ahead * 10));
        Wait(proxy.InjectAsync([SceneMutator.Message(MessageType.SC_OBJECT_MOVE_TYPE, Move(new Vector3(4, 0, 3)))]));
        Step(map, () => Vector3.Distance(objects.playerDic[MarkerUid].Transform.Position with { Y = 0 }, new Vector3(4, 0, 3)) < 0.5f,
            $"the sound move seen (seed {seed})");

        // And the connection still carries a round trip: a ping, answered by the server.
        var pongs = 0;
        Messenger.AddListener(EventName.E_ReceivePingPong, () => pongs++);
        LuaHelper.GetNetManager()!.SendPingPong();
        Step(map, () => pongs > 0, $"the ping answered (seed {seed})");
    }

    // The run's frames must stay on the test's thread, which owns the Lua machine: no await between them.
    internal static void Wait(Task task) => task.GetAwaiter().GetResult();

    /// <summary>The one-line rejections: a message's rest dropped, a row that the tables lack, a cut asset read.</summary>
    private static bool Expected(string text) =>
        text.EndsWith("the rest of the message is dropped.", StringComparison.Ordinal) ||
        text.Contains("配置表不存在", StringComparison.Ordinal) ||
        text.StartsWith("Asset '", StringComparison.Ordinal);

    private static LogLine[] Lines(PlayedMap map)
    {
        lock (map.Run.Lines)
        {
            return [.. map.Run.Lines];
        }
    }

    /// <summary>Steps frames until the condition holds; a client that does not get there within the bound is hung.</summary>
    private static void Step(PlayedMap map, Func<bool> condition, string what) => Step(map, condition, () => what, FramesPerBatch);

    private static void Step(PlayedMap map, Func<bool> condition, Func<string> what, int frames)
    {
        for (var i = 0; i < frames && !condition(); i++)
        {
            map.Step();
            if (!condition())
            {
                Thread.Sleep(1);
            }
        }

        Assert.True(condition(), "Not reached: " + what());
    }

    private void Report(LogLine[] lines)
    {
        foreach (var group in lines.GroupBy(l => (l.Level, Head(l.Text))).OrderByDescending(g => g.Count()).Take(25))
        {
            output.WriteLine($"{group.Count(),7} {group.Key.Level} {group.Key.Item2}");
        }

        foreach (var group in lines.Where(l => l.Level != LogLevel.Info).GroupBy(l => (l.Level, Head(l.Text))))
        {
            var first = group.First();
            output.WriteLine("--- " + first.Text + "\n" + string.Join("\n", (first.Stack ?? "").Split('\n').Take(14)));
        }
    }

    private static string Head(string text)
    {
        var cut = text.IndexOfAny([':', '\n', '(']);
        return cut < 0 ? text[..Math.Min(60, text.Length)] : text[..cut];
    }

    private static byte[] Marker() =>
        SceneMutator.Message(MessageType.SC_OBJECT_FIXED_POSITION_TYPE, new SCObjectFixPosition { uid = MarkerUid, objecType = 100, pos = new Position() });

    private static SCObjectEnterScope Arrival()
    {
        var scope = new SCObjectEnterScope();
        scope.playerDataList.Add(new ScenePlayerData
        {
            uid = MarkerUid,
            job = 1,
            sex = 1,
            name = "sound",
            pos = new Position { posX = 2, posZ = 2 },
            angle = 0,
            level = 3,
            ownerId = 0,
            playerShowData = new ScenePlayerShowData { uid = MarkerUid, hp = 500, hpMax = 500 },
        });
        return scope;
    }

    private static SCObjectMove Move(Vector3 to) => new()
    {
        moveData = new ObjectMoveData
        {
            uid = MarkerUid,
            objecType = 100,
            pos = new Position { posX = to.X, posY = to.Y, posZ = to.Z },
            moveSpeed = 4,
            angle = 0,

            // A knock-back places the player at once, on whichever map the storm left the client: a walk needs its paths.
            moveType = (int)EnumType.MoveType.HIT,
        },
    };
}
