/*
 * Plays a client against a server through a proxy that can drop the connection, once for each
 * stage of a session. Cut brings the session to the stage and either cuts at once or arms the
 * proxy to cut when a given message comes by. The test then waits until the client has noticed,
 * checks the login screen, logs in again and compares a census of the new world with the one in
 * FirstLogin. Both worlds use the same seed and settings, since the two censuses must be equal.
 */
using Morvane.Client.Tests.World;
using Morvane.Core;
using Morvane.Net.Scene;
using Morvane.Sample.Server;
using Morvane.World;
using Xunit.Abstractions;

namespace Morvane.Client.Tests.Faults;

/// <summary>
/// The connection cut at each stage of login, loading and play: the login screen comes back and says so, and
/// logging in again reaches map 1 with nothing left of the first session.
/// </summary>
public sealed class ConnectionCutTests(ITestOutputHelper output)
{
    /// <summary>
    /// A new stage needs a case in Cut, which throws for values it does not know, and an InlineData
    /// row on the test.
    /// </summary>
    public enum Stage
    {
        BeforeLoginAnswer,
        AfterLoginAnswer,
        DuringSceneLoad,
        BetweenSceneMessages,
        Idle,
        MidFight,
        MidSceneChange,
    }

    private const int Seed = 11;
    private const string Dropped = "与服务器的连接已断开，请按 Enter 重新登录";
    private const int LoginAnswer = 1002;

    /// <summary>What a first login into the same world leaves: the measure of a clean second one.</summary>
    private static readonly Lazy<WorldCensus> FirstLogin = new(() =>
    {
        // Proxied like the worlds under test, so that the two censuses differ by nothing but the
        // cut.
        using var road = new SceneRoad(settings: WorldSettings.Manual(Seed), proxied: true);
        road.LogIn();
        road.World.StepUntil(WorldCensus.Settled, "the first login settled");
        return WorldCensus.Take(road.World.Runtime);
    });

    [Theory]
    [InlineData(Stage.BeforeLoginAnswer)]
    [InlineData(Stage.AfterLoginAnswer)]
    [InlineData(Stage.DuringSceneLoad)]
    [InlineData(Stage.BetweenSceneMessages)]
    [InlineData(Stage.Idle)]
    [InlineData(Stage.MidFight)]
    [InlineData(Stage.MidSceneChange)]
    public void A_cut_connection_is_told_and_a_new_login_reaches_a_clean_map_one(Stage stage)
    {
        // Read before this case opens its own road: the first access plays and disposes a whole
        // world, and both worlds go through statics such as SceneRoad.Lua.
        var clean = FirstLogin.Value;
        using var road = new SceneRoad(settings: WorldSettings.Manual(Seed), proxied: true);
        var proxy = road.Proxy!;
        var world = road.World;
        Cut(road, stage);
        // For the armed stages the cut itself happens during this wait. Both halves are needed:
        // the proxy has cut, and the client's Lua side has seen it.
        world.StepUntil(() => proxy.Cuts == 1 && !PlayedMap.Is("Network.connected"), "the cut noticed");

        // Told: the login screen is back, over whatever the player saw, with the reason.
        Assert.True(PlayedMap.Is("Game.loginPanel.Visible"), "the login screen is shown");
        Assert.False(PlayedMap.Is("MainCtrl.view ~= nil and MainCtrl.view.Visible"), "the main view is hidden");
        Assert.Equal(Dropped, PlayedMap.Value("Game.loginPanel:GetChild('tip').Text"));
        Assert.False(PlayedMap.Is("Network.loggedIn"));

        // A new login, as the player does it, reaches map 1 and a world like a first login's.
        var entered = road.Count("E_EnterScene");
        SceneRoad.Lua.DoString("Game.Login()");
        // After a cut during the change to map 2, the scene id or the queue could still point
        // there; both must have come back to map 1.
        world.StepUntil(() => road.Count("E_EnterScene") > entered && SceneManager.sceneID == 1 && SceneRoad.Scenes.sceneIDQueue.Count == 0,
            "map 1 entered again");
        world.StepUntil(WorldCensus.Settled, "the second login settled");
        var again = WorldCensus.Take(world.Runtime);
        output.WriteLine($"{stage}: first {clean}\nagain {again}");
        // One connection for each login; a third would mean that the client had reconnected by
        // itself.
        Assert.Equal(2, proxy.Accepted);
        Assert.False(PlayedMap.Is("Game.loginPanel.Visible"));
        Assert.True(PlayedMap.Is("Network.loggedIn"));
        Assert.Equal(clean, again);
        var escaped = Failures(world.Run);
        Assert.True(escaped.Length == 0, string.Join("\n", escaped.Select(l => l.Text + "\n" + l.Stack)));
    }

