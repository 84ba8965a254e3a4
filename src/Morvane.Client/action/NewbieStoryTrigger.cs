using Morvane.Core;
using Morvane.Engine.Physics;

namespace Morvane.Actions;

/// <summary>Starts a newbie story for the main player (once, past the first four) and hides other players who walk in.</summary>
public sealed class NewbieStoryTrigger : Component, ITriggerListener
{
    private const int RepeatingStories = 4;

    public int storyID;

    public void OnTriggerEnter(Collider other)
    {
        if (!Enabled)
        {
            return;
        }

        if (TriggerLayers.IsMainPlayer(other))
        {
            Messenger.Broadcast(EventName.E_StartNewbieStory, storyID);
            if (storyID > RepeatingStories)
            {
                Enabled = false;
            }
        }
        else if (TriggerLayers.IsPlayer(other))
        {
            other.Entity.SetActive(false);
        }
    }
}
