namespace Morvane.Engine.Rendering;

public enum BlendMode
{
    Off,

    /// <summary>Source over destination by the source's alpha.</summary>
    Alpha,

    Additive,

    /// <summary>Destination times source: darkens, as shadows and tints do.</summary>
    Multiply,

    Premultiplied,
}

public enum CullMode
{
    Back,
    Front,
    Off,
}

public enum DepthTest
{
    LessEqual,
    Always,
}

/// <summary>
/// A GLSL program by name. One source holds both stages, each under <c>#ifdef VERTEX</c> and
/// <c>#ifdef FRAGMENT</c>; lines starting <c>//!</c> carry its name, tags and render state:
/// <c>//! name: A/B</c>, <c>//! tag RenderType: Opaque</c>, <c>//! queue: 3000</c>,
/// <c>//! blend: off|alpha|additive|multiply|premultiplied</c>, <c>//! cull: back|front|off</c>,
/// <c>//! zwrite: on|off</c>, <c>//! ztest: lequal|always</c>.
/// </summary>
public sealed class Shader : Asset
{
    private readonly Dictionary<string, string> tags = new(StringComparer.Ordinal);

    public Shader(string name, string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Source = source;
        Name = name;
        ReadDirectives(source);
        if (string.IsNullOrEmpty(Name))
        {
            throw new FormatException("A shader needs a name.");
        }
    }

    public string Source { get; }

    public IReadOnlyDictionary<string, string> Tags => tags;

    /// <summary>The queue of materials that do not set their own; transparent from 3000.</summary>
    public int RenderQueue { get; private set; } = 2000;

    public BlendMode Blend { get; private set; }

    public CullMode Cull { get; private set; }

    public bool ZWrite { get; private set; } = true;

    public DepthTest ZTest { get; private set; }

    /// <summary>False once the drawing side failed to build it; it then draws as the error shader.</summary>
    public bool IsSupported { get; private set; } = true;

    public string GetTag(string tag) => tags.GetValueOrDefault(tag, "");

    /// <summary>The drawing side calls this when the program does not build.</summary>
    public void MarkUnsupported() => IsSupported = false;

    /// <summary>A shader of the current run's registry by name, or none.</summary>
    public static Shader? Find(string name) => ShaderRegistry.Of(Runtime.Current).Find(name);

    private void ReadDirectives(string source)
    {
        foreach (var raw in source.AsSpan().EnumerateLines())
        {
            var line = raw.Trim();
            if (!line.StartsWith("//!"))
            {
                continue;
            }

            line = line[3..].Trim();
            var colon = line.IndexOf(':');
            if (colon < 0)
            {
                continue;
            }

            var key = line[..colon].Trim().ToString();
            var value = line[(colon + 1)..].Trim().ToString();
            switch (key)
            {
                case "name":
                    Name = value;
                    break;
                case "queue":
                    RenderQueue = int.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case "blend":
                    Blend = Parse<BlendMode>(value, key);
                    break;
                case "cull":
                    Cull = Parse<CullMode>(value, key);
                    break;
                case "zwrite":
                    ZWrite = value == "on";
                    break;
                case "ztest":
                    ZTest = value == "always" ? DepthTest.Always : DepthTest.LessEqual;
                    break;
                default:
                    if (key.StartsWith("tag ", StringComparison.Ordinal))
                    {
                        tags[key[4..].Trim()] = value;
                    }

                    break;
            }
        }
    }

    private static T Parse<T>(string value, string key)
        where T : struct, Enum =>
        Enum.TryParse<T>(value, ignoreCase: true, out var v) ? v : throw new FormatException($"Unknown {key} '{value}'.");
}
