/*
 * Wraps a mount's animator so that other controllers can switch its run flag; SetRun does nothing
 * and IsInRun answers false while the animator is missing or not yet initialized.
 */
using Morvane.Engine.Animation;

namespace Morvane.Actions;

/// <summary>A mount's idle play and run flag.</summary>
public sealed class MountAniController : Component
{
    public Animator? animator;
    public byte rideID;

    protected override void OnCreate() => animator = GetComponent<Animator>();

    public void PlayIdle()
    {
        if (animator.Exists())
        {
            // Time 0 restarts the idle clip from its beginning even if it is already playing.
            animator.Play(Globals.Instance.idle, -1, 0f);
        }
    }

    public void SetRun(bool run)
    {
        if (animator.Exists() && animator.IsInitialized)
        {
            animator.SetBool(AnimatorController.RunParameter, run);
        }
    }

    public bool IsInRun() => animator.Exists() && animator.IsInitialized && animator.GetBool(AnimatorController.RunParameter);
}
