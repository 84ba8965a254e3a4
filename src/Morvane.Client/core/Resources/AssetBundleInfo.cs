namespace Morvane.Core;

/// <summary>A loaded bundle and the number of requests that hold it.</summary>
[Lua.LuaExport]
public sealed class AssetBundleInfo(Bundle bundle)
{
    public Bundle m_AssetBundle = bundle;

    [Lua.LuaExport]
    public int m_ReferencedCount = 1;
}
