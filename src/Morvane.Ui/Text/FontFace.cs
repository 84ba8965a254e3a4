namespace Morvane.Ui.Text;

/// <summary>A font file that glyphs are drawn from, known by its resource name.</summary>
public sealed class FontFace
{
    internal FontFace(int key, string name, string filePath)
    {
        Key = key;
        Name = name;
        FilePath = filePath;
    }

    public string Name { get; }

    public string FilePath { get; }

    /// <summary>Every text in this font is drawn bold.</summary>
    public bool Bold { get; set; }

    internal int Key { get; }

    public override string ToString() => $"{Name} ({FilePath})";
}

/// <summary>The run's fonts by resource name; a name that is not known gets the default font.</summary>
public sealed class FontRegistry
{
    private readonly Dictionary<string, FontFace> faces = new(StringComparer.Ordinal);
    private string defaultName = "";
    private int lastKey;

    public FontRegistry() => Unregistered = new FontFace(0, "", "");

    public static FontRegistry Of(Runtime runtime) => runtime.Local<FontRegistry>();

    /// <summary>The name texts without a font of their own use.</summary>
    public string DefaultFontName
    {
        get => defaultName;
        set => defaultName = value ?? "";
    }

    public IReadOnlyCollection<FontFace> Faces => faces.Values;

    /// <summary>What texts use while no font is registered: it has no file, so the grid measure lays them out.</summary>
    public FontFace Unregistered { get; }

    /// <summary>Makes <paramref name="name"/> draw from the font file at <paramref name="filePath"/>.</summary>
    public FontFace Register(string name, string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        if (faces.TryGetValue(name, out var existing) && existing.FilePath == filePath)
        {
            return existing;
        }

        var face = new FontFace(++lastKey, name, filePath);
        faces[name] = face;
        if (defaultName.Length == 0)
        {
            defaultName = name;
        }

        return face;
    }

    /// <summary>The font of that name, else the default font, else <see cref="Unregistered"/>.</summary>
    public FontFace Get(string? name)
    {
        if (!string.IsNullOrEmpty(name) && faces.TryGetValue(name, out var face))
        {
            return face;
        }

        return faces.GetValueOrDefault(defaultName) ?? Unregistered;
    }
}
