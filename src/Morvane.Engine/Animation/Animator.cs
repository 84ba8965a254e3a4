namespace Morvane.Engine.Animation;

public enum AnimatorCullingMode
{
    AlwaysAnimate,

    /// <summary>Stands still, time and events included, while none of the renderers below it was seen in the last frame drawn.</summary>
    CullCompletely,
}

/// <summary>
/// Plays a controller's states on the transforms below its object, once a frame in the animation phase, and
/// raises the clips' events to the <see cref="IClipEventListener"/> components of its object. It is
/// initialised once it is active and has a controller; switching it off starts it over from the default states.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>What it plays; a new controller takes effect at once, from its default states.</summary>
    public AnimationController? Controller;

    /// <summary>Multiplies the speed of every state; 0 holds the pose.</summary>
    public float Speed = 1f;

    public AnimatorCullingMode CullingMode;

    private AnimatorPlayback? playback;
    private Dictionary<Transform, Placement>? defaults;

    /// <summary>Whether it has an active, enabled object and a controller, and so answers and plays.</summary>
    public bool IsInitialized => Sync() is not null;

    /// <summary>The hash that state paths, state names and parameter names are known by.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);

        // FNV-1a: the same text gives the same number in every run and on every machine.
        var h = 2166136261u;
        foreach (var ch in name)
        {
            h = (h ^ ch) * 16777619u;
        }

        return (int)h;
    }

    /// <summary>Plays the state at once from <paramref name="normalizedTime"/>; <paramref name="layer"/> −1 takes the first layer that has it.</summary>
    public void Play(string statePath, int layer = -1, float normalizedTime = 0f) =>
        Sync()?.Request(StringToHash(statePath), statePath, layer, normalizedTime, fadeSeconds: 0f);

    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f) =>
        Sync()?.Request(stateHash, null, layer, normalizedTime, fadeSeconds: 0f);

    /// <summary>Fades from what plays into the state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string statePath, float seconds, int layer = -1, float normalizedTime = 0f) =>
        Sync()?.Request(StringToHash(statePath), statePath, layer, normalizedTime, MathF.Max(0f, seconds));

    public void SetFloat(string name, float value) => Sync()?.Set(StringToHash(name), name, value, ParameterType.Float);

    public void SetFloat(int id, float value) => Sync()?.Set(id, null, value, ParameterType.Float);

    public void SetInteger(string name, int value) => Sync()?.Set(StringToHash(name), name, value, ParameterType.Int);

    public void SetInteger(int id, int value) => Sync()?.Set(id, null, value, ParameterType.Int);

    public void SetBool(string name, bool value) => Sync()?.Set(StringToHash(name), name, value ? 1f : 0f, ParameterType.Bool);

    public void SetBool(int id, bool value) => Sync()?.Set(id, null, value ? 1f : 0f, ParameterType.Bool);

    public void SetTrigger(string name) => Sync()?.Set(StringToHash(name), name, 1f, ParameterType.Trigger);

    public void SetTrigger(int id) => Sync()?.Set(id, null, 1f, ParameterType.Trigger);

    public void ResetTrigger(string name) => Sync()?.Set(StringToHash(name), name, 0f, ParameterType.Trigger);

    public float GetFloat(string name) => Sync()?.Get(StringToHash(name)) ?? 0f;

    public int GetInteger(string name) => (int)(Sync()?.Get(StringToHash(name)) ?? 0f);

    public bool GetBool(string name) => (Sync()?.Get(StringToHash(name)) ?? 0f) != 0f;

    public AnimatorStateInfo GetCurrentStateInfo(int layer) => Sync()?.CurrentInfo(layer) ?? default;

    /// <summary>The state being faded into, or an empty record outside a cross-fade.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer) => Sync()?.NextInfo(layer) ?? default;

    public bool IsInTransition(int layer) => Sync()?.InTransition(layer) ?? false;

    public bool HasState(int layer, int stateHash) => Sync()?.Find(stateHash, layer).State is not null;

    /// <summary>Puts every animated transform back in its first pose and starts the controller over.</summary>
    public void Rebind()
    {
        if (defaults is not null)
        {
            foreach (var (t, p) in defaults)
            {
                if (t.Exists())
                {
                    t.SetLocalPlacement(p.Position, p.Rotation, p.Scale);
                }
            }

            defaults.Clear();
        }

        playback = null;
        Sync();
    }

    protected override void OnEnable()
    {
        AnimationSystem.Of(Runtime).Add(this);
        Sync();
    }

    protected override void OnDisable()
    {
        AnimationSystem.Of(Runtime).Remove(this);
        playback = null;
    }

    protected override void OnCloned(Component source)
    {
        playback = null;
        defaults = null;
    }

    /// <summary>One step of the animation phase.</summary>
    internal bool PlaysFrom(AnimatorPlayback p) => playback == p;

    /// <summary>The first part of a step: the playback to pose and finish, when it moved.</summary>
    internal AnimatorPlayback? Advance(float deltaTime) => Sync() is { } p && p.Advance(deltaTime * Speed) ? p : null;

    /// <summary>The playback for the current controller, made or dropped as the controller and activity say.</summary>
    private AnimatorPlayback? Sync()
    {
        if (!Controller.Exists() || !IsActiveAndEnabled)
        {
            playback = null;
            return null;
        }

        if (playback is null || playback.Controller != Controller)
        {
            playback = new AnimatorPlayback(this, Controller, defaults ??= []);
        }

        return playback;
    }
}

/// <summary>A transform's local position, rotation and scale.</summary>
internal readonly record struct Placement(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public static Placement Of(Transform t) => new(t.LocalPosition, t.LocalRotation, t.LocalScale);
}
