using System.Text.Json;
using Morvane.Engine.Assets.Content;

namespace Morvane.Actions;

/// <summary>
/// Reads the action and effect assets: ".action.json" (<c>{ "actionList": [ { "skillID": 0, "aniStateType": "Attack01", … } ] }</c>)
/// and ".effect.json" (<c>{ "effectList": [ { "aniStateType": "Skill01", "effectSubData": [ { "effectObj": { "ref": … } } ] } ] }</c>),
/// their records' fields by name; sound clips and effect templates are references like any other.
/// </summary>
public sealed class ActionAssetImporter : IAssetImporter
{
    public const string Suffix = ".action.json";
    public const string EffectSuffix = ".effect.json";

    public static void Register()
    {
        AssetImporters.Register(Suffix, new ActionAssetImporter());
        AssetImporters.Register(EffectSuffix, new ActionAssetImporter());
    }

    public ImportResult Import(AssetFile file, IAssetResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(file);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(file.Bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new ContentException(file.Path, $"line {ex.LineNumber + 1}", ex.Message);
        }

        using (doc)
        {
            Asset agent = file.Path.EndsWith(EffectSuffix, StringComparison.OrdinalIgnoreCase)
                ? new EffectAgent { Name = file.AssetName }
                : new ActionAgent { Name = file.AssetName };
            new ContentReader(file.Path, resolver).Fill(agent, doc.RootElement, "$");
            return new ImportResult(agent);
        }
    }
}
