using Morvane.Engine.Animation;

namespace Morvane.Actions;

/// <summary>What a state hook may read of a character's unit: whether it is alive.</summary>
public interface IUnitHealth
{
    long hp { get; }
}

/// <summary>On entering its state, returns the graph to its ordinary states while the character is alive.</summary>
public sealed class ResetState : StateHook
{
    public const string HookName = "ResetState";

    private IUnitHealth? unit;

    /// <summary>Lets the controllers name this hook.</summary>
    public static void Register() => StateHooks.Current.Register(HookName, static () => new ResetState());

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer)
    {
        ArgumentNullException.ThrowIfNull(animator);
        base.OnStateEnter(animator, state, layer);
        unit ??= animator.Transform.Parent?.Entity.GetComponent<IUnitHealth>();
        if (unit is not null && unit.hp > 0)
        {
            animator.SetInteger(AnimatorController.ActionParameter, 0);
        }
    }
}
