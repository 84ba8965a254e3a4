namespace Morvane.Engine.Rendering;

/// <summary>One glyph of a font atlas: where it sits in the atlas and how it stands on the line, in pixels.</summary>
public readonly record struct Glyph(Rect AtlasRect, Vector2 Offset, float Advance);

/// <summary>A font's glyphs in one atlas texture; the window provides it from its font.</summary>
public interface IGlyphSource
{
    /// <summary>The atlas; its rows run top first, as every texture's do.</summary>
    Texture Atlas { get; }

    /// <summary>The pixel size the atlas was made at.</summary>
    int BaseSize { get; }

    float LineHeight { get; }

    /// <summary>Bumped whenever the atlas is remade, so text built on the old one is built again.</summary>
    int Version { get; }

    /// <summary>Makes sure every character of <paramref name="text"/> is in the atlas.</summary>
    void Require(string text);

    bool TryGetGlyph(int codepoint, out Glyph glyph);
}

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Text standing in the world, one quad a glyph, in the window's font; it faces the camera when asked.</summary>
public sealed class TextMesh : Renderer
{
    public string Text = "";

    /// <summary>World units per pixel of the font.</summary>
    public float CharacterSize = 0.02f;

    /// <summary>The font's size in pixels; 0 takes the atlas's own.</summary>
    public int FontSize;
    public Colour Colour = Colour.White;
    public TextAnchor Anchor = TextAnchor.MiddleCenter;
    public bool Billboard;

    private string builtText = "";
    private int builtVersion = -1;
    private float builtScale;
    private TextAnchor builtAnchor;
    private Colour builtColour;
    private IGlyphSource? builtSource;
    private Material? material;
    private Mesh? ownMesh;

    public override Matrix4x4 WorldMatrixFor(Camera camera) =>
        Billboard ? SpriteRenderer.BillboardMatrix(Transform, camera) : Transform.LocalToWorld;

    public override void PrepareForDrawing()
    {
        var source = Graphics.Of(Runtime).Glyphs;
        var scale = CharacterSize * (FontSize > 0 && source is not null ? FontSize / (float)source.BaseSize : 1f);
        if (source is null)
        {
            return;
        }

        if (builtText == Text && builtVersion == source.Version && builtSource == source && builtScale == scale &&
            builtAnchor == Anchor && builtColour == Colour)
        {
            return;
        }

        source.Require(Text);
        ownMesh ??= new Mesh { Name = "text" };
        Mesh = ownMesh;
        Build(ownMesh, source, Text, scale, Anchor, Colour);
        material ??= new Material(ShaderRegistry.TextShaderName) { Name = "text", RenderQueue = 3000 };
        material.Texture = source.Atlas;
        if (SharedMaterials.Length == 0)
        {
            SharedMaterials = [material];
        }

        (builtText, builtVersion, builtSource, builtScale, builtAnchor, builtColour) = (Text, source.Version, source, scale, Anchor, Colour);
    }

    /// <summary>Writes quads for <paramref name="text"/> into <paramref name="mesh"/>, lines down from the anchor.</summary>
    public static void Build(Mesh mesh, IGlyphSource source, string text, float scale, TextAnchor anchor, Colour colour)
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var lines = text.Split('\n');
        var atlas = source.Atlas;
        var widths = new float[lines.Length];
        for (var l = 0; l < lines.Length; l++)
        {
            foreach (var rune in lines[l].EnumerateRunes())
            {
                widths[l] += source.TryGetGlyph(rune.Value, out var g) ? g.Advance : 0f;
            }
        }

        var height = lines.Length * source.LineHeight;
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        var top = row switch { 0 => 0f, 1 => height / 2f, _ => height };
        for (var l = 0; l < lines.Length; l++)
        {
            var x = column switch { 0 => 0f, 1 => -widths[l] / 2f, _ => -widths[l] };
            var lineTop = top - (l * source.LineHeight);
            foreach (var rune in lines[l].EnumerateRunes())
            {
                if (!source.TryGetGlyph(rune.Value, out var g))
                {
                    continue;
                }

                var r = g.AtlasRect;
                if (r.Width > 0 && r.Height > 0)
                {
                    var x0 = x + g.Offset.X;
                    var y0 = lineTop - g.Offset.Y;
                    var x1 = x0 + r.Width;
                    var y1 = y0 - r.Height;
                    positions.Add(new Vector3(x0, y0, 0) * scale);
                    positions.Add(new Vector3(x1, y0, 0) * scale);
                    positions.Add(new Vector3(x1, y1, 0) * scale);
                    positions.Add(new Vector3(x0, y1, 0) * scale);

                    // Atlas rows run top first; texture coordinates start at the bottom.
                    float u0 = r.X / atlas.Width, u1 = r.XMax / atlas.Width;
                    float v0 = 1f - (r.Y / atlas.Height), v1 = 1f - (r.YMax / atlas.Height);
                    uvs.Add(new Vector2(u0, v0));
                    uvs.Add(new Vector2(u1, v0));
                    uvs.Add(new Vector2(u1, v1));
                    uvs.Add(new Vector2(u0, v1));
                }

                x += g.Advance;
            }
        }

        var quads = positions.Count / 4;
        var indices = new int[quads * 6];
        for (var q = 0; q < quads; q++)
        {
            var b = q * 4;
            indices[(q * 6) + 0] = b;
            indices[(q * 6) + 1] = b + 1;
            indices[(q * 6) + 2] = b + 2;
            indices[(q * 6) + 3] = b;
            indices[(q * 6) + 4] = b + 2;
            indices[(q * 6) + 5] = b + 3;
        }

        mesh.Positions = [.. positions];
        mesh.Uvs = [.. uvs];
        mesh.Normals = Enumerable.Repeat(-Vector3.UnitZ, positions.Count).ToArray();
        mesh.Colours = Enumerable.Repeat(colour.ToVector4(), positions.Count).ToArray();
        mesh.Indices = indices;
        mesh.SubMeshes = [];
        mesh.MarkChanged();
    }

    /// <summary>The mesh it built is its own, and goes with it, device copy and all.</summary>
    protected override void OnDestroy()
    {
        if (ownMesh.Exists())
        {
            DestroyImmediate(ownMesh);
        }
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        Mesh = ownMesh = null;
        material = null;
        SharedMaterials = [];
        builtVersion = -1;
        builtSource = null;
    }
}
