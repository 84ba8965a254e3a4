/*
 * Moves the main player from three sources: stick or keys, tapped or ordered destinations, and
 * server messages. The input handlers set moveDirection, joyStickMoving and clickMoving; Update
 * then leaves control to auto fight, follows the path in AutoPathFind, or moves the character
 * controller itself. A destination passes from OnClickMove to the DelayMove task, which enables
 * the agent once the player can move. An enabled navMeshAgent therefore stands for a path in
 * progress, and ending a path means disabling it. Running and idling are set through animator
 * parameters, with separate ones for riding.
 */
using System.Collections;
using Morvane.Core;
using Morvane.Engine.Animation;
using Morvane.Engine.Input;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;

namespace Morvane.Actions;

/// <summary>
/// Moves the main player: by stick or keys through the character controller, by taps and script orders along the
/// navigation mesh; switches between running and idle and takes the server's corrections.
/// </summary>
public sealed class MainPlayerMoveCtrl : RealTimeMoveCtrl
{
    /// <summary>
    /// Steering counts only if at least one axis reaches this value, so slight stick drift does not
    /// start a run.
    /// </summary>
    private const float DeadZone = 0.05f;
    private const float Gravity = -10f;
    private const float AbandonedReach = 9999f;

    public CharacterController? charCtrl;
    public AIManager? aiManager;
    public float verticalSpeed;
    /// <summary>
    /// Result of the last character controller move; the next direction update reads it to learn
    /// whether the player stands on something.
    /// </summary>
    public CollisionFlags collisionFlags;
    public bool joyStickMoving;
    public bool clickMoving;
    /// <summary>
    /// True for a path ordered by a task, false for a tapped one. Task paths stop at
    /// npcStopDistance and report arrival or interruption; tapped ones do neither.
    /// </summary>
    public bool bPathfindByTask = true;
    public Vector3 targetPos;

    /// <summary>The on-screen stick is held: on the desktop it then steers instead of the keys.</summary>
    private bool stickHeld;
    private TaskHandle? delayMove;

    private PlayerAniController? Player => aniCtrl as PlayerAniController;

    protected override void OnCreate()
    {
        base.OnCreate();
        charCtrl = GetComponent<CharacterController>();
        aiManager = GetComponent<AIManager>();
    }

    protected override void OnEnable()
    {
        Messenger.AddListener<Vector2>(EventName.E_JoystickMove, OnJoystickMove);
        Messenger.AddListener(EventName.E_JoystickEnd, OnJoystickMoveEnd);
        Messenger.AddListener<Vector3, bool>(EventName.E_ClickMove, OnClickMove);
        Messenger.AddListener<int>(EventName.E_ChangeScene, OnChangeScene);
        Messenger.AddListener<E_ObjectDamageData>(EventName.E_ReceiveObjectDamage, OnReceiveObjectDamage);
        Messenger.AddListener<bool, ushort, long>(EventName.E_SkillDontMove, OnSkillDontMove);
        Messenger.AddListener<E_ObjectMoveData>(EventName.E_ReceiveObjectMove, OnReceiveObjectMove);
    }

    protected override void OnDisable()
    {
        Messenger.RemoveListener<Vector2>(EventName.E_JoystickMove, OnJoystickMove);
        Messenger.RemoveListener(EventName.E_JoystickEnd, OnJoystickMoveEnd);
        Messenger.RemoveListener<Vector3, bool>(EventName.E_ClickMove, OnClickMove);
        Messenger.RemoveListener<int>(EventName.E_ChangeScene, OnChangeScene);
        Messenger.RemoveListener<E_ObjectDamageData>(EventName.E_ReceiveObjectDamage, OnReceiveObjectDamage);
        Messenger.RemoveListener<bool, ushort, long>(EventName.E_SkillDontMove, OnSkillDontMove);
        Messenger.RemoveListener<E_ObjectMoveData>(EventName.E_ReceiveObjectMove, OnReceiveObjectMove);
    }

    public Vector3 GetTargetPos() => targetPos;

    /// <summary>
    /// Binds this component to the animation controller now found among its children, inactive ones
    /// included. If none is found, aniCtrl becomes null and Update stops at its first check, while
    /// animator keeps its former value.
    /// </summary>
    public void ReGetAniController()
    {
        aniCtrl = Entity.GetComponentInChildren<PlayerAniController>(includeInactive: true);
        if (aniCtrl is not null)
        {
            animator = aniCtrl.GetComponent<Animator>();
        }
    }

    private bool IsDesktopMapping => Runtime.Platform is PlatformKind.Desktop or PlatformKind.Editor;

