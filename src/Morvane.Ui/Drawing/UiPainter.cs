/*
 * Flattens a tree of UI objects into screen-space quads appended to one draw list. Paint takes the
 * stage's screen size, scale and camera, then PaintObject recurses from the root, parent before
 * children, handing down alpha, filter and clip. Before each object's Draw it loads the matrix,
 * alpha, filter and clip fields, which the drawing methods read through Emit, so these make sense
 * only during that Draw. Emit sends a quad straight to the list or, inside a batching component,
 * to a pending list that FlushScope regroups into fewer batches once the component's children are
 * done.
 */
using System.Runtime.InteropServices;

namespace Morvane.Ui.Drawing;

/// <summary>
/// Walks the stage's display objects in drawing order and turns what each draws into batched quads of the draw list.
/// Display objects call it from their draw step with rectangles in their own units.
/// </summary>
public sealed class UiPainter
{
    private readonly UiDrawList list;
    private readonly List<PendingQuad> pending = [];
    private readonly List<Group> groups = [];
    /// <summary>
    /// Links pending quads into one chain per group: entry q holds the index of the next quad in
    /// q's group, or -1 at its end. Entries past the current pending count are stale.
    /// </summary>
    private int[] nextInGroup = new int[256];
    private readonly ColourFilter grey = ColourFilter.Grey();
    /// <summary>
    /// Scratch space shared by Emit and FlushScope; its contents must be copied out before the next
    /// quad overwrites them.
    /// </summary>
    private readonly UiVertex[] corners = new UiVertex[4];
    private Matrix4x4 cameraInverse;
    private Matrix3x2 matrix;
    private float alpha;
    private ColourFilter? filter;
    private UiClip clip;
    /// <summary>
    /// True while the children of the outermost batching component are painted; nested batching
    /// components gather into the same scope.
    /// </summary>
    private bool batchingScope;

    internal UiPainter(UiDrawList list) => this.list = list;

    /// <summary>A texture of white pixels, for plain colour.</summary>
    public Texture White { get; } = MakeWhite();

    /// <summary>Screen pixels per UI unit of the stage.</summary>
    public float PixelScale { get; private set; } = 1f;

    /// <summary>The map from the drawing object's units to stage pixels.</summary>
    public Matrix3x2 Matrix => matrix;

    /// <summary>
    /// Product of the alphas from the root down to the object being drawn. Emit already multiplies
    /// it in, so a Draw that put it into its colour too would apply it twice.
    /// </summary>
    public float Alpha => alpha;

    /// <summary>Draws the region <paramref name="uv"/> of a texture over <paramref name="local"/>, tinted by <paramref name="colour"/>.</summary>
    public void Quad(Asset texture, Rect uv, Rect local, Colour colour) => Emit(texture, uv, local, colour, snap: false);

    /// <summary>As <see cref="Quad"/>, but placed on whole pixels when nothing turns it, which keeps glyphs sharp.</summary>
    public void PixelQuad(Asset texture, Rect uv, Rect local, Colour colour) => Emit(texture, uv, local, colour, snap: true);

    public void Picture(UiPicture picture, Rect local, Colour colour)
    {
        if (picture.Grid is { } grid)
        {
            NineSlice(picture, grid, local, colour);
        }
        else
        {
            Quad(picture.Texture, picture.Uv, local, colour);
        }
    }

    /// <summary>
    /// Samples only the middle half of the white texture, texels 1 to 3 of 4, keeping filtering
    /// away from its edges.
    /// </summary>
    public void Fill(Rect local, Colour colour) => Quad(White, new Rect(0.25f, 0.25f, 0.5f, 0.5f), local, colour);

    /// <summary>Asks the window to draw into a render target before it draws this frame's UI.</summary>
    public void RequestRender(UiRenderTarget target)
    {
        // A target asked for twice keeps the place of its first request, so it is rendered once
        // and the order holds.
        if (!list.RenderTargets.Contains(target))
        {
            list.RenderTargets.Add(target);
        }
    }

