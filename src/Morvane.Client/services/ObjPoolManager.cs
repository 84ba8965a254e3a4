/*
 * Ties the effect pools to two messages: the end of the main player's load creates the root object
 * and starts one BuildPool task per set, and a scene change destroys the root. Each task waits,
 * loads its set's asset and hands the effect list to Fill, which creates the pool, hangs it under
 * the root and registers the templates. The tasks share poolPoint, which can vanish while they
 * wait, so Fill checks it again before use.
 */
using System.Collections;
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Pooling;

namespace Morvane.Services;

/// <summary>
/// Builds a scene's shared effect pools once its main player exists: one pool per effect set under "PoolPoint",
/// each template preloaded once; a scene change destroys them all.
/// </summary>
[Lua.LuaExport]
public sealed class ObjPoolManager : Manager
{
    public const string PoolRootName = EffectManager.PoolRootName;
    public const string EffectFolder = "Config/effect/";
    public static readonly string[] EffectSets = ["111101", "112101", "113101", "common"];
    private const float LoadDelay = 0.3f;

    /// <summary>
    /// One options object serves the templates of all sets, so a change here affects every pooled
    /// effect.
    /// </summary>
    private static readonly TemplatePoolOptions Options = new()
    {
        PreloadAmount = 1,
        PreloadOverFrames = true,
        PreloadFrames = 1,
        LimitInstances = true,
        LimitAmount = 2,
        LimitFifo = true,
        CullDespawned = true,
        CullAbove = 1,
        CullDelay = 5f,
        CullMaxPerPass = 1,
    };

    public Entity? poolPoint;

    protected override void Start()
    {
        Messenger.AddListener(EventName.E_MainPlayerLoadEnd, OnMainPlayerLoadEnd);
        Messenger.AddListener<int>(EventName.E_ChangeScene, OnChangeScene);
    }

    protected override void OnDestroy()
    {
        // Removal must name the same events, handlers and argument type as Start, or the messenger
        // would keep calling a destroyed manager.
        Messenger.RemoveListener(EventName.E_MainPlayerLoadEnd, OnMainPlayerLoadEnd);
        Messenger.RemoveListener<int>(EventName.E_ChangeScene, OnChangeScene);
        DestroyPools();
    }

    private void OnMainPlayerLoadEnd()
    {
        poolPoint = new Entity(PoolRootName);
        foreach (var set in EffectSets)
        {
            StartTask(BuildPool(set));
        }
    }

    /// <summary>
    /// The scene number is ignored: the pools go on each change and come back with the next main
    /// player.
    /// </summary>
    private void OnChangeScene(int scene) => DestroyPools();

    private void DestroyPools()
    {
        if (poolPoint.Exists())
        {
            Destroy(poolPoint);
        }

        poolPoint = null;
    }

    private IEnumerator BuildPool(string set)
    {
        yield return Wait.Seconds(LoadDelay);
        ResManager?.LoadPrefab(EffectFolder, set, asset =>
        {
            if (asset is EffectAgent agent)
            {
                Fill(set, [.. agent.effectList]);
            }
        });
    }

    private void Fill(string set, List<EffectData> entries)
    {
        var pool = PoolRegistry.Current.Create(set);
        // The delay and the load both leave time for a scene change, after which there is no root
        // to hang the pool under.
        if (!poolPoint.Exists())
        {
            return;
        }

        pool.Group.Transform.SetParent(poolPoint.Transform, worldPositionStays: false);
        var effectLayer = GameLayers.Layer(GameLayers.Effect);
        for (var i = 0; i < entries.Count; i++)
        {
            foreach (var sub in entries[i].effectSubData)
            {
                if (sub is null)
                {
                    continue;
                }

                // An entry without an object is logged with its zero-based index and skipped, so
                // one gap does not cost the rest of the set.
                if (sub.effectObj?.Root is not { } template)
                {
                    Util.LogWarning(Entity.Name + " 第" + i + "个特效没有配置或丢失 ---->>>>" + entries[i].effectName);
                    continue;
                }

                // Templates are told apart by name within a set: when two effects use an object of
                // the same name, the first is registered and the second shares it.
                if (pool.TryGetTemplatePool(template.Name, out _))
                {
                    continue;
                }

                // Layer and optimisation are applied to the loaded template itself, before it is
                // registered, because the pool makes its instances from it.
                template.Layer = effectLayer;
                GameTool.OptimizeEffect(template);
                pool.AddTemplate(template, Options);
            }
        }
    }
}
