/*
 * Drives a logged-in client through hostile or awkward scene messages and checks what the log, the
 * scene queue and the object registry show afterwards. Messages go straight to the dispatcher
 * through Received, and the effects appear only as the tests step the world, so whatever is
 * dispatched between two steps meets the same unfinished state. xUnit makes a new instance for
 * each test, so each starts from its own road with map 1 settled. Within the table-driven test,
 * however, the cases run one after another in a single world, and a case inherits what the earlier
 * ones left.
 */
using Morvane.Client.Tests.Net;
using Morvane.Client.Tests.World;
using Morvane.Core;
using Morvane.Net.Scene;
using Morvane.Sample.Server;
using Morvane.World;

namespace Morvane.Client.Tests.Faults;

/// <summary>The smallest message of each fault that the storm of mutated messages found, played into map 1.</summary>
public sealed class StormCaseTests : IDisposable
{
    private readonly SceneRoad road = new(settings: WorldSettings.Manual(3));

    public StormCaseTests()
    {
        road.LogIn();
        road.World.StepUntil(WorldCensus.Settled, "map 1 settled");
    }

    public void Dispose() => road.Dispose();

    /// <summary>
    /// Read from the object manager at each use, so it holds only after the login in the
    /// constructor.
    /// </summary>
    private static long Own => LuaHelper.GetObjectManager()!.GetMainPlayerData().baseData.showData.uid;

    /// <summary>
    /// First throws on an empty dictionary, so the cases that use this need at least one entry in
    /// playerDic when they are sent.
    /// </summary>
    private static long Stranger => LuaHelper.GetObjectManager()!.playerDic.Keys.First();

    private static Position At(float x) => new() { posX = x, posY = 0, posZ = 1 };

    /// <summary>A case: its name, the message it sends, and the words of the one line that refuses it (none: taken).</summary>
    private static IEnumerable<(string Case, Action Send, string? Refusal)> Cases()
    {
        // The message is built inside the delegate, so Own is read when the test sends the case,
        // not when the table is enumerated.
        yield return ("an enter-scene whose player faces NaN", () =>
        {
            var m = Received.EnterScene(1, Own, At(0));
            m.playerData!.angle = float.NaN;
            Received.Dispatch(MessageType.SC_ENTER_SCENE_TYPE, m);
        }, "an angle that is not finite");
        yield return ("a known player's move facing NaN", () => Received.Dispatch(MessageType.SC_OBJECT_MOVE_TYPE, new SCObjectMove
        {
            moveData = new ObjectMoveData { uid = Stranger, objecType = 100, pos = At(2), moveSpeed = 4, angle = float.NaN, moveType = 1 },
        }), "an angle that is not finite");
        // The angle is left unset here, so the speed is the only value given that is not finite.
        yield return ("a known player's move at an infinite speed", () => Received.Dispatch(MessageType.SC_OBJECT_MOVE_TYPE, new SCObjectMove
        {
            moveData = new ObjectMoveData { uid = Stranger, objecType = 100, pos = At(2), moveSpeed = float.PositiveInfinity, moveType = 1 },
        }), "a speed that is not finite");
        yield return ("a player arriving at the largest float", () =>
        {
            var scope = new SCObjectEnterScope();
            scope.playerDataList.Add(Received.EnterScene(1, Stranger, At(float.MaxValue)).playerData!);
            // Sets the position on the listed record itself, so the case does not depend on where
            // EnterScene puts its position argument.
            scope.playerDataList[0].pos = At(float.MaxValue);
            Received.Dispatch(MessageType.SC_OBJECT_ENTER_SCOPE_TYPE, scope);
        }, "out of the world's reach");
        yield return ("a buff that lasts NaN seconds", () =>
        {
            var buff = new SCObjectBuff();
            buff.objectBuffList.Add(new ObjectBuffData { uid = Own, objecType = 99, buffId = 1, buffTime = float.NaN });
            Received.Dispatch(MessageType.SC_OBJECT_BUFF_TYPE, buff);
        }, "a buff time that is not finite");
        // A double holds every integer only up to 2^53, so long.MaxValue (2^63 - 1) would be
        // rounded if it passed through one. No refusal is expected: the message has only to leave
        // no stack in the log.
        yield return ("the main player's HP beyond 2^53, which the scripts hold boxed", () =>
            Received.Dispatch(MessageType.SC_PLAYER_DATA_CHANGED_TYPE, new SCPlayerDataChanged
            {
                playerData = new ScenePlayerShowData { uid = Own, hp = long.MaxValue, hpMax = long.MaxValue },
            }), null);
    }

