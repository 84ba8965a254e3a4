/*
 * Prepares a pool of effect templates for a previewed model and shows one action's effect at a
 * time. LoadEffect runs on Start, copies the agent's effect list and registers a template for each
 * usable sub-effect. Spawn then clears what is showing, lets EffectSelection choose from that
 * list, and passes the chosen template to ShowEffectInUI, which finds its pool by template name.
 * Until LoadEffect has made the pool, Spawn shows nothing.
 */
using Morvane.Core;
using Morvane.Engine.Pooling;

namespace Morvane.Actions;

/// <summary>Shows a preview model's action effects from a one-instance pool of its own under the preview.</summary>
public sealed class UIEffectManager : Component, IEffectSpawner
{
    private const float PreviewScale = 150f;
    private static readonly TemplatePoolOptions PreviewOptions = new()
    {
        PreloadAmount = 1,
        PreloadOverFrames = true,
        PreloadFrames = 1,
        LimitInstances = true,
        LimitAmount = 1,
        LimitFifo = true,
        CullDespawned = true,
        CullAbove = 1,
        CullDelay = 5f,
        CullMaxPerPass = 1,
    };

    public EffectAgent? effectAgent;

    /// <summary>
    /// The entity's name plus a suffix, so an entity named "Hero" uses the pool "Hero_UI".
    /// </summary>
    private string poolName = "";
    private ObjectPool? pool;
    /// <summary>
    /// Null only after OnDestroy, which Spawn checks for; LoadEffect makes a new list if called
    /// again.
    /// </summary>
    private List<EffectData>? effectList = [];

    protected override void Start() => LoadEffect();

    protected override void OnDisable() => HideAllEffects();

    protected override void OnDestroy()
    {
        effectList?.Clear();
        effectList = null;
    }

    public void LoadEffect()
    {
        effectList ??= [];
        effectList.Clear();
        if (effectAgent is not null)
        {
            effectList.AddRange(effectAgent.effectList);
        }

        poolName = Entity.Name + "_UI";
        var registry = PoolRegistry.Current;
        // A repeated LoadEffect refreshes the list but stops here, keeping the pool and templates
        // registered the first time.
        if (registry.Contains(poolName))
        {
            return;
        }

        pool = registry.Create(poolName);
        pool.Group.Layer = Layers.Ui;
        pool.Group.Transform.SetParent(Transform, worldPositionStays: false);
        pool.Group.Transform.LocalPosition = Vector3.Zero;
        pool.Group.Transform.LocalRotation = Quaternion.Identity;
        foreach (var e in effectList)
        {
            foreach (var sub in e.effectSubData)
            {
                if (sub?.effectObj?.Root is not { } template)
                {
                    continue;
                }

                template.Layer = Layers.Ui;
                // Templates are keyed by name, so sub-effects that share a template also share its
                // pool instead of adding it twice.
                if (!pool.TryGetTemplatePool(template.Name, out _))
                {
                    pool.AddTemplate(template, PreviewOptions);
                }
            }
        }
    }

    public void Spawn(EnumType.AniStateType aniStateType, int fireIndex, ushort skillID)
    {
        // Hiding comes before the choice, so an action without a matching effect still clears the
        // previous one.
        HideAllEffects();
        if (effectList is null)
        {
            return;
        }

        var mobile = Runtime.Platform == PlatformKind.Android;
        if (EffectSelection.Pick(effectList, aniStateType, fireIndex, skillID, Entity.Name, logError: !mobile) is { effectObj.Root: { } template } sub)
        {
            ShowEffectInUI(template, sub.deadTime);
        }
    }

    public void ShowEffectInUI(Entity template, float hideTime)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (pool is null || !pool.TryGetTemplatePool(template.Name, out var sub) || sub.Idle.Count == 0)
        {
            return;
        }

        var instance = sub.Idle[0];
        instance.Transform.LocalScale = Vector3.One * PreviewScale;
        if (instance.GetComponent<DelayHide>() is null)
        {
            instance.AddComponent<DelayHide>().SetHideTime(hideTime, false);
        }

        // SetActive(true) alone would change nothing on an instance that is still active;
        // switching it off first forces a fresh activation.
        instance.SetActive(false);
        instance.SetActive(true);
    }

    public void HideAllEffects()
    {
        // The group can be gone before this component is disabled, so its existence is checked as
        // well as the reference.
        if (pool is not null && pool.Group.Exists())
        {
            pool.DespawnAll();
        }
    }
}
