/*
 * Checks the scene manager's guidance calls on the meadow, some through Lua and some directly. The
 * constructor logs in and builds a bare hero with an agent, then registers it with both the object
 * manager and the scene manager, since the calls under test look the player up there. Path queries
 * leave their corners in the manager until they are reset, and target searches leave the
 * candidates not yet offered in nearestTargets. The arrow is moved by a NavAnimation on the hero,
 * so its tests advance frames before reading it.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;
using Morvane.World;

namespace Morvane.Client.Tests.World;

/// <summary>What the scripts ask of the scene on the meadow: ground, paths, targets, the guide arrow and the sign.</summary>
public sealed class GuidanceTests : IDisposable
{
    private readonly SceneRoad road = new();
    private readonly Entity hero;
    private readonly NavMeshAgent agent;

    public GuidanceTests()
    {
        road.LogIn();
        var point = new Entity("MainPlayerPoint");
        hero = new Entity("hero") { Layer = GameLayers.Layer(GameLayers.MainPlayer) };
        // The arrow is later placed under the hero's parent, so the hero needs one.
        hero.Transform.SetParent(point.Transform);
        hero.Transform.Position = new Vector3(0, 0, -2);
        agent = hero.AddComponent<NavMeshAgent>();
        LuaHelper.GetObjectManager()!.GetMainPlayerData().mySelf = hero;
        Scenes.mainPlayerObj = hero;
        road.World.Run.Step();
    }

    public void Dispose() => road.Dispose();

    private static SceneManager Scenes => SceneRoad.Scenes;

    /// <summary>Evaluates a script expression in which S is the scene manager, as the scripts reach it.</summary>
    private static object? Script(string expression) =>
        SceneRoad.Lua.DoStringResults("local S = Morvane.LuaHelper.GetSceneManager() return " + expression) is [var first, ..] ? first : null;

    [Fact]
    public void The_ground_under_a_point_is_found_within_500_units_and_a_walk_is_ordered_over_the_bus()
    {
        Assert.Equal(0.0, (double)Script("S:CalTargetPos({ x = 3, y = 40, z = 2 }).y")!, 0.01);
        // The height is cleared because only the hit matters here: from 499 below the ground is
        // found, from 501 it is not. A miss answers the zero vector, as does a point beyond the
        // meadow.
        Assert.Equal(new Vector3(3, 0, 2), Scenes.CalTargetPos(new Vector3(3, -499, 2)) with { Y = 0 });
        Assert.Equal(Vector3.Zero, Scenes.CalTargetPos(new Vector3(3, -501, 2)));
        Assert.Equal(Vector3.Zero, Scenes.CalTargetPos(new Vector3(900, 0, 900)));

        var orders = new List<(Vector3, bool)>();
        Messenger.AddListener<Vector3, bool>(EventName.E_ClickMove, (p, task) => orders.Add((p, task)));
        SceneRoad.Lua.DoString("Game.GoToNpc(6001)");
        // The walk is not started directly: the NPC's position goes out as a click-move order,
        // with true marking it as a task.
        Assert.Equal([(new Vector3(4, 0, 3), true)], orders);
        Assert.Equal(1.0, SceneRoad.Lua.DoStringResults("return Network.navStarts")[0]);
        Assert.NotNull(hero.GetComponent<NavAnimation>());
    }

    [Fact]
    public void A_reachable_point_answers_valid_with_its_corners_and_one_over_the_mesh_at_another_height_too()
    {
        // False means the point can be reached.
        Assert.Equal(false, Script("S:IsInvalidPath({ x = 4, y = 0, z = 6 })"));
        Assert.True((double)Script("#S:GetNavPathCorners()")! > 0);
        Assert.Equal(new Vector3(4, 0, 6), Scenes.GetNavPathCorners()[^1], new Vector3Comparer(0.05f));
        // The direct query leaves the agent disabled, while the fallback for a raised point leaves
        // it enabled. Callers that need the agent must not assume either state.
        Assert.False(agent.Enabled);

        // High above the meadow: a vertex height gives the path, and the agent stays on.
        Assert.False(Scenes.IsInvalidPath(new Vector3(4, 60, 6)));
        Assert.True(agent.Enabled);
        // Only X is compared, because the path ends at the height of the mesh and not at 60.
        Assert.Equal(4f, Scenes.GetNavPathCorners()[^1].X, 0.05f);

        Assert.True(Scenes.IsInvalidPath(new Vector3(900, 0, 900)));
        Script("S:ResetPath()");
        Assert.Empty(Scenes.GetNavPathCorners());

        // Without a main player there is nowhere to start from, so even the point reached above
        // counts as invalid.
        LuaHelper.GetObjectManager()!.GetMainPlayerData().mySelf = null;
        Assert.True(Scenes.IsInvalidPath(new Vector3(4, 0, 6)));
    }

    [Fact]
    public void Nearby_targets_are_offered_nearest_first_and_the_search_starts_again_when_they_run_out()
    {
        var changes = new List<Entity>();
        Messenger.AddListener<Entity>(EventName.E_ChangeTarget, changes.Add);

        // Made farthest first, so the colliders' own order is not the answer.
        var wolves = Enumerable.Range(0, 2).Select(i =>
        {
            var e = new Entity("wolf " + i) { Layer = GameLayers.Layer(GameLayers.Monster) };
            // The hero stands at x = 0 on the same line, so wolf 0 is 3 units away and wolf 1 is
            // 2.
            e.Transform.Position = new Vector3(3 - i, 0, -2);
            e.AddComponent<CapsuleCollider>();
            return e;
        }).ToList();
        road.World.Run.Step();

        var first = (Entity?)Script("S:FindNearestObjects()");
        var second = Scenes.FindNearestObjects();
        // Each call hands out the nearest candidate left and announces it. The second call empties
        // the list, so the third searches again, returns one wolf and keeps the other.
        Assert.Equal([wolves[1], wolves[0]], [first!, second!]);
        Assert.Equal([first!, second!], changes);
        Assert.Empty(Scenes.nearestTargets);
        Assert.NotNull(Scenes.FindNearestObjects());
        Assert.Single(Scenes.nearestTargets);
    }

    [Fact]
    public void The_guide_arrow_follows_the_hero_and_turns_toward_the_target_object_or_else_the_point()
    {
        // No object has this id, so the arrow falls back to the point.
        Script("S:PointToTarget(424242, { x = 0, y = 0, z = 10 })");
        // Looks the arrow up afresh at each call, since it does not exist until some frames after
        // the request.
        var arrowOf = () => road.World.Runtime.Scenes.Active.Roots.SelectMany(r => r.Transform.Children)
            .Select(t => t.Entity).FirstOrDefault(e => e.Name == NavAnimation.ArrowName + "(Clone)");
        road.World.StepUntil(() => arrowOf() is { ActiveSelf: true }, "the arrow");
        var arrow = arrowOf()!;
        Assert.Same(hero.Transform.Parent, arrow.Transform.Parent);

        // The next frames put it at the hero's feet and turn it toward the point, a little each frame.
        road.World.Run.Step();
        Assert.Equal(hero.Transform.Position, arrow.Transform.Position);
        // The turn is gradual, so many frames pass before the direction is exact. From (0, 0, -2)
        // to (0, 0, 10) it is +Z.
        road.World.Run.Step(90);
        Assert.Equal(Vector3.UnitZ, arrow.Transform.Forward, new Vector3Comparer(0.01f));

        // A target object wins while it is active; then the arrow keeps its last place.
        var wolf = new Entity("wolf") { Layer = GameLayers.Layer(GameLayers.Monster) };
        wolf.Transform.Position = new Vector3(10, 0, -2);
        LuaHelper.GetObjectManager()!.monsterDic[77] = wolf;
        Scenes.PointToTarget(77, new Vector3(0, 0, 10));
        // A new request puts the arrow back to its starting pose; the next frame moves it to the
        // hero.
        Assert.Equal(new Vector3(0, 1, 0), arrow.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, arrow.Transform.LocalRotation);
        // One long frame finishes the whole turn, where an ordinary step would cover only part of
        // it.
        road.World.Run.Clock.Advance(1f);
        road.World.Runtime.Frame();
        Assert.Equal(Vector3.UnitX, arrow.Transform.Forward, new Vector3Comparer(0.01f));

        // Within √0.1 horizontally (height does not count) it keeps its rotation.
        wolf.Transform.Position = hero.Transform.Position + new Vector3(0.3f, 5, 0);
        road.World.Run.Step();
        Assert.Equal(Vector3.UnitX, arrow.Transform.Forward, new Vector3Comparer(0.01f));
        // The arrow does not swing to the point at +Z when its object goes inactive.
        wolf.SetActive(false);
        road.World.Run.Step();
        Assert.Equal(Vector3.UnitX, arrow.Transform.Forward, new Vector3Comparer(0.01f));

        Script("S:HideNavAni()");
        Assert.False(arrow.ActiveSelf);
        // Hiding only deactivates the arrow, and a new request shows the same one again instead of
        // adding a second.
        Scenes.PointToTarget(0, new Vector3(0, 0, -20));
        Assert.True(arrow.ActiveSelf);
        Assert.Single(road.World.Runtime.Scenes.Active.Roots.SelectMany(r => r.Transform.Children), t => t.Entity.Name == arrow.Name);

        // The arrow belongs to its NavAnimation and disappears with it.
        EngineObject.Destroy(hero.GetComponent<NavAnimation>());
        road.World.Run.Step(2);
        Assert.False(arrow.Exists());
    }

    [Fact]
    public void The_sign_takes_one_text_object_and_keeps_it()
    {
        Scenes.Set3DText("欢迎来到草甸");
        Scenes.Set3DText("村口");
        var sign = Scenes.FindByPath(SceneManager.SignPath)!;
        Assert.Equal(1, sign.Transform.ChildCount);
        var text = sign.Transform.GetChild(0);
        Assert.Equal("村口", text.GetComponent<TextMesh>()!.Text);
        Assert.Equal(new Vector3(0, 0, 0.65f), text.LocalPosition);
        Assert.Equal(new Vector3(322, 180, 0), text.LocalEulerAngles, new Vector3Comparer(0.01f));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equality within a tolerance has no matching hash, so a constant keeps equal vectors from
        /// hashing apart.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
