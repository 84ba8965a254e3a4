/*
 * Steers a pet or companion with a navigation agent: Update picks the body to move, then either
 * follows ownerTrans or closes in on curTarget. E_SetTarget supplies the target, and Attack clears
 * it when the blow begins, so one order gives one attack. Without an owner, Update only stops a
 * companion's run on arrival, and E_ReceiveObjectMove sets its destinations. Reported attacks set
 * bAttackState, which holds back following for a short while. Run2Idle and Idle2Run both go
 * through SetRunning, which picks the mount's animator or its own.
 */
using Morvane.Core;
using Morvane.Engine.Navigation;

namespace Morvane.Actions;

/// <summary>
/// A follower: a pet trails its owner and a companion trails the main player; both attack the target their owner
/// hands them once and report it. Other players' companions move by the server's packets.
/// </summary>
public sealed class PetAniController : AnimatorController
{
    public const string ResetAttackCall = "ResetAttack";
    public const ushort FollowerSkillID = 1000;
    private const float AttackReplaySeconds = 1.5f;

    public E_ObjectAttackData objectAttackData;
    public float maxDistance = 8f;
    public float minDistance = 0.3f;
    public float attackDistance = 2f;
    public NavMeshAgent? ownerNavMeshAgent;
    public MountAniController? mountAniCtrl;
    public bool bAttackState;

    /// <summary>
    /// Set after the first lookup so that GetComponent isn't repeated each frame, even when the
    /// owner has no agent.
    /// </summary>
    private bool ownerAgentLooked;

    private bool IsPet => objectType is EnumType.ObjectType.PET or EnumType.ObjectType.FLYPET;

    protected override void AddEvent()
    {
        Messenger.AddListener<E_ObjectAttackData>(EventName.E_ReceiveObjectAttack, OnReceiveObjectAttack);
        Messenger.AddListener<long, byte, bool>(EventName.E_UpdatePlayerRide, OnUpdatePlayerRide);
        Messenger.AddListener<E_ObjectMoveData>(EventName.E_ReceiveObjectMove, OnReceiveObjectMove);
        Messenger.AddListener<long, Entity>(EventName.E_SetTarget, OnSetTarget);
    }

    protected override void RemoveEvent()
    {
        Messenger.RemoveListener<E_ObjectAttackData>(EventName.E_ReceiveObjectAttack, OnReceiveObjectAttack);
        Messenger.RemoveListener<long, byte, bool>(EventName.E_UpdatePlayerRide, OnUpdatePlayerRide);
        Messenger.RemoveListener<E_ObjectMoveData>(EventName.E_ReceiveObjectMove, OnReceiveObjectMove);
        Messenger.RemoveListener<long, Entity>(EventName.E_SetTarget, OnSetTarget);
    }

    public override void Update()
    {
        base.Update();
        // A companion's model hangs under the transform that really moves: its parent, or three
        // levels up while riding. A pet moves its own transform.
        myTrans = bLingtong ? (IsInRide() ? Transform.Parent?.Parent?.Parent : Transform.Parent) : Transform;
        navMeshAgent ??= GetComponent<NavMeshAgent>();
        if (!navMeshAgent.Exists() || !myTrans.Exists())
        {
            return;
        }

        if (!ownerTrans.Exists())
        {
            if (bLingtong && Vector3.Distance(navMeshAgent.destination, myTrans.Position) <= 0f)
            {
                Run2Idle();
            }

            return;
        }

        // While the attack clip plays nothing is steered, so the follower neither walks off nor
        // starts another attack.
        if (curAniState.IsName(G.attack01))
        {
            return;
        }

        if (curTarget.Exists() && !curTarget.ActiveInHierarchy)
        {
            curTarget = null;
        }

        if (!curTarget.Exists())
        {
            Follow();
        }
        else
        {
            Attack(curTarget);
        }
    }

