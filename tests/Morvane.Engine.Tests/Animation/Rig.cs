using Morvane.Engine.Animation;

namespace Morvane.Engine.Tests.Animation;

/// <summary>A small jointed object and clips whose poses tell their own time.</summary>
internal static class Rig
{
    public static Entity Make(string name = "rig")
    {
        var root = new Entity(name);
        var bone = new Entity("Bone");
        bone.Transform.SetParent(root.Transform, false);
        var tip = new Entity("Tip");
        tip.Transform.SetParent(bone.Transform, false);
        tip.Transform.LocalPosition = new Vector3(0, 1, 0);
        return root;
    }

    /// <summary>A clip that puts "Bone" at x = clip time and y = <paramref name="y"/>, so a pose reads back as its time.</summary>
    public static AnimationClip Clock(string name, float length, float y = 0f, bool loop = true, params ClipEvent[] events) =>
        new(name, [new TransformCurve("Bone", new Vector3Curve(Interpolation.Linear, [0f, length], [new(0, y, 0), new(length, y, 0)]))], events)
        {
            Loop = loop,
        };

    public static StateMachine Machine(
        IReadOnlyList<ControllerState> states,
        IReadOnlyList<ParameterDefinition>? parameters = null,
        IReadOnlyList<StateTransition>? anyState = null) =>
        new("test", parameters ?? [], [new ControllerLayer("Base Layer", states[0].Path, states) { AnyStateTransitions = anyState ?? [] }]);

    public static Animator Animate(Entity rig, AnimationController controller)
    {
        var a = rig.AddComponent<Animator>();
        a.Controller = controller;
        return a;
    }

    public static Vector3 Bone(Entity rig) => rig.Transform.Find("Bone")!.LocalPosition;
}

/// <summary>Records the clip events that reach its object.</summary>
internal sealed class EventLog : Component, IClipEventListener
{
    public List<(string Function, int Argument, int Frame)> Heard = [];

    public void OnClipEvent(string function, int argument) => Heard.Add((function, argument, Runtime.Time.FrameCount));
}
