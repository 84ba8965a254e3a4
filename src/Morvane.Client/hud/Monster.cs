/*
 * Varies head bars, HP updates and death by objectType. SetHeadInfo decides the name colour and
 * shows the blood bar for some fighting NPCs, and both InitHeadInfo and OnRebornObject go through
 * it. UpdateHp runs the base update first, reports chosen kinds to the scripts and, once HP is
 * gone, starts a hide, at once or after a delay that depends on the kind. The battle-state
 * listener takes the blood bar away when a fight ends.
 */
using Morvane.Core;
using Morvane.Engine.Physics;
using ObjectType = Morvane.Core.EnumType.ObjectType;

namespace Morvane.Hud;

// Monster bars by kind and threat, the HP reports of the kinds the scripts show, and the hiding of the dead.
public partial class Monster
{
    /// <summary>Name colour of monsters that attack first or on sight.</summary>
    public static readonly Colour ThreatGold = Colour.FromBytes(237, 189, 101);

    protected override void AddEvent()
    {
        base.AddEvent();
        Messenger.AddListener<bool>(EventName.E_ReceiveBattleState, OnReceiveBattleState);
    }

    protected override void RemoveEvent()
    {
        base.RemoveEvent();
        Messenger.RemoveListener<bool>(EventName.E_ReceiveBattleState, OnReceiveBattleState);
    }

    public override void InitHeadInfo()
    {
        base.InitHeadInfo();
        if (uid != 0)
        {
            SetHeadInfo();
        }
    }

    public override void SetHeadInfo()
    {
        if (Bar is not { } bar)
        {
            return;
        }

        // These three kinds skip the base fill but still get the name offset and the colours
        // below.
        if (objectType is not (ObjectType.FUNCTION_NPC or ObjectType.CLICK_COLLECTION or ObjectType.QIZI))
        {
            base.SetHeadInfo();
        }

        bar.nameOffset = headOffset;
        if (bar.headName is { } label)
        {
            // Type 2 is gold for all groups; type 1 is gold for a friend and red otherwise;
            // another value leaves the colour as it was.
            if (threat_type == 2 || (threat_type == 1 && groupType == EnumType.GroupType.Friend))
            {
                label.Colour = ThreatGold;
            }
            else if (threat_type == 1)
            {
                label.Colour = Colour.Red;
            }
        }

        if (objectType == ObjectType.FIGHT_NPC && tempID is >= 2100 and <= 2199 && bar.headBlood is { } blood)
        {
            blood.Visible = true;
            if (bar.headBloodBar is { } image)
            {
                image.Colour = groupType == EnumType.GroupType.Friend ? Colour.Green : Colour.Red;
            }
        }
    }

    public override void UpdateHp(long newHp, EnumType.DamageType damageType, int skillID)
    {
        base.UpdateHp(newHp, damageType, skillID);
        // FB_MONSTER is reported only when newHp is 0, the other four kinds on each update.
        if (objectType is ObjectType.FIGHT_NPC or ObjectType.JY_MONSTER or ObjectType.BOSS or ObjectType.BUILD_MONSTER
            || (objectType == ObjectType.FB_MONSTER && newHp == 0))
        {
            HudScripts.Call(HudScripts.UpdateObjectHp, (int)objectType, newHp, hpMax, tempID);
        }

        if (hp > 0)
        {
            return;
        }

        // A kind without a case here is not hidden by this method.
        switch (objectType)
        {
            case ObjectType.FUNCTION_NPC or ObjectType.FIGHT_NPC or ObjectType.CLICK_COLLECTION:
                DelayHideObj();
                break;
            case ObjectType.MONSTER or ObjectType.FB_MONSTER or ObjectType.PLMonster:
                HideLater(2.5f);
                break;
            case ObjectType.JY_MONSTER or ObjectType.BOSS:
                HideLater(5f);
                break;
            case ObjectType.BUILD_MONSTER:
                var boxes = new List<BoxCollider>();
                Entity.GetComponentsInChildren(boxes, includeInactive: true);
                // The box colliders go off at once, those on inactive children too, so they don't
                // block anything during the 3 seconds before the hide.
                foreach (var box in boxes)
                {
                    box.Enabled = false;
                }

                HideLater(3f);
                break;
        }
    }

    private void HideLater(float seconds) => Invoke(DelayHideName, DelayHideObj, seconds);

    public override void OnRebornObject(long uid, long newHp)
    {
        base.OnRebornObject(uid, newHp);
        if (uid != this.uid)
        {
            return;
        }

        // Hidden before SetHeadInfo, which turns it on again for the FIGHT_NPC templates that show
        // a blood bar; the other order would leave those without one.
        if (Bar?.headBlood is { Visible: true } blood)
        {
            blood.Visible = false;
        }

        SetHeadInfo();
    }

    public void OnReceiveBattleState(bool battleState)
    {
        if (!battleState && Bar?.headBlood is { Visible: true } blood)
        {
            blood.Visible = false;
        }
    }
}