    /// <summary>
    /// Appends without clearing, so whatever the list already holds stays beneath. The camera
    /// inverse must be set before the walk starts, because ToStage uses it for each object.
    /// </summary>
    internal void Paint(Stage stage)
    {
        list.ScreenWidth = stage.ScreenWidth;
        list.ScreenHeight = stage.ScreenHeight;
        PixelScale = stage.ScaleFactor;
        cameraInverse = stage.CameraObject.Transform.WorldToLocal;
        PaintObject(stage.Root, 1f, null, UiClip.None);
    }

    private void PaintObject(UiObject obj, float parentAlpha, ColourFilter? parentFilter, UiClip parentClip)
    {
        // Returning here skips the children too, so hiding an object hides its whole subtree; the
        // zero alpha test below does the same.
        if (!obj.InternalVisible || !obj.Entity.ActiveSelf)
        {
            return;
        }

        var a = parentAlpha * obj.Alpha;
        if (a <= 0f)
        {
            return;
        }

        // Filters replace one another rather than combine: the object's own wins, then grey, then
        // the inherited one. A grayed object under a filtered parent therefore loses the parent's
        // filter.
        var f = obj.Filter ?? (obj.Grayed ? grey : parentFilter);
        var m = ToStage(obj);
        matrix = m;
        alpha = a;
        filter = f;
        // The object's own drawing is cut only by its ancestors; its ClipContent applies to its
        // children alone.
        clip = parentClip;
        // A failing Draw is logged and the walk goes on to the children and siblings; quads it
        // emitted before failing are kept.
        try
        {
            obj.Draw(this);
        }
        catch (Exception ex)
        {
            obj.Runtime.Log.Exception(ex, $"drawing {obj}");
        }

        if (obj is not UiComponent component || component.NumChildren == 0)
        {
            return;
        }

        var childClip = component.ClipContent ? parentClip.Intersect(ClipOf(m, component.Width, component.Height)) : parentClip;
        if (childClip.Enabled && (childClip.Width == 0 || childClip.Height == 0))
        {
            return;
        }

        // Opened after the component's own Draw, so the outermost component's quads are already in
        // the list, beneath its gathered children.
        var opensScope = component.ChildBatching && !batchingScope;
        if (opensScope)
        {
            batchingScope = true;
        }

        var children = component.Children;
        for (var i = 0; i < children.Count; i++)
        {
            // Passes the locals, not the fields, since each child overwrites the fields with its
            // own values.
            PaintObject(children[i], a, f, childClip);
        }

        if (opensScope)
        {
            batchingScope = false;
            // Must run before the walk reaches later siblings, which write straight to the list
            // and would otherwise end up beneath these children.
            FlushScope();
        }
    }

    /// <summary>
    /// Takes the object's units through world space into camera space, then drops depth and flips
    /// y, so that y grows downwards on both sides. The flip negates the terms mixing x and y and
    /// the y offset, while M22 is negated twice and stays: a camera-space position of (10, -20)
    /// becomes (10, 20).
    /// </summary>
    private Matrix3x2 ToStage(UiObject obj)
    {
        var w = obj.Entity.Transform.LocalToWorld * cameraInverse;
        return new Matrix3x2(w.M11, -w.M12, -w.M21, w.M22, w.M41, -w.M42);
    }

