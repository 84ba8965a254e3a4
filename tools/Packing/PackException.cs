namespace Morvane.Tools.Packing;

/// <summary>Content the packer refuses, with the file and the place in it.</summary>
public sealed class PackException(string file, string place, string message) : Exception($"{file}: {place}: {message}")
{
    public string File { get; } = file;

    public string Place { get; } = place;
}
