/*
 * Update works out whether the object runs, from the mount when riding and otherwise from the name
 * of the current animator state, and SendCharMoveData broadcasts the matching report. The two
 * share sendTime: Update sets it to 0 to get the next report past the interval check and have it
 * flagged when predicted. bFirstRun and bFirstIdle are each armed by the opposite state, so a
 * start or a stop is handled once and not on every frame.
 */
using Morvane.Core;
using Morvane.Engine.Animation;
using Morvane.Engine.Navigation;
using Morvane.Engine.Rendering;

namespace Morvane.Actions;

/// <summary>
/// Reports the moves of an object this client steers: while it runs at most every half second of real time, at
/// once on a turn or the start of a run, and once when it stops; steered directly, it reports where it will be in a second.
/// </summary>
public class RealTimeMoveCtrl : Component, IUpdatable
{
    public NavMeshAgent? navMeshAgent;
    public Animator? animator;
    public AnimatorStateInfo curAniState;
    public AnimatorController? aniCtrl;
    public Vector3 moveDirection;
    /// <summary>
    /// Real time of the last report, or 0 to ask for one at once.
    /// </summary>
    public float sendTime;
    /// <summary>
    /// Reused for each report: SendCharMoveData overwrites the flag, identity, positions and angle,
    /// and the other fields go out as they stand.
    /// </summary>
    public E_ObjectMoveData objectMoveData;
    public bool bFirstIdle;
    public bool bFirstRun;
    public MountAniController? mountAniCtrl;
    public float intervalTime = 0.5f;
    public float fixedTime = 1f;
    public Vector3 curMoveDirection;

    protected Globals G => Globals.Instance;

    protected override void OnCreate()
    {
        moveDirection = Transform.Forward;
        // Equal at the start, so the first Update sees no turn.
        curMoveDirection = moveDirection;
        navMeshAgent = GetComponent<NavMeshAgent>();
        aniCtrl = GetComponent<AnimatorController>();
    }

    public virtual void Update()
    {
        if (!animator.Exists() || !aniCtrl.Exists())
        {
            aniCtrl = Entity.GetComponentInChildren<AnimatorController>();
            if (!aniCtrl.Exists())
            {
                return;
            }

            animator = aniCtrl.GetComponent<Animator>();
        }

        if (!animator.Exists() || !animator.IsInitialized || !aniCtrl.bCanMove)
        {
            return;
        }

        curAniState = animator.GetCurrentStateInfo(0);
        // A turn counts only while the agent is off, that is, under direct steering. Sending sets
        // sendTime to now, so the running branch below is held back by the interval in the same
        // frame, unless that frame also starts a run.
        if (!aniCtrl.bLingtong && moveDirection != curMoveDirection && navMeshAgent.Exists() && !navMeshAgent.Enabled)
        {
            curMoveDirection = moveDirection;
            sendTime = 0f;
            SendCharMoveData(true);
        }

        bool running;
        if (aniCtrl.IsInRide())
        {
            if (FindMount() is not { } mount)
            {
                return;
            }

            running = mount.IsInRun();
        }
        else if (curAniState.IsName(G.run))
        {
            running = true;
        }
        else if (curAniState.IsName(G.idle))
        {
            running = false;
        }
        else
        {
            // Any other state leaves both flags alone: run, other, run is no new start, while run,
            // other, idle still sends the stop report.
            return;
        }

        if (running)
        {
            bFirstIdle = true;
            if (bFirstRun)
            {
                bFirstRun = false;
                sendTime = 0f;
            }

            SendCharMoveData(true);
        }
        else
        {
            bFirstRun = true;
            if (bFirstIdle)
            {
                bFirstIdle = false;
                sendTime = 0f;
                // With false the report carries the actual position, with no prediction.
                SendCharMoveData(false);
            }
        }
    }

    /// <summary>The mount under this rider: cached, on the root, below it, or below the root's grandparent.</summary>
    protected MountAniController? FindMount()
    {
        if (mountAniCtrl.Exists())
        {
            return mountAniCtrl;
        }

        // The search stops at the first hit. A null result is not remembered, so the next call
        // searches again.
        mountAniCtrl = GetComponent<MountAniController>()
                       ?? Entity.GetComponentInChildren<MountAniController>(includeInactive: true)
                       ?? Transform.Parent?.Parent?.Entity.GetComponentInChildren<MountAniController>(includeInactive: true);
        return mountAniCtrl;
    }

    /// <summary>Sends one report, predicted one second ahead while steered directly.</summary>
    public void SendCharMoveData(bool bNext)
    {
        var now = Runtime.Time.RealTimeSinceStartup;
        // A refused call leaves sendTime untouched, so a pending 0 still holds for the next call.
        if (now - sendTime < intervalTime || Camera.Main is null || !navMeshAgent.Exists() || !aniCtrl.Exists())
        {
            return;
        }

        var here = Transform.Position;
        var pos = here;
        objectMoveData.flag = false;
        if (bNext && !navMeshAgent.Enabled && !aniCtrl.bLingtong)
        {
            // At x = 10, heading along +X at speed 6 with fixedTime 1, posX becomes 16 while
            // curPosX stays 10.
            pos = here + (moveDirection * navMeshAgent.speed * fixedTime);
            // True only for the first predicted report after a start or a turn. It has to be read
            // before sendTime is overwritten at the end.
            objectMoveData.flag = sendTime == 0f;
        }

        objectMoveData.uid = aniCtrl.uid;
        objectMoveData.objectType = (sbyte)aniCtrl.objectType;
        objectMoveData.posX = pos.X;
        objectMoveData.posY = pos.Y;
        objectMoveData.posZ = pos.Z;
        objectMoveData.angle = Transform.EulerAngles.Y;
        objectMoveData.curPosX = here.X;
        objectMoveData.curPosY = here.Y;
        objectMoveData.curPosZ = here.Z;
        Messenger.Broadcast(EventName.E_SendObjectMove, objectMoveData);
        sendTime = Runtime.Time.RealTimeSinceStartup;
    }
}
