using System.Text.Json;
using Morvane.Engine.Assets.Content;

namespace Morvane.Actions;

/// <summary>
/// Reads ".action.json" files: <c>{ "actionList": [ { "skillID": 0, "aniStateType": "Attack01", … } ] }</c>, the
/// fields of <see cref="ActionData"/> by name; a sound clip is a reference like any other.
/// </summary>
public sealed class ActionAssetImporter : IAssetImporter
{
    public const string Suffix = ".action.json";

    public static void Register() => AssetImporters.Register(Suffix, new ActionAssetImporter());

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
            var agent = new ActionAgent { Name = file.AssetName };
            new ContentReader(file.Path, resolver).Fill(agent, doc.RootElement, "$");
            return new ImportResult(agent);
        }
    }
}
