/*
 * Turns one layer of a controller into arrays and indexes that can be stepped through without
 * looking up names. The LayerRun constructor first builds every state, with its clip resolved and
 * bound and its hooks made, and then links the transitions, since one may lead to a state further
 * down the list. From then on the playback properties change: Current with Time, and during a fade
 * Next with NextTime and Elapsed. Jump and BeginFade set them, and PoseBuffer.Apply reads them to
 * sample and blend the clips.
 */
namespace Morvane.Engine.Animation;

/// <summary>One state as an animator runs it: its clip after overrides, hashes, length and hooks.</summary>
internal sealed class StateRun
{
    public StateRun(int index, ControllerState data, AnimationClip? clip, int[] targets, StateHook[] hooks)
    {
        Index = index;
        Data = data;
        Clip = clip;
        Targets = targets;
        Hooks = hooks;
        FullHash = Animator.StringToHash(data.Path);
        ShortHash = Animator.StringToHash(data.ShortName);

        // A state without a clip, or with a single pose, counts one second a loop, so that its time still runs.
        Length = clip is { Length: > 1e-4f } ? clip.Length : 1f;
        // The state's own setting wins, then the clip's; with neither, the state does not loop.
        Loop = data.Loop ?? clip?.Loop ?? false;
    }

    public int Index { get; }

    public ControllerState Data { get; }

    public AnimationClip? Clip { get; }

    /// <summary>For each curve of the clip, the index of its bound transform, or −1.</summary>
    public int[] Targets { get; }

    public StateHook[] Hooks { get; }

    /// <summary>
    /// Empty until LayerRun links the states, which needs all of them to exist first.
    /// </summary>
    public TransitionRun[] Transitions { get; set; } = [];

    public int FullHash { get; }

    public int ShortHash { get; }

    public float Length { get; }

    public bool Loop { get; }

    public float Speed => Data.Speed;

    /// <summary>The clip time that <paramref name="time"/> seconds of play show.</summary>
    public float ClipTime(float time)
    {
        // Wraps and clamps by the clip's real length, not by Length, which is 1 for a clip with a
        // single pose.
        var length = Clip?.Length ?? 0f;
        if (length <= 0f)
        {
            return 0f;
        }

        if (!Loop)
        {
            return Math.Clamp(time, 0f, length);
        }

        // The remainder keeps the sign of time: on a 2 s clip, 5 s gives 1, while −0.5 s gives
        // −0.5 and is moved up to 1.5.
        var t = time % length;
        return t < 0f ? t + length : t;
    }
}

internal readonly record struct ConditionRun(int Parameter, ConditionMode Mode, float Threshold);

internal sealed class TransitionRun(StateTransition data, int to, ConditionRun[] conditions)
{
    public StateTransition Data { get; } = data;

    public int To { get; } = to;

    public ConditionRun[] Conditions { get; } = conditions;
}

/// <summary>One layer as an animator runs it: what plays, what it fades into, and a play asked for since the last step.</summary>
internal sealed class LayerRun
{
    /// <summary>
    /// State indexes by the hash of a full path or short name; Find, Link and the default state
    /// look here.
    /// </summary>
    private readonly Dictionary<int, int> byHash = [];

    public LayerRun(
        ControllerLayer layer,
        AnimationController controller,
        Binder binder,
        StateHooks hooks,
        Dictionary<int, int> parameters,
        ParameterType[] types)
    {
        Name = layer.Name;
        States = new StateRun[layer.States.Count];
        for (var i = 0; i < States.Length; i++)
        {
            var data = layer.States[i];
            var clip = data.Clip is null ? null : controller.Resolve(data.Clip);
            var made = new List<StateHook>();
            foreach (var name in data.Hooks)
            {
                var hook = hooks.Make(name);
                if (hook is null)
                {
                    Log.Error($"Controller '{controller.Name}', state '{data.Path}': no state hook named '{name}'.");
                }
                else
                {
                    made.Add(hook);
                }
            }

            States[i] = new StateRun(i, data, clip, clip is null ? [] : binder.Bind(clip), [.. made]);
            // Full paths are assigned, not tried, so of two states with the same path the later
            // one answers.
            byHash[States[i].FullHash] = i;
        }

        // Short names answer too, where no full path and no other state claims them.
        foreach (var s in States)
        {
            byHash.TryAdd(s.ShortHash, s.Index);
        }

        // An unknown default state falls back to the first one.
        Default = byHash.GetValueOrDefault(Animator.StringToHash(layer.DefaultState), 0);
        foreach (var s in States)
        {
            s.Transitions = Link(controller, s.Data.Path, s.Data.Transitions, parameters, types);
        }

        AnyState = Link(controller, "any state", layer.AnyStateTransitions, parameters, types);
        Current = Default;
    }

