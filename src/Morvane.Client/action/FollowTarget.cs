/*
 * Moves its object toward a point behind the target. Each Update works out that point and the
 * distance to it, then turns and runs from minDistance on, or jumps straight there from
 * maxDistance on; any nearer, it stands still.
 */
using Morvane.Engine.Animation;

namespace Morvane.Actions;

/// <summary>Trails two units behind a target: runs after it, and jumps to it when left far behind.</summary>
public sealed class FollowTarget : Component, IUpdatable
{
    private const float Behind = 2f;

    public Entity? target;
    public Animator? animator;
    public AnimatorStateInfo curStateInfo;
    public float maxDistance = 6f;
    public float minDistance = 1f;
    public Transform? myTrans;
    public float moveSpeed = 2f;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        myTrans = Transform;
    }

    public void Update()
    {
        if (!target.Exists() || !myTrans.Exists())
        {
            return;
        }

        if (animator.Exists())
        {
            curStateInfo = animator.GetCurrentStateInfo(0);
            animator.SetBool(AnimatorController.RunParameter, false);
        }

        var back = -target.Transform.Forward;
        back.Y = 0f;
        // Normalising a zero vector gives NaN, so a target facing straight up or down is followed
        // at its own position.
        var p = target.Transform.Position + (back == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(back) * Behind);
        var d = Vector3.Distance(myTrans.Position, p);
        if (d >= minDistance)
        {
            animator?.SetBool(AnimatorController.RunParameter, true);
            GameTool.LookAtTarget(myTrans, p, false);
            // Movement waits until the run state is fully entered, so the object does not slide
            // during the blend. Without an animator, only the jump moves it.
            if (curStateInfo.IsName(Globals.Instance.run) && animator.Exists() && !animator.IsInTransition(0))
            {
                myTrans.Position = Vector3.Lerp(myTrans.Position, p, Runtime.Time.DeltaTime * moveSpeed);
            }
        }

        if (d >= maxDistance)
        {
            GameTool.LookAtTarget(myTrans, p, false);
            myTrans.Position = p;
        }
    }
}
