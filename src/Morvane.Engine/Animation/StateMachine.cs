namespace Morvane.Engine.Animation;

public enum ParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that the first transition it lets through sets back to false.</summary>
    Trigger,
}

/// <summary>A named value that transitions test; its default is read as a number (bools and triggers: non-zero is true).</summary>
public sealed record ParameterDefinition(string Name, ParameterType Type, float Default = 0f);

public enum ConditionMode
{
    /// <summary>The bool or trigger is set.</summary>
    If,

    IfNot,
    Greater,
    Less,
    Equals,
    NotEquals,
}

public sealed record TransitionCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A way from one state to another: taken when every condition holds and, with an exit time, when the source's
/// normalized time passes it (below 1: in every loop). The cross-fade lasts <see cref="Duration"/> seconds.
/// </summary>
public sealed record StateTransition(string To, IReadOnlyList<TransitionCondition> Conditions)
{
    /// <summary>Normalized time of the source at which the transition may be taken; none: whenever the conditions hold.</summary>
    public float? ExitTime { get; init; }

    /// <summary>Seconds of cross-fade.</summary>
    public float Duration { get; init; }

    /// <summary>Normalized time at which the destination starts.</summary>
    public float Offset { get; init; }

    /// <summary>For transitions from any state: whether one may restart the state that already plays.</summary>
    public bool CanTransitionToSelf { get; init; }
}

/// <summary>One state: a clip played at a speed, its ways out, and the hooks that run when it is entered.</summary>
public sealed record ControllerState(string Path, AnimationClip? Clip)
{
    public float Speed { get; init; } = 1f;

    /// <summary>Whether the state starts over at its end; none: as the clip says.</summary>
    public bool? Loop { get; init; }

    /// <summary>Names of state hooks, made by <see cref="StateHooks"/> for each animator.</summary>
    public IReadOnlyList<string> Hooks { get; init; } = [];

    public IReadOnlyList<StateTransition> Transitions { get; init; } = [];

    /// <summary>The last part of the path: "Idle" of "Base Layer.Idle".</summary>
    public string ShortName => Path[(Path.LastIndexOf('.') + 1)..];
}

/// <summary>An independent state machine; a later layer's poses replace an earlier one's where both move a transform.</summary>
public sealed record ControllerLayer(string Name, string DefaultState, IReadOnlyList<ControllerState> States)
{
    /// <summary>Transitions that may be taken from whatever state plays, tried before the state's own.</summary>
    public IReadOnlyList<StateTransition> AnyStateTransitions { get; init; } = [];
}

/// <summary>What an <see cref="Animator"/> runs: states, parameters and clips, or another controller with clips swapped.</summary>
public abstract class AnimationController : Asset
{
    /// <summary>The state machine at the bottom of any overrides.</summary>
    public abstract StateMachine Graph { get; }

    /// <summary>The clips this controller plays, overrides applied, each once.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var clip in Graph.OriginalClips)
            {
                var resolved = Resolve(clip);
                if (!list.Contains(resolved))
                {
                    list.Add(resolved);
                }
            }

            return list;
        }
    }

    /// <summary>The clip played in place of <paramref name="original"/>, a clip of <see cref="Graph"/>.</summary>
    public abstract AnimationClip Resolve(AnimationClip original);
}

/// <summary>A controller's states by layer, its parameters, and the clips its states play.</summary>
public sealed class StateMachine : AnimationController
{
    public StateMachine(string name, IReadOnlyList<ParameterDefinition> parameters, IReadOnlyList<ControllerLayer> layers)
    {
        Name = name;
        Parameters = parameters;
        Layers = layers;
        if (layers.Count == 0)
        {
            throw new ArgumentException($"Controller '{name}' has no layer.", nameof(layers));
        }

        var clips = new List<AnimationClip>();
        foreach (var layer in layers)
        {
            foreach (var s in layer.States)
            {
                if (s.Clip is not null && !clips.Contains(s.Clip))
                {
                    clips.Add(s.Clip);
                }
            }
        }

        OriginalClips = clips;
    }

    public IReadOnlyList<ParameterDefinition> Parameters { get; }

    public IReadOnlyList<ControllerLayer> Layers { get; }

    /// <summary>The clips named by the states, each once.</summary>
    public IReadOnlyList<AnimationClip> OriginalClips { get; }

    public override StateMachine Graph => this;

    public override AnimationClip Resolve(AnimationClip original) => original;
}

/// <summary>Another controller's states, with some of its clips replaced by clips of the same role, matched by the original clip's name.</summary>
public sealed class OverrideController : AnimationController
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);

    public OverrideController(string name, AnimationController baseController)
    {
        ArgumentNullException.ThrowIfNull(baseController);
        Name = name;
        BaseController = baseController;
    }

    public AnimationController BaseController { get; }

    public override StateMachine Graph => BaseController.Graph;

    /// <summary>The clip that replaces the base's clip named <paramref name="originalName"/>, or none.</summary>
    public AnimationClip? this[string originalName]
    {
        get => clips.GetValueOrDefault(originalName);
        set
        {
            if (value is null)
            {
                clips.Remove(originalName);
            }
            else
            {
                clips[originalName] = value;
            }
        }
    }

    public IReadOnlyDictionary<string, AnimationClip> Overrides => clips;

    public override AnimationClip Resolve(AnimationClip original) =>
        clips.TryGetValue(original.Name, out var swapped) ? swapped : BaseController.Resolve(original);
}
