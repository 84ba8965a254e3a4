/*
 * Keeps one SkillBase per action type in skillList. SetSkillCD starts or restarts an entry with
 * the seconds from the skill table, Update counts it down, and IsSkillInCD holds while seconds are
 * left. A finished entry stays in the list at 0 and is reused by the next start. Only a start is
 * broadcast, and only with bMainPlayer set; running out and ResetSkillCD are silent.
 */
using Morvane.Core;

namespace Morvane.Actions;

/// <summary>One cool-down: whole seconds left of the last start.</summary>
public sealed class SkillBase
{
    public EnumType.AniStateType aniStateType;
    public int cdTime;
    public int totalCdTime;
    /// <summary>
    /// Game time of the start or of the last second taken off.
    /// </summary>
    public float lastTime;

    public SkillBase(EnumType.AniStateType aniStateType, int cdTime)
    {
        this.aniStateType = aniStateType;
        this.cdTime = cdTime;
        totalCdTime = cdTime;
        lastTime = Runtime.Current.Time.GameTime;
    }
}

/// <summary>The cool-downs of a player's skill and jump actions, counted down a second at a time.</summary>
public sealed class SkillManager : Component, IUpdatable
{
    public readonly List<SkillBase> skillList = [];
    public bool bMainPlayer;

    public void Update()
    {
        var now = Runtime.Time.GameTime;
        foreach (var s in skillList)
        {
            // Takes off at most one second per frame and measures the next from now: with frames
            // 0.4 s apart, the steps come at 1.2 s and 2.4 s.
            if (s.cdTime >= 1 && now - s.lastTime >= 1f)
            {
                s.cdTime--;
                s.lastTime = now;
            }
        }
    }

    /// <summary>
    /// An action that was never started has no entry and counts as ready.
    /// </summary>
    public bool IsSkillInCD(EnumType.AniStateType type) => Find(type) is { cdTime: > 0 };

    public void SetSkillCD(EnumType.AniStateType type, int skillID)
    {
        // An unknown id yields a zero row, so the cool-down is 0 and the action is ready at once.
        var cd = DataManager.Instance.GetSkillData(skillID).cdTime;
        if (Find(type) is { } s)
        {
            s.cdTime = cd;
            s.totalCdTime = cd;
            s.lastTime = Runtime.Time.GameTime;
        }
        else
        {
            skillList.Add(new SkillBase(type, cd));
        }

        if (bMainPlayer)
        {
            Messenger.Broadcast(EventName.E_SkillCD, type, cd);
        }
    }

    /// <summary>
    /// Ends a running cool-down but takes the total from the table; without an entry it does
    /// nothing.
    /// </summary>
    public void ResetSkillCD(EnumType.AniStateType type, int skillID)
    {
        if (Find(type) is { } s)
        {
            s.cdTime = 0;
            s.totalCdTime = DataManager.Instance.GetSkillData(skillID).cdTime;
            s.lastTime = Runtime.Time.GameTime;
        }
    }

    protected override void OnDestroy() => skillList.Clear();

    private SkillBase? Find(EnumType.AniStateType type)
    {
        foreach (var s in skillList)
        {
            if (s.aniStateType == type)
            {
                return s;
            }
        }

        return null;
    }
}
