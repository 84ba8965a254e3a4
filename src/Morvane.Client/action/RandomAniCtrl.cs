/*
 * Repeats PlayRandom from creation until destruction; a missing animator only skips that turn, and
 * the timer goes on.
 */
using Morvane.Engine.Animation;

namespace Morvane.Actions;

/// <summary>Plays the idle variation every 10 to 19 seconds, the interval drawn once.</summary>
public sealed class RandomAniCtrl : Component
{
    public const string PlayRandomCall = "PlayRandom";

    public Animator? animator;
    public int aniInterval = 10;

    protected override void OnCreate()
    {
        animator = GetComponent<Animator>();
        // The upper bound is exclusive, so 20 is not drawn; the same number is passed as both
        // timing arguments of Invoke.
        aniInterval = Runtime.Random.Next(10, 20);
        Invoke(PlayRandomCall, PlayRandom, aniInterval, aniInterval);
    }

    protected override void OnDestroy() => CancelInvoke(PlayRandomCall);

    private void PlayRandom()
    {
        if (animator.Exists())
        {
            animator.Play(Globals.Instance.idle_other, -1, 0f);
        }
    }
}
