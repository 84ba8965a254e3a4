/*
 * Shows pooled effects for a character's action states and hands them back after their lifetime.
 * Spawn chooses the effect through EffectSelection, takes an instance by the template's name,
 * places it at the character and starts EffectDespawner, which ends in Despawner. LoadEffect fills
 * the list and runs at Start; Spawn itself retries only the pool lookup. Disabling the component
 * despawns the whole pool, and destroying it drops the list, after which Spawn shows nothing.
 */
using System.Collections;
using Morvane.Core;
using Morvane.Engine.Pooling;

namespace Morvane.Actions;

/// <summary>
/// Shows a character's action effects from the shared pool of its effect set: at the character, then left in the
/// world unless linked, and handed back after the effect's lifetime.
/// </summary>
public sealed class EffectManager : Component, IEffectSpawner
{
    public const string PoolRootName = "PoolPoint";

    public string poolName = "";
    public EffectAgent? effectAgent;

    private ObjectPool? pool;
    private Entity? effectPointOut;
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
            // The entries go into this component's own list, so that clearing it in OnDestroy
            // leaves the list of effectAgent intact.
            effectList.AddRange(effectAgent.effectList);
        }

        if (PoolRegistry.Current.TryGet(poolName, out var p))
        {
            pool = p;
        }
    }

    public void Spawn(EnumType.AniStateType aniStateType, int fireIndex, ushort skillID) => Spawn(aniStateType, fireIndex, (int)skillID);

    public void Spawn(EnumType.AniStateType aniStateType, int idx, int skillID)
    {
        // Looks the pool up again if it was not registered at Start or if its group has since been
        // destroyed.
        if ((pool is null || !pool.Group.Exists()) && PoolRegistry.Current.TryGet(poolName, out var p))
        {
            pool = p;
        }

        if (pool is null || !pool.Group.Exists() || !Entity.ActiveSelf || effectList is null)
        {
            return;
        }

        // A poolName of "Hero" is sought as "HeroPool" under the root. When it isn't found, an
        // unlinked effect stays under the character.
        if (!effectPointOut.Exists() && WorldRoots.Find(PoolRootName) is { } root)
        {
            effectPointOut = root.Transform.Find(poolName + "Pool")?.Entity;
        }

        if (EffectSelection.Pick(effectList, aniStateType, idx, skillID, Entity.Name, logError: true) is not { effectObj.Root: { } template } sub)
        {
            return;
        }

        if (pool.Spawn(template.Name) is not { } instance)
        {
            return;
        }

        instance.Transform.SetParent(Transform, worldPositionStays: true);
        instance.Transform.LocalPosition = Vector3.Zero;
        instance.Transform.LocalEulerAngles = Vector3.Zero;
        StartTask(EffectDespawner(instance, sub.deadTime, sub.bLinkTaget));
    }

    private IEnumerator EffectDespawner(Entity instance, float deadTime, bool bLink)
    {
        if (!bLink && effectPointOut.Exists())
        {
            instance.Transform.SetParent(effectPointOut.Transform, worldPositionStays: true);
            // Drops any scale taken over from the character, so the effect's size no longer
            // depends on it.
            instance.Transform.LocalScale = Vector3.One;
        }

        yield return Wait.Seconds(deadTime);
        // A deadTime of zero or less means no timed return: the effect stays until HideAllEffects
        // or another Despawner call.
        if (deadTime > 0f && instance.Exists())
        {
            Despawner(instance);
        }
    }

    public void Despawner(Entity instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (effectPointOut.Exists())
        {
            instance.Transform.SetParent(effectPointOut.Transform, worldPositionStays: true);
        }

        // HideAllEffects may have handed the instance back during the wait; the check keeps it
        // from being despawned twice.
        if (pool is not null && pool.IsSpawned(instance))
        {
            pool.Despawn(instance);
        }
    }

    public void HideAllEffects()
    {
        if (pool is not null && pool.Group.Exists())
        {
            pool.DespawnAll();
        }
    }
}

/// <summary>The sub-entry that answers a firing index: the first entry of the state that has that many.</summary>
internal static class EffectSelection
{
    public static EffectSubData? Pick(List<EffectData> list, EnumType.AniStateType type, int idx, int skillID, string objectName, bool logError)
    {
        foreach (var e in list)
        {
            if (e.aniStateType != type)
            {
                continue;
            }

            // Firing indices count from 1: with two effects, 2 gives position 1, while 0 or 3 logs
            // an error and the search goes on to a later entry of the same state. The position
            // found may itself hold null, which Spawn treats as nothing to show.
            if (idx >= 1 && e.effectSubData.Count >= idx)
            {
                return e.effectSubData[idx - 1];
            }

            if (logError)
            {
                Log.Error(objectName + " skillID:" + skillID + " 第" + idx + "个特效没有配置");
            }
        }

        return null;
    }
}
