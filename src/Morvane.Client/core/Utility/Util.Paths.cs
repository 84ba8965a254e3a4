using Morvane.Engine.Device;
namespace Morvane.Core;

public static partial class Util
{
    private static Engine.Device.Folders Folders => Runtime.Current.Device().Folders;

    /// <summary>The writable content folder: below the persistent folder on devices, the packaged folder elsewhere.</summary>
    [Lua.LuaExport]
    public static string DataPath => IsMobile
        ? Folders.PersistentData + "/" + AppConst.AppName.ToLowerInvariant() + "/"
        : Folders.StreamingAssets + "/";

    /// <summary>The bundle file: the data folder's copy when there is one, else the packaged one.</summary>
    [Lua.LuaExport]
    public static string GetAssetBundlePath(string assetbundleName)
    {
        var name = assetbundleName == AppConst.AssetDir ? assetbundleName : assetbundleName.ToLowerInvariant();
        var local = DataPath + name;
        return File.Exists(local) ? local : Folders.StreamingAssets + "/" + name;
    }

    [Lua.LuaExport]
    public static string GetRelativePath() => Runtime.Current.Platform switch
    {
        PlatformKind.Editor => "file://" + Environment.CurrentDirectory.Replace('\\', '/') + "/Assets/StreamingAssets/",
        PlatformKind.Android => "file:///" + DataPath,
        _ => "file://" + Folders.StreamingAssets + "/",
    };

    /// <summary>An address a web request can read the bundle from.</summary>
    [Lua.LuaExport]
    public static string GetAssetBundlePathByWWW(string assetbundleName)
    {
        if (!IsMobile)
        {
            return "file://" + Folders.StreamingAssets + "/" + assetbundleName;
        }

        return File.Exists(DataPath + assetbundleName) ? GetRelativePath() + assetbundleName : AppContentPath() + assetbundleName;
    }

    /// <summary>
    /// Where the packaged content lies. On a phone it sits inside the application package and is read with a web
    /// request; here the package is the packaged folder, which a file address reads the same way.
    /// </summary>
    [Lua.LuaExport]
    public static string AppContentPath() =>
        IsMobile ? "file://" + Folders.StreamingAssets + "/" : Folders.StreamingAssets + "/";

    [Lua.LuaExport]
    public static string GetFileText(string path) => File.ReadAllText(path);

    /// <summary>Whether a relative path from a list or a script stays inside its folder.</summary>
    internal static bool IsContainedPath(string relative)
    {
        if (relative.Length == 0 || Path.IsPathRooted(relative) || relative.Contains('\\') || relative.Contains(':') ||
            relative.Contains('\0'))
        {
            return false;
        }

        foreach (var part in relative.Split('/'))
        {
            if (part is ".." or ".")
            {
                return false;
            }
        }

        return true;
    }
}
