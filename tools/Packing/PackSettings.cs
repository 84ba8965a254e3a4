using System.Text.Json;

namespace Morvane.Tools.Packing;

/// <summary>"content.json" at the root of a content folder.</summary>
public sealed class ContentSettings
{
    public const string FileName = "content.json";

    public string Version { get; set; } = "1.0.1";

    /// <summary>Whether to write "Package.zip", the whole content in one archive.</summary>
    public bool Package { get; set; } = true;

    /// <summary>The built-in scenes in build order; the first is the one the program opens.</summary>
    public List<string> BuiltinScenes { get; set; } = [];
}

/// <summary>"bundle.json" in a folder: the folder, or each entry of it, becomes a bundle.</summary>
public sealed class BundleSettings
{
    public const string FileName = "bundle.json";

    /// <summary>"folder": one bundle of everything below; "each": one bundle per file or sub-folder.</summary>
    public string Mode { get; set; } = "folder";

    public string? Variant { get; set; }

    /// <summary>Built-in bundles ship with the program instead of with the content.</summary>
    public bool Builtin { get; set; }

    /// <summary>Asset names keep the file's extension (scripts are found as "Name.lua").</summary>
    public bool KeepExtension { get; set; }

    /// <summary>Added to every asset name (scripts add ".bytes").</summary>
    public string NameSuffix { get; set; } = "";

    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };
}
