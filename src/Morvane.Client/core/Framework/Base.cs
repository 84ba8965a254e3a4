/*
 * Gives components lazy access to the registered managers and to message subscription. Each
 * manager property goes through Cached, which asks the facade by name and remembers the answer per
 * component. The message helpers pass a view's names to MController, which later calls the view's
 * OnMessage. Managers may register after a component is created, so every manager property can
 * return null and callers must allow for it.
 */
using Morvane.Net;
using Morvane.Objects;
using Morvane.Services;
using Morvane.World;

namespace Morvane.Core;

/// <summary>Base of managers and views: cached getters of the registered managers, looked up until found.</summary>
[Lua.LuaExport]
public abstract class Base : Component
{
    private AppFacade? m_Facade;
    private LuaManager? m_LuaMgr;
    private ResourceManager? m_ResMgr;
    private NetworkManager? m_NetMgr;
    private SoundManager? m_SoundMgr;
    private TimerManager? m_TimerMgr;
    private ThreadManager? m_ThreadMgr;
    private ObjectManager? m_ObjectMgr;
    private SpawnerManager? m_SpawnerMgr;
    private DataTableManager? m_DataTableMgr;
    private DeviceInfoManager? m_DeviceInfoMgr;
    private ObjPoolManager? m_ObjPoolMgr;

    protected AppFacade facade => m_Facade ??= AppFacade.Instance;

    protected LuaManager? LuaManager => Cached(ref m_LuaMgr, ManagerName.Lua);

    protected ResourceManager? ResManager => Cached(ref m_ResMgr, ManagerName.Resource);

    protected NetworkManager? NetManager => Cached(ref m_NetMgr, ManagerName.Network);

    protected SoundManager? SoundManager => Cached(ref m_SoundMgr, ManagerName.Sound);

    protected TimerManager? TimerManager => Cached(ref m_TimerMgr, ManagerName.Timer);

    protected ThreadManager? ThreadManager => Cached(ref m_ThreadMgr, ManagerName.Thread);

    protected ObjectManager? ObjectMgr => Cached(ref m_ObjectMgr, ManagerName.Object);

    protected SpawnerManager? SpawnerMgr => Cached(ref m_SpawnerMgr, ManagerName.SpawnerMgr);

    protected DataTableManager? DataTableMgr => Cached(ref m_DataTableMgr, ManagerName.DataTable);

    protected DeviceInfoManager? DeviceInfoMgr => Cached(ref m_DeviceInfoMgr, ManagerName.Device);

    protected ObjPoolManager? ObjPoolMgr => Cached(ref m_ObjPoolMgr, ManagerName.ObjPool);

    /// <summary>Subscribes the view to the names; nothing for an empty list.</summary>
    protected static void RegisterMessage(IView view, List<string>? messages)
    {
        if (messages is null || messages.Count == 0)
        {
            return;
        }

        // A view hears a name only while no command is registered for it, because ExecuteCommand
        // tries commands first.
        MController.Instance.RegisterViewCommand(view, [.. messages]);
    }

    protected static void RemoveMessage(IView view, List<string>? messages)
    {
        if (messages is null || messages.Count == 0)
        {
            return;
        }

        // The controller finds the view by reference, so pass the same object that subscribed;
        // names it never subscribed to are ignored.
        MController.Instance.RemoveViewCommand(view, [.. messages]);
    }

    private T? Cached<T>(ref T? cache, string name)
        where T : Manager
    {
        // Covers both a manager not found yet and one that has ceased to exist; either way the
        // next read asks again. A manager registered under this name with another type makes
        // GetManager throw.
        if (!cache.Exists())
        {
            cache = facade.GetManager<T>(name);
        }

        return cache;
    }
}

/// <summary>Base of the managers registered on "GameManager".</summary>
[Lua.LuaExport]
public abstract class Manager : Base
{
}

/// <summary>Base of components that receive facade messages.</summary>
[Lua.LuaExport]
public abstract class View : Base, IView
{
    /// <summary>
    /// Runs on the sender's thread from a list of views taken beforehand, so a view unsubscribed by
    /// an earlier view's handler still gets the current message.
    /// </summary>
    [Lua.LuaExport]
    public virtual void OnMessage(IMessage message)
    {
    }
}
