/*
 * Keeps a player's head bar, tag and death state in step with HP and PK mode. InitHeadInfo
 * registers the bar and ends in SetPlayerTag, which compares this player with the main player
 * under the current mode; a mode change and a rebirth run it again. UpdateHp reports to the
 * scripts by objectType and then handles death, and OnRebornObject brings back what death took
 * away: the normal screen colours, the bar and the pet.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Rendering;
using ObjectType = Morvane.Core.EnumType.ObjectType;
using PKType = Morvane.Core.EnumType.PKType;

namespace Morvane.Hud;

// A player's bar with its show-data lines, its HP reports, its friend-or-enemy tag and the main player's death.
public partial class Player
{
    /// <summary>Name and lines of an enemy player.</summary>
    public static readonly Colour EnemyRed = Colour.Red;

    /// <summary>Name of the title effect carried on the buff anchor.</summary>
    public const string TitleEffectName = "fx_chenghao";

    protected override void AddEvent()
    {
        base.AddEvent();
        Messenger.AddListener<long, byte, bool>(EventName.E_UpdatePlayerRide, OnUpdatePlayerRide);
        Messenger.AddListener(EventName.E_ChangePKType, OnChangePKType);
    }

    protected override void RemoveEvent()
    {
        base.RemoveEvent();
        Messenger.RemoveListener<long, byte, bool>(EventName.E_UpdatePlayerRide, OnUpdatePlayerRide);
        Messenger.RemoveListener(EventName.E_ChangePKType, OnChangePKType);
    }

    public override void InitHeadInfo()
    {
        // Leaving here also skips the tag, which then waits for a PK mode change or a rebirth.
        if (bModel || TakeHeadInfo() is not { } bar)
        {
            return;
        }

        HeadInfoMgr.Instance.AddHeadInfo(uid, objectType, bar, titleID, bangpaiName, teamName, camp, fourGodKey, spouseName, ringType, shenYuKey,
            zhenying, guanzhi, jieyiName);
        SetHeadInfo();
        SetPlayerTag();
    }

    /// <summary>Shows the bar and places it over the player at once.</summary>
    public void ShowHeadOther()
    {
        if (Bar is { } bar)
        {
            bar.SetHeadBarActive(true);
            bar.UpdateHeadPos();
        }
    }

    /// <summary>Tags the player friend or enemy by the PK mode and colours an independent player's bar to match.</summary>
    public void SetPlayerTag()
    {
        // The dead keep their last tag; OnRebornObject sets it anew.
        if (hp <= 0)
        {
            return;
        }

        var objects = Objects;
        // The main player is a friend whatever the PK mode, so the mode isn't looked at.
        if (objects is not null && objects.IsMainPlayer(uid))
        {
            SetTag(GameTags.Friend);
            if (Bar?.headBloodBar is { } image)
            {
                image.Colour = Colour.Green;
            }

            return;
        }

        var main = objects?.GetMainPlayerData().baseData.showData ?? default;
        // Each group mode makes an enemy of whoever differs from the main player in one field:
        // under FIGHTCITY, camp 2 against the main player's camp 1 is an enemy, camp 1 a friend.
        // ALL needs no comparison, and an unlisted mode gives friend.
        var enemy = Globals.Instance.pkType switch
        {
            PKType.ALL => true,
            PKType.BANGPAI => bangpaiName != (main.bangpaiName ?? ""),
            PKType.FIGHTCITY => camp != main.camp,
            PKType.TEAM => teamName != (main.teamName ?? ""),
            PKType.ZHENYING => zhenying != main.zhenying,
            _ => false,
        };
        SetTag(enemy ? GameTags.Enmity : GameTags.Friend);
        // The tag is set for other players too; the colours below are only for tempID 1.
        if (Bar is not { } bar || tempID != 1)
        {
            return;
        }

        if (bar.headBloodBar is { } bloodBar)
        {
            bloodBar.Colour = enemy ? EnemyRed : Colour.Green;
        }

        var lines = enemy ? EnemyRed : HeadInfo.FriendBlue;
        foreach (var text in (Ui.Widgets.UiText?[])[bar.headName, bar.jieyiName, bar.spouseName, bar.bangpai])
        {
            if (text is not null)
            {
                text.Colour = lines;
            }
        }
    }

    private void SetTag(string tag)
    {
        if (Entity.Tag != tag)
        {
            Entity.Tag = tag;
        }
    }

    public void OnUpdatePlayerRide(long uid, byte posture, bool bRide)
    {
        if (uid != this.uid)
        {
            return;
        }

        HeadInfoMgr.Instance.SetBillboardHeight(uid, bRide, posture);
        // The buff anchor sits at another path while riding. If it isn't found, only the billboard
        // height has changed.
        var anchor = Transform.Find(bRide ? "mount/ride/model/buffPoint" : "model/buffPoint");
        if (anchor is null)
        {
            return;
        }

        // The title effect is lowered by one unit on a mount and put back to the anchor's origin
        // on foot; other effects on the anchor stay where they are.
        var at = bRide ? new Vector3(0, -1, 0) : Vector3.Zero;
        foreach (var child in anchor.Children)
        {
            if (child.Entity.Name.Contains(TitleEffectName, StringComparison.Ordinal))
            {
                child.LocalPosition = at;
            }
        }
    }

    public void OnChangePKType() => SetPlayerTag();

    /// <summary>A riding player never flashes.</summary>
    public override void ChangeShader(bool bDead)
    {
        // Leaving out the base call also leaves out its timer; a flash begun on foot still ends by
        // the timer it set.
        if (rideID == 0)
        {
            base.ChangeShader(bDead);
        }
    }

    public override void UpdateHp(long newHp, EnumType.DamageType damageType, int skillID)
    {
        base.UpdateHp(newHp, damageType, skillID);
        var objects = Objects;
        if (objectType == ObjectType.PLAYER && objects is not null)
        {
            // The two reports are independent: while bShowPkList is set, the selected player is
            // sent through both.
            if (uid == objects.GetMainPlayerData().selectUid)
            {
                HudScripts.Call(HudScripts.UpdateObjectHp, (int)objectType, newHp, hpMax, uid);
            }

            if (Globals.Instance.bShowPkList)
            {
                HudScripts.Call(HudScripts.UpdatePlayerHp, uid, newHp, hpMax);
            }
        }
        else if (objectType == ObjectType.MAINPLAYER)
        {
            // Stored before the script call, so that a script reading the main player's data finds
            // the new HP.
            objects?.SetMainPlayerDataHp(newHp, hpMax);
            HudScripts.Call(HudScripts.UpdateObjectHp, (int)objectType, newHp, hpMax, uid);
        }

        if (hp > 0)
        {
            return;
        }

        if (objectType == ObjectType.MAINPLAYER)
        {
            objects?.InterruptMainPlayerRide();
            Messenger.Broadcast(EventName.E_AutoFightEnd);
            if (Camera.Main is { } camera)
            {
                GreyScreen.On(camera).Enabled = true;
            }
        }

        objects?.ShowPlayerPet(uid, false);
        // The bar is hidden only while it still carries this uid and has no owner, so that a bar
        // now serving another unit doesn't vanish.
        if (headInfo.Exists() && headInfo.headBar is { IsDisposed: false } display && headInfo.uid == uid && !headInfo.HasOwner)
        {
            display.Visible = false;
        }
    }

    public override void OnRebornObject(long uid, long newHp)
    {
        base.OnRebornObject(uid, newHp);
        if (uid != this.uid)
        {
            return;
        }

        if (Objects?.IsMainPlayer(uid) == true && Camera.Main is { } camera)
        {
            GreyScreen.On(camera).Enabled = false;
        }

        // Relies on the base call above to restore HP, since SetPlayerTag returns at once while hp
        // is 0 or less.
        SetPlayerTag();
        ShowHeadOther();
        Objects?.ShowPlayerPet(uid, true);
    }
}
