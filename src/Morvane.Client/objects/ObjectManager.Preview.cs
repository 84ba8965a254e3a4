/*
 * Builds models for UI views through chains of asset requests. The exported members wrap the
 * script function with Once and pass it to an internal loader, which copies what it needs out of a
 * table row before the first request. The loader then spawns the model and requests its animator,
 * equipment or effect one inside the other, so the hand-over comes after the parts it waits for.
 * Assets may arrive after the model has been destroyed, so the later callbacks check that it still
 * exists. When a row is missing, a spawn fails or the model is gone, the chain ends and the script
 * function is not called.
 */
using Morvane.Actions;
using Morvane.Actions.Effects;
using Morvane.Engine.Animation;

namespace Morvane.Objects;

/// <summary>
/// Models for UI views: each built from the tables at the top level of the scene, inactive, and handed once to the
/// script function that asked for it, which owns it from then on.
/// </summary>
public sealed partial class ObjectManager
{
    public const string UiAnimatorFolder = "animatorOverride/ui/";
    public const int ShieldModelID = 120135;
    public const string ShieldEffectFolder = "effect/dunpai/";
    public const string DiHunEffectFolder = "effect/ui/dihun_ui/";
    public const string JinShenEffectFolder = "effect/ui/";
    public const string JinShenEffectName = "fx_ui_dihun_140005";

    /// <summary>A preview made with this extra argument also gets its action list and its UI effects.</summary>
    public const int PreviewWithEffects = 99;

    /// <summary>
    /// Animator speed for models outside both id ranges below; player and companion models keep
    /// their own.
    /// </summary>
    private const float PlainPreviewSpeed = 0.5f;
    private const float ShieldParticleScale = 0.625f;
    /// <summary>
    /// Ids in this range carry the job in the thousands and the sex in the hundreds, which
    /// LoadUIModel takes apart.
    /// </summary>
    private const int PlayerModelMin = 111000;
    private const int PlayerModelMax = 113999;
    private const int CompanionModelMin = 150101;
    private const int CompanionModelMax = 150199;

    private static readonly Vector3 DiHunTurn = new(0, 180, 0);
    private static readonly Vector3 JinShenOffset = new(0, 0, -2);

    /// <summary>A preview's hand-over: the finished model, and the caller's argument for the richest member.</summary>
    internal delegate void PreviewDone(Entity model, object? arg);

    /// <summary>
    /// Default outfit: weapon 1, wing 0, clothes 1, weapon not awakened. The null argument also
    /// means no preview extras.
    /// </summary>
    [Lua.LuaExport]
    public void LoadUIModel(int modelID, Lua.LuaFunction func) => LoadUIModel(modelID, 1, 0, 1, false, null, Once(func, withArg: false));

    /// <summary>
    /// The argument has two uses: it is handed back to the script function, and a value of 99 asks
    /// for the extras.
    /// </summary>
    [Lua.LuaExport]
    public void LoadUIModel(int modelID, Lua.LuaFunction func, object? arg) => LoadUIModel(modelID, 1, 0, 1, false, arg, Once(func, withArg: true));

    [Lua.LuaExport]
    public void LoadUIModel(int modelID, byte weaponID, byte wingID, byte clothesID, bool weaponWaken, Lua.LuaFunction func) =>
        LoadUIModel(modelID, weaponID, wingID, clothesID, weaponWaken, null, Once(func, withArg: false));

    /// <summary>
    /// Here the argument comes before the function, while in the short overload it comes after;
    /// script callers depend on both orders.
    /// </summary>
    [Lua.LuaExport]
    public void LoadUIModel(int modelID, byte weaponID, byte wingID, byte clothesID, bool weaponWaken, object? arg, Lua.LuaFunction func) =>
        LoadUIModel(modelID, weaponID, wingID, clothesID, weaponWaken, arg, Once(func, withArg: true));

    [Lua.LuaExport]
    public void LoadUIEquip(int weaponID, int job, bool weaponWaken, bool bLingtong, Lua.LuaFunction func) =>
        LoadUIEquip(weaponID, job, weaponWaken, bLingtong, Once(func, withArg: false));

    [Lua.LuaExport]
    public void LoadUIMount(int modelID, Lua.LuaFunction func) => LoadUIMount(modelID, Once(func, withArg: false));

    [Lua.LuaExport]
    public void LoadUIEasyModel(int modelID, Lua.LuaFunction func) => LoadUIEasyModel(modelID, Once(func, withArg: false));

