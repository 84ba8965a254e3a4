/*
 * Turns a JSON asset into an EffectAgent or an ActionAgent. Import parses the bytes, picks the
 * kind by the path's ending, and lets a ContentReader fill the records by field name. Actions take
 * a longer way through ReadActions, which checks the outer shape itself and sets each skillID by
 * hand. Wrong shapes are reported as ContentException with the path and the place in the document.
 */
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

    /// <summary>
    /// Both suffixes get the same kind of importer, because Import looks at the path again to tell
    /// them apart.
    /// </summary>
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
            // Comments and trailing commas are accepted, which strict JSON would reject.
            doc = JsonDocument.Parse(file.Bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new ContentException(file.Path, $"line {ex.LineNumber + 1}", ex.Message);
        }

        using (doc)
        {
            var reader = new ContentReader(file.Path, resolver);
            if (file.Path.EndsWith(EffectSuffix, StringComparison.OrdinalIgnoreCase))
            {
                var effects = new EffectAgent { Name = file.AssetName };
                reader.Fill(effects, doc.RootElement, "$");
                return new ImportResult(effects);
            }

            return new ImportResult(ReadActions(file, reader, doc.RootElement));
        }
    }

    // Skill ids are 16-bit, which the content reader does not set; they are read here, the rest by the reader.
    private static ActionAgent ReadActions(AssetFile file, ContentReader reader, JsonElement root)
    {
        var agent = new ActionAgent { Name = file.AssetName };
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException(file.Path, "$", "expected an object");
        }

        foreach (var p in root.EnumerateObject())
        {
            // Names are compared exactly, case included, so a misspelt field stops the import
            // instead of leaving an empty list.
            if (p.Name != nameof(ActionAgent.actionList))
            {
                throw new ContentException(file.Path, "$." + p.Name, "no such field");
            }

            if (p.Value.ValueKind != JsonValueKind.Array)
            {
                throw new ContentException(file.Path, "$.actionList", "expected a list");
            }

            var i = 0;
            foreach (var item in p.Value.EnumerateArray())
            {
                // The place keeps the zero-based position for error messages: the third action is
                // $.actionList[2].
                var place = $"$.actionList[{i++}]";
                var action = new ActionData();
                reader.Fill(action, item, place, skip: nameof(ActionData.skillID));
                // An action without a skillID keeps 0, which AddSkillID never maps. A given value
                // must be a whole number that fits 16 bits, so 65536, -1 and "12" in quotes are
                // refused.
                if (item.TryGetProperty(nameof(ActionData.skillID), out var id))
                {
                    action.skillID = id.ValueKind == JsonValueKind.Number && id.TryGetUInt16(out var v)
                        ? v
                        : throw new ContentException(file.Path, place + ".skillID", "expected a whole number from 0 to 65535");
                }

                agent.actionList.Add(action);
            }
        }

        return agent;
    }
}
