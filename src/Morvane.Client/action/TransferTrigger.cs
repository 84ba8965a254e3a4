/*
 * On entry the main player's walking target and position are stored, its agent is switched off and
 * the scene jump is requested. On exit the stored pair decides whether the walk is over or goes
 * on, so OnTriggerExit depends on what the preceding OnTriggerEnter left in targetPos and
 * originalPos.
 */
using Morvane.Core;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;

namespace Morvane.Actions;

/// <summary>A portal area: asks for the scene jump on entry, and on leaving resumes or ends the path that led through it.</summary>
public class TransferTrigger : Component, ITriggerListener
{
    private const float ResumeDistance = 10f;

    public int sceneID;
    public int portalID;
    public Vector3 pos;
    public Vector3 targetPos;
    public Vector3 originalPos;

    public virtual void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!TriggerLayers.IsMainPlayer(other))
        {
            return;
        }

        var e = other.Entity;
        // Without this component targetPos keeps its earlier value.
        if (e.GetComponent<MainPlayerMoveCtrl>() is { } move)
        {
            targetPos = move.GetTargetPos();
        }

        originalPos = e.Transform.Position;
        if (e.GetComponent<NavMeshAgent>() is { } agent)
        {
            agent.Enabled = false;
        }

        Messenger.Broadcast(EventName.E_TransferScene, sceneID, portalID, pos);
    }

    public virtual void OnTriggerExit(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!TriggerLayers.IsMainPlayer(other) || other.Entity.GetComponent<NavMeshAgent>() is not { } agent)
        {
            return;
        }

        // The agent has to be on before isOnNavMesh is asked and a destination is set.
        agent.Enabled = true;
        // Measured from where the player entered, not from where it stands now: a target 8 units
        // from there ends the path, one at 10 or more is resumed.
        if (Vector3.Distance(originalPos, targetPos) < ResumeDistance)
        {
            agent.Enabled = false;
            Messenger.Broadcast(EventName.E_NavMeshEnd, true);
        }
        else if (agent.isOnNavMesh)
        {
            agent.SetDestination(targetPos);
        }
    }
}
