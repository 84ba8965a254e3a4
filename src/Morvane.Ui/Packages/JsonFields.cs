/*
 * Wraps one JSON object so that a package description can be read strictly. The constructor checks
 * the field names against a list, and the typed readers then check each value as it is asked for.
 * A reader returns its fallback only when the field is absent; a value of the wrong kind, JSON
 * null included, throws a UiPackageException that carries the path of the field. The Optional
 * readers return null for an absent field, so that a caller can tell "not given" from a default.
 */
using System.Text.Json;

namespace Morvane.Ui.Packages;

/// <summary>A broken package: the message names the file and the place in it.</summary>
public sealed class UiPackageException(string message) : Exception(message);

/// <summary>Reads the fields of one JSON object, naming the place of every fault and refusing unknown fields.</summary>
internal readonly struct JsonFields
{
    private readonly JsonElement element;

    /// <summary>
    /// Names are compared with their case, so "Width" is refused where "width" is known. Only names
    /// are checked here; a bad value shows up when its reader is called. The element is kept as it
    /// is, so its JsonDocument must stay open while this struct is in use.
    /// </summary>
    public JsonFields(JsonElement element, string place, params string[] known)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new UiPackageException($"{place}: an object is expected.");
        }

        this.element = element;
        Place = place;
        foreach (var p in element.EnumerateObject())
        {
            if (System.Array.IndexOf(known, p.Name) < 0)
            {
                throw new UiPackageException($"{place}: unknown field '{p.Name}'.");
            }
        }
    }

    public string Place { get; }

    public bool Has(string key) => element.TryGetProperty(key, out _);

    public string At(string key) => $"{Place}.{key}";

    /// <summary>
    /// Returns the value whatever its kind, so the caller has to check the kind or wrap it in a
    /// JsonFields of its own.
    /// </summary>
    public JsonElement? Get(string key) => element.TryGetProperty(key, out var v) ? v : null;

    public string String(string key, string fallback = "")
    {
        if (!element.TryGetProperty(key, out var v))
        {
            return fallback;
        }

        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fault(key, "a string");
    }

    public string RequiredString(string key) =>
        Has(key) ? String(key) : throw new UiPackageException($"{Place}: the field '{key}' is missing.");

    public float Float(string key, float fallback = 0f)
    {
        if (!element.TryGetProperty(key, out var v))
        {
            return fallback;
        }

        // The finite check refuses a number too large for a float, which can parse as infinity.
        return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw Fault(key, "a number");
    }

    public float? OptionalFloat(string key) => Has(key) ? Float(key) : null;

    public int Int(string key, int fallback = 0)
    {
        if (!element.TryGetProperty(key, out var v))
        {
            return fallback;
        }

        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Fault(key, "a whole number");
    }

    public int? OptionalInt(string key) => Has(key) ? Int(key) : null;

    public bool Bool(string key, bool fallback = false)
    {
        if (!element.TryGetProperty(key, out var v))
        {
            return fallback;
        }

        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fault(key, "true or false"),
        };
    }

    public bool? OptionalBool(string key) => Has(key) ? Bool(key) : null;

    public Vector2 Vector2(string key, Vector2 fallback)
    {
        if (!element.TryGetProperty(key, out var v))
        {
            return fallback;
        }

        var numbers = Numbers(v, key, 2);
        return new Vector2(numbers[0], numbers[1]);
    }

    public Colour Colour(string key, Colour fallback)
    {
        if (!element.TryGetProperty(key, out var v))
        {
            return fallback;
        }

        // The full name is needed because this method is itself called Colour; System.Array and
        // System.Enum are written out for the same reason.
        return v.ValueKind == JsonValueKind.String && Morvane.Engine.Maths.Colour.TryParseHex(v.GetString(), out var c)
            ? c
            : throw Fault(key, "a colour such as \"#FF8800\"");
    }

    public T Enum<T>(string key, T fallback)
        where T : struct, System.Enum
    {
        if (!element.TryGetProperty(key, out var v))
        {
            return fallback;
        }

        // Enum.TryParse also takes digits, even for a number that no member has, so "7" is refused
        // by the second test and only names get through.
        if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(v.GetString(), ignoreCase: true, out var value) &&
            !int.TryParse(v.GetString(), out _))
        {
            return value;
        }

        throw Fault(key, "one of " + string.Join(", ", System.Enum.GetNames<T>()));
    }

    public T? OptionalEnum<T>(string key)
        where T : struct, System.Enum => Has(key) ? Enum(key, default(T)) : null;

    /// <summary>
    /// An absent field and an empty list both give an empty list; a caller that must tell them
    /// apart asks Has first.
    /// </summary>
    public List<string> Strings(string key)
    {
        var list = new List<string>();
        if (!element.TryGetProperty(key, out var v))
        {
            return list;
        }

        if (v.ValueKind != JsonValueKind.Array)
        {
            throw Fault(key, "a list of strings");
        }

        foreach (var s in v.EnumerateArray())
        {
            list.Add(s.ValueKind == JsonValueKind.String ? s.GetString()! : throw Fault(key, "a list of strings"));
        }

        return list;
    }

    /// <summary>
    /// Runs lazily: the kind of the value is checked when the enumeration starts, not at the call.
    /// Each element comes with its own place, such as "children[2]" after the place of this object,
    /// for the messages of nested objects.
    /// </summary>
    public IEnumerable<(JsonElement Element, string Place)> Array(string key)
    {
        if (!element.TryGetProperty(key, out var v))
        {
            yield break;
        }

        if (v.ValueKind != JsonValueKind.Array)
        {
            throw Fault(key, "a list");
        }

        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            yield return (e, $"{Place}.{key}[{i++}]");
        }
    }

    /// <summary>
    /// Takes the value itself and uses the key only for messages. When count is 1 a bare number
    /// will do as well as a list of one, so 0.5 and [0.5] read the same.
    /// </summary>
    public float[] Numbers(JsonElement v, string key, int count)
    {
        if (v.ValueKind == JsonValueKind.Number && count == 1)
        {
            return [v.GetSingle()];
        }

        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
        {
            throw Fault(key, $"a list of {count} numbers");
        }

        var result = new float[count];
        var i = 0;
        foreach (var n in v.EnumerateArray())
        {
            result[i++] = n.ValueKind == JsonValueKind.Number && n.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw Fault(key, $"a list of {count} numbers");
        }

        return result;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can use it in a throw
    /// expression.
    /// </summary>
    public UiPackageException Fault(string key, string expected) => new($"{Place}.{key}: {expected} is expected.");
}
