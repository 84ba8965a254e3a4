/*
 * Turns the bytes of asset files into assets, with one importer for each kind of file. The JSON
 * importers for templates, scenes and materials parse through JsonContent.Parse and leave the
 * reading to ContentReader, while the PNG and manifest importers pass the bytes to Png and
 * BundleManifest. Each Import call makes its own reader and keeps no state between files. Bad JSON
 * is reported as a ContentException with the file's path and line.
 */
using System.Text.Json;
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Assets.Content;

internal static class JsonContent
{
    /// <summary>
    /// Content files may hold comments and trailing commas, which strict JSON refuses.
    /// </summary>
    public static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The caller owns the document and must dispose it, but not before it has finished reading, as
    /// the elements point into it.
    /// </summary>
    public static JsonDocument Parse(AssetFile file)
    {
        try
        {
            return JsonDocument.Parse(file.Bytes, Options);
        }
        catch (JsonException ex)
        {
            // The parser counts lines from 0, so 1 is added to match what an editor shows.
            throw new ContentException(file.Path, $"line {ex.LineNumber + 1}", ex.Message);
        }
    }
}

/// <summary>".template.json": an object tree to instantiate.</summary>
internal sealed class TemplateImporter : IAssetImporter
{
    public ImportResult Import(AssetFile file, IAssetResolver resolver)
    {
        using var doc = JsonContent.Parse(file);
        // The reader copies values out of the JSON, so the tree outlives the document disposed at
        // the end of this method.
        var root = new ContentReader(file.Path, resolver).ReadTemplate(doc.RootElement, file.AssetName);
        return new ImportResult(new Template(root) { Name = file.AssetName });
    }
}

/// <summary>".scene.json": a scene's root objects.</summary>
internal sealed class SceneImporter : IAssetImporter
{
    public ImportResult Import(AssetFile file, IAssetResolver resolver)
    {
        using var doc = JsonContent.Parse(file);
        return new ImportResult(new ContentReader(file.Path, resolver).ReadScene(doc.RootElement, file.AssetName));
    }
}

/// <summary>".material.json": a shader by name with its properties.</summary>
internal sealed class MaterialImporter : IAssetImporter
{
    /// <summary>
    /// Fills a MaterialData by reflection first, then copies it into the material, so an unknown
    /// field or a wrong type fails before the material is made.
    /// </summary>
    public ImportResult Import(AssetFile file, IAssetResolver resolver)
    {
        using var doc = JsonContent.Parse(file);
        var data = new MaterialData();
        new ContentReader(file.Path, resolver).Fill(data, doc.RootElement, "$");
        var m = new Material(data.shader) { Name = file.AssetName, RenderQueue = data.queue };
        foreach (var (k, v) in data.floats)
        {
            m.SetFloat(k, v);
        }

        foreach (var (k, v) in data.colours)
        {
            // Colours are read as text and parsed only here, so the error names the key itself, as
            // in "$.colours.tint".
            m.SetColour(k, Colour.TryParseHex(v, out var c) ? c : throw new ContentException(file.Path, $"$.colours.{k}", $"'{v}' is not a colour"));
        }

        foreach (var (k, v) in data.vectors)
        {
            // A shorter list is filled up with 0: [1, 2] becomes (1, 2, 0, 0).
            m.SetVector(k, new Vector4(At(v, 0), At(v, 1), At(v, 2), At(v, 3)));
        }

        // Names and textures are paired by position and the loop stops at the shorter list, so
        // three names with two textures set two slots.
        for (var i = 0; i < data.textureNames.Count && i < data.textures.Count; i++)
        {
            m.SetTexture(data.textureNames[i], data.textures[i]);
        }

        return new ImportResult(m);
    }

    private static float At(float[] v, int i) => i < v.Length ? v[i] : 0f;

    /// <summary>The file's shape; texture slots are two lists so that each texture is an ordinary reference.</summary>
    public sealed class MaterialData
    {
        /// <summary>
        /// These field names are the keys of the material file, matched by case, so renaming one
        /// changes the format. The initial values stand when a key is left out.
        /// </summary>
        public string shader = "Standard";
        public int queue = 2000;
        public Dictionary<string, float> floats = [];
        public Dictionary<string, string> colours = [];
        public Dictionary<string, float[]> vectors = [];
        public List<string> textureNames = [];
        public List<Texture> textures = [];
    }
}

/// <summary>".png": a texture.</summary>
internal sealed class PngImporter : IAssetImporter
{
    public ImportResult Import(AssetFile file, IAssetResolver resolver)
    {
        var (w, h, rgba) = Png.Decode(file.Bytes, file.Path);
        return new ImportResult(new Texture(w, h, rgba) { Name = file.AssetName });
    }
}

/// <summary>The manifest of every bundle, in the bundle "StreamingAssets".</summary>
internal sealed class ManifestImporter : IAssetImporter
{
    public ImportResult Import(AssetFile file, IAssetResolver resolver)
    {
        try
        {
            // Only errors of JSON syntax or shape raised as JsonException are given the file and
            // line below; others pass through as they are.
            return new ImportResult(BundleManifest.FromJson(System.Text.Encoding.UTF8.GetString(file.Bytes)));
        }
        catch (JsonException ex)
        {
            throw new ContentException(file.Path, $"line {ex.LineNumber + 1}", ex.Message);
        }
    }
}
