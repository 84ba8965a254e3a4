/*
 * Turns action requests into animator clips in two stages. PlayAction checks the request and fills
 * curActionName, curActionData, curAniStateType and nextActionStartTime; Update later begins the
 * clip, starts its cool-down through DelayDothing, and empties the queue by setting
 * nextActionStartTime to -1. If the target is out of curActionDistance, Update runs toward it
 * instead and leaves the queue as it is. Attacks reported for other characters skip the queue and
 * play at once in OnReceiveObjectAttack.
 */
using Morvane.Core;

namespace Morvane.Actions;

/// <summary>
/// The action controller of a player model: requests are accepted inside follow windows, queued, and begun once the
/// clip allows and the target is in reach, running to it meanwhile; combos, cool-downs and remote attacks.
/// </summary>
public partial class PlayerAniController : AnimatorController
{
    public const string TargetRingName = "fx_mubiaoquan(Clone)";
    public const ushort BigSkillID = 31007;

    /// <summary>
    /// The last state accepted, used to refuse the same request twice; it returns to NULL in idle.
    /// </summary>
    public EnumType.AniStateType nextAniStateType;
    public bool bCanPlaySkill = true;
    public bool bCanJump = true;
    public string? curActionName;
    public ActionData? curActionData;
    public EnumType.AniStateType curAniStateType;
    public SkillManager? skillManager;
    public bool bRunByAciton;
    public byte job;
    public Transform? mubiaoquanTrans;

