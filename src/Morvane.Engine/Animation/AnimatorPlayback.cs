/*
 * Runs one controller for one animator. The constructor copies the parameters, builds a run for
 * each layer and binds the transforms into one pose buffer. A frame then goes through three calls
 * in order: Advance moves time, takes transitions, calls state hooks and notes the stretch of clip
 * time each state covered; Pose blends the layers into the buffer; Finish writes the buffer to the
 * transforms and raises the events lying in those stretches. Request and Set only leave a play
 * request or a parameter value behind, which the next Advance acts on. User code runs inside
 * Advance and Finish, so both look again whether the animator is still active.
 */
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Animation;

/// <summary>The running side of one animator with one controller: parameter values, layer states and the bound transforms.</summary>
internal sealed class AnimatorPlayback
{
    /// <summary>
    /// Limits the loops of a clip searched for events in one step, so a huge time step cannot raise
    /// an unbounded number of them.
    /// </summary>
    private const int MaxLoopsOfEventsPerStep = 4;

    private readonly Animator animator;
    private readonly ParameterType[] types;
    /// <summary>
    /// Values of every parameter type, as floats, at the same index as in types; bools and triggers
    /// count as set when not 0.
    /// </summary>
    private readonly float[] values;
    private readonly Dictionary<int, int> parameterIndex = [];
    /// <summary>
    /// Hashes already complained about, of states and parameters alike, so that a call repeated
    /// every frame logs once per playback.
    /// </summary>
    private readonly HashSet<int> warned = [];
    private readonly Renderer[] renderers;
    private readonly PoseBuffer pose;
    /// <summary>
    /// Filled by Advance and read by Finish of the same step; times are in seconds of the state's
    /// clip.
    /// </summary>
    private readonly List<EventWindow> windows = [];
    private readonly List<IClipEventListener> listeners = [];

    public AnimatorPlayback(Animator animator, AnimationController controller, Dictionary<Transform, Placement> defaults)
    {
        this.animator = animator;
        Controller = controller;
        var graph = controller.Graph;

        types = new ParameterType[graph.Parameters.Count];
        values = new float[types.Length];
        for (var i = 0; i < types.Length; i++)
        {
            var p = graph.Parameters[i];
            types[i] = p.Type;
            // Keeps the rule that ints hold whole numbers from the start. Halves go to the even
            // neighbour, so 2.5 becomes 2.
            values[i] = p.Type == ParameterType.Int ? MathF.Round(p.Default) : p.Default;
            // The layer runs below receive this map and the types, so both must be complete before
            // the first layer is built.
            parameterIndex[Animator.StringToHash(p.Name)] = i;
        }

        var binder = new Binder(animator.Transform, defaults);
        var hooks = animator.Runtime.Local<StateHooks>();
        Layers = new LayerRun[graph.Layers.Count];
        for (var i = 0; i < Layers.Length; i++)
        {
            Layers[i] = new LayerRun(graph.Layers[i], controller, binder, hooks, parameterIndex, types);
        }

        // Comes after the layer loop because all layers bind through the same binder, and the
        // buffer is to cover what each of them animates.
        pose = binder.Finish();
        var found = new List<Renderer>();
        // Collected once, inactive ones included, so a renderer that is switched on later still
        // counts for culling, while one added later does not until a new playback is made.
        animator.Entity.GetComponentsInChildren(found, includeInactive: true);
        renderers = [.. found];
    }

    public AnimationController Controller { get; }

    /// <summary>Its animator's object's name, for the log.</summary>
    public string Name => animator.Name;

    public LayerRun[] Layers { get; }

    public void Request(int stateHash, string? name, int layer, float normalizedTime, float fadeSeconds)
    {
        var (run, state) = Find(stateHash, layer);
        if (state is null)
        {
            if (warned.Add(stateHash))
            {
                Log.Warning($"'{animator.Name}': controller '{Controller.Name}' has no state {(name is null ? stateHash.ToString() : $"'{name}'")}" +
                            (layer >= 0 ? $" on layer {layer}." : "."));
            }

            return;
        }

        // Only noted here; StepLayer carries it out. A second request before that step replaces
        // the first, so the last one wins.
        run!.Pending = new PlayRequest(state.Index, normalizedTime, fadeSeconds);
    }

