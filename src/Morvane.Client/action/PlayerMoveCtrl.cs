/*
 * Applies move reports from the messenger to one object. OnReceiveObjectMove filters a report by
 * uid and object type, stores its target and speed, and switches the NavMeshAgent on or off by
 * move type. Update then reads the agent's Enabled flag each frame: on means walking, off means
 * standing or being slid by MoveTowards. On arrival Update switches the agent off, and only a
 * further NORMAL report switches it on again. SetRunning passes the outcome to the animator or to
 * the mount.
 */
using Morvane.Core;
using Morvane.Engine.Animation;
using Morvane.Engine.Navigation;

namespace Morvane.Actions;

/// <summary>Walks, turns, pushes back and slides an object the server steers, from its move reports.</summary>
public sealed class PlayerMoveCtrl : Component, IUpdatable
{
    public Animator? animator;
    public AnimatorController? aniCtrl;
    public NavMeshAgent? navMeshAgent;
    public long uid;
    public EnumType.ObjectType objectType;
    public Vector3 targetPos;
    public MountAniController? mountAniCtrl;
    public float speed;
    public sbyte moveType;
    public float fixedSpeed = 1.3f;

    protected override void OnCreate()
    {
        navMeshAgent = GetComponent<NavMeshAgent>();
        // Starting from its own position gives a slide before the first report nowhere to go.
        targetPos = Transform.Position;
        Messenger.AddListener<E_ObjectMoveData>(EventName.E_ReceiveObjectMove, OnReceiveObjectMove);
    }

    protected override void OnDisable()
    {
        if (navMeshAgent.Exists() && navMeshAgent.Enabled)
        {
            navMeshAgent.Enabled = false;
        }
    }

    /// <summary>
    /// The listener lives from creation to destruction, not from enable to disable, so an inactive
    /// object still hears reports; the ActiveInHierarchy test in the handler drops them.
    /// </summary>
    protected override void OnDestroy() => Messenger.RemoveListener<E_ObjectMoveData>(EventName.E_ReceiveObjectMove, OnReceiveObjectMove);

    /// <summary>
    /// Looks among inactive children too. When nothing is found aniCtrl becomes null, and Update
    /// searches again on its next run.
    /// </summary>
    public void ReGetAniController()
    {
        aniCtrl = Entity.GetComponentInChildren<PlayerAniController>(includeInactive: true);
        if (aniCtrl is not null)
        {
            animator = aniCtrl.GetComponent<Animator>();
        }
    }

    private void OnReceiveObjectMove(E_ObjectMoveData d)
    {
        // Every mover hears every move: the cheap test of whose it is comes first.
        if (d.uid != uid || (byte)d.objectType != (byte)objectType || !navMeshAgent.Exists() || !Entity.ActiveInHierarchy)
        {
            return;
        }

        // The dead stop walking, and the report is dropped before speed, target or facing change.
        if (aniCtrl.Exists() && aniCtrl.IsDead())
        {
            if (navMeshAgent.Enabled)
            {
                navMeshAgent.Enabled = false;
            }

            return;
        }

        speed = d.moveSpeed;
        targetPos = new Vector3(d.posX, d.posY, d.posZ);
        moveType = d.moveType;
        Transform.EulerAngles = new Vector3(0f, d.angle, 0f);
        switch ((EnumType.MoveType)d.moveType)
        {
            case EnumType.MoveType.ATTACK:
                navMeshAgent.Enabled = false;
                break;
            case EnumType.MoveType.HIT:
                // A player jumps to the target at once; other objects keep their place here and
                // are slid there by Update while the hit animation lasts.
                navMeshAgent.Enabled = false;
                if (objectType == EnumType.ObjectType.PLAYER)
                {
                    Transform.Position = targetPos;
                }

                break;
            case EnumType.MoveType.NORMAL:
                navMeshAgent.Enabled = true;
                // A flagged report is walked fixedSpeed times faster: a moveSpeed of 5 gives 6.5.
                navMeshAgent.speed = d.flag ? d.moveSpeed * fixedSpeed : d.moveSpeed;
                if (aniCtrl is PlayerAniController player)
                {
                    player.moveReportSpeed = navMeshAgent.speed;
                }

                if (navMeshAgent.isOnNavMesh)
                {
                    navMeshAgent.SetDestination(targetPos);
                }

                break;
        }
    }

    public void Update()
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

        if (!animator.Exists() || !animator.IsInitialized || !navMeshAgent.Exists())
        {
            return;
        }

        // Slides only with the agent off, because an enabled agent moves the transform itself. A
        // hit slides whatever the last move type was; an action slides only after an ATTACK
        // report.
        if (!navMeshAgent.Enabled && (aniCtrl.IsInHit() || (aniCtrl.IsPlayAction() && moveType == (sbyte)EnumType.MoveType.ATTACK)))
        {
            Transform.Position = MoveTowards(Transform.Position, targetPos, speed * Runtime.Time.DeltaTime);
        }

        // The comparison is with exactly zero, so the object counts as running until it stands on
        // the destination itself.
        if (navMeshAgent.Enabled && Vector3.Distance(navMeshAgent.destination, Transform.Position) > 0f)
        {
            SetRunning(true);
            aniCtrl.bPlayAction = false;
            return;
        }

        SetRunning(false);
        aniCtrl.bPlayAction = true;
        if (navMeshAgent.Enabled)
        {
            navMeshAgent.Enabled = false;
        }
    }

    private void SetRunning(bool run)
    {
        if (!animator.Exists() || !animator.IsInitialized)
        {
            return;
        }

        // For a riding player the run state goes to the mount alone, and the rider's own run
        // parameter is left as it is.
        if (objectType == EnumType.ObjectType.PLAYER && aniCtrl.Exists() && aniCtrl.IsInRide())
        {
            mountAniCtrl ??= Entity.GetComponentInChildren<MountAniController>(includeInactive: true);
            mountAniCtrl?.SetRun(run);
            return;
        }

        if (animator.GetBool(AnimatorController.RunParameter) != run)
        {
            animator.SetBool(AnimatorController.RunParameter, run);
        }
    }

    /// <summary>
    /// Goes at most maxStep towards the target without overshooting: from 0 to 10 with a step of 3
    /// it gives 3, from 8 it gives 10. The zero-length test keeps the division from 0 / 0 even for
    /// a negative step.
    /// </summary>
    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        var length = delta.Length();
        return length <= maxStep || length == 0f ? to : from + (delta / length * maxStep);
    }
}
