using Morvane.Core;

namespace Morvane.Actions;

/// <summary>When begun, hides itself after a delay and ends its newbie story.</summary>
public sealed class NewbieStoryDelayEnd : Component
{
    public const string HideCall = "Hide";

    public float hideTime;
    public int storyID;

    public void Begin()
    {
        if (hideTime > 0f)
        {
            Invoke(HideCall, Hide, hideTime);
        }
    }

    protected override void OnDisable() => CancelInvoke(HideCall);

    private void Hide()
    {
        Entity.SetActive(false);
        Messenger.Broadcast(EventName.E_EndNewbieStory, storyID);
    }
}