    private bool AutoOn => aniCtrl.Exists() && aniCtrl.bAuto;

    /// <summary>Turns stick or key input into the steering direction; <paramref name="phoneMapping"/> reads a stick offset.</summary>
    private void UpdateSmoothedMovementDirection(float v, float h, bool phoneMapping)
    {
        if (!aniCtrl.Exists() || !aniCtrl.bCanMove)
        {
            return;
        }

        var forward = Camera.Main is { } cam ? cam.Transform.Forward : Vector3.UnitZ;
        // Flattened so that the camera's tilt does not enter the movement. A camera looking
        // straight down leaves a zero vector, which cannot be normalized, so the Z axis stands in.
        forward.Y = 0f;
        forward = forward == Vector3.Zero ? Vector3.UnitZ : Vector3.Normalize(forward);
        // Forward turned a quarter in the ground plane: (0, 0, 1) gives (1, 0, 0).
        var right = new Vector3(forward.Z, 0f, -forward.X);
        joyStickMoving = MathF.Abs(h) >= DeadZone || MathF.Abs(v) >= DeadZone;
        // For the stick, v carries the sideways offset and h the downward one: pushed up, h is -1
        // and the result is +forward. For keys, h is sideways and v is forward.
        var raw = phoneMapping ? (v * right) - (h * forward) : (h * right) + (v * forward);
        // Without input the last direction stays. Normalizing makes the direction's length 1, so
        // diagonals are no faster than straight runs and a half-pushed stick gives full speed.
        if (raw != Vector3.Zero)
        {
            raw.Y = 0f;
            moveDirection = Vector3.Normalize(raw);
        }

        // Standing on ground resets the fall; in the air the speed builds up, with dt 0.02 to -0.2
        // after one frame and -0.4 after two.
        verticalSpeed = (collisionFlags & CollisionFlags.Below) != 0 ? 0f : verticalSpeed + (Runtime.Time.DeltaTime * Gravity);
        if (aiManager.Exists() && aiManager.Enabled && aniCtrl.bAuto)
        {
            // Steering pauses auto fight and letting go resumes it, unless a tapped destination
            // still has to be reached.
            if (joyStickMoving)
            {
                clickMoving = false;
                aiManager.bStart = false;
            }
            else if (!clickMoving)
            {
                aiManager.bStart = true;
            }
        }

        if ((joyStickMoving || clickMoving) && Player is { } p && p.curTarget is not null)
        {
            p.curActionDistance = AbandonedReach;
            clickMoving = false;
        }
    }

    private void OnJoystickMove(Vector2 offset)
    {
        if (!aniCtrl.Exists())
        {
            return;
        }

        // From here until the stick is released, Update does not read the keys, whose resting axes
        // would otherwise clear joyStickMoving.
        stickHeld = true;
        joyStickMoving = true;
        clickMoving = false;
        InterruptTrans();

        // The stick's offset grows downward; on every platform the phone's mapping turns it so that up runs along the view.
        UpdateSmoothedMovementDirection(offset.X, offset.Y, phoneMapping: true);
    }

    private void OnJoystickMoveEnd()
    {
        stickHeld = false;
        joyStickMoving = false;
        clickMoving = false;
        if (aiManager.Exists() && aiManager.Enabled && AutoOn)
        {
            aiManager.bStart = true;
        }

        RunOrRide2Idle();
    }

    private void InterruptTrans()
    {
        if (G.bInterruptTrans)
        {
            G.bInterruptTrans = false;
            Messenger.Broadcast(EventName.E_InterruptTrans);
        }
    }