    /// <summary>
    /// A negative layer searches all layers in order and the first match wins; a layer past the end
    /// matches none and gives nulls.
    /// </summary>
    public (LayerRun? Layer, StateRun? State) Find(int stateHash, int layer)
    {
        for (var i = 0; i < Layers.Length; i++)
        {
            if (layer >= 0 && i != layer)
            {
                continue;
            }

            var s = Layers[i].Find(stateHash);
            if (s is not null)
            {
                return (Layers[i], s);
            }
        }

        return (null, null);
    }

    /// <summary>
    /// The parameter's declared type decides how the value is stored, whichever setter was called:
    /// 2.6 put into an int is kept as 3, and 5 put into a bool as 1.
    /// </summary>
    public void Set(int id, string? name, float value, ParameterType type)
    {
        if (!parameterIndex.TryGetValue(id, out var i))
        {
            if (warned.Add(id))
            {
                Log.Warning($"'{animator.Name}': controller '{Controller.Name}' has no parameter {(name is null ? id.ToString() : $"'{name}'")}.");
            }

            return;
        }

        // Ints hold whole numbers however they are set; bools and triggers hold 0 or 1.
        values[i] = types[i] switch
        {
            ParameterType.Int => MathF.Round(value),
            ParameterType.Bool or ParameterType.Trigger => value != 0f ? 1f : 0f,
            _ => value,
        };
    }

    public float Get(int id) => parameterIndex.TryGetValue(id, out var i) ? values[i] : 0f;

    /// <summary>
    /// The unsigned comparison rejects negative layers too, since −1 turns into 4294967295.
    /// </summary>
    public AnimatorStateInfo CurrentInfo(int layer) =>
        (uint)layer < (uint)Layers.Length
            ? Layers[layer].Info(Layers[layer].Current, Layers[layer].Time)
            : default;

    public AnimatorStateInfo NextInfo(int layer) =>
        (uint)layer < (uint)Layers.Length && Layers[layer].Next >= 0
            ? Layers[layer].Info(Layers[layer].Next, Layers[layer].NextTime)
            : default;

    /// <summary>
    /// Next is the index of the state being faded into and is negative outside a fade.
    /// </summary>
    public bool InTransition(int layer) => (uint)layer < (uint)Layers.Length && Layers[layer].Next >= 0;