    private void Emit(Asset texture, Rect uv, Rect local, Colour colour, bool snap)
    {
        // Clamping first keeps the cast in range, and adding 0.5 rounds to nearest: 0.5 gives 128.
        // An alpha that rounds to 0 drops the quad.
        var r = (byte)(Math.Clamp(colour.R, 0f, 1f) * 255f + 0.5f);
        var g = (byte)(Math.Clamp(colour.G, 0f, 1f) * 255f + 0.5f);
        var b = (byte)(Math.Clamp(colour.B, 0f, 1f) * 255f + 0.5f);
        var al = (byte)(Math.Clamp(colour.A * alpha, 0f, 1f) * 255f + 0.5f);
        if (al == 0)
        {
            return;
        }

        var p0 = Vector2.Transform(new Vector2(local.X, local.Y), matrix);
        var p1 = Vector2.Transform(new Vector2(local.XMax, local.Y), matrix);
        var p2 = Vector2.Transform(new Vector2(local.XMax, local.YMax), matrix);
        var p3 = Vector2.Transform(new Vector2(local.X, local.YMax), matrix);
        if (snap && matrix.M12 == 0f && matrix.M21 == 0f)
        {
            // Moves the whole quad by the rounding of its first corner, so its size is unchanged:
            // edges at 10.4 and 18.4 become 10 and 18.
            var shift = new Vector2(MathF.Round(p0.X), MathF.Round(p0.Y)) - p0;
            p0 += shift;
            p1 += shift;
            p2 += shift;
            p3 += shift;
        }

        corners[0] = Corner(p0, new Vector2(uv.X, uv.Y), r, g, b, al);
        corners[1] = Corner(p1, new Vector2(uv.XMax, uv.Y), r, g, b, al);
        corners[2] = Corner(p2, new Vector2(uv.XMax, uv.YMax), r, g, b, al);
        corners[3] = Corner(p3, new Vector2(uv.X, uv.YMax), r, g, b, al);

        if (batchingScope)
        {
            // Clip and filter are stored with the quad because the fields will have changed by the
            // time of the flush.
            pending.Add(new PendingQuad(texture, clip, filter, corners[0], corners[1], corners[2], corners[3], BoundsOf(corners)));
        }
        else
        {
            list.AddQuad(texture, clip, filter, corners);
        }
    }

