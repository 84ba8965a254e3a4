namespace Morvane.Engine.Objects;

/// <summary>Anything the engine can destroy: objects, components and assets.</summary>
public abstract partial class EngineObject
{
    private string name = "";

    public string Name
    {
        get => name;
        set => name = value ?? "";
    }

    private int instanceId;

    /// <summary>
    /// A number that tells this object apart from every other of the run, given on first request; objects that are
    /// never asked cost nothing.
    /// </summary>
    public int GetInstanceID()
    {
        if (instanceId == 0)
        {
            instanceId = Runtime.Current.Local<InstanceIds>().Next();
        }

        return instanceId;
    }

    /// <summary>Set once the object is gone; from then on it reads as absent everywhere.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Marks the object gone; the engine's destruction paths call this once.</summary>
    protected internal void MarkDestroyed() => IsDestroyed = true;

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}

public static class EngineObjectExtensions
{
    /// <summary>The one test for presence: not null and not destroyed.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) =>
        obj is not null && !obj.IsDestroyed;
}

/// <summary>The run's counter of instance ids.</summary>
internal sealed class InstanceIds
{
    private int last;

    public int Next() => Interlocked.Increment(ref last);
}
