using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morvane.Engine.Assets;

/// <summary>The table of contents at the head of every bundle.</summary>
public sealed class BundleIndex
{
    public const string EntryName = "index.json";
    public const string CurrentFormat = "morvane-bundle/1";

    public string Format { get; set; } = CurrentFormat;

    /// <summary>The bundle's name: its lower-cased path below the content folder, extension included.</summary>
    public string Name { get; set; } = "";

    public string? Variant { get; set; }

    public List<BundleAssetEntry> Assets { get; set; } = [];

    /// <summary>Scene names this bundle holds; loading the bundle makes them loadable.</summary>
    public List<string> Scenes { get; set; } = [];

    public List<string> Dependencies { get; set; } = [];

    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        WriteIndented = true,
    };
}

/// <summary>One asset of a bundle: its name, its entry in the zip and the lower-cased kind the importer chose.</summary>
public sealed class BundleAssetEntry
{
    public string Name { get; set; } = "";

    public string Entry { get; set; } = "";
}

/// <summary>Every bundle of a content folder with its direct dependencies; kept in the bundle "StreamingAssets".</summary>
public sealed class BundleManifest : Asset
{
    public const string AssetName = "AssetBundleManifest";
    public const string BundleFileName = "StreamingAssets";
    public const string EntryName = "manifest.json";

    public BundleManifest(IReadOnlyDictionary<string, BundleManifestEntry> bundles)
    {
        Name = AssetName;
        Bundles = bundles;
    }

    public IReadOnlyDictionary<string, BundleManifestEntry> Bundles { get; }

    public string[] GetAllAssetBundles() => [.. Bundles.Keys.Order(StringComparer.Ordinal)];

    public string[] GetAllAssetBundlesWithVariant() =>
        [.. Bundles.Where(b => b.Value.Variant is not null).Select(b => b.Key).Order(StringComparer.Ordinal)];

    public string[] GetDirectDependencies(string bundle) =>
        Bundles.TryGetValue(bundle, out var e) ? [.. e.Dependencies] : [];

    /// <summary>Direct and indirect dependencies, nearest first, each once; a cycle ends where it repeats.</summary>
    public string[] GetAllDependencies(string bundle)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundle };
        var order = new List<string>();
        var queue = new Queue<string>(GetDirectDependencies(bundle));
        while (queue.Count > 0)
        {
            var next = queue.Dequeue();
            if (!seen.Add(next))
            {
                continue;
            }

            order.Add(next);
            foreach (var d in GetDirectDependencies(next))
            {
                queue.Enqueue(d);
            }
        }

        return [.. order];
    }

    public string ToJson() => JsonSerializer.Serialize(
        Bundles.OrderBy(b => b.Key, StringComparer.Ordinal).ToDictionary(b => b.Key, b => b.Value), BundleIndex.Json);

    public static BundleManifest FromJson(string json) =>
        new(JsonSerializer.Deserialize<Dictionary<string, BundleManifestEntry>>(json, BundleIndex.Json) ?? []);
}

public sealed class BundleManifestEntry
{
    public string Hash { get; set; } = "";

    public string? Variant { get; set; }

    public List<string> Dependencies { get; set; } = [];
}