    private void Follow()
    {
        // The run flag is cleared here first and set again below only if there is a path to walk,
        // so it ends the frame true only while still following.
        if (curAniState.IsName(G.run) || curAniState.IsName(G.ride_run)
            || (navMeshAgent!.Enabled && Vector3.Distance(navMeshAgent.destination, myTrans!.Position) <= 0f))
        {
            Run2Idle();
        }

        var p = ConverPotison(ownerTrans!.Entity, false);
        var d2 = FlatDistanceSquared(myTrans!.Position, p);
        // Distances are compared squared and ignore height. With the defaults, following starts
        // beyond 0.3 (0.09 squared) and the jump to the owner's side comes at 8 (64 squared).
        if (d2 > minDistance * minDistance && !bAttackState)
        {
            navMeshAgent!.Enabled = true;
            if (!ownerAgentLooked)
            {
                ownerNavMeshAgent = ownerTrans.Entity.GetComponent<NavMeshAgent>();
                ownerAgentLooked = true;
            }

            if (ownerNavMeshAgent.Exists())
            {
                navMeshAgent.speed = ownerNavMeshAgent.speed;
            }

            if (navMeshAgent.isOnNavMesh)
            {
                navMeshAgent.SetDestination(p);
                if (navMeshAgent.hasPath)
                {
                    Idle2Run();
                }
            }
            else
            {
                // Off the mesh the agent can't take a destination, so it is switched off; the next
                // frame enables it and tries again.
                navMeshAgent.Enabled = false;
            }
        }

        if (d2 >= maxDistance * maxDistance)
        {
            // The jump writes the transform directly, so the agent is switched off rather than
            // left walking its old path. bAttackState doesn't hold this back.
            myTrans.Position = p;
            myTrans.EulerAngles = ownerTrans.EulerAngles;
            navMeshAgent!.Enabled = false;
        }
    }

    private void Attack(Entity target)
    {
        var t2 = FlatDistanceSquared(myTrans!.Position, target.Transform.Position);
        if (t2 > attackDistance * attackDistance)
        {
            // The approach begins only from idle or run; in any other state the follower waits.
            if (curAniState.IsName(G.idle) || curAniState.IsName(G.run))
            {
                navMeshAgent!.Enabled = true;
                if (navMeshAgent.isOnNavMesh)
                {
                    navMeshAgent.SetDestination(ConverPotison(target, true));
                }

                Idle2Run();
            }

            return;
        }

        GameTool.LookAtTarget(myTrans, target.Transform, false);
        navMeshAgent!.Enabled = false;
        Run2Idle();
        // While riding, the order is used up here without a clip or a report.
        curTarget = null;
        if (!IsInRide())
        {
            PlayState(G.attack01);
            SendSkillData2Server(FollowerSkillID);
        }
    }

    /// <summary>Where a follower stands by <paramref name="target"/>: behind (and beside, for pets), nearer for an attack.</summary>
    public Vector3 ConverPotison(Entity target, bool attack)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = target.Transform;
        var back = Flat(-t.Forward);
        if (bLingtong)
        {
            // A companion stands 1.5 behind its owner, and 1 behind a target it is to attack.
            return t.Position + (attack ? back * 2f / 2f : back * 1.5f);
        }

        if (IsPet)
        {
            var side = Flat(objectType == EnumType.ObjectType.PET ? -t.Right : t.Right);
            // At rest a pet stands 1 back and 1.5 aside, PET on the left and FLYPET on the right.
            // For an attack it is 0.25 back and 1.5 aside, about 1.52 from the target and so
            // inside the default attackDistance of 2.
            return attack ? t.Position + (((back * 0.5f) + (side * 3f)) / 2f) : t.Position + back + (side * 1.5f);
        }

