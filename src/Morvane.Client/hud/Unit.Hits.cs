using System.Collections;
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Rendering;
using DamageType = Morvane.Core.EnumType.DamageType;
using ObjectType = Morvane.Core.EnumType.ObjectType;

namespace Morvane.Hud;

// Damage from the server turned into HP, floating numbers, the rim-light flash and the hit reaction.
public partial class Unit
{
    public const string RimLightShader = "Skelm/RimLight";
    public const string EmissionColour = "_EmissionColor";
    public const float FlashSeconds = 0.15f;

    // Made once: every hit asks for the flash's end again.
    private Action? resetShader;

    public virtual void OnReceiveObjectDamage(E_ObjectDamageData data)
    {
        if (data.uid != uid)
        {
            return;
        }

        var from = (ObjectType)data.objectType;
        if (from is not (>= ObjectType.FUNCTION_NPC and <= ObjectType.END_MONSTER)
            && !(from == ObjectType.PLAYER && objectType is ObjectType.MAINPLAYER or ObjectType.PLAYER))
        {
            return;
        }

        var kind = (DamageType)data.damageType;
        if (kind == DamageType.AUTORECOVERY)
        {
            UpdateHp(data.hp, kind, data.skillID);
            return;
        }

        if ((EnumType.HPType)data.hpType is not (EnumType.HPType.ALL or EnumType.HPType.HP))
        {
            return;
        }

        UpdateHp(data.hp, kind, data.skillID);
        if (data.hp > 0)
        {
            var delays = data.skillID != 0 ? DataManager.Instance.GetSkillData(data.skillID).delay_times : null;
            if (delays is { Length: >= 2 } && Entity.ActiveInHierarchy)
            {
                StartTask(ClientDamage(Math.Abs(data.hpChange), data, delays.Length));
                return;
            }

            if (Objects is { } objects && objects.IsMainPlayer(uid) && objects.GetPlayer(data.attackerUid).Exists() && !Globals.Instance.bShowPkList)
            {
                HudScripts.Call(HudScripts.AttackByOtherPlayer, data.attackerUid);
            }
        }

        DoHitThing(data.hpChange, data.attackerUid, kind, data.skillID);
    }

    /// <summary>
    /// Shows one hit as the skill's parts, at its delays: each share drawn near an even share, the last the
    /// remainder, so that the parts add up to the whole. HP was set when the hit arrived.
    /// </summary>
    public IEnumerator ClientDamage(long reduceHpAll, E_ObjectDamageData data, int count)
    {
        var d = DataManager.Instance.GetSkillData(data.skillID).delay_times;
        if (data.skillID == 0 || reduceHpAll <= 0 || d is null || d.Length < count || count < 1)
        {
            yield break;
        }

        rd ??= new Random(Runtime.Random.Next());
        var kind = (DamageType)data.damageType;
        var share = reduceHpAll / count;
        for (var i = 1; i < count; i++)
        {
            // Every later part keeps at least one point, so the remainder never runs out.
            var most = reduceHpAll - (count - i);
            share = Math.Min(rd.NextInt64(share - count, share + count), most);
            reduceHpAll -= share;
            yield return Wait.Seconds(i == 1 ? d[0] : d[i - 1] - d[i - 2]);
            DoHitThing(share, data.attackerUid, kind, data.skillID);
        }

        yield return Wait.Seconds(d[count - 1]);
        DoHitThing(reduceHpAll, data.attackerUid, kind, data.skillID);
    }

    /// <summary>The feedback of one hit: its number where the main player is involved, then the effect, flash and reaction.</summary>
    public void DoHitThing(long reduceHp, long attackerUid, DamageType damageType, int skillID)
    {
        var objects = Objects;
        if (objects is not null && (reduceHp != 0 || damageType is DamageType.DODGE or DamageType.HuDun or DamageType.MianYi or DamageType.YaZhi or DamageType.WuFaYaZhi))
        {
            // A uid of 0 is nobody: no companion, or a hit without an attacker.
            var main = objects.GetMainPlayerData();
            var byUs = attackerUid != 0 && (attackerUid == main.baseData.showData.uid || attackerUid == main.lingtongUid);
            if (byUs || objects.IsMainPlayer(uid))
            {
                var from = objects.GetPlayer(attackerUid).Exists() ? objects.GetPlayerPos(attackerUid) : objects.GetMonsterPos(attackerUid);
                DamageTextMgr.inst.Emit(Transform, from, (int)damageType, Math.Abs(reduceHp), objectType, EnumType.HPType.HP);
            }
        }

        if (skillID < 1 || hp <= 0)
        {
            return;
        }

        if (hitFx.Exists())
        {
            hitFx.SetActive(true);
        }

        if (objects is not null && attackerUid == objects.GetMainPlayerData().baseData.showData.uid)
        {
            ChangeShader(false);
        }

        aniCtrl ??= GetComponentInChildren<AnimatorController>(true);
        aniCtrl?.DoHitThing(endure == 0);
    }

    /// <summary>Puts the rim light on the unit's skin; a hit takes it off again after a moment.</summary>
    public virtual void ChangeShader(bool bDead)
    {
        renderer ??= GetComponentInChildren<SkinnedMeshRenderer>(true);
        if (renderer.Exists() && renderer.Material is { } material)
        {
            originalShader ??= material.Shader;
            material.Shader = RimLightShader;
            material.SetColour(EmissionColour, new Colour(0.5f, 0.5f, 0.5f, 0.5f));
        }

        if (!bDead)
        {
            CancelInvoke(ResetShaderName);
            Invoke(ResetShaderName, resetShader ??= ResetShader, FlashSeconds);
        }
    }

    public void ResetShader()
    {
        if (renderer.Exists() && originalShader is not null && renderer.Material is { } material)
        {
            material.Shader = originalShader;
        }
    }
}
