using System.IO.Compression;

namespace Morvane.Ui.Packages;

/// <summary>Where a package's files come from: a folder, a bundle, anything that reads a file by its name.</summary>
public interface IPackageFiles
{
    /// <summary>Where the files are, for messages.</summary>
    string Location { get; }

    /// <summary>The bytes of a file by its path inside the package ('/' between folders), or none.</summary>
    byte[]? Read(string path);
}

/// <summary>A package laid out in a folder.</summary>
public sealed class FolderPackageFiles(string folder) : IPackageFiles
{
    public string Location { get; } = Path.GetFullPath(folder);

    public byte[]? Read(string path)
    {
        var full = Path.GetFullPath(Path.Combine(Location, path));

        // A name in the package cannot reach outside its folder.
        if (!full.StartsWith(Location + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full))
        {
            return null;
        }

        return File.ReadAllBytes(full);
    }
}

/// <summary>A package inside a zip archive (a bundle), under an optional folder of it.</summary>
public sealed class ZipPackageFiles : IPackageFiles, IDisposable
{
    private readonly ZipArchive archive;
    private readonly string prefix;

    public ZipPackageFiles(Stream zip, string location, string folder = "")
    {
        archive = new ZipArchive(zip, ZipArchiveMode.Read, leaveOpen: false);
        Location = location;
        prefix = folder.Length == 0 || folder.EndsWith('/') ? folder : folder + "/";
    }

    public string Location { get; }

    public byte[]? Read(string path)
    {
        if (path.Contains("..", StringComparison.Ordinal))
        {
            return null;
        }

        var entry = archive.GetEntry(prefix + path);
        if (entry is null)
        {
            return null;
        }

        using var s = entry.Open();
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    public void Dispose() => archive.Dispose();
}

/// <summary>A package whose files someone else reads, such as the asset-bundle loader.</summary>
public sealed class DelegatePackageFiles(string location, Func<string, byte[]?> read) : IPackageFiles
{
    public string Location { get; } = location;

    public byte[]? Read(string path) => read(path);
}