        return Vector3.Zero;
    }

    public void SendSkillData2Server(ushort skillID)
    {
        objectAttackData.uid = uid;
        objectAttackData.objectType = (sbyte)objectType;
        objectAttackData.posX = Transform.Position.X;
        objectAttackData.posY = Transform.Position.Y;
        objectAttackData.posZ = Transform.Position.Z;
        objectAttackData.angle = Transform.EulerAngles.Y;
        objectAttackData.skillID = skillID;
        Messenger.Broadcast(bLingtong ? EventName.E_SendPlayerAttack : EventName.E_SendPetAttack, objectAttackData);
    }

    public void Run2Idle() => SetRunning(false);

    public void Idle2Run() => SetRunning(true);

    private void SetRunning(bool run)
    {
        // An animator that exists but isn't initialized stops everything, the mount included; a
        // missing one still lets the mount's flag change.
        if (animator.Exists() && !animator.IsInitialized)
        {
            return;
        }

        if (objectType == EnumType.ObjectType.PLAYER && IsInRide())
        {
            if (!mountAniCtrl.Exists())
            {
                // The mount is looked for under the parent, then under the grandparent, and kept
                // while it exists; inactive ones count too.
                mountAniCtrl = Transform.Parent?.Entity.GetComponentInChildren<MountAniController>(includeInactive: true)
                               ?? Transform.Parent?.Parent?.Entity.GetComponentInChildren<MountAniController>(includeInactive: true);
            }

            mountAniCtrl?.SetRun(run);
            return;
        }

        if (animator.Exists() && animator.GetBool(RunParameter) != run)
        {
            animator.SetBool(RunParameter, run);
        }
    }

    private void OnReceiveObjectAttack(E_ObjectAttackData data)
    {
        // A follower that belongs to this player has already played the clip in Attack, so the
        // reported copy is ignored.
        if (data.uid != uid || data.objectType != (sbyte)objectType || bBelongToMe)
        {
            return;
        }

        if (navMeshAgent.Exists() && navMeshAgent.Enabled)
        {
            navMeshAgent.Enabled = false;
        }

        if (myTrans.Exists())
        {
            myTrans.Position = new Vector3(data.posX, data.posY, data.posZ);
            myTrans.EulerAngles = new Vector3(0f, data.angle, 0f);
        }

        Run2Idle();
        PlayState(G.attack01);
        bAttackState = true;
        // A second attack within 1.5 s restarts the wait; without the cancel, the earlier call
        // would end the state too soon.
        CancelInvoke(ResetAttackCall);
        Invoke(ResetAttackCall, () => bAttackState = false, AttackReplaySeconds);
    }

    private void OnReceiveObjectMove(E_ObjectMoveData data)
    {
        if (!navMeshAgent.Exists() || !Entity.ActiveInHierarchy || data.uid != uid || data.objectType != (sbyte)objectType
            || data.moveType != (sbyte)EnumType.MoveType.NORMAL)
        {
            return;
        }

        Idle2Run();
        navMeshAgent.Enabled = true;
        navMeshAgent.speed = data.moveSpeed;
        if (navMeshAgent.isOnNavMesh)
        {
            navMeshAgent.SetDestination(new Vector3(data.posX, data.posY, data.posZ));
        }
    }

    private void OnUpdatePlayerRide(long id, byte newPosture, bool riding)
    {
        if (id != uid || objectType is not (EnumType.ObjectType.MAINPLAYER or EnumType.ObjectType.PLAYER))
        {
            return;
        }

        posture = newPosture;
        if (newPosture == 0 && AnimatorReady)
        {
            animator!.SetBool(RideParameter, riding);
            if (!riding)
            {
                PlayState(G.idle);
            }
        }
    }

    private void OnSetTarget(long id, Entity target)
    {
        // A companion takes an order if it belongs to this player, without comparing ids; a pet
        // needs its own uid.
        if ((bLingtong && bBelongToMe) || (!bLingtong && id == uid))
        {
            curTarget = target;
        }
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        // Normalizing a zero vector gives NaN, so a direction pointing straight up or down stays
        // zero, and so does the offset built from it.
        return v == Vector3.Zero ? v : Vector3.Normalize(v);
    }

    private static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return (dx * dx) + (dz * dz);
    }
}
