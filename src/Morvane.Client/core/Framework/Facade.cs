namespace Morvane.Core;

/// <summary>The registry of managers by name and the way into the command controller.</summary>
public class Facade
{
    protected IController? m_controller;

    protected Facade() => InitFramework();

    /// <summary>The scene object named "GameManager" that carries every manager.</summary>
    public static Entity? AppGameManager
    {
        get
        {
            var state = Runtime.Current.Local<Registry>();
            if (!state.GameManager.Exists())
            {
                state.GameManager = SceneLookup.FindByName(ManagerName.Game);
            }

            return state.GameManager;
        }
    }

    private static Dictionary<string, object> m_Managers => Runtime.Current.Local<Registry>().Managers;

    protected virtual void InitFramework() => m_controller ??= MController.Instance;

    public virtual void RegisterCommand(string commandName, Func<object> commandType) =>
        m_controller!.RegisterCommand(commandName, commandType);

    public virtual void RemoveCommand(string commandName) => m_controller!.RemoveCommand(commandName);

    public virtual bool HasCommand(string commandName) => m_controller!.HasCommand(commandName);

    public void RemoveMultiCommand(params string[] commandNames)
    {
        foreach (var name in commandNames)
        {
            RemoveCommand(name);
        }
    }

    public void SendMessageCommand(string message, object? body = null) =>
        m_controller!.ExecuteCommand(new Message(message, body));

    /// <summary>Adds a <typeparamref name="T"/> to "GameManager" and registers it; returns the one already registered, else null.</summary>
    public T? AddManager<T>(string typeName)
        where T : Manager, new()
    {
        if (m_Managers.TryGetValue(typeName, out var existing))
        {
            return Cast<T>(typeName, existing);
        }

        var host = AppGameManager ?? throw new InvalidOperationException("The first scene lacks the object \"GameManager\".");

        // The creation hook runs inside the add, before the manager is registered under its name.
        var manager = host.AddComponent<T>();
        m_Managers[typeName] = manager;
        return null;
    }

    /// <summary>The manager registered under the name, or null when there is none.</summary>
    public T? GetManager<T>(string typeName)
        where T : class =>
        m_Managers.TryGetValue(typeName, out var found) ? Cast<T>(typeName, found) : null;

    private static T Cast<T>(string name, object found)
        where T : class =>
        found as T ?? throw new InvalidCastException($"The manager '{name}' is a {found.GetType().Name}, not a {typeof(T).Name}.");

    private sealed class Registry
    {
        public readonly Dictionary<string, object> Managers = new(StringComparer.Ordinal);
        public Entity? GameManager;
    }
}