    public override void Update()
    {
        base.Update();
        if (!animator.Exists() || !aniCtrl.Exists() || !animator.IsInitialized || !aniCtrl.bCanMove)
        {
            return;
        }

        if (IsDesktopMapping && !stickHeld)
        {
            var input = Runtime.Input();
            UpdateSmoothedMovementDirection(input.GetAxis(Axis.Vertical), input.GetAxis(Axis.Horizontal), phoneMapping: false);
        }

        curAniState = animator.GetCurrentStateInfo(0);
        // Auto fight moves the player by other means, so steering and path following wait. Without
        // an AI manager the auto flag alone is enough to stop here.
        if (aniCtrl.bAuto && (!aiManager.Exists() || aiManager.bStart))
        {
            return;
        }

        // Path and steering exclude each other within a frame. When the stick takes over,
        // AutoPathFind disables the agent, and direct movement begins with the next Update.
        if (navMeshAgent.Exists() && navMeshAgent.Enabled)
        {
            AutoPathFind();
            return;
        }

        if (joyStickMoving)
        {
            // Both poses must be left before running can begin, but only collecting sends an
            // interruption message here.
            if (aniCtrl.IsInCollect())
            {
                animator.Play(G.idle, -1, 0f);
                Messenger.Broadcast(EventName.E_InterruptCollect);
            }
            else if (aniCtrl.IsInDazuo())
            {
                animator.Play(G.idle, -1, 0f);
            }

            Idle2RunOrRide();
        }
        else
        {
            RunOrRide2Idle();
            return;
        }

        // The player may move in the run and idle states, or late in an action: if
        // nextActionStartTimeConfig is 0.8, an attack can be walked out of at 0.85 but not at 0.5.
        if (!(curAniState.IsName(G.run) || curAniState.IsName(G.ride_run) || curAniState.IsName(G.idle) || curAniState.IsName(G.ride_idle))
            && !(aniCtrl.IsPlayAction() && curAniState.NormalizedTime >= aniCtrl.nextActionStartTimeConfig))
        {
            return;
        }

        // The agent lends its speed even while disabled, so server speed changes and the no-move
        // debuff also govern steering. With speed 5 and dt 0.02 a step is 0.1 units long; without
        // an agent it is 0.
        var speed = navMeshAgent.Exists() ? navMeshAgent.speed : 0f;
        var motion = ((moveDirection * speed) + new Vector3(0f, verticalSpeed, 0f)) * Runtime.Time.DeltaTime;
        if (charCtrl.Exists() && charCtrl.Enabled)
        {
            collisionFlags = charCtrl.Move(motion);
        }

        if (moveDirection != Vector3.Zero)
        {
            Transform.Rotation = Angles.LookRotation(moveDirection);
        }
    }

    private void OnClickMove(Vector3 target, bool byTask)
    {
        if (!aniCtrl.Exists() || !aniCtrl.bCanMove)
        {
            return;
        }

        targetPos = target;
        joyStickMoving = false;
        clickMoving = true;
        InterruptTrans();
        // At most one order waits at a time; the newer one replaces it and has already overwritten
        // targetPos.
        if (delayMove is not null)
        {
            StopTask(delayMove);
        }

        delayMove = StartTask(DelayMove(byTask));
    }

    private IEnumerator DelayMove(bool byTask)
    {
        // bPathfindByTask still describes the previous path here, as it is overwritten only after
        // the wait below. A tap that displaces a task path is thus reported as an interruption.
        if (bPathfindByTask && !byTask)
        {
            Messenger.Broadcast(EventName.E_NavMeshEnd, true);
        }

        if (AutoOn)
        {
            // A task asks for auto fight to end, while a tap only pauses the AI, which StopPath
            // starts again if auto is still on.
            if (byTask)
            {
                Messenger.Broadcast(EventName.E_AutoFightEnd);
            }
            else
            {
                aniCtrl!.Reset();
                if (aiManager.Exists())
                {
                    aiManager.bStart = false;
                }
            }
        }

        if (byTask && Vector3.Distance(targetPos, Transform.Position) >= G.rideDistance)
        {
            Messenger.Broadcast(EventName.E_MainPlayerRide, true);
        }

        if (aniCtrl.Exists() && animator.Exists())
        {
            if (aniCtrl.IsInCollect())
            {
                animator.Play(G.idle, -1, 0f);
                Messenger.Broadcast(EventName.E_InterruptCollect);
            }
            else if (aniCtrl.IsInDazuo())
            {
                animator.Play(G.idle, -1, 0f);
            }
        }

        // An action or a missing controller can hold the order back for any number of frames; the
        // destination stays in targetPos meanwhile.
        while (!aniCtrl.Exists() || !aniCtrl.IsCanMove())
        {
            yield return null;
        }

        // The task is about to finish by itself, so a later OnClickMove must not find its handle
        // and try to stop it.
        delayMove = null;
        bPathfindByTask = byTask;
        if (navMeshAgent.Exists())
        {
            navMeshAgent.Enabled = true;
            // Asked only after enabling the agent. Off the mesh, no destination is given.
            if (navMeshAgent.isOnNavMesh)
            {
                navMeshAgent.SetDestination(targetPos);
            }
        }
    }

