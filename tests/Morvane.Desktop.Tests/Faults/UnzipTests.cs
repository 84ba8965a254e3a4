/*
 * Checks ZipHelper.UnZipFile against real files on disk in two hard cases: a target that another
 * handle has open, and an archive that ends too early. Both tests build their archive with the
 * Archive helper, unpack into "out" below the test's folder, and then look at the file contents
 * and at leftover "*.writing" files. xUnit creates a new instance of the class per test, so the
 * tests share no folder.
 */
using System.IO.Compression;
using Morvane.Services;

namespace Morvane.Desktop.Tests.Faults;

/// <summary>The package's unzip puts each file in place whole: over a file held open, and never half of one.</summary>
public sealed class UnzipTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-unzip-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_file_held_open_like_a_loaded_bundle_is_replaced()
    {
        var archive = Archive(("lua/lua.unity3d", new string('n', 5000)));
        var target = Path.Combine(folder, "out", "lua", "lua.unity3d");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, "old");
        // The handle still reads "old" after the unzip while the path gives the new text, so the
        // new content must arrive as another file under the same name, not be written into the
        // open one.
        using (var held = new FileStream(target, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            Assert.True(ZipHelper.UnZipFile(archive, Path.Combine(folder, "out"), "", null));
            Assert.Equal("old", new StreamReader(held).ReadToEnd());
        }

        Assert.Equal(new string('n', 5000), File.ReadAllText(target));
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(folder, "out"), "*.writing", SearchOption.AllDirectories));
    }

    [Fact]
    public void An_archive_cut_inside_an_entry_leaves_the_old_file_whole_and_nothing_beside_it()
    {
        var random = new Random(3);
        var big = new byte[64 * 1024];
        random.NextBytes(big);
        var archive = Archive(("a.txt", "first"), ("big.bin", Convert.ToBase64String(big)));
        var bytes = File.ReadAllBytes(archive);
        // The 65,536 random bytes become 87,384 Base64 characters, stored uncompressed after the
        // tiny a.txt, so a cut at two thirds falls inside big.bin and also drops the archive's
        // directory at the end.
        File.WriteAllBytes(archive, bytes[..(bytes.Length * 2 / 3)]);
        var output = Path.Combine(folder, "out");
        Directory.CreateDirectory(output);
        File.WriteAllText(Path.Combine(output, "big.bin"), "old and whole");

        Assert.False(ZipHelper.UnZipFile(archive, output, "", null, out var failure));
        Assert.Equal(ZipHelper.Failure.DamagedArchive, failure);
        // An entry that was complete before the cut stays unpacked; the failure does not roll it
        // back.
        Assert.Equal("first", File.ReadAllText(Path.Combine(output, "a.txt")));
        Assert.Equal("old and whole", File.ReadAllText(Path.Combine(output, "big.bin")));
        Assert.Empty(Directory.EnumerateFiles(output, "*.writing", SearchOption.AllDirectories));
    }

    private string Archive(params (string Name, string Text)[] entries)
    {
        var path = Path.Combine(folder, "package.zip");
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            // The writer closes at the end of each pass, which matters because an archive in
            // Create mode allows one open entry at a time.
            using var writer = new StreamWriter(zip.CreateEntry(name, CompressionLevel.NoCompression).Open());
            writer.Write(text);
        }

        return path;
    }
}
