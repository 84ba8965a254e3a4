namespace Morvane.Engine.Animation;

/// <summary>The keys of one transform, found by its path of names below the animated object ("" is the object itself).</summary>
public sealed class TransformCurve
{
    public TransformCurve(string path, Vector3Curve? position = null, QuaternionCurve? rotation = null, Vector3Curve? scale = null)
    {
        Path = path;
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }

    public string Path { get; }

    public Vector3Curve? Position { get; }

    public QuaternionCurve? Rotation { get; }

    public Vector3Curve? Scale { get; }

    internal void Sample(float time, ref Vector3 position, ref Quaternion rotation, ref Vector3 scale)
    {
        if (Position is not null)
        {
            position = Position.Evaluate(time);
        }

        if (Rotation is not null)
        {
            rotation = Rotation.Evaluate(time);
        }

        if (Scale is not null)
        {
            scale = Scale.Evaluate(time);
        }
    }
}

/// <summary>A named call that a clip makes when its time passes <see cref="Time"/> seconds.</summary>
public readonly record struct ClipEvent(float Time, string Function, int Argument);

/// <summary>A component that hears the clip events of the animator on its object.</summary>
public interface IClipEventListener
{
    void OnClipEvent(string function, int argument);
}

/// <summary>Keys that move transforms over time, with events at points in it.</summary>
public sealed class AnimationClip : Asset
{
    private readonly TransformCurve[] curves;
    private readonly ClipEvent[] events;

    public AnimationClip(string name, IEnumerable<TransformCurve> curves, IEnumerable<ClipEvent>? events = null, float? length = null)
    {
        Name = name;
        this.curves = [.. curves];
        this.events = [.. events ?? []];

        // Stable, so that events at one time fire in the order they were given.
        Array.Sort(this.events, static (a, b) => a.Time.CompareTo(b.Time));
        var end = 0f;
        foreach (var c in this.curves)
        {
            end = MathF.Max(end, MathF.Max(c.Position?.Duration ?? 0f, MathF.Max(c.Rotation?.Duration ?? 0f, c.Scale?.Duration ?? 0f)));
        }

        Length = length ?? end;
    }

    /// <summary>Seconds from the first key to the last.</summary>
    public float Length { get; }

    /// <summary>Whether a state that plays the clip starts over at its end (a state may say otherwise).</summary>
    public bool Loop { get; set; }

    public IReadOnlyList<TransformCurve> Curves => curves;

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<ClipEvent> Events => events;

    /// <summary>Poses the transforms below <paramref name="root"/> as the clip has them at <paramref name="time"/> seconds.</summary>
    public void SampleInto(Transform root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var c in curves)
        {
            var target = c.Path.Length == 0 ? root : root.Find(c.Path);
            if (target is null)
            {
                continue;
            }

            var p = target.LocalPosition;
            var r = target.LocalRotation;
            var s = target.LocalScale;
            c.Sample(time, ref p, ref r, ref s);
            target.SetLocalPlacement(p, r, s);
        }
    }
}
