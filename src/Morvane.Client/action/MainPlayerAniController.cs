/*
 * Turns skill button messages into actions and lets scene, story, debuff and battle messages set
 * the flags that gate them. A press enters OnSkillButtonDown, which first ends a path, collecting,
 * riding or meditation, and then StartPlayAction picks the action. DelayDothing handles the
 * action's follow-up: it reports the attack, passes on the target and starts the camera and freeze
 * windows. Meditation runs on a named delayed call that DelayDothing arms, NoticeDazuo answers and
 * StopDazuo cancels.
 */
using System.Collections;
using Morvane.Core;

namespace Morvane.Actions;

/// <summary>
/// The main player's controller: skill buttons become actions, debuffs gate them, meditation and collecting end when
/// the player acts, and each own attack is reported and its target handed to the pets.
/// </summary>
public partial class MainPlayerAniController : PlayerAniController
{
    /// <summary>
    /// Key of the delayed call: Invoke, IsInvoking and CancelInvoke must be given this same string
    /// to mean the same pending notice.
    /// </summary>
    public const string NoticeDazuoCall = nameof(NoticeDazuo);
    public const int ComboButton = 0;
    public const int JuexueButton = 4;
    public const int JumpButton = 99;

    public E_ObjectAttackData objectAttackData;
    /// <summary>
    /// Set once a meditation has run its full time. It lets StopDazuo still send its message when
    /// the animator has already left the meditation state.
    /// </summary>
    public bool bEndCD;

    /// <summary>How long a meditation lasts before its end notice tells the scripts that it has run its course.</summary>
    public float dazuoNoticeDelay = 60f;

    /// <summary>
    /// Presses waiting for the player to dismount; DoDeadThing stops them so that none is carried
    /// out after death.
    /// </summary>
    private readonly List<TaskHandle> delayedButtons = [];

    /// <summary>The agent speed before a no-move debuff stopped it, so that its end can give it back.</summary>
    private float speedBeforeDontMove = -1f;

    /// <summary>
    /// Each listener added here needs its match in RemoveEvent with the same type arguments, or the
    /// handler would still be called after removal.
    /// </summary>
    protected override void AddEvent()
    {
        base.AddEvent();
        Messenger.AddListener<int>(EventName.E_SkillButtonDown, OnSkillButtonDown);
        Messenger.AddListener<int>(EventName.E_ChangeScene, OnChangeScene);
        Messenger.AddListener(EventName.E_LoadSceneEnd, OnLoadSceneEnd);
        Messenger.AddListener<int>(EventName.E_StartNewbieStory, OnStartStory);
        Messenger.AddListener<int>(EventName.E_EndNewbieStory, OnEndStory);
        Messenger.AddListener<bool, ushort, long>(EventName.E_SkillSilence, OnSkillSilence);
        Messenger.AddListener<bool, ushort, long>(EventName.E_SkillDontJump, OnSkillDontJump);
        Messenger.AddListener<bool, ushort, long>(EventName.E_SkillDontMove, OnSkillDontMove);
        Messenger.AddListener<bool>(EventName.E_ReceiveBattleState, OnBattleState);
        Messenger.AddListener(EventName.E_ChangePKType, OnChangePkType);
    }

    protected override void RemoveEvent()
    {
        base.RemoveEvent();
        Messenger.RemoveListener<int>(EventName.E_SkillButtonDown, OnSkillButtonDown);
        Messenger.RemoveListener<int>(EventName.E_ChangeScene, OnChangeScene);
        Messenger.RemoveListener(EventName.E_LoadSceneEnd, OnLoadSceneEnd);
        Messenger.RemoveListener<int>(EventName.E_StartNewbieStory, OnStartStory);
        Messenger.RemoveListener<int>(EventName.E_EndNewbieStory, OnEndStory);
        Messenger.RemoveListener<bool, ushort, long>(EventName.E_SkillSilence, OnSkillSilence);
        Messenger.RemoveListener<bool, ushort, long>(EventName.E_SkillDontJump, OnSkillDontJump);
        Messenger.RemoveListener<bool, ushort, long>(EventName.E_SkillDontMove, OnSkillDontMove);
        Messenger.RemoveListener<bool>(EventName.E_ReceiveBattleState, OnBattleState);
        Messenger.RemoveListener(EventName.E_ChangePKType, OnChangePkType);
    }

