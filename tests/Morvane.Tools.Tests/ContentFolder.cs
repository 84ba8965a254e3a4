namespace Morvane.Tools.Tests;

/// <summary>A small content folder written by a test, file by file.</summary>
internal sealed class ContentFolder
{
    public ContentFolder(string root) => Root = root;

    public string Root { get; }

    public ContentFolder File(string path, string text) => File(path, System.Text.Encoding.UTF8.GetBytes(text));

    public ContentFolder File(string path, byte[] bytes)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllBytes(full, bytes);
        return this;
    }

    /// <summary>A tiny valid PNG: 2 × 1 pixels, red then blue.</summary>
    public static byte[] TinyPng() => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAADklEQVR4nGP4z8AAQv8BD/kD/YURmXYAAAAASUVORK5CYII=");
}
