namespace Morvane.Engine.Animation;

/// <summary>What a layer of an animator plays, as of its last step.</summary>
public readonly record struct AnimatorStateInfo
{
    /// <summary>The state's path, such as "Base Layer.Idle"; empty before the animator is initialised.</summary>
    public string Name { get; init; }

    public int FullPathHash { get; init; }

    public int ShortNameHash { get; init; }

    /// <summary>Loops played so far plus the fraction of the current one; goes on past 1.</summary>
    public float NormalizedTime { get; init; }

    /// <summary>Seconds of one play of the state's clip at speed 1.</summary>
    public float Length { get; init; }

    public float Speed { get; init; }

    public bool Loop { get; init; }

    /// <summary>Whether the state is <paramref name="name"/>, by full path or by its last part.</summary>
    public bool IsName(string name)
    {
        var hash = Animator.StringToHash(name);
        return FullPathHash != 0 && (hash == FullPathHash || hash == ShortNameHash);
    }
}
