/*
 * Packs a folder nested in another, both with a bundle file in "each" mode, and checks that the
 * inner file is bundled once, under its own folder, and not again by the outer one.
 */
using Morvane.Tools.Packing;

namespace Morvane.Tools.Tests;

public sealed class NestedBundleTests : IDisposable
{
    private readonly TestRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_folder_with_its_own_bundle_file_inside_a_one_bundle_a_file_folder_makes_only_its_own_bundles()
    {
        var content = new ContentFolder(Path.Combine(run.Folder, "src"))
            .File("sound/bundle.json", """{ "mode": "each" }""")
            .File("sound/hit.txt", "hit")
            .File("sound/background/bundle.json", """{ "mode": "each" }""")
            .File("sound/background/tune.txt", "tune");
        var output = Path.Combine(run.Folder, "out");
        new Packer(content.Root, output).Pack();

        // Listing the whole output catches any extra bundle; slashes and order are normalised so
        // the comparison holds on every platform.
        var bundles = Directory.EnumerateFiles(Path.Combine(output, Packer.ContentFolder), "*" + Packer.Extension, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Path.Combine(output, Packer.ContentFolder), f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        Assert.Equal(["sound/background/tune.unity3d", "sound/hit.unity3d"], bundles);
    }
}
