using Morvane.Actions;
using Morvane.Core;
using Morvane.Hud;

namespace Morvane.Objects;

/// <summary>
/// Buffs the server reports on players and monsters: the main player's notices, the head-bar icon, and an effect on
/// the owner's buff point taken from a pool of earlier effects of the same buff when one is free.
/// </summary>
public sealed partial class ObjectManager
{
    public const string BuffTable = "buffData";
    public const string BuffEffectFolder = "effect/buff/";
    public const string BuffSoundFolder = "new/";
    public const string BuffPointPath = "model/buffPoint";
    public const string RiddenBuffPointPath = "mount/ride/model/buffPoint";

    /// <summary>The skill id of the screen mask that a masking buff switches.</summary>
    public const ushort MaskSkillID = 9999;

    private const string NoticeBuff = "MainCtrl.NoticeMainPlayerBuff";

    /// <summary>Buff effects being loaded, by owner and buff, with the ticket of the latest request.</summary>
    private readonly Dictionary<(long Uid, ushort BuffID), int> buffLoads = [];
    private int buffTicket;

    public void OnReceiveBuffDataUpdate(E_BuffData buffData) => OnAddBuff(buffData);

    /// <summary>Shows the buff now, or holds it back until models can be built.</summary>
    public void OnAddBuff(E_BuffData e_buffData)
    {
        if (bCanLoadModel)
        {
            AddBuff(e_buffData);
        }
        else
        {
            preBuffDataList.Add(e_buffData);
        }
    }

    /// <summary>Shows an object's buffs once its model is built, then those held back for it.</summary>
    public void LoadBuff(long uid, List<E_BuffData>? buffDataList)
    {
        if (buffDataList is not null)
        {
            foreach (var buff in buffDataList)
            {
                AddBuff(buff);
            }
        }

        for (var i = 0; i < preBuffDataList.Count;)
        {
            if (preBuffDataList[i].uid == uid)
            {
                var buff = preBuffDataList[i];
                preBuffDataList.RemoveAt(i);
                AddBuff(buff);
            }
            else
            {
                i++;
            }
        }
    }

    public void AddBuff(E_BuffData e_buffData)
    {
        var b = e_buffData;
        var remaining = Math.Max(0f, b.receiveTime + b.buffTime - Runtime.Time.RealTimeSinceStartup);
        string resource;
        int typeLimit, isFollow;
        using (var row = AvatarRow(b.buffID, BuffTable))
        {
            if (row is null)
            {
                Util.LogError("buff配置表不存在 buffID:" + b.buffID);
                return;
            }

            if (IsMainPlayer(b.uid))
            {
                var sound = RowText(row, "sound");
                if (remaining > 0 && sound.Length > 0)
                {
                    SoundManager?.PlayFightAudioClip(BuffSoundFolder, sound);
                }

                if (RowInt(row, "zhezhao_type") == 1)
                {
                    Messenger.Broadcast(EventName.E_BigSkill, MaskSkillID, remaining > 0);
                }

                LuaManager?.CallFunction(NoticeBuff, b.buffID, remaining);
            }

            resource = RowText(row, "resource");
            typeLimit = RowInt(row, "type_limit");
            isFollow = RowInt(row, "is_follow");
        }

        if (remaining <= 0)
        {
            return;
        }

        HeadInfoMgr.Instance.SetBuffIcon(b.uid, b.buffID, true);
        if (ReuseBuffEffect(b, remaining))
        {
            return;
        }

        if (b.buffID == 0)
        {
            Util.LogError("--->>>buffID is 0");
            return;
        }

        if (resource.Length == 0)
        {
            return;
        }

        var key = (b.uid, b.buffID);
        var ticket = buffLoads[key] = ++buffTicket;
        RequestAsset(BuffEffectFolder, resource, asset =>
        {
            if (!buffLoads.TryGetValue(key, out var latest) || latest != ticket)
            {
                return;
            }

            buffLoads.Remove(key);
            PlaceBuffEffect(asset, b, remaining, typeLimit, isFollow);
        });
    }

    /// <summary>Takes a pooled effect of the same buff: the owner's own, else a free one. False when none fits.</summary>
    private bool ReuseBuffEffect(E_BuffData b, float remaining)
    {
        var owner = BuffOwner(b);
        foreach (var entry in buffList)
        {
            if (entry.buffID != b.buffID || !entry.obj.Exists())
            {
                continue;
            }

            var effect = entry.obj.GetComponent<EffectDelayHide>();
            if (effect is not null && effect.useUID == b.uid)
            {
                if (owner is not null)
                {
                    AttachBuffEffect(entry.obj, owner, riddenFallback: true);
                }
            }
            else if (owner is not null && !entry.obj.ActiveSelf && effect is not null)
            {
                AttachBuffEffect(entry.obj, owner, riddenFallback: b.objectType == PlayerObjectType);
                effect.useUID = b.uid;
            }
            else
            {
                continue;
            }

            // A newer effect for this buff now stands; one still loading would only add a second.
            buffLoads.Remove((b.uid, b.buffID));
            effect.SetHideTime(remaining, b.uid, b.buffID, effect.bOutOfParent);
            entry.obj.SetActive(true);
            return true;
        }

        return false;
    }

    public void OnReceiveBuffDelete(long uid, ushort buffID)
    {
        HeadInfoMgr.Instance.SetBuffIcon(uid, buffID, false);
        if (IsMainPlayer(uid))
        {
            mainPlayerData.baseData.buffDataList?.RemoveAll(b => b.buffID == buffID);
            using (var row = AvatarRow(buffID, BuffTable))
            {
                if (row is not null && RowInt(row, "zhezhao_type") == 1)
                {
                    Messenger.Broadcast(EventName.E_BigSkill, MaskSkillID, false);
                }
            }

            LuaManager?.CallFunction(NoticeBuff, buffID, 0);
        }

        preBuffDataList.RemoveAll(b => b.uid == uid && b.buffID == buffID);
        if (playerDataDic.TryGetValue(uid, out var record))
        {
            record.buffDataList?.RemoveAll(b => b.uid == uid && b.buffID == buffID);
        }

        // An effect still loading for this buff is not shown when it arrives.
        buffLoads.Remove((uid, buffID));
        foreach (var entry in buffList)
        {
            if (entry.buffID == buffID && entry.obj.Exists() && entry.obj.GetComponent<EffectDelayHide>() is { } effect && effect.useUID == uid)
            {
                entry.obj.SetActive(false);
                effect.Hide();
                break;
            }
        }
    }
}
