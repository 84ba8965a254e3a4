using Morvane.Engine.Particles;

namespace Morvane.Engine.Animation;

/// <summary>
/// The animation phase of a run: animators (and their clip events), then the attachments that follow joints,
/// then particles, so that effects hung on a bone emit from where the bone is this frame.
/// </summary>
public sealed class AnimationSystem : IFrameSystem, IDisposable
{
    private readonly LiveList<Animator> animators = new();
    private readonly LiveList<JointFollower> followers = new();
    private readonly LiveList<ParticleSystem> particles = new();
    private readonly List<AnimatorPlayback> moved = [];
    private readonly PoseWorkers workers = new(PoseWorkers.HelpersForThisMachine);

    private AnimationSystem()
    {
    }

    /// <summary>The run's animation phase, joined to the frame on first use.</summary>
    public static AnimationSystem Of(Runtime runtime) => runtime.Local(static r =>
    {
        var system = new AnimationSystem();
        r.AddSystem(FramePhase.Animation, system);
        return system;
    });

    public void Run(Runtime runtime)
    {
        var dt = runtime.Time.DeltaTime;

        // Each animator's time and transitions first, in order, since they call the states' hooks; then the poses,
        // side by side; then, in order again, the poses put on the transforms and the clips' events raised.
        moved.Clear();
        animators.ForEach(this, dt, static (a, system, dt) =>
        {
            if (a.Advance(dt) is { } playback)
            {
                system.moved.Add(playback);
            }
        }, runtime.Log, "animator");

        try
        {
            workers.Pose(moved);
        }
        catch (InvalidOperationException ex)
        {
            runtime.Log.Exception(ex, "posing the animators");
        }

        foreach (var playback in moved)
        {
            try
            {
                playback.Finish();
            }
            catch (Exception ex)
            {
                runtime.Log.Exception(ex, $"animator on '{playback.Name}'");
            }
        }

        moved.Clear();
        followers.ForEach(this, dt, static (f, _, _) => f.Follow(), runtime.Log, "joint follower");
        particles.ForEach(this, dt, static (p, _, dt) => p.Advance(dt), runtime.Log, "particle system");
    }

    public void Dispose() => workers.Dispose();

    internal void Add(Animator a) => animators.Add(a);

    internal void Remove(Animator a) => animators.Remove(a);

    internal void Add(JointFollower f) => followers.Add(f);

    internal void Remove(JointFollower f) => followers.Remove(f);

    internal void Add(ParticleSystem p) => particles.Add(p);

    internal void Remove(ParticleSystem p) => particles.Remove(p);

    /// <summary>Puts the particle systems that simulate now into <paramref name="into"/>, for the drawing side.</summary>
    public void GetParticleSystems(List<ParticleSystem> into) => particles.CopyTo(into);
}

/// <summary>Members in the order they joined, safe to change while it is walked.</summary>
internal sealed class LiveList<T>
    where T : Component
{
    private readonly List<T?> items = [];
    private bool walking;
    private int holes;

    public int Count => items.Count - holes;

    public void Add(T item)
    {
        if (!items.Contains(item))
        {
            items.Add(item);
        }
    }

    public void Remove(T item)
    {
        var i = items.IndexOf(item);
        if (i < 0)
        {
            return;
        }

        if (walking)
        {
            items[i] = null;
            holes++;
        }
        else
        {
            items.RemoveAt(i);
        }
    }

    public void CopyTo(List<T> into)
    {
        into.Clear();
        foreach (var item in items)
        {
            if (item is not null && !item.IsDestroyed)
            {
                into.Add(item);
            }
        }
    }

    public void ForEach<TState>(TState state, float arg, Action<T, TState, float> step, EngineLog log, string what)
    {
        // Members that join during the walk wait for the next one.
        walking = true;
        var count = items.Count;
        for (var i = 0; i < count; i++)
        {
            var item = items[i];
            if (item is null || item.IsDestroyed)
            {
                continue;
            }

            try
            {
                step(item, state, arg);
            }
            catch (Exception ex)
            {
                log.Exception(ex, $"{what} on '{item.Name}'");
            }
        }

        walking = false;
        if (holes > 0)
        {
            items.RemoveAll(static x => x is null);
            holes = 0;
        }
    }
}
