/*
 * Checks how display objects on the stage turn into batches of quads, down to texture, clip,
 * filter, alpha and corner positions. A test puts objects under Stage.Root, runs a frame with
 * run.Step and then reads Stage.DrawList, so a test that changes an object steps again before it
 * looks again. xUnit makes a new instance for each test, which gives it a runtime, stage and
 * textures of its own. Positions are in stage pixels, which equal UI units until the content scale
 * or screen size changes.
 */
using Morvane.Ui.Drawing;

namespace Morvane.Ui.Tests;

/// <summary>The draw list the UI makes each frame: batches of quads by texture, clip and filter.</summary>
public sealed class DrawListTests : IDisposable
{
    private readonly TestRun run = new();
    private readonly Texture red = Solid(255, 0, 0);
    private readonly Texture blue = Solid(0, 0, 255);

    public void Dispose() => run.Dispose();

    private Stage Stage => Stage.Of(run.Runtime);

    /// <summary>
    /// Writes four bytes a pixel with alpha at 255, so that transparency in a drawn quad can come
    /// only from the objects and not from the picture.
    /// </summary>
    private static Texture Solid(byte r, byte g, byte b)
    {
        var t = new Texture(2, 2);
        for (var i = 0; i < t.Pixels.Length; i += 4)
        {
            (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]) = (r, g, b, 255);
        }

