using Morvane.Engine.Animation;

namespace Morvane.Actions;

/// <summary>Stops an NPC's run once it is within its stopping distance of where it was sent.</summary>
public sealed class NpcAniController : Component, IUpdatable
{
    public Animator? animator;
    public Vector3 targetPos;
    public float stoppingDistance;

    protected override void OnCreate() => animator = GetComponent<Animator>();

    public void Update()
    {
        if (animator.Exists() && Vector3.DistanceSquared(Transform.Position, targetPos) <= stoppingDistance * stoppingDistance
            && animator.GetBool(AnimatorController.RunParameter))
        {
            animator.SetBool(AnimatorController.RunParameter, false);
        }
    }
}
