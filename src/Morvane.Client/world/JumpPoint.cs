/*
 * Teleports the main player to pos when it enters the trigger and halts its navigation agent,
 * keeping the agent's destination in navPos. On exit that stored destination decides whether the
 * walk is over or the agent goes on. The exit test therefore relies on an earlier enter having
 * filled navPos.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;

namespace Morvane.World;

/// <summary>Moves the main player to its landing point, pausing the path it walks; on leaving, resumes it or ends it here.</summary>
public sealed class JumpPoint : Component, ITriggerListener
{
    private const float EndDistance = 10f;

    public Vector3 pos;
    public Vector3 navPos;

    public void OnTriggerEnter(Collider other)
    {
        if (!TriggerLayers.IsMainPlayer(other))
        {
            return;
        }

        var e = other.Entity;
        e.Transform.Position = pos;
        if (e.GetComponent<NavMeshAgent>() is not { } agent)
        {
            return;
        }

        // Checked after the move; an agent off the mesh is switched off, and navPos keeps its
        // previous value.
        if (!agent.isOnNavMesh)
        {
            agent.Enabled = false;
            return;
        }

        navPos = agent.destination;
        agent.isStopped = true;
    }

    public void OnTriggerExit(Collider other)
    {
        if (!TriggerLayers.IsMainPlayer(other) || other.Entity.GetComponent<NavMeshAgent>() is not { } agent)
        {
            return;
        }

        if (!agent.isOnNavMesh)
        {
            agent.Enabled = false;
            return;
        }

        // Either distance is enough: a goal 8 units from this point ends the walk even if the
        // player landed 50 units from it.
        if (Vector3.Distance(other.Entity.Transform.Position, navPos) < EndDistance ||
            Vector3.Distance(Transform.Position, navPos) < EndDistance)
        {
            agent.Enabled = false;
            agent.isStopped = true;
            Messenger.Broadcast(EventName.E_NavMeshEnd, true);
            return;
        }

        agent.isStopped = false;
    }
}
