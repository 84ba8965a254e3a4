/*
 * Sits on the model, below the character's root, and joins the animator to the root's movement,
 * navigation, auto-fight and effect components. OnCreate collects those components and opens the
 * gate for Update, which takes one snapshot of layer 0 per frame and then lets UpdateMoveData act
 * on it. The state queries read that same snapshot. SetActionList supplies the actions, from which
 * the skill list and the skill map are built, and the movement and clip-event methods look their
 * data up in the same list.
 */
using Morvane.Core;
using Morvane.Engine.Animation;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;
using Morvane.Engine.Storage;

namespace Morvane.Actions;

/// <summary>
/// The action controller on a character's model: wraps its animator, keeps the action list and skill map, moves the
/// character during actions and hears the clips' shake, sound and effect events.
/// </summary>
public partial class AnimatorController : Component, IUpdatable, IClipEventListener
{
    public const string ActionParameter = "Action";
    public const string RunParameter = "bRun";
    public const string RideParameter = "bRide";
    public const string RideRunParameter = "bRide_run";
    public const int HitAction = 31;

    /// <summary>
    /// The root that is moved, which is the parent of this model and not the model itself.
    /// </summary>
    public Transform? myTrans;
    public Animator? animator;
    public CharacterController? charController;
    public NavMeshAgent? navMeshAgent;
    public AIManager? aiManager;
    public IEffectSpawner? effectManager;
    public long uid;
    public EnumType.ObjectType objectType;
    public AnimatorStateInfo curAniState;
    public RaycastHit hit;
    public ActionData? actionData;
    public bool bAuto;
    /// <summary>
    /// Factor on each action's moveSpeed; 1 leaves the authored speed unchanged.
    /// </summary>
    public float moveSpeedRodio = 1f;
    public byte posture;
    public List<ActionData> actionList = [];
    public List<ushort> skillIDList = [];
    /// <summary>
    /// Holds the same ids as skillIDList; AddSkillID and RemoveSkillID change the two together.
    /// </summary>
    public Dictionary<ushort, EnumType.AniStateType> skill2ActionDic = [];
    public bool bInit;
    public bool bPlayAction;
    public bool bCanMove = true;
    public Engine.Rendering.CameraShake? cameraShake;
    public string soundKey = "";
    public string soundVolumeKey = "";
    public string noEffectKey = "";
    public int actionID = -1;
    public float nextActionStartTime = -1f;
    public float nextActionStartTimeConfig;
    public int rideID;
    public Entity? curTarget;
    public float curActionDistance;
    public int juexueID;
    public Transform? ownerTrans;
    public bool bLingtong;
    public bool bBelongToMe;

    protected Globals G => Globals.Instance;

    protected bool AnimatorReady => animator.Exists() && animator.IsInitialized;

    /// <summary>
    /// The root's components stay null when the model has no parent. State names are filled here
    /// for actions already in the list, and the setting keys are built before AddEvent so that an
    /// override can use them.
    /// </summary>
    protected override void OnCreate()
    {
        myTrans = Transform.Parent;
        animator = GetComponent<Animator>();
        if (myTrans is not null)
        {
            var root = myTrans.Entity;
            charController = root.GetComponent<CharacterController>();
            navMeshAgent = root.GetComponent<NavMeshAgent>();
            effectManager = root.GetComponent<IEffectSpawner>();
            aiManager = root.GetComponent<AIManager>();
        }

        FillStateNames(actionList);
        bInit = true;
        soundKey = G.AppName + "_Sound";
        soundVolumeKey = G.AppName + "_SoundVolume";
        noEffectKey = G.AppName + "_SkillEffect";
        AddEvent();
    }

    protected override void OnDestroy()
    {
        skillIDList.Clear();
        skill2ActionDic.Clear();
        actionList.Clear();
        actionData = null;
        curTarget = null;
        RemoveEvent();
    }

    protected virtual void AddEvent()
    {
    }

    protected virtual void RemoveEvent()
    {
    }

    public virtual void Update()
    {
        if (!bInit || !AnimatorReady)
        {
            return;
        }

        // The state queries answer from this copy, so a state started with PlayState shows up in
        // them only after a later Update. It must be taken before UpdateMoveData, which compares
        // it with the action paths.
        curAniState = animator!.GetCurrentStateInfo(0);
        if (!bLingtong && ownerTrans is null)
        {
            UpdateMoveData();
        }
    }

    /// <summary>Whether the current state on layer 0 is the path of <paramref name="type"/>.</summary>
    protected bool InState(EnumType.AniStateType type)
    {
        // A type without a path counts as not playing.
        var path = GameTool.GetAnimatorStateName(type);
        return path.Length > 0 && curAniState.IsName(path);
    }

