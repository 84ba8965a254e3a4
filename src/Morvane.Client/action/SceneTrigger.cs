using Morvane.Core;
using Morvane.Engine.Physics;

namespace Morvane.Actions;

/// <summary>Closes its mechanism group the first time the main player walks in.</summary>
public sealed class SceneTrigger : Component, ITriggerListener
{
    public int indexGrounp;

    public void OnTriggerEnter(Collider other)
    {
        if (TriggerLayers.IsMainPlayer(other))
        {
            Entity.SetActive(false);
            Messenger.Broadcast(EventName.E_CloseJiguan, indexGrounp);
        }
    }
}
