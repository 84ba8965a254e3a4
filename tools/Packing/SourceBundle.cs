namespace Morvane.Tools.Packing;

/// <summary>One bundle to write: its name and its source files with the asset names they get.</summary>
internal sealed class SourceBundle(string name, BundleSettings settings)
{
    public string Name { get; } = name;

    public BundleSettings Settings { get; } = settings;

    /// <summary>Source path relative to the content root → asset name.</summary>
    public SortedDictionary<string, string> Files { get; } = new(StringComparer.Ordinal);

    public SortedSet<string> Dependencies { get; } = new(StringComparer.Ordinal);

    public string FileName => Settings.Variant is null ? Name : $"{Name[..^Packer.Extension.Length]}.{Settings.Variant}";
}
