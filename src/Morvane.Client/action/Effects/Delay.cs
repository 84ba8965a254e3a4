namespace Morvane.Actions.Effects;

/// <summary>Shows its children for a while some time after each activation; looping starts the cycle again.</summary>
public sealed class Delay : Component
{
    public bool isLoop;
    public float delayTime = 1f;
    public float lifeTime = 1f;

    // Made once: a pooled effect comes and goes many times.
    private Action? delayFunc;
    private Action? lifeTimeFunc;

    protected override void OnEnable()
    {
        Invoke("DelayFunc", delayFunc ??= DelayFunc, delayTime);
        SetChildren(false);
    }

    private void DelayFunc()
    {
        SetChildren(true);
        Invoke("LifeTime", lifeTimeFunc ??= LifeTime, lifeTime);
    }

    private void LifeTime()
    {
        SetChildren(false);
        if (isLoop)
        {
            Entity.SetActive(false);
            Entity.SetActive(true);
        }
    }

    private void SetChildren(bool on)
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).Entity.SetActive(on);
        }
    }
}

/// <summary>Hides its object some time after it first starts.</summary>
public sealed class DelayDestroy : Component
{
    public float destroyTime;

    protected override void Start() => Invoke("DestroyObj", () => Entity.SetActive(false), destroyTime);
}

/// <summary>A pooled effect that shows only some time after the pool hands it out.</summary>
public sealed class DelayFx : Component, Engine.Pooling.IPoolSpawnListener
{
    public float delayTime = 2f;

    private Action? show;

    public void OnSpawned(Engine.Pooling.ObjectPool pool)
    {
        Entity.SetActive(false);
        Invoke("DelayFunc", show ??= () => Entity.SetActive(true), delayTime);
    }
}
