namespace Morvane.Engine.Animation;

/// <summary>
/// Behaviour attached to a controller state by name. Each animator gets its own instance of each hook, so a
/// hook may keep what it looks up.
/// </summary>
public abstract class StateHook
{
    /// <summary>Runs when the state begins to play: at once for <see cref="Animator.Play(string, int, float)"/>, at the start of a cross-fade into it.</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer)
    {
    }
}

/// <summary>The run's state hooks by the names that controllers use.</summary>
public sealed class StateHooks
{
    private readonly Dictionary<string, Func<StateHook>> makers = new(StringComparer.Ordinal);

    public static StateHooks Current => Runtime.Current.Local<StateHooks>();

    public void Register(string name, Func<StateHook> make)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(make);
        makers[name] = make;
    }

    internal StateHook? Make(string name) => makers.TryGetValue(name, out var make) ? make() : null;
}
