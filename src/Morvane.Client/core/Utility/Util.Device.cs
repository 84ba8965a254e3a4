using Morvane.Engine.Device;

namespace Morvane.Core;

public static partial class Util
{
    [Lua.LuaExport]
    public static bool NetAvailable => Runtime.Current.Device().Network.IsReachable;

    [Lua.LuaExport]
    public static bool IsWifi => Runtime.Current.Device().Network.Current == Reachability.ViaLocalNetwork;

    [Lua.LuaExport]
    public static bool IsNet => Runtime.Current.Device().Network.Current == Reachability.ViaCarrier;

    [Lua.LuaExport]
    public static void QuitGame() => ClientApplication.Current.Quit();

    /// <summary>Sets the quality level; scene fog and the main camera's bloom are on exactly at level 2.</summary>
    [Lua.LuaExport]
    public static void SetQualityLevel(int index)
    {
        Runtime.Current.Device().Quality.Level = index;
        QualityEffects.Apply(index == 2);
    }

    [Lua.LuaExport]
    public static void GCCollect() => GC.Collect();

    [Lua.LuaExport]
    public static void UnloadUnusedAssets() => Runtime.Current.Bundles().UnloadUnusedAssets();
}

/// <summary>
/// The scene fog and bloom switches that the quality level drives. Drawing reads them; the rendering library owns the
/// fog and image-effect types, so this holds only the two switches it asks for.
/// </summary>
public sealed class QualityEffects
{
    public bool Fog { get; private set; }

    public bool Bloom { get; private set; }

    public static QualityEffects Current => Runtime.Current.Local<QualityEffects>();

    internal static void Apply(bool high)
    {
        var q = Current;
        q.Fog = high;
        q.Bloom = high;
    }
}
