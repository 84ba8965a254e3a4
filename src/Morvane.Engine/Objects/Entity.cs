namespace Morvane.Engine.Objects;

/// <summary>An object of a scene: a name, a tag, a layer, a transform and the components on it.</summary>
public sealed partial class Entity : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = [];

    // Counted so that the physics passes by the many objects that no trigger volume concerns.
    private int triggerListeners;
    private bool activeSelf = true;
    private bool activeInHierarchy;

    /// <summary>Makes an empty, active object at the root of the active scene.</summary>
    public Entity(string name = "New Object")
        : this(Runtime.Current, name, template: false)
    {
    }

    private Entity(Runtime runtime, string name, bool template, bool detached = false)
    {
        Runtime = runtime;
        Name = name;
        IsTemplate = template && !detached;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (!template && !detached)
        {
            activeInHierarchy = true;
            JoinRoots(runtime.Scenes.Active);
        }
    }

    public Runtime Runtime { get; }

    public Transform Transform { get; }

    /// <summary>The scene the object belongs to; none for a template.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>A template is content: it runs no hooks until it is instantiated.</summary>
    public bool IsTemplate { get; }

    public string Tag { get; set; } = Untagged;

    public int Layer { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Makes an object that belongs to no scene and runs no hooks, to be instantiated later.</summary>
    public static Entity CreateTemplate(string name) => new(Runtime.Current, name, template: true);

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        var was = activeInHierarchy;
        activeSelf = value;
        HierarchyActivityChanged(was);
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component made elsewhere (content loading makes them by class); its creation hook runs now.</summary>
    public Component AddComponent(Component component)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (component is Transform)
        {
            throw new InvalidOperationException("An object has exactly one transform.");
        }

        component.Attach(this);
        Join(component);
        if (!IsTemplate)
        {
            Runtime.Hooks.Created(component);
            RefreshComponent(component);
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public void GetComponents<T>(List<T> into)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                into.Add(t);
            }
        }
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    // The walks below go by index: a foreach over the children would allocate an enumerator at every level.

    /// <summary>The first <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            var found = child.Entity.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate)
        {
            return;
        }

        GetComponents(into);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            child.Entity.GetComponentsInChildren(into, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.Entity.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Sets the layer of this object and everything below it.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            child.Entity.SetLayerRecursively(layer);
        }
    }

    /// <summary>A copy target: not yet in any scene or parent, hooks not yet run.</summary>
    internal static Entity CreateDetached(Runtime runtime, string name, Entity source, bool asTemplate = false)
    {
        var e = new Entity(runtime, name, template: true, detached: !asTemplate)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        e.activeSelf = source.activeSelf;
        return e;
    }

    internal void AttachCloned(Component component) => Join(component);

    internal void SetActiveInHierarchyUnchecked(bool value) => activeInHierarchy = value;

    internal int RootIndex => Scene?.RootIndexOf(this) ?? -1;

    /// <summary>Whether a component that hears of triggers is on this object, destroyed ones perhaps included.</summary>
    internal bool HasTriggerListeners => triggerListeners > 0;

    internal void RemoveComponent(Component component)
    {
        if (components.Remove(component) && component is Physics.ITriggerListener)
        {
            triggerListeners--;
        }
    }

    private void Join(Component component)
    {
        components.Add(component);
        if (component is Physics.ITriggerListener)
        {
            triggerListeners++;
        }
    }

    /// <summary>Brings a component's hooks in line with whether it is now active and enabled.</summary>
    internal void RefreshComponent(Component component)
    {
        if (IsTemplate || component is Transform)
        {
            return;
        }

        var live = component.Enabled && activeInHierarchy && !component.IsDestroyed && !IsDestroyed;
        if (live != component.HooksLive)
        {
            if (live)
            {
                Runtime.Hooks.Enable(component);
            }
            else
            {
                Runtime.Hooks.Disable(component);
            }
        }
    }

    internal void HierarchyActivityChanged(bool wasActiveInHierarchy)
    {
        if (IsTemplate)
        {
            return;
        }

        var now = activeSelf && (Transform.Parent?.Entity.activeInHierarchy ?? true);
        if (now == wasActiveInHierarchy && now == activeInHierarchy)
        {
            return;
        }

        activeInHierarchy = now;
        if (!now)
        {
            Runtime.Tasks.StopAllOf(this);
        }

        // A copy: a hook may add or remove components.
        foreach (var c in components.ToArray())
        {
            RefreshComponent(c);
        }

        foreach (var child in Transform.Children.ToArray())
        {
            child.Entity.HierarchyActivityChanged(child.Entity.activeInHierarchy);
        }
    }

    internal void JoinRoots(Scene scene)
    {
        Scene = scene;
        scene.AddRoot(this);
    }

    internal void LeaveRoots() => Scene?.RemoveRoot(this);

    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene)
        {
            return;
        }

        Scene = scene;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            child.Entity.MoveToScene(scene);
        }
    }
}
