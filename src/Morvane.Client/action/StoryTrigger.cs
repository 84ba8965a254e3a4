using Morvane.Core;
using Morvane.Engine.Physics;

namespace Morvane.Actions;

/// <summary>Starts its story the first time the main player walks in.</summary>
public sealed class StoryTrigger : Component, ITriggerListener
{
    public int storyID;

    public void OnTriggerEnter(Collider other)
    {
        if (TriggerLayers.IsMainPlayer(other))
        {
            Entity.SetActive(false);
            Messenger.Broadcast(EventName.E_StartStory, storyID);
        }
    }
}
