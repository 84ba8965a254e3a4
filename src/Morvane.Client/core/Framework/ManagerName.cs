/*
 * Gives the string keys of the manager registry as compile-time constants, so that the code that
 * registers a manager and the code that looks it up share one spelling.
 */
namespace Morvane.Core;

/// <summary>Registry names of the managers.</summary>
public static class ManagerName
{
    public const string Lua = "LuaManager";
    public const string Game = "GameManager";
    /// <summary>
    /// The key lacks the "r" of the TimerManager type, so nameof(TimerManager) would give a
    /// different string.
    /// </summary>
    public const string Timer = "TimeManager";
    public const string Sound = "SoundManager";
    public const string Panel = "PanelManager";
    public const string Network = "NetworkManager";
    public const string Resource = "ResourceManager";
    public const string Thread = "ThreadManager";
    public const string Object = "ObjectManager";
    public const string SpawnerMgr = "SpawnerManager";
    public const string Scene = "SceneManager";
    public const string DataTable = "DataTableManager";
    public const string YunVaSdk = "YunVaSdkManager";
    public const string SdkMgr = "SdkManager";
    public const string Device = "DeviceInfoManager";
    public const string ObjPool = "ObjPoolManager";
}