    /// <summary>
    /// The effect name follows the model: id 140001 asks for fx_ui_dihun_140001. The effect is
    /// turned half round about the vertical axis.
    /// </summary>
    [Lua.LuaExport]
    public void LoadUIDiHun(int modelID, Lua.LuaFunction func) =>
        LoadUIShowcase(modelID, DiHunEffectFolder, FormattableString.Invariant($"fx_ui_dihun_{modelID}"), Vector3.Zero, DiHunTurn, Once(func, withArg: false));

    /// <summary>
    /// One effect serves whatever model id is given, set 2 units back along the model's own z axis.
    /// </summary>
    [Lua.LuaExport]
    public void LoadUIJinShen(int modelID, Lua.LuaFunction func) =>
        LoadUIShowcase(modelID, JinShenEffectFolder, JinShenEffectName, JinShenOffset, Vector3.Zero, Once(func, withArg: false));

    [Lua.LuaExport]
    public void LoadUICiDun(int level, Lua.LuaFunction func) => LoadUICiDun(level, Once(func, withArg: false));

    /// <summary>Calls the script function once with the model (and the argument where the member passes one), then releases it.</summary>
    private static PreviewDone? Once(Lua.LuaFunction? func, bool withArg)
    {
        // The loaders accept a null hand-over and skip the call.
        if (func is null)
        {
            return null;
        }

        return (model, arg) =>
        {
            // The script function gets a second parameter only from the members that take an
            // argument.
            if (withArg)
            {
                func.Call(model, arg);
            }
            else
            {
                func.Call(model);
            }

            // The function is unusable after this, so a loader may invoke the hand-over at most
            // once.
            func.Dispose();
        };
    }

    /// <summary>
    /// Dresses player and companion models with weapon, clothes and wing before handing them over;
    /// other models get only an animator and a slower speed.
    /// </summary>
    internal void LoadUIModel(int modelID, byte weaponID, byte wingID, byte clothesID, bool weaponWaken, object? arg, PreviewDone? done)
    {
        string assetName, overrideFolder, overrideName, idle, action, effect;
        using (var row = AvatarRow(modelID, ModelTable))
        {
            if (row is null)
            {
                return;
            }

            assetName = RowText(row, "model");
            overrideFolder = UiAnimatorFolder;
            overrideName = RowText(row, "ui_animation");
            // A zero is put before numbers up to 99: clothes 3 gives Idle_03, 12 gives Idle_012
            // and 120 gives Idle_120. The state names in the UI animators have to match this.
            idle = clothesID <= 99
                ? FormattableString.Invariant($"Base Layer.Idle_0{clothesID}")
                : FormattableString.Invariant($"Base Layer.Idle_{clothesID}");
            // Without a UI animator the model uses its ordinary one, and the idle state comes from
            // Globals instead of the clothes number.
            if (overrideName.Length == 0)
            {
                overrideFolder = AnimatorFolder;
                overrideName = RowText(row, "animation");
                idle = Globals.Instance.idle03;
            }

            action = RowText(row, "action");
            effect = RowText(row, "effect");
        }

        RequestAsset(ModelFolder, assetName, asset =>
        {
            // Spawned inactive, so the model is not seen while its parts are still arriving.
            if (Spawn(asset, active: false) is not { } copy)
            {
                return;
            }

            RequestAsset(overrideFolder, overrideName, controller =>
            {
                if (!copy.Exists())
                {
                    return;
                }

                var animator = SetPreviewAnimator(copy, controller);
                var companion = modelID is >= CompanionModelMin and <= CompanionModelMax;
                // True for ids outside both ranges, such as 120135: they have no outfit and are
                // handed over at once.
                if (!companion && modelID is < PlayerModelMin or > PlayerModelMax)
                {
                    animator?.Speed = PlainPreviewSpeed;
                    done?.Invoke(copy, arg);
                    return;
                }

                // The extras are requested here but not waited for, so they can land after the
                // hand-over.
                if (IsNinetyNine(arg))
                {
                    AddPreviewExtras(copy, action, effect);
                }

                // Id 112101 leaves 2101, so job is 2 and sex is 1. For companion 150101 the same
                // sums give 40 and 1, and the companion flag is passed along with them.
                var job = (modelID - 110000) / 1000;
                var sex = (modelID - 110000 - (job * 1000)) / 100;
                // Each step starts in the callback of the one before: weapon, clothes, wing, then
                // the hand-over. A step that does not call back stops the rest.
                AddLeftOrRightEquip(copy, job, weaponID, weaponWaken, companion, () =>
                    SetPlayerClothes(copy, job, sex, clothesID, companion, bUseUI: true, () =>
                        LoadWing(copy.Transform.Find(WingAnchor)?.Entity, wingID, companion, () =>
                        {
                            if (done is null)
                            {
                                return;
                            }

                            done(copy, arg);
                            // Tested after the hand-over because the script function may have
                            // activated the model, which lets its animator initialize, or
                            // destroyed it. Play needs an initialized animator.
                            if (animator.Exists() && animator.IsInitialized)
                            {
                                animator.Play(idle);
                            }
                        })));
            });
        });
    }

