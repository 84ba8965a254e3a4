/*
 * Each manager getter asks the AppFacade under a ManagerName key and may return null, so callers
 * check the result before use. GetType searches only the assembly that holds this class. The two
 * callback methods hand a payload to a script function once, dispose the function and write a log
 * line.
 */
using Morvane.Net;
using Morvane.Objects;
using Morvane.Services;
using Morvane.World;

namespace Morvane.Core;

/// <summary>The registered managers by name, looked up on every call, for the scripts and for compiled callers.</summary>
[Lua.LuaExport]
public static class LuaHelper
{
    private static AppFacade F => AppFacade.Instance;

    [Lua.LuaExport] public static PanelManager? GetPanelManager() => F.GetManager<PanelManager>(ManagerName.Panel);

    [Lua.LuaExport] public static ResourceManager? GetResManager() => F.GetManager<ResourceManager>(ManagerName.Resource);

    [Lua.LuaExport] public static NetworkManager? GetNetManager() => F.GetManager<NetworkManager>(ManagerName.Network);

    [Lua.LuaExport] public static SoundManager? GetSoundManager() => F.GetManager<SoundManager>(ManagerName.Sound);

    [Lua.LuaExport] public static ObjectManager? GetObjectManager() => F.GetManager<ObjectManager>(ManagerName.Object);

    [Lua.LuaExport] public static SpawnerManager? GetSpawnerManager() => F.GetManager<SpawnerManager>(ManagerName.SpawnerMgr);

    /// <summary>
    /// Scene loads depend on this: on null, AssetBundleLoadLevelOperation ends with a failure and
    /// OnLoadSceneAsync skips choosing the next scene.
    /// </summary>
    [Lua.LuaExport] public static SceneManager? GetSceneManager() => F.GetManager<SceneManager>(ManagerName.Scene);

    [Lua.LuaExport] public static DataTableManager? GetDataTableManager() => F.GetManager<DataTableManager>(ManagerName.DataTable);

    [Lua.LuaExport] public static DeviceInfoManager? GetDeviceManager() => F.GetManager<DeviceInfoManager>(ManagerName.Device);

    [Lua.LuaExport] public static ObjPoolManager? GetObjPoolManager() => F.GetManager<ObjPoolManager>(ManagerName.ObjPool);

    /// <summary>The name of an application class by its full name, or none.</summary>
    [Lua.LuaExport]
    public static Type? GetType(string classname) => typeof(LuaHelper).Assembly.GetType(classname);

    /// <summary>
    /// Takes over func, which is disposed after one call, so the caller must not use it again. With
    /// a null func only the length is logged; data itself must not be null.
    /// </summary>
    [Lua.LuaExport]
    public static void OnCallLuaFunc(byte[] data, Lua.LuaFunction? func)
    {
        if (func is not null)
        {
            func.Call(data);
            func.Dispose();
        }

        Util.LogWarning("OnCallLuaFunc length:>>" + data.Length);
    }

    [Lua.LuaExport]
    public static void OnJsonCallFunc(string data, Lua.LuaFunction? func)
    {
        if (func is not null)
        {
            func.Call(data);
            func.Dispose();
        }

        // Logs the whole text with its length, even when no function was given.
        Util.LogWarning("OnJsonCallback data:>>" + data + " lenght:>>" + data.Length);
    }
}
