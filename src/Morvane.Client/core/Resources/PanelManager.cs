namespace Morvane.Core;

/// <summary>Loads UI packages from their bundles and makes full-screen panels of them for the scripts.</summary>
[Lua.LuaExport]
public sealed partial class PanelManager : Manager
{
    /// <summary>The package bundle: "ui/" + the lower-cased name + ".unity3d".</summary>
    public static string BundleOf(string packName) => AppConst.uiFileName + packName.ToLowerInvariant() + AppConst.ExtName;
}