    /// <summary>The action list and the UI effect spawner of a preview made with effects; each lands when it arrives.</summary>
    private void AddPreviewExtras(Entity copy, string action, string effect)
    {
        // The effect is optional and an empty name is skipped, while the action list is requested
        // in either case.
        if (effect.Length > 0)
        {
            RequestAsset(EffectFolder, effect, asset =>
            {
                if (copy.Exists())
                {
                    copy.AddComponent<UIEffectManager>().effectAgent = asset as EffectAgent;
                }
            });
        }

        RequestAsset(ActionFolder, action, asset =>
        {
            // An asset of another type adds no controller, so the copy then stays without an
            // action list.
            if (copy.Exists() && asset is ActionAgent agent)
            {
                copy.AddComponent<AnimatorController>().SetActionList(agent.actionList);
            }
        });
    }

    /// <summary>
    /// The argument arrives boxed, and its type depends on how the script number was converted, so
    /// each numeric type is compared by value. The text "99" does not match.
    /// </summary>
    private static bool IsNinetyNine(object? arg) => arg switch
    {
        double d => d == PreviewWithEffects,
        long l => l == PreviewWithEffects,
        int i => i == PreviewWithEffects,
        _ => false,
    };

    /// <summary>Sets the loaded controller on the copy's animator, which keeps animating unseen; none without an animator.</summary>
    private static Animator? SetPreviewAnimator(Entity copy, Asset controller)
    {
        // Looks on the root only, not among its children.
        var animator = copy.GetComponent<Animator>();
        if (animator is null)
        {
            return null;
        }

        // An asset that is not an AnimationController leaves the animator with none.
        animator.Controller = controller as AnimationController;
        animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
        return animator;
    }

    /// <summary>
    /// Loads a single weapon, with its awakened effect where asked for. When the effect is needed,
    /// the hand-over waits for it.
    /// </summary>
    internal void LoadUIEquip(int weaponID, int job, bool weaponWaken, bool bLingtong, PreviewDone? done)
    {
        string assetName, fxName;
        // The flag selects which weapon table the id is looked up in.
        using (var row = AvatarRow(weaponID, TableFor(WeaponTable, bLingtong)))
        {
            if (row is null)
            {
                return;
            }

            // Job 2 reads the columns wp_r_2 and fx_r_2; the invariant culture keeps the column
            // name the same on every system.
            var j = job.ToString(System.Globalization.CultureInfo.InvariantCulture);
            assetName = RowText(row, "wp_r_" + j).ToLowerInvariant();
            fxName = RowText(row, "fx_r_" + j).ToLowerInvariant();
        }

        // An empty name means this job has no model for the weapon, so nothing is requested or
        // handed over.
        if (assetName.Length == 0)
        {
            return;
        }

        RequestAsset(ModelFolder, assetName, asset =>
        {
            if (Spawn(asset) is not { } weapon)
            {
                return;
            }

            weapon.Transform.SetLocalPlacement(Vector3.Zero, Quaternion.Identity, Vector3.One);
            // A weapon that is not awakened, or has no effect for this job, is complete already.
            if (!weaponWaken || fxName.Length == 0)
            {
                done?.Invoke(weapon, null);
                return;
            }

            RequestAsset(WeaponEffectFolder, fxName, fx =>
            {
                if (!weapon.Exists() || Spawn(fx) is not { } effect)
                {
                    return;
                }

                Seat(effect.Transform, weapon.Transform);
                done?.Invoke(weapon, null);
            });
        });
    }