    private void AutoPathFind()
    {
        // Measured in a straight line, not along the path.
        var d = Vector3.Distance(navMeshAgent!.destination, Transform.Position);
        if (bPathfindByTask && d <= G.npcStopDistance)
        {
            bPathfindByTask = false;
            // The false reports arrival; the stick branch below sends true for a path broken off.
            Messenger.Broadcast(EventName.E_NavMeshEnd, false);
            StopPath();
            return;
        }

        if (!bPathfindByTask && d <= 0f)
        {
            StopPath();
            return;
        }

        if (joyStickMoving)
        {
            // Only task paths have someone to inform; a tapped one is dropped silently.
            if (bPathfindByTask)
            {
                bPathfindByTask = false;
                Messenger.Broadcast(EventName.E_NavMeshEnd, true);
            }

            navMeshAgent.Enabled = false;
        }

        Idle2RunOrRide();
    }

    private void StopPath()
    {
        navMeshAgent!.Enabled = false;
        // With auto fight on, control goes back to the AI; otherwise the run animation has to be
        // ended here.
        if (AutoOn && aiManager.Exists())
        {
            aiManager.bStart = true;
        }
        else
        {
            RunOrRide2Idle();
        }

        clickMoving = false;
    }

    private void Idle2RunOrRide()
    {
        if (!aniCtrl.Exists() || !animator.Exists())
        {
            return;
        }

        if (aniCtrl.IsInRide())
        {
            // Looked up on the first ride and then kept, so later calls skip the search through
            // the children.
            mountAniCtrl ??= Entity.GetComponentInChildren<MountAniController>(includeInactive: true);
            if (mountAniCtrl.Exists())
            {
                if (!animator.GetBool(AnimatorController.RideRunParameter))
                {
                    animator.SetBool(AnimatorController.RideRunParameter, true);
                }

                // Rider and mount are animated separately, so both are told to run.
                mountAniCtrl.SetRun(true);
            }

            return;
        }

        if (!animator.GetBool(AnimatorController.RunParameter))
        {
            animator.SetBool(AnimatorController.RunParameter, true);
        }
    }

    private void RunOrRide2Idle()
    {
        if (!aniCtrl.Exists() || !animator.Exists())
        {
            return;
        }

        if (aniCtrl.IsInRide())
        {
            mountAniCtrl ??= Entity.GetComponentInChildren<MountAniController>(includeInactive: true);
            if (mountAniCtrl.Exists())
            {
                if (animator.GetBool(AnimatorController.RideRunParameter))
                {
                    animator.SetBool(AnimatorController.RideRunParameter, false);
                }

                mountAniCtrl.SetRun(false);
            }

            return;
        }

        // Collecting and meditation are left undisturbed, and the parameter is written only if it
        // is set.
        if (!aniCtrl.IsInCollect() && !aniCtrl.IsInDazuo() && animator.GetBool(AnimatorController.RunParameter))
        {
            animator.SetBool(AnimatorController.RunParameter, false);
        }
    }

    private void OnReceiveObjectMove(E_ObjectMoveData d)
    {
        if (!navMeshAgent.Exists() || !aniCtrl.Exists() || d.objectType != (sbyte)EnumType.ObjectType.PLAYER || d.uid != aniCtrl.uid)
        {
            return;
        }

        // A HIT message puts the player at the server's place and facing. Other move types change
        // only the speed, so the local position stays in charge.
        if (d.moveType == (sbyte)EnumType.MoveType.HIT)
        {
            Transform.EulerAngles = new Vector3(0f, d.angle, 0f);
            Transform.Position = new Vector3(d.posX, d.posY, d.posZ);
        }
        else
        {
            navMeshAgent.speed = d.moveSpeed;
        }
    }

    private void OnReceiveObjectDamage(E_ObjectDamageData d)
    {
        // Counts only hits the player survives, dealt by a skill in the PK state: with hp 0 or
        // skillID 0 nothing is interrupted.
        if (aniCtrl.Exists() && d.hp > 0 && d.uid == aniCtrl.uid && d.skillID != 0 && G.bInPkState)
        {
            InterruptTrans();
        }
    }

    private void OnSkillDontMove(bool banned, ushort buff, long caster)
    {
        // Only the start of a ban needs work: Update returns early while bCanMove is false, so the
        // run animation would otherwise keep playing on the spot.
        if (aniCtrl.Exists() && caster == aniCtrl.uid && banned)
        {
            RunOrRide2Idle();
        }
    }

    private void OnChangeScene(int scene)
    {
        joyStickMoving = false;
        clickMoving = false;
        stickHeld = false;
        StopAllTasks();
        // StopAllTasks has also ended a waiting move, so its handle is dropped along with it.
        delayMove = null;
        if (navMeshAgent.Exists())
        {
            navMeshAgent.Enabled = false;
        }

        Messenger.Broadcast(EventName.E_AutoFightEnd);
    }
}