    [Fact]
    public void Each_fault_of_the_storm_costs_its_message_alone()
    {
        foreach (var (name, send, refusal) in Cases())
        {
            // The count taken before sending marks where this case's lines begin, so earlier
            // cases' refusals are not counted again.
            var before = Lines().Length;
            send();
            // Stepping before the log is read makes a failure in deferred work count against the
            // case that caused it.
            road.World.Run.Step(3);
            var lines = Lines()[before..];
            Assert.True(!lines.Any(l => l.Stack is not null), name + ": " + string.Join("\n", lines.Select(l => l.Text + "\n" + l.Stack)));
            if (refusal is not null)
            {
                // Exactly one matching error is required: zero means the message was taken
                // silently, two that one message was reported twice.
                Assert.True(lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains(refusal, StringComparison.Ordinal)) == 1, name + ": not refused in one line");
            }
        }
    }

    [Fact]
    public void The_map_announced_again_and_again_during_its_load_is_loaded_at_most_twice()
    {
        // Taken before the burst, because map 1 has already loaded the meadow; the later
        // comparison shows that the burst added no load of it.
        var loads = road.Loaded.Count(n => n == "map_meadow");
        for (var i = 0; i < 50; i++)
        {
            Received.Dispatch(MessageType.SC_ENTER_SCENE_TYPE, Received.EnterScene(2, Own));
        }

        // The load under way, and one behind it: a repeat may begin a new session's load, fifty are one.
        Assert.Equal([2, 2], SceneRoad.Scenes.sceneIDQueue);
        // Two loads and the world's models behind them: under a loaded machine that takes more frames than most steps.
        road.World.StepUntil(() => SceneRoad.Scenes.sceneIDQueue.Count == 0 && road.Count("E_EnterScene") >= 2 && WorldCensus.Settled(), "map 2 entered", frames: 6000);
        // Two ridge loads match the two queue entries seen above, so 50 announcements cost two
        // loads, not 50.
        Assert.Equal(2, road.Loaded.Count(n => n == "map_ridge"));
        Assert.Equal(loads, road.Loaded.Count(n => n == "map_meadow"));
        Assert.Equal(2, SceneManager.sceneID);
    }

    [Fact]
    public void A_switch_in_place_behind_a_reload_still_builds_arrivals()
    {
        road.World.StepUntil(() => road.Scene("map_meadow_cave") is { IsLoaded: true }, "the additive part");

        // A reload of the meadow stops the creation tick; the cave, announced behind it, is switched to in place.
        Received.Dispatch(MessageType.SC_ENTER_SCENE_TYPE, Received.EnterScene(1, Own));
        // No step runs between these dispatches, so the switch and the arrival below are both
        // announced before the test lets the reload advance.
        Received.Dispatch(MessageType.SC_ENTER_SCENE_TYPE, Received.EnterScene(3, Own));
        var scope = new SCObjectEnterScope();
        scope.playerDataList.Add(Received.EnterScene(3, 8_000_001, At(1)).playerData!);
        Received.Dispatch(MessageType.SC_OBJECT_ENTER_SCOPE_TYPE, scope);
        // The arrival's uid appearing in playerDic is the proof that creation runs again after the
        // switch.
        road.World.StepUntil(() => LuaHelper.GetObjectManager()!.playerDic.ContainsKey(8_000_001), "the arrival built");
    }

    /// <summary>
    /// Copies under the list's lock, so callers can measure and slice an array that later logging
    /// does not change.
    /// </summary>
    private LogLine[] Lines()
    {
        lock (road.World.Run.Lines)
        {
            return [.. road.World.Run.Lines];
        }
    }
}
