/*
 * Broadcasts the start and end of a buff's silence, no-jump and no-move states. SetHideTime stores
 * the ids and broadcasts true; Hide broadcasts false with those stored ids, so SetHideTime has to
 * come first. The flags are read at each broadcast, so a flag changed in between leaves its start
 * and end unmatched.
 */
using Morvane.Core;

namespace Morvane.Actions;

/// <summary>Marks a buff effect and announces the buff's silence, no-jump and no-move at its start and end.</summary>
public sealed class EffectDelayHide : Component
{
    public bool bOutOfParent;
    public long useUID;
    public bool bSilence;
    public bool bDontMove;
    public bool bDontJump;

    private ushort buffID;

    public void SetHideTime(float hideTime, long useUID, ushort buffID, bool bOutOfParent)
    {
        this.useUID = useUID;
        this.buffID = buffID;
        this.bOutOfParent = bOutOfParent;
        Detach();
        Announce(true);
    }

    public void Hide()
    {
        Detach();
        Announce(false);
    }

    private void Detach()
    {
        if (bOutOfParent)
        {
            Transform.SetParent(null, worldPositionStays: true);
        }
    }

    private void Announce(bool on)
    {
        if (bSilence)
        {
            Messenger.Broadcast(EventName.E_SkillSilence, on, buffID, useUID);
        }

        if (bDontJump)
        {
            Messenger.Broadcast(EventName.E_SkillDontJump, on, buffID, useUID);
        }

        if (bDontMove)
        {
            Messenger.Broadcast(EventName.E_SkillDontMove, on, buffID, useUID);
        }
    }
}