    /// <summary>Plays up to the stage and cuts the connection there.</summary>
    private static void Cut(SceneRoad road, Stage stage)
    {
        var proxy = road.Proxy!;
        var world = road.World;
        // Stages defined by a message set the proxy's predicate before the action that causes the
        // message, and return before the cut has happened. The others wait for a visible state and
        // cut on the spot.
        switch (stage)
        {
            case Stage.BeforeLoginAnswer:
                proxy.CutBeforeServerMessage = id => id == LoginAnswer;
                SceneRoad.Lua.DoString("Game.Login()");
                break;
            case Stage.AfterLoginAnswer:
                // The client's request to enter the scene follows the login answer, so stopping it
                // here proves that the answer got through.
                proxy.CutBeforeClientMessage = id => id == (int)MessageType.CS_ENTER_SCENE_TYPE;
                SceneRoad.Lua.DoString("Game.Login()");
                break;
            case Stage.DuringSceneLoad:
                SceneRoad.Lua.DoString("Game.Login()");
                world.StepUntil(() => SceneRoad.Scenes.loadingView is { Visible: true }, "the loading view");
                proxy.Cut();
                break;
            case Stage.BetweenSceneMessages:
                // The enter-scene answer has come; the arrivals behind it have not.
                proxy.CutBeforeServerMessage = id => id == (int)MessageType.SC_OBJECT_ENTER_SCOPE_TYPE;
                SceneRoad.Lua.DoString("Game.Login()");
                break;
            case Stage.Idle:
                road.LogIn();
                world.StepUntil(WorldCensus.Settled, "the map settled");
                proxy.Cut();
                break;
            case Stage.MidFight:
                // Monster data arrives during login, so the listener must be in place before
                // LogIn. It notes only living monsters flagged as enemies.
                var enemies = new HashSet<long>();
                Callback<E_MonsterData> note = m =>
                {
                    if (m.enemy && m.hp > 0)
                    {
                        enemies.Add(m.uid);
                    }
                };
                Messenger.AddListener(EventName.E_AddMonster, note);
                road.LogIn();
                // A noted uid is only data; the wait goes on until one of those monsters also
                // stands as a built entity.
                world.StepUntil(() => WorldCensus.Settled() && Enemy(enemies) is not null, "an enemy in view");

                // The census counts the client's own listeners.
                Messenger.RemoveListener(EventName.E_AddMonster, note);
                // Armed only now, so that the cut falls on damage sent after the world has
                // settled, and before the attack that is to cause it.
                proxy.CutBeforeServerMessage = id => id == (int)MessageType.SC_OBJECT_DAMAGE_TYPE;
                var enemy = Enemy(enemies)!;
                var hero = LuaHelper.GetObjectManager()!.GetMainPlayerData();
                var at = enemy.Transform.Position;
                // The attack names no target: it carries the hero's uid and the monster's
                // position.
                Messenger.Broadcast(EventName.E_SendPlayerAttack, new E_ObjectAttackData
                {
                    uid = hero.baseData.showData.uid,
                    posX = at.X,
                    posY = at.Y,
                    posZ = at.Z,
                    skillID = 1001,
                });
                break;
            case Stage.MidSceneChange:
                road.LogIn();
                world.StepUntil(WorldCensus.Settled, "the map settled");
                LuaHelper.GetNetManager()!.SendChangeScene(2);
                // The cut must come while map 2 is still loading, after the client has left its
                // settled state on map 1.
                world.StepUntil(() => SceneRoad.Scenes.loadingView is { Visible: true }, "the loading view of map 2");
                proxy.Cut();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(stage));
        }
    }

    /// <summary>A built monster that fights back.</summary>
    private static Entity? Enemy(HashSet<long> enemies)
    {
        // Gives the first match, or null while the noted monsters are not built or no longer
        // exist; the caller's wait relies on that null.
        foreach (var (uid, root) in LuaHelper.GetObjectManager()!.monsterDic)
        {
            if (enemies.Contains(uid) && root.Exists())
            {
                return root;
            }
        }

        return null;
    }

    private static LogLine[] Failures(TestRun run)
    {
        // The lines are copied under the lock, as log lines may be added from other threads. A
        // line with a stack counts as an escaped failure, except for asset read errors.
        lock (run.Lines)
        {
            return [.. run.Lines.Where(l => l.Stack is not null && !l.Text.StartsWith("Asset '", StringComparison.Ordinal))];
        }
    }
}
