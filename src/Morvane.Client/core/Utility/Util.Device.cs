using Morvane.Engine.Device;
using Morvane.Engine.Rendering;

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
/// The quality level's two expensive effects: the active scene's fog and the main camera's bloom. Fog switched off
/// remembers the scene's own mode, which comes back when it is switched on.
/// </summary>
public sealed class QualityEffects
{
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<SceneLighting, Box> modes = [];

    public bool Fog { get; private set; }

    public bool Bloom { get; private set; }

    public static QualityEffects Current => Runtime.Current.Local<QualityEffects>();

    internal static void Apply(bool high)
    {
        var q = Current;
        q.Fog = high;
        q.Bloom = high;
        var graphics = Graphics.Of(Runtime.Current);
        if (graphics.CurrentLighting is { } lighting)
        {
            if (high)
            {
                lighting.Fog = q.modes.TryGetValue(lighting, out var kept) ? kept.Mode : lighting.Fog == FogMode.Off ? FogMode.Linear : lighting.Fog;
            }
            else if (lighting.Fog != FogMode.Off)
            {
                q.modes.AddOrUpdate(lighting, new Box(lighting.Fog));
                lighting.Fog = FogMode.Off;
            }
        }

        if (Camera.Main?.GetComponent<Engine.Rendering.Bloom>() is { } bloom)
        {
            bloom.Enabled = high;
        }
    }

    private sealed record Box(FogMode Mode);
}
