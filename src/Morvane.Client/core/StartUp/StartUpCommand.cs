/*
 * Answers the start-up message by giving the facade a way to build the socket command and then
 * adding the managers one after another. The message itself is not read. All the work goes through
 * the single AppFacade instance.
 */
using Morvane.Net;
using Morvane.Objects;
using Morvane.Services;
using Morvane.World;

namespace Morvane.Core;

/// <summary>Registers the network command and adds the fourteen managers to "GameManager" in their fixed order.</summary>
public sealed class StartUpCommand : ControllerCommand
{
    public override void Execute(IMessage message)
    {
        var f = AppFacade.Instance;
        f.RegisterCommand(NotiConst.DISPATCH_MESSAGE, static () => new SocketCommand());
        f.AddManager<LuaManager>(ManagerName.Lua);
        f.AddManager<PanelManager>(ManagerName.Panel);
        f.AddManager<SoundManager>(ManagerName.Sound);
        f.AddManager<TimerManager>(ManagerName.Timer);
        f.AddManager<NetworkManager>(ManagerName.Network);
        f.AddManager<ResourceManager>(ManagerName.Resource);
        f.AddManager<ThreadManager>(ManagerName.Thread);
        // GameManager's boot runs from OnCreate and can go on to use the Lua, network and resource
        // managers, so those are added ahead of it.
        f.AddManager<GameManager>(ManagerName.Game);
        f.AddManager<SpawnerManager>(ManagerName.SpawnerMgr);
        f.AddManager<ObjectManager>(ManagerName.Object);
        f.AddManager<DataTableManager>(ManagerName.DataTable);
        f.AddManager<SceneManager>(ManagerName.Scene);
        f.AddManager<DeviceInfoManager>(ManagerName.Device);
        f.AddManager<ObjPoolManager>(ManagerName.ObjPool);
    }
}
