using System.Collections;

namespace Morvane.Engine.Objects;

/// <summary>
/// A piece of behaviour or data on an <see cref="Entity"/>. Hooks: <see cref="OnCreate"/> inside the add,
/// <see cref="OnEnable"/> when it and its object are both on, <see cref="Start"/> once before its first frame,
/// <see cref="OnDisable"/> and <see cref="OnDestroy"/> on the way out.
/// </summary>
public abstract class Component : EngineObject
{
    private Entity? entity;
    private bool enabled = true;

    internal bool Started;
    internal bool StartQueued;
    internal bool HooksLive;
    internal int UpdateSlot = -1;
    internal int LateSlot = -1;
    internal int FixedSlot = -1;

    /// <summary>The object this component sits on.</summary>
    public Entity Entity => entity ?? throw new InvalidOperationException($"{GetType().Name} is not on an object.");

    public Transform Transform => Entity.Transform;

    public Runtime Runtime => Entity.Runtime;

    /// <summary>Whether the component wants its hooks; off also while its object is inactive, see <see cref="IsActiveAndEnabled"/>.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            entity?.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && entity is { ActiveInHierarchy: true } && !IsDestroyed;

    public string Tag => Entity.Tag;

    public T? GetComponent<T>()
        where T : class => Entity.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => Entity.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => Entity.GetComponentInParent<T>();

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> game seconds, then every <paramref name="repeatRate"/> when that is positive.</summary>
    public void Invoke(string name, Action action, float delay, float repeatRate = 0f) =>
        Runtime.DelayedCalls.Add(this, name, action, delay, repeatRate);

    public void CancelInvoke(string name) => Runtime.DelayedCalls.Cancel(this, name);

    public void CancelInvoke() => Runtime.DelayedCalls.Cancel(this, null);

    public bool IsInvoking(string name) => Runtime.DelayedCalls.IsPending(this, name);

    /// <summary>Starts a step-wise task; it runs to its first wait before this returns.</summary>
    public TaskHandle StartTask(IEnumerator routine) => Runtime.Tasks.Start(this, routine);

    public void StopTask(TaskHandle? handle) => Runtime.Tasks.Stop(handle);

    public void StopAllTasks() => Runtime.Tasks.StopAll(this);

    /// <summary>Runs inside the add, whether or not the object is active.</summary>
    protected virtual void OnCreate()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Called on the copy after an instantiation, with every reference into the copied tree already remapped.</summary>
    protected virtual void OnCloned(Component source)
    {
    }

    internal void RunCreate() => OnCreate();

    internal void RunEnable() => OnEnable();

    internal void RunStart() => Start();

    internal void RunDisable() => OnDisable();

    internal void RunDestroy() => OnDestroy();

    internal void RunCloned(Component source) => OnCloned(source);

    internal void Attach(Entity owner)
    {
        entity = owner;
        Name = owner.Name;
    }

    internal Component CloneFor(Entity owner)
    {
        var copy = (Component)MemberwiseClone();
        copy.entity = owner;
        copy.Name = owner.Name;
        copy.Started = false;
        copy.StartQueued = false;
        copy.HooksLive = false;
        copy.UpdateSlot = copy.LateSlot = copy.FixedSlot = -1;
        return copy;
    }
}