    /// <summary>
    /// Stricter than InState: it is false while layer 0 is blending, even if the current state is
    /// already the right one.
    /// </summary>
    private bool Settled(EnumType.AniStateType type) => InState(type) && animator.Exists() && !animator.IsInTransition(0);

    public bool IsIdle() => Settled(EnumType.AniStateType.Idle);

    public bool IsRun() => Settled(EnumType.AniStateType.Run);

    public bool IsInHit() => Settled(EnumType.AniStateType.Hit);

    public bool IsInCollect() => Settled(EnumType.AniStateType.Collect);

    public bool IsInDazuo() => Settled(EnumType.AniStateType.Dazuo);

    public bool IsDead() => Settled(EnumType.AniStateType.Dead);

    public bool IsPlayAction() => CurrentActionState() != EnumType.AniStateType.NULL;

    /// <summary>
    /// Uses InState rather than Settled, so a blend out of one of these states still counts as
    /// movable.
    /// </summary>
    public bool IsCanMove() =>
        InState(EnumType.AniStateType.Idle) || InState(EnumType.AniStateType.Run) || InState(EnumType.AniStateType.Ride_run)
        || InState(EnumType.AniStateType.Ride_idle) || InState(EnumType.AniStateType.Collect);

    /// <summary>
    /// Posture 1 counts as riding whatever plays; posture 0 needs one of the two ride states; other
    /// values give false.
    /// </summary>
    public bool IsInRide() =>
        ((InState(EnumType.AniStateType.Ride_run) || InState(EnumType.AniStateType.Ride_idle)) && posture is 0 or 1) || posture == 1;

    /// <summary>The action state (combo, jump or skill) that plays now, or NULL.</summary>
    protected EnumType.AniStateType CurrentActionState()
    {
        // The loops walk the enum by number, so Attack01 to Attack04 and Skill00 to Skill10 must
        // stay unbroken runs with no unrelated value between them.
        for (var t = EnumType.AniStateType.Attack01; t <= EnumType.AniStateType.Attack04; t++)
        {
            if (InState(t))
            {
                return t;
            }
        }

        if (InState(EnumType.AniStateType.Jump))
        {
            return EnumType.AniStateType.Jump;
        }

        for (var t = EnumType.AniStateType.Skill00; t <= EnumType.AniStateType.Skill10; t++)
        {
            if (InState(t))
            {
                return t;
            }
        }

        return EnumType.AniStateType.NULL;
    }

    protected static bool IsSkillState(EnumType.AniStateType type) =>
        type is >= EnumType.AniStateType.Skill00 and <= EnumType.AniStateType.Skill10;

    /// <summary>Plays a state at once from its start.</summary>
    protected void PlayState(string path)
    {
        if (animator.Exists() && path.Length > 0)
        {
            animator.Play(path, -1, 0f);
        }
    }

    protected void PlayState(EnumType.AniStateType type) => PlayState(GameTool.GetAnimatorStateName(type));

    /// <summary>
    /// Copies the entries into the controller's own list, but the ActionData objects are shared
    /// with the caller, and their aniStateName is written here. Pass a list other than actionList,
    /// which is emptied first. The list must be filled before the AddSkillID calls, because they
    /// search it.
    /// </summary>
    public virtual void SetActionList(List<ActionData> actionDataList)
    {
        ArgumentNullException.ThrowIfNull(actionDataList);
        skillIDList.Clear();
        skill2ActionDic.Clear();
        actionList.Clear();
        actionList.AddRange(actionDataList);
        FillStateNames(actionList);
        foreach (var a in actionDataList)
        {
            AddSkillID(a.skillID);
        }
    }

    /// <summary>
    /// Maps a skill to the state of the first action that carries it. Id 0 means no skill and is
    /// never added, and a repeated id keeps its first mapping.
    /// </summary>
    public virtual void AddSkillID(ushort skillID)
    {
        foreach (var a in actionList)
        {
            if (skillID == 0 || a.skillID != skillID)
            {
                continue;
            }

            if (skill2ActionDic.TryAdd(skillID, a.aniStateType))
            {
                skillIDList.Add(skillID);
            }

            // Three ids select juexueID, for example 3100 gives 1; other ids leave the earlier
            // choice in place.
            juexueID = skillID switch
            {
                3000 => 0,
                3100 => 1,
                3200 => 2,
                _ => juexueID,
            };
            return;
        }

        skillIDList.Sort();
    }

