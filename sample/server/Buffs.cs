using Morvane.Net.Scene;

namespace Morvane.Sample.Server;

/// <summary>Timed buffs: each is announced to its owner and the players who see it, and its end likewise.</summary>
public sealed partial class World
{
    /// <summary>Puts buff <paramref name="id"/> on <paramref name="owner"/> for <paramref name="seconds"/>; a buff it has already is renewed.</summary>
    private void AddBuff(Walker owner, int id, double seconds)
    {
        owner.Buffs.RemoveAll(b => b.Id == id);
        var buff = new Buff(id, Now + seconds);
        owner.Buffs.Add(buff);
        var message = new SCObjectBuff();
        message.objectBuffList.Add(Records.BuffData(owner, buff, Now));
        ToAudience(MessageType.SC_OBJECT_BUFF_TYPE, message, owner);
    }

    private void StepBuffs()
    {
        foreach (var thing in things.Values)
        {
            if (thing is Walker { Buffs.Count: > 0 } owner)
            {
                EndBuffs(owner, b => Now >= b.Until);
            }
        }
    }

    private void ClearBuffs(Walker owner) => EndBuffs(owner, _ => true);

    private void EndBuffs(Walker owner, Predicate<Buff> ended)
    {
        SCObjectBuffRemove? message = null;
        foreach (var buff in owner.Buffs)
        {
            if (ended(buff))
            {
                message ??= new SCObjectBuffRemove();
                message.objectBuffList.Add(Records.BuffData(owner, buff, Now));
            }
        }

        if (message is not null)
        {
            owner.Buffs.RemoveAll(ended);
            ToAudience(MessageType.SC_OBJECT_BUFF_REMOVE_TYPE, message, owner);
        }
    }
}
