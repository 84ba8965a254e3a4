using Morvane.Engine.Assets.Content;

namespace Morvane.Ui.Packages;

/// <summary>Where a package comes from: its description ("package.json") and its pictures by path.</summary>
public interface IPackageFiles
{
    /// <summary>Where the files are, for messages.</summary>
    string Location { get; }

    /// <summary>The bytes of "package.json", or none.</summary>
    byte[]? ReadDescription();

    /// <summary>A picture by its path in the package ('/' between folders), or none; a broken picture throws.</summary>
    Texture? ReadPicture(string path);
}

/// <summary>A package laid out in a folder, as its authors keep it.</summary>
public sealed class FolderPackageFiles(string folder) : IPackageFiles
{
    public string Location { get; } = Path.GetFullPath(folder);

    public byte[]? ReadDescription() => Read(PackageReader.IndexFile);

    public Texture? ReadPicture(string path) => Read(path) is { } bytes ? Decode(bytes, path) : null;

    internal static Texture Decode(byte[] bytes, string path)
    {
        var (w, h, rgba) = Png.Decode(bytes, path);
        return new Texture(w, h, rgba) { Name = path };
    }

    private byte[]? Read(string path)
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

/// <summary>
/// A package packed as a bundle ("ui/" + name + ".unity3d"): the packer names every file by its stem, so the
/// description is the asset "package" and a picture the asset named as its file without folder and extension.
/// </summary>
public sealed class BundlePackageFiles(Bundle bundle) : IPackageFiles
{
    public const string DescriptionAsset = "package";

    public string Location => bundle.Path;

    public byte[]? ReadDescription() => bundle.LoadAsset<TextAsset>(DescriptionAsset)?.Bytes;

    public Texture? ReadPicture(string path)
    {
        var name = Path.GetFileName(path);
        var dot = name.IndexOf('.', StringComparison.Ordinal);
        return bundle.LoadAsset<Texture>(dot > 0 ? name[..dot] : name);
    }
}
