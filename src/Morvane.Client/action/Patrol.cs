/*
 * Alternates a navigation agent between spwanPos, taken in Start, and targetPos. FixedUpdate does
 * the driving: it begins the patrol on an active entity, keeps the run flag on, and picks the
 * other end when no distance remains. wantGoPos remembers the end being walked to, which is how
 * the turn is decided.
 */
using Morvane.Engine.Animation;
using Morvane.Engine.Navigation;

namespace Morvane.Actions;

/// <summary>Walks back and forth between where it started and its far end.</summary>
public sealed class Patrol : Component, IFixedUpdatable
{
    public Animator? animator;
    public NavMeshAgent? navMeshAgent;
    public Vector3 spwanPos;
    public Vector3 targetPos;
    public Vector3 wantGoPos;
    public bool bStart;

    protected override void Start()
    {
        spwanPos = Transform.Position;
        animator = GetComponent<Animator>();
        navMeshAgent = GetComponent<NavMeshAgent>();
    }

    public void StartPatrol()
    {
        bStart = true;
        GoTo(targetPos);
    }

    public void FixedUpdate()
    {
        if (Entity.ActiveInHierarchy && !bStart)
        {
            StartPatrol();
        }

        if (bStart && animator.Exists() && !animator.GetBool(AnimatorController.RunParameter))
        {
            animator.SetBool(AnimatorController.RunParameter, true);
        }

        if (navMeshAgent.Exists() && navMeshAgent.remainingDistance <= 0f)
        {
            // Exact comparison works because wantGoPos is a copy of one of these two fields; if
            // targetPos is changed mid-walk, the agent next heads for the new one.
            GoTo(wantGoPos == targetPos ? spwanPos : targetPos);
        }
    }

    private void GoTo(Vector3 point)
    {
        wantGoPos = point;
        if (navMeshAgent.Exists() && navMeshAgent.IsActiveAndEnabled && navMeshAgent.isOnNavMesh)
        {
            navMeshAgent.SetDestination(point);
        }
    }
}
