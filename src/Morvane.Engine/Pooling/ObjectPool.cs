using System.Collections;

namespace Morvane.Engine.Pooling;

/// <summary>
/// Instances of templates made ahead and handed out by template name, so that nothing is made during play.
/// Idle instances wait, inactive, under <see cref="Group"/>.
/// </summary>
public sealed class ObjectPool
{
    private readonly Dictionary<string, TemplatePool> templates = new(StringComparer.Ordinal);
    private readonly List<IPoolSpawnListener> listeners = [];
    private readonly PoolRegistry registry;

    internal ObjectPool(string name, Entity group, PoolRegistry registry)
    {
        Name = name;
        Group = group;
        this.registry = registry;
    }

    public string Name { get; }

    /// <summary>The object that holds the idle instances, named after the pool with "Pool" appended.</summary>
    public Entity Group { get; }

    public IReadOnlyCollection<TemplatePool> Templates => templates.Values;

    /// <summary>Takes a template in under its name and preloads its instances; a name already taken keeps its first template.</summary>
    public TemplatePool AddTemplate(Entity template, TemplatePoolOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (templates.TryGetValue(template.Name, out var existing))
        {
            return existing;
        }

        var sub = new TemplatePool(this, template, options ?? new TemplatePoolOptions());
        templates[template.Name] = sub;
        var o = sub.Options;
        if (o.PreloadOverFrames && o.PreloadFrames > 1 && o.PreloadAmount > 1 && Group.ActiveInHierarchy)
        {
            Group.GetComponent<PoolGroup>()!.StartTask(Preload(sub, o.PreloadAmount, (o.PreloadAmount + o.PreloadFrames - 1) / o.PreloadFrames));
        }
        else
        {
            sub.AddIdle(o.PreloadAmount);
        }

        return sub;
    }

    public bool TryGetTemplatePool(string templateName, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out TemplatePool? pool) =>
        templates.TryGetValue(templateName, out pool);

    public bool IsSpawned(Entity instance)
    {
        foreach (var t in templates.Values)
        {
            if (t.Holds(instance))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Hands out an instance of the template of that name, active, under the group; none when the pool lacks the template or is at its limit.</summary>
    public Entity? Spawn(string templateName)
    {
        if (!Group.Exists() || !templates.TryGetValue(templateName, out var sub))
        {
            return null;
        }

        var instance = sub.Take();
        if (instance is null)
        {
            return null;
        }

        instance.SetActive(true);
        listeners.Clear();
        instance.GetComponents(listeners);
        foreach (var l in listeners)
        {
            try
            {
                l.OnSpawned(this);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"spawn notice on '{instance.Name}'");
            }
        }

        return instance;
    }

    /// <summary>Takes an instance back: it goes idle under the group.</summary>
    public void Despawn(Entity instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        foreach (var t in templates.Values)
        {
            if (t.Holds(instance))
            {
                if (instance.Exists() && Group.Exists())
                {
                    t.Return(instance);
                    ScheduleCull(t);
                }

                return;
            }
        }

        Log.Warning($"Pool '{Name}' did not hand out '{instance.Name}', so it does not take it back.");
    }

    /// <summary>Takes back every instance the pool has handed out.</summary>
    public void DespawnAll()
    {
        foreach (var t in templates.Values)
        {
            foreach (var instance in t.Spawned.ToArray())
            {
                Despawn(instance);
            }
        }
    }

    internal void Destroyed() => registry.Forget(this);

    private void ScheduleCull(TemplatePool t)
    {
        if (!t.WantsCull)
        {
            return;
        }

        var group = Group.GetComponent<PoolGroup>()!;
        var call = "cull " + t.Name;
        if (!group.IsInvoking(call))
        {
            group.Invoke(call, () => Cull(t, group, call), t.Options.CullDelay);
        }
    }

    private static void Cull(TemplatePool t, PoolGroup group, string call)
    {
        if (t.Cull())
        {
            group.Invoke(call, () => Cull(t, group, call), t.Options.CullDelay);
        }
    }

    private static IEnumerator Preload(TemplatePool sub, int amount, int perFrame)
    {
        for (var made = 0; made < amount; made += perFrame)
        {
            sub.AddIdle(Math.Min(perFrame, amount - made));
            yield return null;
        }
    }
}

/// <summary>The component on a pool's group object: it runs the pool's preloading and culling and ends the pool with the object.</summary>
internal sealed class PoolGroup : Component
{
    public ObjectPool? Pool;

    protected override void OnDestroy() => Pool?.Destroyed();
}