    /// <summary>
    /// Drops the id from the map and the list together, and does so only when some action in
    /// actionList carries it; the action itself stays.
    /// </summary>
    public virtual void RemoveSkillID(ushort skillID)
    {
        foreach (var a in actionList)
        {
            if (skillID == 0 || a.skillID != skillID)
            {
                continue;
            }

            if (skill2ActionDic.Remove(skillID))
            {
                skillIDList.Remove(skillID);
            }

            return;
        }
    }

    /// <summary>
    /// Switches the auto-fight component and the navigation agent together, and drops the target
    /// either way, so a new session starts with a fresh search.
    /// </summary>
    public virtual void SetAuto(bool bAuto)
    {
        this.bAuto = bAuto;
        if (aiManager.Exists())
        {
            aiManager.Enabled = bAuto;
            aiManager.ClearTarget();
        }

        if (navMeshAgent.Exists())
        {
            navMeshAgent.Enabled = bAuto;
        }
    }

    /// <summary>
    /// A hit breaks the Dazuo state for anyone, with or without bPlayHit. The hit reaction is
    /// limited to object types from MONSTER to END_MONSTER, leaving out BOSS.
    /// </summary>
    public virtual void DoHitThing(bool bPlayHit)
    {
        if (IsInDazuo())
        {
            PlayState(EnumType.AniStateType.Idle);
        }

        if (bPlayHit && objectType is >= EnumType.ObjectType.MONSTER and <= EnumType.ObjectType.END_MONSTER
                     && objectType != EnumType.ObjectType.BOSS && AnimatorReady)
        {
            animator!.SetInteger(ActionParameter, HitAction);
        }
    }

    public virtual void DoDeadThing()
    {
        // Makes UpdateMoveData return at its first check, so a dead character is no longer pushed
        // by an action. Reset does not turn it back on.
        bCanMove = false;
        if (navMeshAgent.Exists())
        {
            navMeshAgent.Enabled = false;
        }

        if (AnimatorReady)
        {
            animator!.SetInteger(ActionParameter, 0);
            PlayState(EnumType.AniStateType.Dead);
        }
    }

    /// <summary>
    /// Puts the action bookkeeping back to its starting values of -1 and clears the target here and
    /// in the auto-fight; the animator is not touched.
    /// </summary>
    public virtual void Reset()
    {
        actionID = -1;
        nextActionStartTime = -1f;
        if (aiManager.Exists())
        {
            aiManager.ClearTarget();
        }

        curTarget = null;
    }

    public virtual void CheckResetCurTarget()
    {
    }

    public void PlayIdle()
    {
        // Collecting and Dazuo are left running, so a general call to go idle does not interrupt
        // them.
        if (!animator.Exists() || IsInCollect() || IsInDazuo() || !animator.IsInitialized)
        {
            return;
        }

        // The Action number and the ride and run flags are cleared along with the jump to Idle, so
        // that no old parameter value remains to lead the animator away again.
        animator.SetInteger(ActionParameter, 0);
        PlayState(EnumType.AniStateType.Idle);
        animator.SetBool(RideParameter, false);
        animator.SetBool(RideRunParameter, false);
        animator.SetBool(RunParameter, false);
    }

    public void PlayRide()
    {
        if (!AnimatorReady)
        {
            return;
        }

        // Posture 1 clears the flags and starts no state, posture 0 enters the mounted idle, and
        // other values change nothing.
        if (posture == 1)
        {
            animator!.SetBool(RideParameter, false);
            animator.SetBool(RideRunParameter, false);
            animator.SetBool(RunParameter, false);
        }
        else if (posture == 0)
        {
            animator!.SetBool(RideParameter, true);
            animator.SetBool(RideRunParameter, false);
            PlayState(EnumType.AniStateType.Ride_idle);
        }
    }

    /// <summary>The first action of a state type, or none.</summary>
    protected ActionData? FirstAction(EnumType.AniStateType type)
    {
        foreach (var a in actionList)
        {
            if (a.aniStateType == type)
            {
                return a;
            }
        }

        return null;
    }

    protected static int StoredInt(string key, int fallback) => Runtime.Current.Settings().GetInt(key, fallback);

    protected static float StoredFloat(string key, float fallback) => Runtime.Current.Settings().GetFloat(key, fallback);

    /// <summary>
    /// Writes the path into each record once, so the per-frame lookup in UpdateMoveData can compare
    /// ready strings.
    /// </summary>
    private static void FillStateNames(List<ActionData> list)
    {
        foreach (var a in list)
        {
            a.aniStateName = GameTool.GetAnimatorStateName(a.aniStateType);
        }
    }
}
