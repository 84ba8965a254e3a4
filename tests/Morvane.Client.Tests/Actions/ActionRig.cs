/*
 * Builds what the action tests share: a baked floor, an animator graph, action lists, a complete
 * character and a monster to aim at. Character joins most of them, using the caller's graph or a
 * new one from Graph, and returns the controller that sits on the model child, not on the root.
 * Floor is a separate call, for tests whose agents need a nav mesh. State reads back which
 * animator state a character is in, as the name the game's own table gives it.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Animation;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;

namespace Morvane.Client.Tests.Actions;

/// <summary>A character as the builders make it: a root with agent and controller, a model with animator and action controller.</summary>
internal static class ActionRig
{
    /// <summary>
    /// In combo order; Actions turns each step into an entry with a reach of 2.
    /// </summary>
    public static readonly EnumType.AniStateType[] Combo =
        [EnumType.AniStateType.Attack01, EnumType.AniStateType.Attack02, EnumType.AniStateType.Attack03, EnumType.AniStateType.Attack04];

    /// <summary>A 30 × 30 walkable floor at height 0 around the origin.</summary>
    public static void Floor()
    {
        var input = new NavMeshBuildInput();
        // Two triangles share the diagonal from corner 0 to corner 2. Both are wound so that the
        // cross product of their edges points up; reversing the order would turn the floor face
        // down.
        input.AddTriangles([new(-15, 0, -15), new(-15, 0, 15), new(15, 0, 15), new(15, 0, -15)], [0, 1, 2, 0, 2, 3], Matrix4x4.Identity);
        NavMesh.AddNavMeshData(NavMeshBaker.Bake(input, new NavMeshBuildSettings()));
    }

    /// <summary>
    /// A graph with the state paths the controllers name: one-second clips; actions return to Idle at their end;
    /// "bRun" leads between Idle and Run; "Action" 31 starts the hit reaction. <paramref name="events"/> go on Skill01's clip.
    /// </summary>
    public static StateMachine Graph(params ClipEvent[] events)
    {
        var g = new Globals();
        // Has no conditions, so the exit time of 1, the end of the clip, is what triggers it. The
        // one-shot states all share this single transition.
        var back = new StateTransition(g.idle, []) { ExitTime = 1f };
        // Makes a state that plays once and goes back to idle. It names the ResetState hook, which
        // FollowerTests registers before it builds a graph.
        ControllerState Once(string path, params ClipEvent[] ev) => new(path, Clip(path, false, ev)) { Transitions = [back], Hooks = [ResetState.HookName] };
        // The states in the last two rows have no transitions of their own, so they hold until the
        // hit transition below or a direct change of state leads out of them.
        var states = new List<ControllerState>
        {
            new(g.idle, Clip("idle", true)) { Hooks = [ResetState.HookName], Transitions = [new StateTransition(g.run, [new TransitionCondition(AnimatorController.RunParameter, ConditionMode.If)])] },
            new(g.run, Clip("run", true)) { Transitions = [new StateTransition(g.idle, [new TransitionCondition(AnimatorController.RunParameter, ConditionMode.IfNot)])] },
            Once(g.attack01), Once(g.attack02), Once(g.attack03), Once(g.attack04),
            Once(g.skill00), Once(g.skill01, events), Once(g.skill02), Once(g.skill03), Once(g.skill04), Once(g.skill05), Once(g.skill06), Once(g.skill07),
            Once(g.jump), Once(g.hit),
            new(g.dead, Clip("dead", false)), new(g.collect, Clip("collect", true)), new(g.dazuo, Clip("dazuo", true)),
            new(g.ride_idle, Clip("ride_idle", true)), new(g.ride_run, Clip("ride_run", true)),
        };
        // Attached to the layer as an any-state transition, so it also reaches states that list no
        // transitions themselves.
        var hit = new StateTransition(g.hit, [new TransitionCondition(AnimatorController.ActionParameter, ConditionMode.Equals, AnimatorController.HitAction)]);
        return new StateMachine("figure", [new ParameterDefinition(AnimatorController.ActionParameter, ParameterType.Int), new ParameterDefinition(AnimatorController.RunParameter, ParameterType.Bool)],
            [new ControllerLayer("Base Layer", g.idle, states) { AnyStateTransitions = [hit] }]);
    }

    /// <summary>
    /// Keys at 0 and 1 make the clip one second long, which lets tests read normalized time as
    /// seconds at normal speed. The curve moves a child named "Bone", so an animated model needs
    /// one.
    /// </summary>
    private static AnimationClip Clip(string name, bool loop, params ClipEvent[] events) =>
        new(name, [new TransformCurve("Bone", new Vector3Curve(Interpolation.Linear, [0f, 1f], [Vector3.Zero, Vector3.UnitX]))], events) { Loop = loop };

    /// <summary>
    /// The number of fire entries comes from fires: 0 gives an empty list, 2 gives "fire1" and
    /// "fire2".
    /// </summary>
    public static ActionData Action(EnumType.AniStateType type, ushort skill = 0, float follow = 0.5f, float reach = 0f, int fires = 0) => new()
    {
        aniStateType = type,
        skillID = skill,
        nextActionStartTime = follow,
        attackDistance = reach,
        actionFireDatas = [.. Enumerable.Range(1, fires).Select(i => new AcitonFireData { subActionName = "fire" + i })],
    };

    /// <summary>The sample's list: the four-step combo, two skills, a jump and the standing states.</summary>
    public static List<ActionData> Actions() =>
    [
        Action(EnumType.AniStateType.Idle, follow: 0f),
        Action(EnumType.AniStateType.Run, follow: 0f),
        .. Combo.Select(t => Action(t, reach: 2f)),
        Action(EnumType.AniStateType.Skill01, skill: 1001, follow: 0.8f, reach: 3f, fires: 1),
        Action(EnumType.AniStateType.Skill02, skill: 1002, follow: 0.8f, reach: 3f),
        Action(EnumType.AniStateType.Jump, skill: 99, follow: 0.9f),
    ];

    /// <summary>
    /// The tag is Friend whatever the type, while the layer is the caller's choice: a monster needs
    /// GameLayers.Monster passed in, as FollowerTests does for its boss.
    /// </summary>
    public static T Character<T>(Vector3 at, EnumType.ObjectType type, List<ActionData> actions, StateMachine? graph = null, string layer = GameLayers.MainPlayer)
        where T : AnimatorController, new()
    {
        var root = new Entity("hero") { Tag = GameTags.Friend, Layer = GameLayers.Layer(layer) };
        root.Transform.Position = at;
        var agent = root.AddComponent<NavMeshAgent>();
        agent.speed = 5f;
        agent.acceleration = 9999f;
        agent.angularSpeed = 2000f;
        // The agent starts disabled, as does the AI manager below, so neither moves the character
        // until it is switched on.
        agent.Enabled = false;
        root.AddComponent<CharacterController>().height = 2f;
        root.AddComponent<SkillManager>().bMainPlayer = type == EnumType.ObjectType.MAINPLAYER;
        root.AddComponent<AIManager>().Enabled = false;
        // Animator and controller go on this child while agent, collider and managers stay on the
        // root, so moving the character means moving the parent of the returned controller.
        var model = new Entity("model");
        model.Transform.SetParent(root.Transform, false);
        new Entity("Bone").Transform.SetParent(model.Transform, false);
        var animator = model.AddComponent<Animator>();
        // The graph is in place before the controller component is added.
        animator.Controller = graph ?? Graph();
        var controller = model.AddComponent<T>();
        // Messages addressed to a character carry this number; FollowerTests sends uid 7 to reach
        // it.
        controller.uid = 7;
        controller.objectType = type;
        controller.SetActionList(actions);
        return controller;
    }

    /// <summary>A monster to aim at: a hostile capsule on the monster layer.</summary>
    public static Entity Monster(Vector3 at)
    {
        var e = new Entity("monster") { Tag = GameTags.Enmity, Layer = GameLayers.Layer(GameLayers.Monster) };
        e.Transform.Position = at;
        // A height of 2 with the centre 1 up puts the capsule's foot at the entity's own height.
        var c = e.AddComponent<CapsuleCollider>();
        c.height = 2f;
        c.radius = 0.5f;
        c.centre = new Vector3(0, 1, 0);
        return e;
    }

    /// <summary>
    /// Looks at layer 0 only and needs an animator. When no name matches, FirstOrDefault gives an
    /// empty pair whose Value is null, which becomes "?".
    /// </summary>
    public static string State(AnimatorController c) =>
        GameTool.animatorStateNameDic.FirstOrDefault(p => c.animator!.GetCurrentStateInfo(0).IsName(p.Value)).Value ?? "?";
}
