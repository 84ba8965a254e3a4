using Morvane.Ui.Packages;

namespace Morvane.Core;

/// <summary>The bundle of a UI package: "ui/" + the lower-cased name + ".unity3d", the data folder's copy first.</summary>
public static class PackageBundles
{
    public static string PathOf(string packName) => Util.GetAssetBundlePath(PanelManager.BundleOf(packName));

    /// <summary>The package's files from its bundle, loaded now unless it is loaded already; none when it cannot be read.</summary>
    public static IPackageFiles? Read(string packName)
    {
        var bundles = Runtime.Current.Bundles();
        var bundle = bundles.Find(PanelManager.BundleOf(packName)) ?? bundles.LoadFromFile(PathOf(packName));
        if (bundle is null)
        {
            Services.BrokenContent.Report(PathOf(packName));

            return null;
        }

        return new BundlePackageFiles(bundle);
    }

    /// <summary>Loads the package's bundle in the background; <paramref name="done"/> gets its files, or none.</summary>
    public static IWaitable ReadAsync(string packName, Action<IPackageFiles?> done)
    {
        var bundles = Runtime.Current.Bundles();
        if (bundles.Find(PanelManager.BundleOf(packName)) is { } loaded)
        {
            done(new BundlePackageFiles(loaded));
            return Ready.Instance;
        }

        var request = bundles.LoadFromFileAsync(PathOf(packName));
        request.Completed += r =>
        {
            if (r.Bundle is null)
            {
                Services.BrokenContent.Report(r.Path);
            }

            done(r.Bundle is null ? null : new BundlePackageFiles(r.Bundle));
        };
        return request;
    }

    private sealed class Ready : IWaitable
    {
        public static readonly Ready Instance = new();

        public bool IsDone => true;
    }
}