    internal void LoadUIMount(int modelID, PreviewDone? done)
    {
        // The pattern fails only on a null result, which is a model without a row; empty texts
        // still pass.
        if (PreviewRow(modelID) is not var (assetName, _, animation))
        {
            return;
        }

        RequestAsset(ModelFolder, assetName, asset =>
        {
            if (Spawn(asset, active: false) is not { } copy)
            {
                return;
            }

            RequestAsset(AnimatorFolder, animation, controller =>
            {
                if (!copy.Exists())
                {
                    return;
                }

                var animator = SetPreviewAnimator(copy, controller);
                if (done is null)
                {
                    return;
                }

                done(copy, null);
                // As in LoadUIModel, the idle state can play only if the script function has
                // activated the mount by now.
                if (animator.Exists() && animator.IsInitialized)
                {
                    animator.Play(Globals.Instance.idle02);
                }
            });
        });
    }

    /// <summary>
    /// Hands the model over with its animator set but starts no state itself.
    /// </summary>
    internal void LoadUIEasyModel(int modelID, PreviewDone? done)
    {
        if (PreviewRow(modelID) is not var (assetName, uiAnimation, animation))
        {
            return;
        }

        // Folder and name are chosen together, because a UI animator and an ordinary one are
        // loaded from different folders.
        var (folder, name) = uiAnimation.Length > 0 ? (UiAnimatorFolder, uiAnimation) : (AnimatorFolder, animation);
        RequestAsset(ModelFolder, assetName, asset =>
        {
            if (Spawn(asset, active: false) is not { } copy)
            {
                return;
            }

            // Both an empty text and "0" stand for no animator here, and the model is handed over
            // without one.
            if (name.Length == 0 || name == "0")
            {
                done?.Invoke(copy, null);
                return;
            }

            RequestAsset(folder, name, controller =>
            {
                if (copy.Exists())
                {
                    SetPreviewAnimator(copy, controller);
                    done?.Invoke(copy, null);
                }
            });
        });
    }

    /// <summary>A model with its animator and one display effect placed on it: the dihun and jinshen showcases.</summary>
    internal void LoadUIShowcase(int modelID, string effectFolder, string effectName, Vector3 position, Vector3 euler, PreviewDone? done)
    {
        if (PreviewRow(modelID) is not var (assetName, _, animation))
        {
            return;
        }

        RequestAsset(ModelFolder, assetName, asset =>
        {
            if (Spawn(asset, active: false) is not { } copy)
            {
                return;
            }

            // The effect is requested only after the animator has arrived, so the hand-over finds
            // both in place.
            RequestAsset(AnimatorFolder, animation, controller =>
            {
                if (!copy.Exists())
                {
                    return;
                }

                SetPreviewAnimator(copy, controller);
                RequestAsset(effectFolder, effectName, fx =>
                {
                    if (!copy.Exists() || Spawn(fx) is not { } effect)
                    {
                        return;
                    }

                    effect.Transform.SetParent(copy.Transform, worldPositionStays: false);
                    // Position and turn are relative to the model, so the effect keeps its place
                    // wherever the view moves the model.
                    effect.Transform.SetLocalPlacement(position, Angles.FromEuler(euler), Vector3.One);
                    done?.Invoke(copy, null);
                });
            });
        });
    }

    /// <summary>
    /// Shows the same shield model at every level; the level changes only the effect placed on it.
    /// </summary>
    internal void LoadUICiDun(int level, PreviewDone? done)
    {
        if (PreviewRow(ShieldModelID) is not var (assetName, _, _))
        {
            return;
        }

        // Level 3 gives fx_cidun_03, and 10 or more gives fx_cidun_10, the highest effect used.
        var effectName = level <= 9 ? FormattableString.Invariant($"fx_cidun_0{level}") : "fx_cidun_10";
        RequestAsset(ModelFolder, assetName, asset =>
        {
            if (Spawn(asset, active: false) is not { } copy)
            {
                return;
            }

            RequestAsset(ShieldEffectFolder, effectName, fx =>
            {
                if (!copy.Exists() || Spawn(fx) is not { } effect)
                {
                    return;
                }

                Seat(effect.Transform, copy.Transform);
                // Added to the effect and not to the shield, so the model itself keeps its size.
                effect.AddComponent<ParticlesSize>().scaleRate = ShieldParticleScale;
                done?.Invoke(copy, null);
            });
        });
    }

    /// <summary>The model's asset, UI animator and animator names, or none when the model has no row.</summary>
    private (string Model, string UiAnimation, string Animation)? PreviewRow(int modelID)
    {
        // The row is released on return, after the three texts have been read into the tuple.
        using var row = AvatarRow(modelID, ModelTable);
        return row is null ? null : (RowText(row, "model"), RowText(row, "ui_animation"), RowText(row, "animation"));
    }
}
