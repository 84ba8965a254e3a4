namespace Morvane.Engine.Pooling;

/// <summary>How a pool keeps the instances of one template.</summary>
public sealed record TemplatePoolOptions
{
    /// <summary>Instances made, idle, when the template joins the pool.</summary>
    public int PreloadAmount { get; init; } = 1;

    /// <summary>Spreads the preloading over <see cref="PreloadFrames"/> frames, the first share at once.</summary>
    public bool PreloadOverFrames { get; init; }

    public int PreloadFrames { get; init; } = 2;

    /// <summary>Never more than <see cref="LimitAmount"/> instances, idle and handed out together.</summary>
    public bool LimitInstances { get; init; }

    public int LimitAmount { get; init; } = 100;

    /// <summary>At the limit, the oldest instance handed out is taken back and handed out again; otherwise nothing is handed out.</summary>
    public bool LimitFifo { get; init; }

    /// <summary>Destroys idle instances while there are more than <see cref="CullAbove"/> in all.</summary>
    public bool CullDespawned { get; init; }

    public int CullAbove { get; init; } = 50;

    /// <summary>Seconds between the need and each pass of destroying.</summary>
    public float CullDelay { get; init; } = 60f;

    public int CullMaxPerPass { get; init; } = 5;
}

/// <summary>The instances of one template in a pool: those handed out, oldest first, and those idle.</summary>
public sealed class TemplatePool
{
    private readonly List<Entity> spawned = [];
    private readonly List<Entity> idle = [];

    internal TemplatePool(ObjectPool pool, Entity template, TemplatePoolOptions options)
    {
        Pool = pool;
        Template = template;
        Options = options;
    }

    public ObjectPool Pool { get; }

    public Entity Template { get; }

    /// <summary>The template's name, which the pool knows it by.</summary>
    public string Name => Template.Name;

    public TemplatePoolOptions Options { get; }

    public IReadOnlyList<Entity> Spawned
    {
        get
        {
            Prune();
            return spawned;
        }
    }

    /// <summary>The instances waiting to be handed out, in the order they will be.</summary>
    public IReadOnlyList<Entity> Idle
    {
        get
        {
            Prune();
            return idle;
        }
    }

    public int TotalCount
    {
        get
        {
            Prune();
            return spawned.Count + idle.Count;
        }
    }

    internal bool Holds(Entity instance) => spawned.Contains(instance);

    internal Entity? Take()
    {
        Prune();
        Entity instance;
        if (idle.Count > 0)
        {
            instance = idle[0];
            idle.RemoveAt(0);
        }
        else if (Options.LimitInstances && spawned.Count >= Options.LimitAmount)
        {
            if (!Options.LimitFifo || spawned.Count == 0)
            {
                return null;
            }

            instance = spawned[0];
            spawned.RemoveAt(0);
            instance.SetActive(false);
            instance.Transform.SetParent(Pool.Group.Transform, false);
        }
        else
        {
            instance = Make();
        }

        spawned.Add(instance);
        return instance;
    }

    internal void Return(Entity instance)
    {
        spawned.Remove(instance);
        instance.SetActive(false);
        instance.Transform.SetParent(Pool.Group.Transform, true);
        idle.Add(instance);
    }

    internal void AddIdle(int count)
    {
        for (var i = 0; i < count && !(Options.LimitInstances && TotalCount >= Options.LimitAmount); i++)
        {
            idle.Add(Make());
        }
    }

    /// <summary>Destroys idle instances beyond the cull threshold, at most one pass's worth; true when more wait.</summary>
    internal bool Cull()
    {
        Prune();
        var removed = 0;
        while (idle.Count > 0 && spawned.Count + idle.Count > Options.CullAbove && removed < Options.CullMaxPerPass)
        {
            var last = idle[^1];
            idle.RemoveAt(idle.Count - 1);
            EngineObject.Destroy(last);
            removed++;
        }

        return idle.Count > 0 && spawned.Count + idle.Count > Options.CullAbove;
    }

    internal bool WantsCull => Options.CullDespawned && TotalCount > Options.CullAbove;

    private Entity Make()
    {
        var instance = EngineObject.Instantiate(Template, Pool.Group.Transform);
        instance.SetActive(false);
        return instance;
    }

    /// <summary>Instances destroyed with whatever they were hung under are no longer the pool's.</summary>
    private void Prune()
    {
        spawned.RemoveAll(static e => e.IsDestroyed);
        idle.RemoveAll(static e => e.IsDestroyed);
    }
}
