using System.Runtime.InteropServices;

namespace Morvane.Ui.Drawing;

/// <summary>A corner of a UI triangle: where on screen (pixels, origin top left), where on the texture, and its colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public byte R;
    public byte G;
    public byte B;
    public byte A;
}

/// <summary>A rectangle of the screen that drawing is cut to, in pixels from the top left; off when not <see cref="Enabled"/>.</summary>
public readonly record struct UiClip(bool Enabled, int X, int Y, int Width, int Height)
{
    public static readonly UiClip None;

    public UiClip Intersect(UiClip other)
    {
        if (!Enabled)
        {
            return other;
        }

        if (!other.Enabled)
        {
            return this;
        }

        var x0 = Math.Max(X, other.X);
        var y0 = Math.Max(Y, other.Y);
        var x1 = Math.Min(X + Width, other.X + other.Width);
        var y1 = Math.Min(Y + Height, other.Y + other.Height);
        return new UiClip(true, x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

/// <summary>Triangles that share a texture, a clip and a colour filter, drawn in one go.</summary>
public readonly record struct UiBatch(Asset Texture, int FirstIndex, int IndexCount, UiClip Clip, ColourFilter? Filter);

/// <summary>
/// What the UI draws in a frame, in order: batches over one list of vertices and one of indices (three a
/// triangle). Made in the UI phase; the window draws it over the world.
/// </summary>
public sealed class UiDrawList
{
    private UiVertex[] vertices = new UiVertex[4096];
    private int[] indices = new int[6144];
    private readonly List<UiBatch> batches = [];

    public ReadOnlySpan<UiVertex> Vertices => vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);

    public IReadOnlyList<UiBatch> Batches => batches;

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>Screen size the list was made for.</summary>
    public int ScreenWidth { get; internal set; }

    public int ScreenHeight { get; internal set; }

    /// <summary>Textures that must be drawn into before this list (render targets of model holders), in order.</summary>
    public List<UiRenderTarget> RenderTargets { get; } = [];

    internal void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        batches.Clear();
        RenderTargets.Clear();
    }

    /// <summary>Appends a quad (corners in order round the rectangle) to the batch of its state.</summary>
    internal void AddQuad(Asset texture, UiClip clip, ColourFilter? filter, ReadOnlySpan<UiVertex> corners)
    {
        if (VertexCount + 4 > vertices.Length)
        {
            Array.Resize(ref vertices, vertices.Length * 2);
        }

        if (IndexCount + 6 > indices.Length)
        {
            Array.Resize(ref indices, indices.Length * 2);
        }

        var v = VertexCount;
        corners.CopyTo(vertices.AsSpan(v, 4));
        VertexCount += 4;
        var i = IndexCount;
        indices[i] = v;
        indices[i + 1] = v + 1;
        indices[i + 2] = v + 2;
        indices[i + 3] = v;
        indices[i + 4] = v + 2;
        indices[i + 5] = v + 3;
        IndexCount += 6;

        if (batches.Count > 0)
        {
            var last = batches[^1];
            if (last.Texture == texture && last.Clip == clip && last.Filter == filter)
            {
                batches[^1] = last with { IndexCount = last.IndexCount + 6 };
                return;
            }
        }

        batches.Add(new UiBatch(texture, i, 6, clip, filter));
    }
}