    public void OnSkillButtonDown(int button)
    {
        // An enabled agent means a path is being followed, and the press breaks it off. Movement
        // that belongs to an action, or an enabled AI manager, is left alone. The true in
        // E_NavMeshEnd marks an interrupted path; arrival sends false.
        if (navMeshAgent.Exists() && navMeshAgent.Enabled && !bRunByAciton && !(aiManager.Exists() && aiManager.Enabled))
        {
            navMeshAgent.Enabled = false;
            Messenger.Broadcast(EventName.E_NavMeshEnd, true);
        }

        // Collecting uses up the press: the player only goes back to idle, and it takes another
        // press to act.
        if (IsInCollect())
        {
            PlayState(G.idle);
            Messenger.Broadcast(EventName.E_InterruptCollect);
            return;
        }

        // No action starts from the saddle, so the press is kept in a task that carries it out
        // once the dismounted player stands idle.
        if (IsInRide())
        {
            Messenger.Broadcast(EventName.E_MainPlayerRide, false);
            delayedButtons.Add(StartTask(PlayWhenIdle(button)));
            return;
        }

        // Unlike collecting, meditation does not use up the press; the action follows at once.
        if (IsInDazuo())
        {
            PlayState(G.idle);
        }

        StartPlayAction(button);
    }

    public void StartPlayAction(int button)
    {
        switch (button)
        {
            case ComboButton:
                PlayComboAction();
                break;
            case 1:
                PlayAction(EnumType.AniStateType.Skill01);
                break;
            case 2:
                PlayAction(EnumType.AniStateType.Skill02);
                break;
            case 3:
                PlayAction(EnumType.AniStateType.Skill03);
                break;
            case JuexueButton:
                // juexueID is an offset into the enum: 0 plays Skill04 and 1 the value after it,
                // so the order of the enum members matters here.
                PlayAction(EnumType.AniStateType.Skill04 + juexueID);
                break;
            case 5:
                PlayAction(EnumType.AniStateType.Skill07);
                break;
            // While jumping or moving is forbidden the press matches no case and is dropped
            // without a message.
            case JumpButton when bCanJump && bCanMove:
                PlayAction(EnumType.AniStateType.Jump);
                break;
        }
    }

    private IEnumerator PlayWhenIdle(int button)
    {
        // Looks again each frame. The loop only reads curAniState, so it depends on the state
        // being refreshed elsewhere.
        while (!curAniState.IsName(G.idle))
        {
            yield return null;
        }

        StartPlayAction(button);
    }

    public void SendSkillData2Server(ushort skillID)
    {
        // The move controller looks for this component among its children and moves its own
        // transform, so the parent, if there is one, carries the world position.
        var root = Transform.Parent ?? Transform;
        objectAttackData.uid = uid;
        objectAttackData.posX = root.Position.X;
        objectAttackData.posY = root.Position.Y;
        objectAttackData.posZ = root.Position.Z;
        objectAttackData.angle = root.EulerAngles.Y;
        objectAttackData.skillID = skillID;
        Messenger.Broadcast(EventName.E_SendPlayerAttack, objectAttackData);
    }

    public override void DelayDothing(EnumType.AniStateType aniStateType, ActionData? acd)
    {
        base.DelayDothing(aniStateType, acd);
        if (aniStateType == EnumType.AniStateType.Dazuo)
        {
            // A new meditation restarts the count; StopDazuo cancels it.
            CancelInvoke(NoticeDazuoCall);
            Invoke(NoticeDazuoCall, NoticeDazuo, dazuoNoticeDelay);
        }

        // This check comes after the meditation part on purpose of order: the end notice is armed
        // even without an action record, but a report needs the record's skill ID.
        if (acd is null || objectType is not (EnumType.ObjectType.MAINPLAYER or EnumType.ObjectType.PLAYER))
        {
            return;
        }

        SendSkillData2Server(acd.skillID);
        // Outside battle the target is held back; OnBattleState sends it when the battle begins.
        if (curTarget.Exists() && G.bInBattleState)
        {
            Messenger.Broadcast(EventName.E_SetTarget, uid, curTarget);
        }

        StartActionWindows(acd);
    }

    /// <summary>
    /// Ends a running or completed meditation. Callers pass false for playIdle when the animator
    /// should stay in its present state; the message and the timer are treated the same either way.
    /// </summary>
    public void StopDazuo(bool playIdle)
    {
        if (IsInDazuo() || bEndCD)
        {
            if (playIdle)
            {
                PlayState(G.idle);
            }

            bEndCD = false;
            // The true says that meditation was stopped through this method; NoticeDazuo sends
            // false when the time has run out.
            Messenger.Broadcast(EventName.E_InterruptDazuo, true);
        }

        // Kept outside the branch above, because a notice can still be pending after the animator
        // has left meditation; it would later fire and set bEndCD.
        if (IsInvoking(NoticeDazuoCall))
        {
            CancelInvoke(NoticeDazuoCall);
        }
    }