        return t;
    }

    private UiImage Image(Texture texture, float x, float y, float w = 10, float h = 10)
    {
        var image = new UiImage { Picture = UiPicture.Whole(texture) };
        image.SetSize(w, h);
        image.SetXY(x, y);
        return image;
    }

    /// <summary>Rows of alternating pictures that do not touch: a red, a blue, a red, a blue…</summary>
    private UiComponent Alternating(bool batching)
    {
        var panel = new UiComponent { ChildBatching = batching };
        panel.SetSize(400, 400);
        for (var i = 0; i < 6; i++)
        {
            // Quads 10 wide start at 0, 20 and so on up to 100, leaving a gap of 10 between
            // neighbours.
            panel.AddChild(Image(i % 2 == 0 ? red : blue, i * 20, 0));
        }

        Stage.Root.AddChild(panel);
        return panel;
    }

    [Fact]
    public void Quads_go_out_in_order_in_the_stage_pixels_of_their_corners()
    {
        // 1334 by 750 units on 2668 by 1500 pixels is a scale of 2, so the image at (10, 20) of
        // size 30 by 40 must span (20, 40) to (80, 120).
        Stage.SetContentScale(1334, 750, ScreenMatchMode.MatchWidthOrHeight);
        run.Resize(2668, 1500);
        var image = Image(red, 10, 20, 30, 40);
        Stage.Root.AddChild(image);
        run.Step();

        var list = Stage.DrawList;
        var batch = Assert.Single(list.Batches);
        Assert.Same(red, batch.Texture);
        // A quad is two triangles, hence six indices over four shared vertices.
        Assert.Equal(6, batch.IndexCount);
        var corners = list.Vertices.ToArray().Select(v => v.Position).ToArray();
        Assert.Equal([new Vector2(20, 40), new Vector2(80, 40), new Vector2(80, 120), new Vector2(20, 120)], corners);
        Assert.Equal((2668, 1500), (list.ScreenWidth, list.ScreenHeight));
    }

    [Fact]
    public void Child_batching_gathers_pictures_of_one_texture_that_nothing_between_them_overlaps()
    {
        Alternating(batching: false);
        run.Step();
        // Neighbours in child order differ in texture, so without batching no two quads can share
        // a batch.
        Assert.Equal(6, Stage.DrawList.Batches.Count);

        Stage.Root.RemoveChildren(dispose: true);
        Alternating(batching: true);
        run.Step();
        Assert.Equal([red, blue], Stage.DrawList.Batches.Select(b => b.Texture));
        // Three quads of six indices in each batch.
        Assert.Equal([18, 18], Stage.DrawList.Batches.Select(b => b.IndexCount));
    }

    [Fact]
    public void Child_batching_keeps_the_order_of_pictures_that_overlap()
    {
        var panel = Alternating(batching: true);

        // A blue over the first red, and a red over that blue: these cannot move past each other.
        panel.AddChild(Image(blue, 5, 5));
        panel.AddChild(Image(red, 8, 8));
        run.Step();

        var order = Stage.DrawList.Batches.Select(b => b.Texture == red ? "red" : "blue").ToArray();
        // The three spaced reds still gather, and so do the blues with the overlapping one; only
        // the last red needs a batch after them.
        Assert.Equal(["red", "blue", "red"], order);
        var lastRed = Stage.DrawList.Batches[^1];
        // The last index of the last batch leads to a bottom-left corner, (8, 8 + 10) for the red
        // added last, which proves that this quad is the one drawn on top.
        var lastQuad = Stage.DrawList.Vertices[Stage.DrawList.Indices[lastRed.FirstIndex + lastRed.IndexCount - 1]];
        Assert.Equal(new Vector2(8, 18), lastQuad.Position);
    }

    [Fact]
    public void Hidden_inactive_and_transparent_objects_draw_nothing_and_alpha_multiplies_down()
    {
        var panel = new UiComponent { Alpha = 0.5f };
        var shown = Image(red, 0, 0);
        shown.Alpha = 0.5f;
        var hidden = Image(red, 20, 0);
        hidden.Visible = false;
        var clear = Image(red, 40, 0);
        clear.Alpha = 0f;
        var off = Image(blue, 60, 0);
        panel.AddChild(shown);
        panel.AddChild(hidden);
        panel.AddChild(clear);
        panel.AddChild(off);
        Stage.Root.AddChild(panel);
        // Switches off the engine object directly and leaves Visible alone, so this is a separate
        // way of being hidden from the one above.
        off.Entity.SetActive(false);
        run.Step();

        var batch = Assert.Single(Stage.DrawList.Batches);
        Assert.Equal(6, batch.IndexCount);
        // 0.5 of the panel times 0.5 of the image is 0.25, and 0.25 × 255 = 63.75 rounds to 64.
        Assert.Equal(64, Stage.DrawList.Vertices[0].A);
    }

    [Fact]
    public void A_clipping_component_gives_its_children_its_rectangle_and_a_filter_its_own_batch()
    {
        var clip = new UiComponent { ClipContent = true };
        clip.SetSize(50, 30);
        clip.SetXY(100, 100);
        clip.AddChild(Image(red, 0, 0));
        var greyed = Image(red, 20, 0);
        greyed.Grayed = true;
        clip.AddChild(greyed);
        Stage.Root.AddChild(clip);
        Stage.Root.AddChild(Image(red, 0, 0));
        run.Step();

        var batches = Stage.DrawList.Batches;
        Assert.Equal(3, batches.Count);
        Assert.Equal(new UiClip(true, 100, 100, 50, 30), batches[0].Clip);
        Assert.Null(batches[0].Filter);
        // Same texture and same clip as the batch before, so the filter alone forces the split.
        Assert.NotNull(batches[1].Filter);
        Assert.Equal(UiClip.None, batches[2].Clip);
    }

    [Fact]
    public void A_stopped_stage_draws_nothing()
    {
        Stage.Root.AddChild(Image(red, 0, 0));
        Stage.Active = false;
        run.Step();
        Assert.Empty(Stage.DrawList.Batches);
    }

    [Fact]
    public void Nine_slice_pictures_keep_their_margins_and_squeeze_them_when_drawn_small()
    {
        // The source size is given as 30 by 30 whatever the texture measures, which leaves a
        // middle of 10 between margins of 10.
        var picture = new UiPicture(red, new Rect(0, 0, 1, 1), 30, 30, new Scale9Grid(10, 10, 10, 10));
        var wide = new UiImage { Picture = picture };
        wide.SetSize(100, 30);
        Stage.Root.AddChild(wide);
        run.Step();
        var xs = Stage.DrawList.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order().ToArray();
        // The margins stay 10 wide and the middle stretches from 10 to 80, so four distinct edges
        // bound three columns.
        Assert.Equal([0f, 10f, 90f, 100f], xs);
        Assert.Equal(9 * 6, Stage.DrawList.Batches[0].IndexCount);

        // Margins of 10 + 10 do not fit in a width of 10, so both shrink by half to 5 and the
        // middle column has no width left.
        wide.SetSize(10, 30);
        run.Step();
        xs = [.. Stage.DrawList.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order()];
        Assert.Equal([0f, 5f, 10f], xs);
    }
}
