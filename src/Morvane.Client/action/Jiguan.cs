/*
 * Moves a mechanism between two heights when its group number is opened or closed. Start records
 * both end positions, the message handlers only set the direction flags, and Update does the
 * moving.
 */
using Morvane.Core;

namespace Morvane.Actions;

/// <summary>A mechanism that eases 15 units down when its group opens and back up when it closes.</summary>
public sealed class Jiguan : Component, IUpdatable
{
    private const float Drop = 15f;

    public int index;
    public Vector3 upPos;
    public Vector3 downPos;
    public bool bDown;
    public bool bUp;

    protected override void Start()
    {
        // The starting position counts as the raised one: a start height of 20 gives a lowered
        // height of 5.
        upPos = Transform.Position;
        downPos = upPos + new Vector3(0f, -Drop, 0f);
        Messenger.AddListener<int>(EventName.E_OpenJiguan, OnOpen);
        Messenger.AddListener<int>(EventName.E_CloseJiguan, OnClose);
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveListener<int>(EventName.E_OpenJiguan, OnOpen);
        Messenger.RemoveListener<int>(EventName.E_CloseJiguan, OnClose);
    }

    private void OnOpen(int group)
    {
        if (group == index)
        {
            bDown = true;
            bUp = false;
        }
    }

    private void OnClose(int group)
    {
        if (group == index)
        {
            bDown = false;
            bUp = true;
        }
    }

    public void Update()
    {
        var dt = Runtime.Time.DeltaTime;
        if (bDown)
        {
            // Each frame covers a share of the remaining gap, so the motion slows near the end:
            // with 15 units left and dt 0.02 the step is 0.3.
            Transform.Position = Vector3.Lerp(Transform.Position, downPos, dt);
        }
        else if (bUp)
        {
            Transform.Position = Vector3.Lerp(Transform.Position, upPos, dt);
        }
    }
}
