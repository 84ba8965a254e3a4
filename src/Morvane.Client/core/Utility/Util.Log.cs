/*
 * Writes time-stamped log lines and memory figures, gated by AppConst.bDebugLog. Info and warnings
 * are also dropped on Android, while errors still pass there. PrintMemory reports through
 * LogWarning, so it falls under the same gate.
 */
using Morvane.Engine.Device;
namespace Morvane.Core;

/// <summary>Helpers that compiled code and the scripts share; none keeps state of its own.</summary>
[Lua.LuaExport]
public static partial class Util
{
    /// <summary>
    /// Multiplying turns bytes into megabytes: 52428800 bytes give 50.
    /// </summary>
    public const float MEMORY_DIVIDER = 1f / 1048576f;

    /// <summary>
    /// DataPath and the bundle addresses branch on this too, so changing it moves content folders
    /// as well as muting logs.
    /// </summary>
    private static bool IsMobile => Runtime.Current.Platform == PlatformKind.Android;

    [Lua.LuaExport]
    public static void Log(string msg)
    {
        if (AppConst.bDebugLog && !IsMobile)
        {
            Engine.Log.Info(Stamp(msg));
        }
    }

    [Lua.LuaExport]
    public static void LogWarning(string msg)
    {
        if (AppConst.bDebugLog && !IsMobile)
        {
            Engine.Log.Warning(Stamp(msg));
        }
    }

    [Lua.LuaExport]
    public static void LogError(string msg)
    {
        if (AppConst.bDebugLog)
        {
            Engine.Log.Error(Stamp(msg));
        }
    }

    [Lua.LuaExport]
    public static void PrintMemory()
    {
        var memory = Runtime.Current.Device().Memory;
        LogWarning("MEM(TOTAL):" + memory.SystemTotal * MEMORY_DIVIDER + "MB  MEM(ALLOC):" + memory.Resident * MEMORY_DIVIDER +
                   "MB   MEM(MONO):" + GetMonoMemory() + "MB");
    }

    /// <summary>
    /// Asks for a collection before measuring, so frequent calls are costly.
    /// </summary>
    [Lua.LuaExport]
    public static float GetMonoMemory() => Runtime.Current.Device().Memory.ManagedHeap(collectFirst: true) * MEMORY_DIVIDER;

    private static string Stamp(string msg) => DateTime.Now.ToString("[HH:mm:ss] ") + msg;
}
