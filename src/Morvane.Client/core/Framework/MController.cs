namespace Morvane.Core;

/// <summary>
/// The command controller: one per run. It holds its lock only to look up a command or the subscribed views, and
/// runs them outside it, so that a command or a view may subscribe, unsubscribe or send without deadlock.
/// </summary>
public class MController : IController
{
    protected Dictionary<string, Func<object>> m_commandMap = null!;

    /// <summary>Views in the order they first subscribed; an entry, once made, stays.</summary>
    protected List<KeyValuePair<IView, List<string>>> m_viewCmdMap = null!;

    protected readonly Lock m_syncRoot = new();

    protected MController() => InitializeController();

    /// <summary>The run's single controller, made on first use from any thread.</summary>
    public static IController Instance => Runtime.Current.Local<Holder>().Get();

    protected virtual void InitializeController()
    {
        m_commandMap = new Dictionary<string, Func<object>>(StringComparer.Ordinal);
        m_viewCmdMap = [];
    }

    public virtual void ExecuteCommand(IMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        Func<object>? make;
        List<IView>? views = null;
        lock (m_syncRoot)
        {
            if (!m_commandMap.TryGetValue(message.Name, out make))
            {
                foreach (var (view, names) in m_viewCmdMap)
                {
                    if (names.Contains(message.Name))
                    {
                        (views ??= []).Add(view);
                    }
                }
            }
        }

        if (make is not null)
        {
            // A new command for every message; one of another kind is dropped.
            if (make() is ICommand command)
            {
                command.Execute(message);
            }

            return;
        }

        if (views is null)
        {
            return;
        }

        foreach (var view in views)
        {
            view.OnMessage(message);
        }
    }

    public virtual void RegisterCommand(string messageName, Func<object> commandType)
    {
        lock (m_syncRoot)
        {
            m_commandMap[messageName] = commandType;
        }
    }

    public virtual void RegisterViewCommand(IView view, string[] commandNames)
    {
        lock (m_syncRoot)
        {
            var entry = Find(view);
            if (entry is null)
            {
                m_viewCmdMap.Add(new(view, [.. commandNames]));
                return;
            }

            foreach (var name in commandNames)
            {
                if (!entry.Contains(name))
                {
                    entry.Add(name);
                }
            }
        }
    }

    public virtual bool HasCommand(string messageName)
    {
        lock (m_syncRoot)
        {
            return m_commandMap.ContainsKey(messageName);
        }
    }

    public virtual void RemoveCommand(string messageName)
    {
        lock (m_syncRoot)
        {
            m_commandMap.Remove(messageName);
        }
    }

    public virtual void RemoveViewCommand(IView view, string[] commandNames)
    {
        lock (m_syncRoot)
        {
            var entry = Find(view);
            if (entry is null)
            {
                return;
            }

            foreach (var name in commandNames)
            {
                entry.Remove(name);
            }
        }
    }

    private List<string>? Find(IView view)
    {
        foreach (var (v, names) in m_viewCmdMap)
        {
            if (ReferenceEquals(v, view))
            {
                return names;
            }
        }

        return null;
    }

    /// <summary>Makes the controller once, whichever thread asks first.</summary>
    private sealed class Holder
    {
        private readonly Lock gate = new();
        private volatile MController? instance;

        public MController Get()
        {
            if (instance is null)
            {
                lock (gate)
                {
                    instance ??= new MController();
                }
            }

            return instance;
        }
    }
}