    /// <summary>The meditation end notice; runs when the named delayed call fires.</summary>
    public void NoticeDazuo()
    {
        bEndCD = true;
        Messenger.Broadcast(EventName.E_InterruptDazuo, false);
    }

    public override void SetActionList(List<ActionData> actionDataList)
    {
        base.SetActionList(actionDataList);
        if (skillManager.Exists())
        {
            foreach (var a in actionDataList)
            {
                // Only skills and jumps have their cooldown reset from the new list; other actions
                // are passed over.
                if (IsSkillState(a.aniStateType) || a.aniStateType == EnumType.AniStateType.Jump)
                {
                    skillManager.ResetSkillCD(a.aniStateType, a.skillID);
                }
            }
        }

        StopDazuo(true);
    }

    public void LearnSkillIDList(List<ushort> skillIDs)
    {
        // Checked before the clearing, so a null list leaves the known skills untouched. An empty
        // list is valid and forgets them all.
        ArgumentNullException.ThrowIfNull(skillIDs);
        skillIDList.Clear();
        skill2ActionDic.Clear();
        foreach (var id in skillIDs)
        {
            AddSkillID(id);
        }
    }

    public override void SetAuto(bool bAuto)
    {
        if (bAuto)
        {
            StopDazuo(true);
        }

        // Runs for switching on and off alike, so a path in progress never carries over into the
        // new mode.
        if (navMeshAgent.Exists() && navMeshAgent.Enabled)
        {
            navMeshAgent.Enabled = false;
            Messenger.Broadcast(EventName.E_NavMeshEnd, true);
        }

        base.SetAuto(bAuto);
    }

    public override void DoHitThing(bool bPlayHit)
    {
        StopDazuo(true);
        // A hit throws the player off the mount only in the PK state; otherwise riding goes on.
        if (IsInRide() && G.bInPkState)
        {
            Messenger.Broadcast(EventName.E_MainPlayerRide, false);
        }

        base.DoHitThing(bPlayHit);
    }

    public override void DoDeadThing()
    {
        if (IsInRide())
        {
            Messenger.Broadcast(EventName.E_MainPlayerRide, false);
        }

        if (aiManager.Exists() && aiManager.bStart)
        {
            Messenger.Broadcast(EventName.E_AutoFightEnd);
        }

        foreach (var t in delayedButtons)
        {
            StopTask(t);
        }

        delayedButtons.Clear();
        base.DoDeadThing();
    }

    public override void Reset()
    {
        HideMubiaoquan();
        base.Reset();
    }

    private void OnChangeScene(int sceneId)
    {
        // Blocks movement until OnLoadSceneEnd sets the flag again. Stories block it the same way
        // between their start and end messages.
        bCanMove = false;
        StopDazuo(true);
    }

    private void OnLoadSceneEnd() => bCanMove = true;

    private void OnStartStory(int story) => bCanMove = false;

    private void OnEndStory(int story) => bCanMove = true;

    private void OnSkillSilence(bool on, ushort buff, long id)
    {
        // The message names the object it concerns, so those about others are ignored. A true
        // value means the ban begins, hence the negation.
        if (id == uid)
        {
            bCanPlaySkill = !on;
        }
    }

    private void OnSkillDontJump(bool on, ushort buff, long id)
    {
        if (id == uid)
        {
            bCanJump = !on;
        }
    }

    private void OnSkillDontMove(bool on, ushort buff, long id)
    {
        if (id != uid)
        {
            return;
        }

        bCanMove = !on;
        if (!navMeshAgent.Exists())
        {
            return;
        }

        if (on)
        {
            // Only a positive speed is saved, so a second ban does not overwrite it with 0: speed
            // 5 is saved, the next ban finds 0 and keeps the 5, and the end gives 5 back.
            if (navMeshAgent.speed > 0f)
            {
                speedBeforeDontMove = navMeshAgent.speed;
            }

            navMeshAgent.speed = 0f;
        }
        else if (navMeshAgent.speed == 0f && speedBeforeDontMove > 0f)
        {
            // Reached only if the speed is still 0; a speed the server has set in the meantime
            // stays as it is.
            navMeshAgent.speed = speedBeforeDontMove;
        }
    }

    private void OnBattleState(bool inBattle)
    {
        if (!inBattle)
        {
            HideMubiaoquan();
        }
        else if (curTarget.Exists())
        {
            // Makes up for the target that DelayDothing does not pass on before the battle state
            // is set.
            Messenger.Broadcast(EventName.E_SetTarget, uid, curTarget);
        }
    }

    private void OnChangePkType()
    {
        if (bAuto)
        {
            Messenger.Broadcast(EventName.E_AutoFightEnd);
        }

        Reset();
    }
}
