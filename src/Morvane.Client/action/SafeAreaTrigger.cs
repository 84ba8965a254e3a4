/*
 * Turns trigger contacts into two broadcasts without arguments and ignores other colliders; it
 * keeps no state and stays active, so repeated visits are announced again.
 */
using Morvane.Core;
using Morvane.Engine.Physics;

namespace Morvane.Actions;

/// <summary>Announces the main player entering and leaving a safe area.</summary>
public sealed class SafeAreaTrigger : Component, ITriggerListener
{
    public void OnTriggerEnter(Collider other)
    {
        if (TriggerLayers.IsMainPlayer(other))
        {
            Messenger.Broadcast(EventName.E_EnterSafeArea);
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (TriggerLayers.IsMainPlayer(other))
        {
            Messenger.Broadcast(EventName.E_ExitSafeArea);
        }
    }
}
