using Morvane.Engine.Storage;

namespace Morvane.Core;

/// <summary>
/// The run's key-value settings store as the scripts reach it, by bare keys: the per-application and bare settings
/// that the client reads ("BloomOptimized" under the application prefix, "_shadowToggle") are the scripts' to write.
/// <see cref="Util"/>'s getters and setters are the per-user form of the same store.
/// </summary>
[Lua.LuaExport]
public static class StoredSettings
{
    private static Engine.Storage.SettingsStore Store => Runtime.Current.Settings();

    [Lua.LuaExport]
    public static bool HasKey(string key) => Store.HasKey(key);

    [Lua.LuaExport]
    public static int GetInt(string key, int fallback = 0) => Store.GetInt(key, fallback);

    [Lua.LuaExport]
    public static float GetFloat(string key, float fallback = 0f) => Store.GetFloat(key, fallback);

    [Lua.LuaExport]
    public static string GetString(string key, string fallback = "") => Store.GetString(key, fallback);

    [Lua.LuaExport]
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    [Lua.LuaExport]
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    [Lua.LuaExport]
    public static void SetString(string key, string value) => Store.SetString(key, value);

    [Lua.LuaExport]
    public static void DeleteKey(string key) => Store.DeleteKey(key);
}
