/*
 * Restarts a countdown at each showing or new hide time, then switches the entity off and, if
 * asked, detaches it from its parent.
 */
namespace Morvane.Actions;

/// <summary>Hides a one-shot effect a set time after each showing.</summary>
public sealed class DelayHide : Component
{
    public const string HideCall = "Hide";

    private float hideTime;
    private bool bOutOfParent;

    protected override void OnEnable() => Schedule();

    public void SetHideTime(float hideTime, bool bOutOfParent)
    {
        this.hideTime = hideTime;
        this.bOutOfParent = bOutOfParent;
        Schedule();
    }

    public void Hide()
    {
        Entity.SetActive(false);
        if (bOutOfParent)
        {
            Transform.SetParent(null);
        }
    }

    private void Schedule()
    {
        // Cancelling first leaves one pending call, so SetHideTime on a visible effect replaces
        // the countdown that OnEnable began.
        CancelInvoke(HideCall);
        Invoke(HideCall, Hide, hideTime);
    }
}
