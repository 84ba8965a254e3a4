/*
 * Reads and writes settings in the current runtime's store for Lua, each under a key that GetKey
 * builds with the user id, so that the values of different users are kept apart.
 */
using Morvane.Engine.Storage;
namespace Morvane.Core;

public static partial class Util
{
    private static Engine.Storage.SettingsStore Store => Runtime.Current.Settings();

    /// <summary>The per-user key: prefix, user id, an underscore and the setting's name.</summary>
    [Lua.LuaExport]
    public static string GetKey(string key) => AppConst.AppPrefix + AppConst.UserId + "_" + key;

    /// <summary>
    /// Callers pass the bare name, here and in the methods below: a key already built by GetKey
    /// would get the prefix and user id twice and name another entry.
    /// </summary>
    [Lua.LuaExport]
    public static bool HasKey(string key) => Store.HasKey(GetKey(key));

    [Lua.LuaExport]
    public static int GetInt(string key) => Store.GetInt(GetKey(key));

    [Lua.LuaExport]
    public static float GetFloat(string key) => Store.GetFloat(GetKey(key));

    [Lua.LuaExport]
    public static string GetString(string key) => Store.GetString(GetKey(key));

    [Lua.LuaExport]
    public static void SetInt(string key, int value) => Store.SetInt(GetKey(key), value);

    [Lua.LuaExport]
    public static void SetFloat(string key, float value) => Store.SetFloat(GetKey(key), value);

    [Lua.LuaExport]
    public static void SetString(string key, string value) => Store.SetString(GetKey(key), value);

    [Lua.LuaExport]
    public static void RemoveData(string key) => Store.DeleteKey(GetKey(key));
}