    /// <summary>The agent speed that the last ordinary move report set; attack speed-ups scale this, so they never compound.</summary>
    public float moveReportSpeed = -1f;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Transform.Parent is { } parent)
        {
            // The skill manager sits on the parent. Without one, the cool-down checks are skipped
            // and skills aren't held back.
            skillManager = parent.Entity.GetComponent<SkillManager>();
        }
    }

    protected override void OnDestroy()
    {
        mubiaoquanTrans = null;
        base.OnDestroy();
    }

    protected override void AddEvent()
    {
        base.AddEvent();
        Messenger.AddListener<E_ObjectAttackData>(EventName.E_ReceiveObjectAttack, OnReceiveObjectAttack);
        Messenger.AddListener<long, long>(EventName.E_RebornObject, OnRebornObject);
        Messenger.AddListener<long, byte, bool>(EventName.E_UpdatePlayerRide, OnUpdatePlayerRide);
    }

    protected override void RemoveEvent()
    {
        base.RemoveEvent();
        Messenger.RemoveListener<E_ObjectAttackData>(EventName.E_ReceiveObjectAttack, OnReceiveObjectAttack);
        Messenger.RemoveListener<long, long>(EventName.E_RebornObject, OnRebornObject);
        Messenger.RemoveListener<long, byte, bool>(EventName.E_UpdatePlayerRide, OnUpdatePlayerRide);
    }

    public override void Update()
    {
        base.Update();
        if (!bInit || !AnimatorReady)
        {
            return;
        }

        if (IsIdle())
        {
            nextAniStateType = EnumType.AniStateType.NULL;
        }

        if (!navMeshAgent.Exists())
        {
            return;
        }

        bRunByAciton = false;
        var idleOrRun = InState(EnumType.AniStateType.Idle) || InState(EnumType.AniStateType.Run);
        // A negative time means nothing is queued. Otherwise the clip must reach that point, say
        // 0.6 of its length, unless the model is idle or running, when the action may go ahead at
        // once.
        if (nextActionStartTime < 0f || !(curAniState.NormalizedTime >= nextActionStartTime || idleOrRun))
        {
            return;
        }

        // The action begins here if it needs no approach: movement is barred, there is no target
        // or body to measure, the target is nearer than curActionDistance, or the state is one of
        // those that ignore reach.
        if (!bCanMove || !curTarget.Exists() || !myTrans.Exists() || Vector3.Distance(myTrans.Position, curTarget.Transform.Position) < curActionDistance
            || curAniStateType is EnumType.AniStateType.Dazuo or EnumType.AniStateType.Collect or EnumType.AniStateType.Skill00
                or EnumType.AniStateType.Jump)
        {
            if (navMeshAgent.Enabled)
            {
                navMeshAgent.Enabled = false;
            }

            // The cool-down is started here rather than in PlayAction, so a request that is still
            // waiting or gets replaced doesn't use it up.
            DelayDothing(curAniStateType, curActionData);
            PlayState(curActionName ?? "");
            // Emptying the queue also frees actionID for auto-fight's next choice; the reach
            // returns to 0 so that it doesn't carry over to a later action.
            nextActionStartTime = -1f;
            actionID = -1;
            curActionDistance = 0f;
            return;
        }

        // Set whenever a due action waits on distance, even during another clip; steering itself
        // starts only from idle or run, so a playing attack isn't dragged along.
        bRunByAciton = true;
        if (!idleOrRun)
        {
            return;
        }

        if (!navMeshAgent.Enabled)
        {
            navMeshAgent.Enabled = true;
        }

        if (navMeshAgent.Enabled && navMeshAgent.isOnNavMesh)
        {
            navMeshAgent.SetDestination(curTarget.Transform.Position);
        }

        if (!animator!.GetBool(RunParameter))
        {
            animator.SetBool(RunParameter, true);
        }
    }

    /// <summary>
    /// Read by both PlayAction and GetActionOnAI, so a state added here blocks direct requests and
    /// auto-fight alike.
    /// </summary>
    public bool IsCanPlayAction() =>
        bCanPlaySkill && !InState(EnumType.AniStateType.Dead) && !InState(EnumType.AniStateType.Hit)
        && !InState(EnumType.AniStateType.Hit_Up) && !InState(EnumType.AniStateType.Jump);

    /// <summary>Whether a new action may follow the current state, and from which normalized point.</summary>
    private bool Accepts(out float followPoint)
    {
        followPoint = 0f;
        if (InState(EnumType.AniStateType.Idle) || InState(EnumType.AniStateType.Run))
        {
            return true;
        }

        foreach (var a in actionList)
        {
            // A clip whose entry says 0.6 refuses a request at 0.4 and accepts one at 0.7, giving
            // back 0.6. Entries without a state name can't match.
            if (a.aniStateName.Length > 0 && curAniState.IsName(a.aniStateName) && curAniState.NormalizedTime >= a.nextActionStartTime)
            {
                followPoint = a.nextActionStartTime;
                return true;
            }
        }

        return false;
    }

    /// <summary>Queues the first action of <paramref name="type"/>; its skill id, or 0 when refused.</summary>
    public ushort PlayAction(EnumType.AniStateType type)
    {
        // These tests run before any field changes, so a request refused here leaves an earlier
        // queued action in place.
        if (!IsCanPlayAction() || !Accepts(out var followPoint) || FirstAction(type) is not { } action || type == nextAniStateType)
        {
            return 0;
        }

        nextAniStateType = type;
        if (objectType == EnumType.ObjectType.MAINPLAYER
            && type is not (EnumType.AniStateType.Dazuo or EnumType.AniStateType.Collect or EnumType.AniStateType.Jump))
        {
            // A target that is missing, inactive or untagged is replaced by the nearest one in
            // radius; the search may find none, and the action still goes on.
            if (!curTarget.Exists() || !curTarget.ActiveInHierarchy || curTarget.Tag == GameTags.Untagged)
            {
                curTarget = myTrans is null ? null : GameTool.FindNearestTargetInRadius(myTrans);
            }

            if (curTarget.Exists() && curTarget.ActiveInHierarchy)
            {
                GameTool.LookAtTarget(myTrans, curTarget.Transform, false);
            }

            if (aiManager.Exists() && aiManager.Enabled && !curTarget.Exists())
            {
                aiManager.ClearTarget();
            }
        }

        if ((type == EnumType.AniStateType.Jump || IsSkillState(type)) && skillManager.Exists() && skillManager.IsSkillInCD(type))
        {
            if (objectType == EnumType.ObjectType.MAINPLAYER)
            {
                // The main player gets a combo attack in place of a skill that is cooling down;
                // the result is still 0, since the requested skill wasn't queued.
                PlayComboAction();
            }

            return 0;
        }

        curActionName = action.aniStateName;
        curActionData = action;
        curAniStateType = type;
        nextActionStartTimeConfig = action.nextActionStartTime;
        // An action without a reach keeps the current value, which Update sets to 0 whenever a
        // queued action begins.
        if (action.attackDistance > 0f)
        {
            curActionDistance = action.attackDistance;
        }

        // Inside another clip the action takes that clip's follow point, already passed when
        // Accepts agreed, so Update needn't wait for the new action's own point. In idle or run
        // either value works, since Update lets those states through.
        nextActionStartTime = InState(EnumType.AniStateType.Idle) || InState(EnumType.AniStateType.Run)
            ? action.nextActionStartTime
            : followPoint;
        return action.skillID;
    }

    /// <summary>The next attack of the four-step combo.</summary>
    public void PlayComboAction()
    {
        // Attack04 and every state outside the combo lead back to Attack01.
        var next = InState(EnumType.AniStateType.Attack01) ? EnumType.AniStateType.Attack02
            : InState(EnumType.AniStateType.Attack02) ? EnumType.AniStateType.Attack03
            : InState(EnumType.AniStateType.Attack03) ? EnumType.AniStateType.Attack04
            : EnumType.AniStateType.Attack01;
        PlayAction(next);
    }

    public void PlayDazuo() => PlayAction(EnumType.AniStateType.Dazuo);

    public void PlayCollect() => PlayAction(EnumType.AniStateType.Collect);

    /// <summary>Starts the cool-down of a skill or jump at the moment it begins.</summary>
    public virtual void DelayDothing(EnumType.AniStateType aniStateType, ActionData? acd)
    {
        // A cool-down that is already running is left alone rather than started over.
        if (acd is not null && objectType is EnumType.ObjectType.MAINPLAYER or EnumType.ObjectType.PLAYER
            && (aniStateType == EnumType.AniStateType.Jump || IsSkillState(aniStateType))
            && skillManager.Exists() && !skillManager.IsSkillInCD(aniStateType))
        {
            skillManager.SetSkillCD(aniStateType, acd.skillID);
        }
    }

    public void HideMubiaoquan()
    {
        // Without a live target nothing is cleared, neither the ring nor the AI manager's target.
        if (!curTarget.Exists())
        {
            return;
        }

        mubiaoquanTrans ??= FindChild(curTarget.Transform, TargetRingName);
        if (mubiaoquanTrans.Exists())
        {
            mubiaoquanTrans.Entity.SetActive(false);
        }

        if (aiManager.Exists())
        {
            aiManager.ClearTarget();
        }

        curTarget = null;
    }

    public override void CheckResetCurTarget()
    {
        if (curTarget.Exists() && myTrans.Exists()
            && Vector3.Distance(curTarget.Transform.Position, myTrans.Position) >= G.targetDistance)
        {
            HideMubiaoquan();
        }
    }

    public override void OnCameraShakeEvent(int type)
    {
        if (objectType == EnumType.ObjectType.MAINPLAYER)
        {
            base.OnCameraShakeEvent(type);
        }
    }

    public override void DoDeadThing()
    {
        SetAuto(false);
        Reset();
        base.DoDeadThing();
    }

    /// <summary>Plays another character's reported attack and hurries it to where the attack was made.</summary>
    public virtual void OnReceiveObjectAttack(E_ObjectAttackData data)
    {
        // The main player's own attacks are played locally through the queue, so reports of them
        // are dropped.
        if (data.uid != uid || data.objectType != (sbyte)objectType || objectType == EnumType.ObjectType.MAINPLAYER)
        {
            return;
        }

        bPlayAction = false;
        if (navMeshAgent.Exists())
        {
            navMeshAgent.Enabled = true;
            var factor = objectType switch
            {
                EnumType.ObjectType.PLAYER => 2f * G.playerMoveSpeed,
                EnumType.ObjectType.MONSTER => 2f * G.monsterMoveSpeed,
                _ => 0f,
            };
            if (factor > 0f)
            {
                // Below zero means no speed is recorded yet, so the agent's current one is taken
                // once. With 3 recorded and a playerMoveSpeed of 1.5, the factor is 3 and the
                // speed 9; the next attack gives 9 again, not 27.
                if (moveReportSpeed < 0f)
                {
                    moveReportSpeed = navMeshAgent.speed;
                }

                navMeshAgent.speed = moveReportSpeed * factor;
            }

            if (navMeshAgent.isOnNavMesh)
            {
                navMeshAgent.SetDestination(new Vector3(data.posX, data.posY, data.posZ));
            }
        }

        // An unknown skill id still moves the character but plays no clip.
        if (skill2ActionDic.TryGetValue(data.skillID, out var type) && FirstAction(type) is { } action)
        {
            curActionName = action.aniStateName;
            PlayState(curActionName);
            if (data.skillID == BigSkillID)
            {
                Messenger.Broadcast(EventName.E_BigSkill, BigSkillID, true);
            }
        }
    }

    private void OnRebornObject(long id, long hp)
    {
        if (id != uid)
        {
            return;
        }

        bCanMove = true;
        if (AnimatorReady)
        {
            animator!.SetInteger(ActionParameter, 0);
            PlayState(EnumType.AniStateType.Idle);
        }
    }

    private void OnUpdatePlayerRide(long id, byte newPosture, bool bRide)
    {
        if (!animator.Exists() || id != uid || objectType is not (EnumType.ObjectType.MAINPLAYER or EnumType.ObjectType.PLAYER))
        {
            return;
        }

        posture = newPosture;
        if (newPosture == 0 && Entity.ActiveInHierarchy)
        {
            animator.SetBool(RideParameter, bRide);
        }

        // Mounting drops the current target along with its ring.
        if (bRide)
        {
            HideMubiaoquan();
        }
    }

    private static Transform? FindChild(Transform parent, string name)
    {
        foreach (var c in parent.Children)
        {
            // Only direct children are compared, by exact name, so a ring nested deeper isn't
            // found.
            if (c.Entity.Name == name)
            {
                return c;
            }
        }

        return null;
    }
}
