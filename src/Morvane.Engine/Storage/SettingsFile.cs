/*
 * Turns the settings dictionary into JSON bytes and back, holding no state of its own.
 * SettingsStore calls Encode under its lock when saving and Decode once while it is constructed.
 * Encode makes one pass over the sorted keys per kind, so the section a value sits in records its
 * kind. Decode merges the sections back into one dictionary and rejects the whole file at the
 * first entry that does not fit, rather than returning part of it.
 */
using System.Globalization;
using System.Text.Json;

namespace Morvane.Engine.Storage;

/// <summary>
/// The settings store on disk: one JSON object with a section per kind, keys sorted so that the same
/// values always give the same bytes. Floats that JSON cannot hold (NaN, infinities) are written as text.
/// </summary>
internal static class SettingsFile
{
    /// <summary>
    /// These names are part of the file format: after renaming one, Decode would refuse files
    /// already written as having an unknown section.
    /// </summary>
    private const string Ints = "ints";
    private const string Floats = "floats";
    private const string Strings = "strings";

    public static byte[] Encode(IReadOnlyDictionary<string, StoredValue> values)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            var keys = values.Keys.ToArray();
            Array.Sort(keys, StringComparer.Ordinal);
            json.WriteStartObject();
            WriteSection(json, Ints, StoredKind.Int, keys, values);
            WriteSection(json, Floats, StoredKind.Float, keys, values);
            WriteSection(json, Strings, StoredKind.String, keys, values);
            json.WriteEndObject();
        }

        // Read only after the using block, because disposing the writer flushes its last bytes
        // into the buffer.
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Reads the file's values; throws <see cref="FormatException"/> when the file is damaged.</summary>
    public static Dictionary<string, StoredValue> Decode(ReadOnlyMemory<byte> bytes)
    {
        // A section may be absent, and a key that appears twice, even in two sections, keeps the
        // value read last.
        var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            Require(root.ValueKind == JsonValueKind.Object, "the file is not one object");
            foreach (var section in root.EnumerateObject())
            {
                Require(section.Name is Ints or Floats or Strings, $"unknown section \"{section.Name}\"");
                Require(section.Value.ValueKind == JsonValueKind.Object, $"section \"{section.Name}\" is not an object");
                foreach (var item in section.Value.EnumerateObject())
                {
                    values[item.Name] = section.Name switch
                    {
                        Ints => StoredValue.Of(ReadInt(item)),
                        Floats => StoredValue.Of(ReadFloat(item)),
                        _ => StoredValue.Of(ReadString(item)),
                    };
                }
            }
        }
        catch (JsonException ex)
        {
            // SettingsStore.Load catches FormatException to set a damaged file aside, so parser
            // errors, including the one for an empty file, must arrive as that type.
            throw new FormatException(ex.Message, ex);
        }

        return values;
    }

    private static void WriteSection(
        Utf8JsonWriter json, string name, StoredKind kind, string[] keys, IReadOnlyDictionary<string, StoredValue> values)
    {
        json.WriteStartObject(name);
        foreach (var key in keys)
        {
            var value = values[key];
            if (value.Kind != kind)
            {
                // Keys of another kind are written by the pass for their own section.
                continue;
            }

            switch (kind)
            {
                case StoredKind.Int:
                    json.WriteNumber(key, value.Int);
                    break;
                // WriteNumber throws on NaN and infinities, so only finite values go this way; the
                // next case writes the others as text, such as "NaN".
                case StoredKind.Float when float.IsFinite(value.Float):
                    json.WriteNumber(key, value.Float);
                    break;
                case StoredKind.Float:
                    json.WriteString(key, value.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    json.WriteString(key, value.Text);
                    break;
            }
        }

        json.WriteEndObject();
    }

    private static int ReadInt(JsonProperty item)
    {
        // Fractions and numbers beyond 32 bits fail too: 3000000000 is refused, not wrapped.
        if (item.Value.ValueKind != JsonValueKind.Number || !item.Value.TryGetInt32(out var value))
        {
            throw new FormatException($"\"{item.Name}\" is not an int");
        }

        return value;
    }

    private static float ReadFloat(JsonProperty item)
    {
        if (item.Value.ValueKind == JsonValueKind.Number && item.Value.TryGetSingle(out var number))
        {
            return number;
        }

        // Text is accepted only for what Encode writes as text: "NaN" is read back, while "1.5"
        // parses but is finite and so is refused.
        if (item.Value.ValueKind == JsonValueKind.String
            && float.TryParse(item.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var special)
            && !float.IsFinite(special))
        {
            return special;
        }

        throw new FormatException($"\"{item.Name}\" is not a float");
    }

    private static string ReadString(JsonProperty item)
    {
        // JSON null is refused here; SettingsStore.SetString stores "" in place of null.
        Require(item.Value.ValueKind == JsonValueKind.String, $"\"{item.Name}\" is not a string");
        return item.Value.GetString()!;
    }

    private static void Require(bool condition, string problem)
    {
        if (!condition)
        {
            throw new FormatException(problem);
        }
    }
}