    /// <summary>Moves the layers' time and takes their transitions; false when culled or the animator went meanwhile.</summary>
    public bool Advance(float deltaTime)
    {
        if (IsCulled())
        {
            return false;
        }

        windows.Clear();
        foreach (var layer in Layers)
        {
            StepLayer(layer, deltaTime);
            // A state hook called in StepLayer may have destroyed or disabled the animator, so the
            // remaining layers are left alone.
            if (animator.IsDestroyed || !animator.IsActiveAndEnabled)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Samples and blends the layers into the pose buffer. It touches nothing else, so playbacks pose side by side.</summary>
    public void Pose()
    {
        pose.Reset();
        foreach (var layer in Layers)
        {
            pose.Apply(layer);
        }
    }

    /// <summary>
    /// Puts the pose on the transforms and raises the clips' events, unless since it advanced the animator went or
    /// plays from another playback.
    /// </summary>
    public void Finish()
    {
        if (animator.IsDestroyed || !animator.IsActiveAndEnabled || !animator.PlaysFrom(this))
        {
            return;
        }

        // The pose goes first, so that listeners see the transforms where this step put them.
        pose.Write();
        RaiseEvents();
    }

    /// <summary>
    /// Without renderers there is nothing to judge by, so the animator keeps playing. Destroyed
    /// renderers count as unseen.
    /// </summary>
    private bool IsCulled()
    {
        if (animator.CullingMode != AnimatorCullingMode.CullCompletely || renderers.Length == 0)
        {
            return false;
        }

        foreach (var r in renderers)
        {
            if (r.Exists() && r.IsVisible)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Carries out a waiting request or entry, moves time, then either continues a fade or looks
    /// for a transition. No transition is looked for during a fade; only a request can interrupt
    /// it.
    /// </summary>
    private void StepLayer(LayerRun layer, float dt)
    {
        if (layer.Pending is { } request)
        {
            // Cleared before Enter runs the hooks, so a Play called from a hook stays in place for
            // the next step. The entry still owed to the former state is dropped, as that state is
            // left unplayed.
            layer.Pending = null;
            layer.EnterPending = false;
            var target = layer.States[request.State];
            // Requests carry normalized time while layers run in seconds: 0.5 in a state of 2
            // seconds starts at 1.
            var start = request.NormalizedTime * target.Length;
            if (request.FadeSeconds > 0f)
            {
                layer.BeginFade(request.State, start, request.FadeSeconds);
            }
            else
            {
                layer.Jump(request.State, start);
            }

            Enter(layer, request.State, start);
        }
        else if (layer.EnterPending)
        {
            layer.EnterPending = false;
            Enter(layer, layer.Current, layer.Time);
        }

        var current = layer.States[layer.Current];
        var before = layer.Time;
        layer.Time += dt * current.Speed;
        // Noted before any transition is taken, so events passed in the state's last step are
        // still raised.
        windows.Add(new EventWindow(current, before, layer.Time));

        if (layer.Next >= 0)
        {
            var next = layer.States[layer.Next];
            var nextBefore = layer.NextTime;
            layer.NextTime += dt * next.Speed;
            windows.Add(new EventWindow(next, nextBefore, layer.NextTime));
            // Takes the absolute step, so a fade also completes when time runs backwards.
            layer.Elapsed += MathF.Abs(dt);
            if (layer.Elapsed >= layer.FadeSeconds)
            {
                // Hands over the time already reached, so the new state goes on from there instead
                // of restarting.
                layer.Jump(layer.Next, layer.NextTime);
            }

            return;
        }

        // Exit times are normalized, so seconds are divided by the length: 1.7 to 1.9 in a 2
        // second state becomes 0.85 to 0.95.
        var taken = Choose(layer, current, before / current.Length, layer.Time / current.Length);
        if (taken is null)
        {
            return;
        }

        // Resets the triggers before the hooks run, so a trigger set again by a hook survives for
        // a later step.
        Consume(taken);
        var offset = taken.Data.Offset * layer.States[taken.To].Length;
        if (taken.Data.Duration > 0f)
        {
            layer.BeginFade(taken.To, offset, taken.Data.Duration);
        }
        else
        {
            layer.Jump(taken.To, offset);
        }

        Enter(layer, taken.To, offset);
    }

    /// <summary>The first transition that may be taken now: from any state first, then the state's own.</summary>
    private TransitionRun? Choose(LayerRun layer, StateRun current, float from, float to)
    {
        foreach (var t in layer.AnyState)
        {
            // Without the self check, an any-state transition whose condition stays true would
            // restart its own state again and again.
            if ((t.To != current.Index || t.Data.CanTransitionToSelf) && Holds(t))
            {
                return t;
            }
        }

        foreach (var t in current.Transitions)
        {
            if (t.Data.ExitTime is { } exit && !Passes(exit, from, to))
            {
                continue;
            }

            if (Holds(t))
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Whether normalized time went past the exit time in (from, to]; below 1 it recurs every loop.</summary>
    private static bool Passes(float exit, float from, float to)
    {
        if (to < from)
        {
            (from, to) = (to, from);
        }

        if (exit >= 1f)
        {
            return from < exit && exit <= to;
        }

        // Finds the last loop whose exit point is not past the end. With exit 0.9 and a step from
        // 1.8 to 2.0, k is 1 and 1.9 lies after 1.8, so it passes. Equal ends never pass, so a
        // held pose takes no exit.
        var k = MathF.Floor(to - exit);
        return k >= 0f && exit + k > from;
    }

    /// <summary>
    /// All conditions must be true; an empty list holds, which leaves the decision to the exit
    /// time.
    /// </summary>
    private bool Holds(TransitionRun t)
    {
        foreach (var c in t.Conditions)
        {
            var v = values[c.Parameter];
            var ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Resets just the triggers the taken transition tested; others stay set until a transition
    /// uses them or they are reset.
    /// </summary>
    private void Consume(TransitionRun t)
    {
        foreach (var c in t.Conditions)
        {
            if (types[c.Parameter] == ParameterType.Trigger)
            {
                values[c.Parameter] = 0f;
            }
        }
    }

    private void Enter(LayerRun layer, int state, float time)
    {
        var s = layer.States[state];
        if (s.Hooks.Length == 0)
        {
            return;
        }

        var info = layer.Info(state, time);
        var index = Array.IndexOf(Layers, layer);
        foreach (var hook in s.Hooks)
        {
            // Caught per hook, so one that throws neither stops the others nor breaks the
            // animation step.
            try
            {
                hook.OnStateEnter(animator, info, index);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"state hook {hook.GetType().Name} of '{s.Data.Path}' on '{animator.Name}'");
            }
        }
    }

    private void RaiseEvents()
    {
        foreach (var w in windows)
        {
            var clip = w.State.Clip;
            if (clip is null || clip.Events.Count == 0)
            {
                continue;
            }

            // Indexed, since walking the read-only list with foreach would box its enumerator every frame.
            var events = clip.Events;
            // Backward play gives From above To; swapping them lets the same tests serve both
            // directions.
            var (from, to) = w.From <= w.To ? (w.From, w.To) : (w.To, w.From);
            var length = clip.Length;
            if (!w.State.Loop || length <= 0f)
            {
                for (var i = 0; i < events.Count; i++)
                {
                    var e = events[i];
                    // The start counts and the end does not, so an event at 1.0 is skipped by a
                    // step from 0.9 to 1.0 and raised by the one starting at 1.0, once in all.
                    if (from <= e.Time && e.Time < to && !Raise(e))
                    {
                        return;
                    }
                }

                continue;
            }

            var last = MathF.Floor(to / length);
            // Walks the loops the step touched, at most the last four: a step from loop 0 into
            // loop 10 searches loops 7 to 10. With length 2 and a step from 1.5 to 2.5, an event
            // at 0.25 is found in loop 1, at 2.25.
            for (var k = MathF.Max(MathF.Floor(from / length), last - MaxLoopsOfEventsPerStep + 1); k <= last; k++)
            {
                for (var i = 0; i < events.Count; i++)
                {
                    var e = events[i];
                    var t = (k * length) + e.Time;
                    if (from <= t && t < to && !Raise(e))
                    {
                        return;
                    }
                }
            }
        }
    }

    /// <summary>Calls the listeners of the animator's object; false once the animator has gone.</summary>
    private bool Raise(ClipEvent e)
    {
        listeners.Clear();
        animator.Entity.GetComponents(listeners);
        foreach (var l in listeners)
        {
            if (l is Component { IsActiveAndEnabled: false })
            {
                continue;
            }

            try
            {
                l.OnClipEvent(e.Function, e.Argument);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"clip event {e.Function} on '{animator.Name}'");
            }
        }

        // Tested after all listeners were called, so one that disables the animator stops later
        // events but not the other listeners of this one.
        return animator.IsActiveAndEnabled;
    }

    private readonly record struct EventWindow(StateRun State, float From, float To);
}

internal readonly record struct PlayRequest(int State, float NormalizedTime, float FadeSeconds);
