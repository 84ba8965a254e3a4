namespace Morvane.Engine.Rendering;

/// <summary>
/// The run's shaders by name: the built-in ones and those of loaded content (".glsl" files). Main thread only. A name that is not found draws with <see cref="ErrorShaderName"/>, and says so once.
/// </summary>
public sealed class ShaderRegistry
{
    public const string LitShaderName = "Morvane/Lit";
    public const string UnlitShaderName = "Morvane/Unlit";
    public const string SpriteShaderName = "Morvane/Sprite";
    public const string TextShaderName = "Morvane/Text";
    public const string SkyShaderName = "Morvane/Sky";
    public const string BlitShaderName = "Morvane/Blit";
    public const string BlobShadowShaderName = "Morvane/BlobShadow";
    public const string ErrorShaderName = "Morvane/Error";

    /// <summary>Writes view-space normal and depth, for image effects that need them.</summary>
    public const string DepthNormalsShaderName = "Morvane/DepthNormals";

    private readonly Dictionary<string, Shader> shaders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> reported = new(StringComparer.Ordinal);
    private readonly Runtime? runtime;

    public ShaderRegistry()
        : this(null)
    {
    }

    private ShaderRegistry(Runtime? runtime)
    {
        this.runtime = runtime;
        foreach (var source in BuiltInShaders.All)
        {
            Add(new Shader("", source));
        }
    }

    public static ShaderRegistry Of(Runtime runtime) => runtime.Local(static r => new ShaderRegistry(r));

    public IEnumerable<Shader> All => shaders.Values;

    public Shader Error => shaders[ErrorShaderName];

    /// <summary>Adds or replaces a shader under its name.</summary>
    public void Add(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        shaders[shader.Name] = shader;
        reported.Remove(shader.Name);
    }

    /// <summary>Reads a shader source and adds it; a source without a name takes <paramref name="fallbackName"/>.</summary>
    public Shader? AddSource(string fallbackName, string source)
    {
        try
        {
            var shader = new Shader(fallbackName, source);
            Add(shader);
            return shader;
        }
        catch (FormatException ex)
        {
            Log($"Shader '{fallbackName}' cannot be read: {ex.Message}");
            return null;
        }
    }

    public Shader? Find(string name) => name is not null && shaders.TryGetValue(name, out var s) && !s.IsDestroyed ? s : null;

    /// <summary>The shader to draw with for <paramref name="name"/>: itself, or the error shader with one log line.</summary>
    public Shader Resolve(string name)
    {
        var found = Find(name);
        if (found is not null && found.IsSupported)
        {
            return found;
        }

        if (reported.TryAdd(name ?? "", true))
        {
            Log(found is null ? $"Shader '{name}' is not found; drawing with the error shader." : $"Shader '{name}' does not build; drawing with the error shader.");
        }

        return Error;
    }

    /// <summary>Says once that a shader failed to build; the drawing side calls it with the compiler's words.</summary>
    public void ReportBroken(Shader shader, string reason)
    {
        shader.MarkUnsupported();
        if (reported.TryAdd(shader.Name, true))
        {
            Log($"Shader '{shader.Name}' does not build; drawing with the error shader. {reason}");
        }
    }

    private void Log(string text)
    {
        if (runtime is not null)
        {
            runtime.Log.Error(text);
        }
        else
        {
            Morvane.Engine.Log.Error(text);
        }
    }
}