    private void NineSlice(UiPicture picture, Scale9Grid grid, Rect local, Colour colour)
    {
        // Margins shrink together when the picture is drawn smaller than they are.
        float l = grid.Left, r = grid.Right, t = grid.Top, b = grid.Bottom;
        // With margins of 10 and 10 on a width of 10, the scale is 0.5: each becomes 5 and the
        // middle column vanishes. The second test avoids dividing by zero margins.
        var sx = l + r > local.Width && l + r > 0 ? local.Width / (l + r) : 1f;
        var sy = t + b > local.Height && t + b > 0 ? local.Height / (t + b) : 1f;
        l *= sx;
        r *= sx;
        t *= sy;
        b *= sy;
        Span<float> xs = [local.X, local.X + l, local.XMax - r, local.XMax];
        Span<float> ys = [local.Y, local.Y + t, local.YMax - b, local.YMax];
        var uv = picture.Uv;
        var uw = uv.Width / picture.Width;
        var uh = uv.Height / picture.Height;
        // Uses the unshrunk margins, so a shrunken corner still shows its whole piece of the
        // texture, scaled down.
        Span<float> us = [uv.X, uv.X + (grid.Left * uw), uv.XMax - (grid.Right * uw), uv.XMax];
        Span<float> vs = [uv.Y, uv.Y + (grid.Top * uh), uv.YMax - (grid.Bottom * uh), uv.YMax];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var w = xs[col + 1] - xs[col];
                var h = ys[row + 1] - ys[row];
                if (w <= 0f || h <= 0f)
                {
                    continue;
                }

                Quad(
                    picture.Texture,
                    new Rect(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]),
                    new Rect(xs[col], ys[row], w, h),
                    colour);
            }
        }
    }

    /// <summary>Emits the quads gathered in a batching component, each joining the latest batch of its state that nothing between overlaps.</summary>
    private void FlushScope()
    {
        groups.Clear();
        if (nextInGroup.Length < pending.Count)
        {
            Array.Resize(ref nextInGroup, Math.Max(pending.Count, nextInGroup.Length * 2));
        }

        // Read in place: a quad with its four corners is too large to copy for every group it is compared with.
        var quads = CollectionsMarshal.AsSpan(pending);
        for (var q = 0; q < quads.Length; q++)
        {
            ref readonly var quad = ref quads[q];
            nextInGroup[q] = -1;
            var target = -1;
            // Taken afresh for each quad, because adding a group can move the list's storage and
            // leave an older span pointing at the old array.
            var placed = CollectionsMarshal.AsSpan(groups);
            // Searches from the topmost group down. Matching is tested before overlap, since a
            // quad may cover its own group: it is drawn last in it. For quads A, B, C where A and
            // C share state, C joins A if it misses B's bounds, giving two batches; if it overlaps
            // B, it starts a third group on top.
            for (var j = placed.Length - 1; j >= 0; j--)
            {
                ref readonly var group = ref placed[j];
                if (group.Texture == quad.Texture && group.Clip == quad.Clip && group.Filter == quad.Filter)
                {
                    target = j;
                    break;
                }

                if (group.Bounds.Overlaps(quad.Bounds))
                {
                    break;
                }
            }

            if (target < 0)
            {
                groups.Add(new Group(quad.Texture, quad.Clip, quad.Filter, quad.Bounds, q, q));
            }
            else
            {
                ref var group = ref placed[target];
                // Links from the old last quad, so this must come before Last is replaced.
                nextInGroup[group.Last] = q;
                group = group with { Bounds = Union(group.Bounds, quad.Bounds), Last = q };
            }
        }

        // Groups go out in the order they were created, and each chain in the order its quads were
        // emitted. AddQuad merges neighbours of equal state, so the first group can also extend a
        // batch from before the scope.
        foreach (ref readonly var group in CollectionsMarshal.AsSpan(groups))
        {
            for (var q = group.First; q >= 0; q = nextInGroup[q])
            {
                ref readonly var quad = ref quads[q];
                corners[0] = quad.V0;
                corners[1] = quad.V1;
                corners[2] = quad.V2;
                corners[3] = quad.V3;
                list.AddQuad(quad.Texture, quad.Clip, quad.Filter, corners);
            }
        }

        pending.Clear();
    }

    /// <summary>
    /// Takes all four corners because the matrix may turn the rectangle; the clip is then the
    /// upright box around it, larger than the component itself. Size comes from the rounded edges:
    /// 0.6 to 10.4 gives 1 to 10, a width of 9.
    /// </summary>
    private static UiClip ClipOf(Matrix3x2 m, float width, float height)
    {
        var a = Vector2.Transform(Vector2.Zero, m);
        var b = Vector2.Transform(new Vector2(width, height), m);
        var c = Vector2.Transform(new Vector2(width, 0), m);
        var d = Vector2.Transform(new Vector2(0, height), m);
        var x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        var ix = (int)MathF.Round(x0);
        var iy = (int)MathF.Round(y0);
        return new UiClip(true, ix, iy, Math.Max(0, (int)MathF.Round(x1) - ix), Math.Max(0, (int)MathF.Round(y1) - iy));
    }

    private static UiVertex Corner(Vector2 p, Vector2 uv, byte r, byte g, byte b, byte a) =>
        new() { Position = p, Uv = uv, R = r, G = g, B = b, A = a };

    private static Rect BoundsOf(ReadOnlySpan<UiVertex> v)
    {
        var x0 = MathF.Min(MathF.Min(v[0].Position.X, v[1].Position.X), MathF.Min(v[2].Position.X, v[3].Position.X));
        var y0 = MathF.Min(MathF.Min(v[0].Position.Y, v[1].Position.Y), MathF.Min(v[2].Position.Y, v[3].Position.Y));
        var x1 = MathF.Max(MathF.Max(v[0].Position.X, v[1].Position.X), MathF.Max(v[2].Position.X, v[3].Position.X));
        var y1 = MathF.Max(MathF.Max(v[0].Position.Y, v[1].Position.Y), MathF.Max(v[2].Position.Y, v[3].Position.Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static Rect Union(Rect a, Rect b)
    {
        var x0 = MathF.Min(a.X, b.X);
        var y0 = MathF.Min(a.Y, b.Y);
        return new Rect(x0, y0, MathF.Max(a.XMax, b.XMax) - x0, MathF.Max(a.YMax, b.YMax) - y0);
    }

    private static Texture MakeWhite()
    {
        var pixels = new byte[4 * 4 * 4];
        Array.Fill(pixels, (byte)255);
        return new Texture(4, 4, pixels) { Name = "UI white", Wrap = TextureWrap.Clamp };
    }

    private readonly record struct PendingQuad(
        Asset Texture, UiClip Clip, ColourFilter? Filter, UiVertex V0, UiVertex V1, UiVertex V2, UiVertex V3, Rect Bounds);

    /// <summary>
    /// First and Last index the pending quads at the ends of the chain. Bounds encloses the whole
    /// group, gaps included, so an overlap test may refuse a harmless join but does not miss a real
    /// overlap.
    /// </summary>
    private readonly record struct Group(Asset Texture, UiClip Clip, ColourFilter? Filter, Rect Bounds, int First, int Last);
}