    public string Name { get; }

    public StateRun[] States { get; }

    public TransitionRun[] AnyState { get; }

    public int Default { get; }

    public int Current { get; private set; }

    /// <summary>Set until the first step has run the default state's enter hooks.</summary>
    public bool EnterPending { get; set; } = true;

    /// <summary>Seconds played of the current state, unwrapped.</summary>
    public float Time { get; set; }

    /// <summary>
    /// Index of the state being faded into, or −1 when no fade runs.
    /// </summary>
    public int Next { get; private set; } = -1;

    public float NextTime { get; set; }

    public float Elapsed { get; set; }

    public float FadeSeconds { get; private set; }

    public PlayRequest? Pending { get; set; }

    /// <summary>How far the fade into <see cref="Next"/> has gone, 0 to 1.</summary>
    public float Weight => FadeSeconds <= 0f ? 1f : Math.Clamp(Elapsed / FadeSeconds, 0f, 1f);

    public StateRun? Find(int hash) => byHash.TryGetValue(hash, out var i) ? States[i] : null;

    /// <summary>
    /// Cuts straight to a state and drops any running fade.
    /// </summary>
    public void Jump(int state, float time)
    {
        Current = state;
        Time = time;
        Next = -1;
        Elapsed = 0f;
        FadeSeconds = 0f;
    }

    /// <summary>
    /// Leaves Current and Time alone, so the source keeps its place while the target blends in.
    /// With 0.5 seconds, an Elapsed of 0.125 gives a Weight of 0.25; with 0 seconds Weight is 1 at
    /// once. A fade begun during another replaces its target.
    /// </summary>
    public void BeginFade(int state, float time, float seconds)
    {
        Next = state;
        NextTime = time;
        Elapsed = 0f;
        FadeSeconds = seconds;
    }

    /// <summary>
    /// NormalizedTime is not wrapped: 5 s of a 2 s clip gives 2.5. Length is above zero even
    /// without a clip, so the division holds.
    /// </summary>
    public AnimatorStateInfo Info(int state, float time)
    {
        var s = States[state];
        return new AnimatorStateInfo
        {
            Name = s.Data.Path,
            FullPathHash = s.FullHash,
            ShortNameHash = s.ShortHash,
            NormalizedTime = time / s.Length,
            Length = s.Length,
            Speed = s.Speed,
            Loop = s.Loop,
        };
    }

    /// <summary>
    /// Keeps the order of the data but may return fewer transitions, as those naming an unknown
    /// state or parameter are logged and left out.
    /// </summary>
    private TransitionRun[] Link(
        AnimationController controller,
        string from,
        IReadOnlyList<StateTransition> transitions,
        Dictionary<int, int> parameters,
        ParameterType[] types)
    {
        var list = new List<TransitionRun>();
        foreach (var t in transitions)
        {
            if (!byHash.TryGetValue(Animator.StringToHash(t.To), out var to))
            {
                Log.Error($"Controller '{controller.Name}': the transition from '{from}' leads to '{t.To}', which is no state.");
                continue;
            }

            var conditions = new ConditionRun[t.Conditions.Count];
            var ok = true;
            for (var i = 0; i < conditions.Length; i++)
            {
                var c = t.Conditions[i];
                if (!parameters.TryGetValue(Animator.StringToHash(c.Parameter), out var p))
                {
                    Log.Error($"Controller '{controller.Name}': the transition from '{from}' to '{t.To}' tests '{c.Parameter}', which is no parameter.");
                    // Drops the whole transition, because without this test it could be taken when
                    // its conditions do not allow it.
                    ok = false;
                    break;
                }

                // Thresholds for int parameters become whole numbers; halves round to the even
                // neighbour, so 2.5 becomes 2 and 3.5 becomes 4.
                conditions[i] = new ConditionRun(p, c.Mode, types[p] == ParameterType.Int ? MathF.Round(c.Threshold) : c.Threshold);
            }

            if (ok)
            {
                list.Add(new TransitionRun(t, to, conditions));
            }
        }

        return [.. list];
    }
}
