/*
 * Chooses the next action for auto-fight and hands it to the same queue that other requests use.
 * RandomAction walks a fixed order and stops at the first candidate GetActionOnAI accepts; that
 * check also writes actionID, which then blocks further choices until Update begins the action and
 * sets it back to -1. TryFixed queues through PlayAction directly, while the random pick goes
 * through PlayActionAuto, which reads actionID.
 */
using Morvane.Core;

namespace Morvane.Actions;

public partial class PlayerAniController
{
    private static readonly ushort[] FixedPriorities = [5000, 3000, 3100, 3200, 3300];

    /// <summary>Auto-fight's choice of the next action: fixed skills first, then a random learnt one, else the combo.</summary>
    public void RandomAction()
    {
        if (actionID != -1)
        {
            return;
        }

        if (IsInRide())
        {
            actionID = -1;
            Messenger.Broadcast(EventName.E_MainPlayerRide, false);
            return;
        }

        foreach (var id in FixedPriorities)
        {
            if (TryFixed(id))
            {
                return;
            }
        }

        // Three ids per job, highest first: job 2 tries 1113, 1112, then 1111.
        for (var k = 913; k >= 911; k--)
        {
            if (TryFixed((ushort)((job * 100) + k)))
            {
                return;
            }
        }

        if (skillIDList.Count >= 2)
        {
            // The upper bound is exclusive and index 0 is left out, so a list of two yields its
            // second entry.
            var id = skillIDList[Runtime.Random.Next(1, skillIDList.Count)];
            if (!bCanPlaySkill)
            {
                return;
            }

            // Ids 1 to 3 skip the lookup and go on to the combo, as does a skill that can't play
            // now.
            if (id is not (1 or 2 or 3))
            {
                if (!skill2ActionDic.TryGetValue(id, out var type))
                {
                    Log.Warning("uid: " + uid + " skill2ActionDic not contains skillID: " + id);
                    return;
                }

                if (GetActionOnAI(type) != 0)
                {
                    PlayActionAuto();
                    return;
                }
            }
        }

        PlayComboAction();
    }

    private bool TryFixed(ushort id)
    {
        if (skill2ActionDic.TryGetValue(id, out var type) && GetActionOnAI(type) != 0)
        {
            PlayAction(type);
            return true;
        }

        return false;
    }

    /// <summary>Marks a skill state as auto-fight's pending choice when it may play now; its skill id, else 0.</summary>
    public ushort GetActionOnAI(EnumType.AniStateType type)
    {
        if (!IsCanPlayAction() || !Accepts(out _) || FirstAction(type) is not { } action)
        {
            return 0;
        }

        // A skill that was the last one accepted, or is cooling down, gives 0 and leaves actionID
        // as it was.
        if (!IsSkillState(type) || type == nextAniStateType || (skillManager.Exists() && skillManager.IsSkillInCD(type)))
        {
            return 0;
        }

        actionID = (int)type;
        return action.skillID;
    }

    public void PlayActionAuto()
    {
        if (actionID != -1 && IsCanPlayAction())
        {
            PlayAction((EnumType.AniStateType)actionID);
        }
    }
}
