using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;

namespace Morvane.World;

/// <summary>The spawner's portal: entry halts the main player's path and runs the entry action, which ends in the scene jump.</summary>
public sealed class NewTransferTrigger : TransferTrigger
{
    public Action? OnEnter_Callback;

    public override void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!TriggerLayers.IsMainPlayer(other))
        {
            return;
        }

        var e = other.Entity;
        if (e.GetComponent<MainPlayerMoveCtrl>() is { } move)
        {
            targetPos = move.GetTargetPos();
        }

        originalPos = other.Transform.Position;
        if (e.GetComponent<NavMeshAgent>() is { } agent)
        {
            agent.Enabled = false;
        }

        OnEnter_Callback?.Invoke();
    }

    public void TransferScene() => Messenger.Broadcast(EventName.E_TransferScene, sceneID, portalID, pos);
}
