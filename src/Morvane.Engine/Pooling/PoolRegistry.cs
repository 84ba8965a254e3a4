namespace Morvane.Engine.Pooling;

/// <summary>The run's object pools by name. A pool leaves the registry when its group object is destroyed.</summary>
public sealed class PoolRegistry
{
    private readonly Dictionary<string, ObjectPool> pools = new(StringComparer.Ordinal);

    public static PoolRegistry Current => Runtime.Current.Local<PoolRegistry>();

    public IReadOnlyCollection<ObjectPool> Pools => pools.Values;

    public bool Contains(string name) => pools.ContainsKey(name);

    public bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ObjectPool? pool) =>
        pools.TryGetValue(name, out pool);

    /// <summary>A new pool with its group object, named <paramref name="name"/> + "Pool", at the root of the active scene.</summary>
    public ObjectPool Create(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (pools.TryGetValue(name, out var existing))
        {
            Log.Warning($"A pool named '{name}' exists already; it is used as it is.");
            return existing;
        }

        var group = new Entity(name + "Pool");
        var pool = new ObjectPool(name, group, this);
        group.AddComponent<PoolGroup>().Pool = pool;
        pools[name] = pool;
        return pool;
    }

    internal void Forget(ObjectPool pool)
    {
        if (pools.TryGetValue(pool.Name, out var held) && held == pool)
        {
            pools.Remove(pool.Name);
        }
    }
}

/// <summary>A component that hears when a pool hands out its object.</summary>
public interface IPoolSpawnListener
{
    void OnSpawned(ObjectPool pool);
}
