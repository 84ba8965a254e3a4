namespace Morvane.Core;

/// <summary>
/// Reads every script from the Lua bundles: "Logic/Game" is the asset Game.lua.bytes of the bundle registered as
/// lua_logic, "Main.lua" is Main.lua.bytes of lua. Loose files are read only when bundle mode is off.
/// </summary>
public sealed class LuaLoader : Lua.IScriptSource
{
    public readonly Dictionary<string, Bundle> assetBundles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Bundle?> searchBundles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> unreadable = new(StringComparer.Ordinal);
    private readonly Lua.SearchPathSource looseFiles = new();

    public bool beZip = AppConst.LuaBundleMode;

    public void AddSearchPath(string path)
    {
        if (!looseFiles.Folders.Contains(path))
        {
            looseFiles.Folders.Add(path);
        }
    }

    /// <summary>Loads a Lua bundle once per path and registers it under its search name, replacing an earlier one.</summary>
    public void AddBundle(string bundleName)
    {
        var path = Util.GetAssetBundlePath(bundleName);
        if (!assetBundles.TryGetValue(path, out var bundle))
        {
            bundle = Runtime.Current.Bundles().LoadFromFile(path);
            if (bundle is not null)
            {
                assetBundles[path] = bundle;
            }
        }

        var searchName = bundleName.Replace("lua/", "", StringComparison.Ordinal)
            .Replace(AppConst.ExtName, "", StringComparison.Ordinal).ToLowerInvariant();
        searchBundles[searchName] = bundle;
        if (bundle is null)
        {
            unreadable[searchName] = path;
        }
        else
        {
            unreadable.Remove(searchName);
        }
    }

    public byte[]? Read(string name)
    {
        if (!beZip)
        {
            return looseFiles.Read(name);
        }

        var (searchName, asset) = Locate(name);
        if (!searchBundles.TryGetValue(searchName, out var bundle) || bundle is null)
        {
            // Some listed bundles are optional: a missing or damaged one is reported once a script is wanted from it.
            if (unreadable.TryGetValue(searchName, out var path))
            {
                Services.BrokenContent.Report(path);
            }

            return null;
        }

        var text = bundle.LoadAsset<TextAsset>(asset);
        return text?.Bytes;
    }

    /// <summary>The bundle's search name and the asset name of a script name.</summary>
    internal static (string SearchName, string Asset) Locate(string name)
    {
        var searchName = "lua";
        var slash = name.LastIndexOf('/');
        if (slash > 0)
        {
            searchName += "_" + name[..slash].ToLowerInvariant().Replace('/', '_');
        }

        var file = slash >= 0 ? name[(slash + 1)..] : name;
        var asset = (file.EndsWith(".lua", StringComparison.Ordinal) ? file : file + ".lua") + ".bytes";
        if (searchName.Contains("lua_ui_", StringComparison.Ordinal))
        {
            searchName = "lua_ui";
        }

        if (searchName.Contains("lua_logic_", StringComparison.Ordinal))
        {
            searchName = "lua_logic";
        }

        return (searchName, asset);
    }
}
