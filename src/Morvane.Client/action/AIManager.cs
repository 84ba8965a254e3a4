/*
 * Drives the auto-fight frame by frame: Update drops a target that is no longer usable, looks for
 * the nearest replacement, and then calls RandomAction on the child's controller once the interval
 * has passed. OnEnable and OnDisable switch bStart, so turning the component off stops the beats.
 * Start must have found the controller and its animator first, since Update returns without them.
 */
namespace Morvane.Actions;

/// <summary>Auto-fight on a player's root: keeps a target and asks the controller for the next action every beat.</summary>
public sealed class AIManager : Component, IUpdatable
{
    public PlayerAniController? aniCtrl;
    public Engine.Animation.Animator? animator;
    public Engine.Navigation.NavMeshAgent? navMeshAgent;
    public Entity? curTarget;
    public float curTime;
    public float intervalTime;
    public bool bStart;

    /// <summary>Drops the target; the controllers call it.</summary>
    public void ClearTarget() => curTarget = null;

    /// <summary>
    /// The controller is looked up among inactive children too, so a hidden model is still found;
    /// the animator is taken from the controller's own entity.
    /// </summary>
    protected override void Start()
    {
        aniCtrl = Entity.GetComponentInChildren<PlayerAniController>(includeInactive: true);
        animator = aniCtrl?.GetComponent<Engine.Animation.Animator>();
        navMeshAgent = GetComponent<Engine.Navigation.NavMeshAgent>();
    }

    protected override void OnEnable() => bStart = true;

    protected override void OnDisable()
    {
        bStart = false;
        if (aniCtrl.Exists())
        {
            aniCtrl.Reset();
        }

        if (animator.Exists() && animator.IsInitialized && animator.GetBool(AnimatorController.RunParameter))
        {
            animator.SetBool(AnimatorController.RunParameter, false);
        }
    }

    public void Update()
    {
        if (!bStart || !animator.Exists())
        {
            return;
        }

        // A target is lost when it is gone, inactive or tagged Untagged. Both run flags and the
        // agent are switched off before the search, so the old chase does not carry on.
        if (!curTarget.Exists() || !curTarget.ActiveInHierarchy || curTarget.Tag == GameTags.Untagged)
        {
            curTarget = null;
            if (animator.GetBool(AnimatorController.RunParameter))
            {
                animator.SetBool(AnimatorController.RunParameter, false);
            }

            if (animator.GetBool(AnimatorController.RideRunParameter))
            {
                animator.SetBool(AnimatorController.RideRunParameter, false);
            }

            if (navMeshAgent.Exists() && navMeshAgent.Enabled)
            {
                navMeshAgent.Enabled = false;
            }

            curTarget = GameTool.FindNearestTargetInRadius(Transform);
        }

        if (!curTarget.Exists() || !curTarget.ActiveInHierarchy || !aniCtrl.Exists())
        {
            return;
        }

        var now = Runtime.Time.GameTime;
        // With curTime 10 and intervalTime 2, the next beat falls at 12 or the first frame after
        // it; an interval of 0 gives a beat every frame.
        if (now - curTime >= intervalTime)
        {
            curTime = now;
            aniCtrl.RandomAction();
        }
    }
}
