using Morvane.Actions;
using Morvane.Core;

namespace Morvane.Objects;

/// <summary>Buff effects as they arrive, the main player's one-shot effects, and the foot ring of elites and bosses.</summary>
public sealed partial class ObjectManager
{
    /// <summary>The buff's owner is a player; any other object type is a monster-kind object.</summary>
    private const sbyte PlayerObjectType = (sbyte)EnumType.ObjectType.PLAYER;

    // Bits of a buff's movement limits, counted from 0.
    private const int DontMoveBit = 1;
    private const int SilenceBit = 2;
    private const int DontJumpBit = 6;

    /// <summary>The main player's one-shot effects: where each comes from and how long it shows after each switch-on.</summary>
    private static readonly (string Folder, string Name, float HideAfter)[] OneShotEffects =
    [
        (CommonEffectFolder, "fx_shengji", 3f),
        (CommonEffectFolder, "fx_renwuwanchen", 3f),
        (CommonEffectFolder, "fx_chuansong_b", 3f),
        (SceneEffectFolder, "fx_changjing_qicheng", 2f),
    ];

    /// <summary>The root of a buff's owner among the players or the monsters, or none.</summary>
    private Entity? BuffOwner(E_BuffData b)
    {
        var registry = b.objectType == PlayerObjectType ? playerDic : monsterDic;
        return registry.TryGetValue(b.uid, out var root) && root.Exists() ? root : null;
    }

    /// <summary>Hangs an effect on the owner's buff point, keeping its world placement until the point's origin is set.</summary>
    private static void AttachBuffEffect(Entity effect, Entity owner, bool riddenFallback)
    {
        var point = owner.Transform.Find(BuffPointPath) ?? (riddenFallback ? owner.Transform.Find(RiddenBuffPointPath) : null);
        if (point is null)
        {
            return;
        }

        effect.Transform.SetParent(point, worldPositionStays: true);
        effect.Transform.LocalPosition = Vector3.Zero;
        effect.Transform.LocalRotation = Quaternion.Identity;
    }

    private void PlaceBuffEffect(Asset asset, E_BuffData b, float remaining, int typeLimit, int isFollow)
    {
        // A buff whose owner left or went while its effect loaded shows nothing and limits nothing.
        var owner = BuffOwner(b);
        if (owner is null || !owner.ActiveInHierarchy || Spawn(asset, active: false) is not { } effect)
        {
            return;
        }

        var point = owner.Transform.Find(BuffPointPath) ?? (b.objectType == PlayerObjectType ? owner.Transform.Find(RiddenBuffPointPath) : null);
        effect.Transform.SetParent(point, worldPositionStays: false);
        effect.Transform.LocalPosition = Vector3.Zero;
        effect.Transform.LocalRotation = Quaternion.Identity;
        GameTool.OptimizeEffect(effect);
        var hide = effect.AddComponent<EffectDelayHide>();
        hide.useUID = b.uid;
        hide.bSilence = Util.HasFlag(typeLimit, SilenceBit);
        hide.bDontMove = Util.HasFlag(typeLimit, DontMoveBit);
        hide.bDontJump = Util.HasFlag(typeLimit, DontJumpBit);
        hide.SetHideTime(remaining, b.uid, b.buffID, bOutOfParent: isFollow == 0);
        effect.SetActive(true);
        buffList.Add(new BuffData { buffID = b.buffID, obj = effect });
    }

    /// <summary>Requests the main player's level-up, task-complete, entrance and mounting effects.</summary>
    public void LoadOtherFx()
    {
        for (var i = 0; i < OneShotEffects.Length; i++)
        {
            var (folder, name, hideAfter) = OneShotEffects[i];
            var slot = i;
            RequestAsset(folder, name, asset => PlaceOneShot(slot, asset, hideAfter));
        }
    }

    private void PlaceOneShot(int slot, Asset asset, float hideAfter)
    {
        var root = mainPlayerData.mySelf;
        if (!root.Exists() || Spawn(asset, active: false) is not { } effect)
        {
            return;
        }

        ref var field = ref OneShotField(slot);
        if (field.Exists())
        {
            EngineObject.DestroyImmediate(field);
        }

        field = effect;
        effect.Transform.SetParent(root.Transform, worldPositionStays: false);
        effect.Transform.SetLocalPlacement(Vector3.Zero, Quaternion.Identity, Vector3.One);
        effect.AddComponent<DelayHide>().SetHideTime(hideAfter, bOutOfParent: false);
    }

    private ref Entity? OneShotField(int slot)
    {
        switch (slot)
        {
            case 0:
                return ref mainPlayerData.shengjiFx;
            case 1:
                return ref mainPlayerData.renwuFx;
            case 2:
                return ref mainPlayerData.chuchangFx;
            default:
                return ref mainPlayerData.rideFx;
        }
    }

    /// <summary>Replays the entrance effect: switching it off and on restarts it and its timed hide.</summary>
    public void MainPlayerPlayChuchang()
    {
        if (mainPlayerData.chuchangFx.Exists())
        {
            mainPlayerData.chuchangFx.SetActive(false);
            mainPlayerData.chuchangFx.SetActive(true);
        }
    }
}
