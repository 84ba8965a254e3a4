using System.IO.Compression;
using System.Text.Json;
using Morvane.Ui.Packages;

namespace Morvane.Core;

/// <summary>
/// The files of a UI package shipped as a bundle: "ui/" + the lower-cased name + ".unity3d", its "package.json" and
/// pictures read from the bundle's zip as they are, so that the toolkit reads its own format.
/// </summary>
public static class PackageBundles
{
    private const string IndexFile = "package.json";

    /// <summary>The package's files, read whole now; none when the bundle is missing or holds no package.</summary>
    public static IPackageFiles? Read(string packName)
    {
        var path = Util.GetAssetBundlePath(PanelManager.BundleOf(packName));
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var zip = ZipFile.OpenRead(path);
            var indexEntry = zip.GetEntry(BundleIndex.EntryName);
            if (indexEntry is null)
            {
                return null;
            }

            BundleIndex? index;
            using (var s = indexEntry.Open())
            {
                index = JsonSerializer.Deserialize<BundleIndex>(s, BundleIndex.Json);
            }

            var package = index?.Assets.Find(a => a.Name == IndexFile);
            if (package is null)
            {
                return null;
            }

            // The package's files sit in the bundle below the folder of its "package.json".
            var prefix = package.Entry[..^IndexFile.Length];
            var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var entry in zip.Entries)
            {
                if (entry.FullName.StartsWith(prefix, StringComparison.Ordinal) && entry.Name.Length > 0)
                {
                    using var s = entry.Open();
                    using var m = new MemoryStream();
                    s.CopyTo(m);
                    files[entry.FullName[prefix.Length..]] = m.ToArray();
                }
            }

            return new DelegatePackageFiles(path, files.GetValueOrDefault);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or JsonException or UnauthorizedAccessException)
        {
            Log.Error($"The UI package bundle {path} cannot be read: {ex.Message}");
            return null;
        }
    }
}
