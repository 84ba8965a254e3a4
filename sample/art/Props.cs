/*
 * Models trees, rocks, lamps, houses and bridges as low-polygon meshes. Each method fills a new
 * MeshBuilder and returns it, taking colours from the palette. Those that vary draw from the Dice
 * the caller passes in, so a result depends on the draws made before it, and reordering calls or
 * draws on a shared Dice changes what follows. Several props reach below y = 0 so that uneven
 * ground shows no gap.
 */
using System.Numerics;

namespace Morvane.Sample.Art;

/// <summary>The map's furniture, each built once around its own origin (standing on y = 0) and placed by nodes.</summary>
internal static class Props
{
    /// <summary>
    /// A trunk and three stacked cones, with one draw from the dice for each cone.
    /// </summary>
    public static MeshBuilder Pine(Dice dice)
    {
        var b = new MeshBuilder();
        b.Prism(new Vector3(0, -0.3f, 0), 0.22f, 0.16f, 1.5f, 6, Palette.WoodDark, Palette.Wood);
        var y = 1.0f;
        float[] radii = [1.55f, 1.2f, 0.85f];
        for (var i = 0; i < radii.Length; i++)
        {
            var colour = i % 2 == 0 ? Palette.Pine : Palette.PineDark;
            // A top radius of 0 makes a cone. Bases stand at 1, 2 and 3 with heights 1.9, 1.65 and
            // 1.4, so each tip reaches into the cone above and no trunk shows between them.
            b.Prism(new Vector3(0, y, 0), radii[i], 0f, 1.9f - (i * 0.25f), 7, colour, Palette.PineDark, dice.Range(0f, 1f));
            y += 1.0f;
        }

        return b;
    }

    public static MeshBuilder RoundTree(Dice dice, bool autumn)
    {
        var b = new MeshBuilder();
        b.Prism(new Vector3(0, -0.3f, 0), 0.24f, 0.17f, 2.2f, 6, Palette.Wood, Palette.WoodDark);
        var (light, dark) = autumn ? (Palette.Autumn, Palette.AutumnDark) : (Palette.Leaf, Palette.LeafDark);
        // Colours by direction: what faces upward by more than 0.15 is light, sides and undersides
        // are dark. It captures the pair chosen above, so all three blobs match.
        Swatch Shade(Vector3 n) => n.Y > 0.15f ? light : dark;
        b.Blob(new Vector3(0, 2.7f, 0), new Vector3(1.45f, 1.25f, 1.45f), dice, 0.12f, Shade);
        b.Blob(new Vector3(0.7f, 2.2f, 0.3f), new Vector3(0.8f, 0.7f, 0.8f), dice, 0.12f, Shade);
        b.Blob(new Vector3(-0.6f, 2.35f, -0.4f), new Vector3(0.75f, 0.65f, 0.75f), dice, 0.12f, Shade);
        return b;
    }

    public static MeshBuilder Bush(Dice dice)
    {
        var b = new MeshBuilder();
        Swatch Shade(Vector3 n) => n.Y > 0.3f ? Palette.Bush : Palette.LeafDark;
        b.Blob(new Vector3(0, 0.35f, 0), new Vector3(0.75f, 0.55f, 0.7f), dice, 0.15f, Shade);
        b.Blob(new Vector3(0.45f, 0.3f, 0.2f), new Vector3(0.45f, 0.4f, 0.45f), dice, 0.15f, Shade);
        b.Box(new Vector3(0.1f, 0.78f, -0.1f), new Vector3(0.12f, 0.06f, 0.12f), Palette.Flower);
        return b;
    }

    public static MeshBuilder Rock(Dice dice)
    {
        var b = new MeshBuilder();
        // Three bands from the top down: above 0.55 light, above -0.1 middle, the rest dark. The
        // higher limit must be tested first.
        Swatch Shade(Vector3 n) => n.Y > 0.55f ? Palette.RockLight : n.Y > -0.1f ? Palette.Rock : Palette.RockDark;
        b.Blob(new Vector3(0, 0.35f, 0), new Vector3(1f, 0.7f, 0.85f), dice, 0.22f, Shade);
        return b;
    }

    /// <summary>
    /// Takes no dice, so every lamp is alike. Heights stack: foot to 0.2, post to 2.5, lantern from
    /// 2.44 to 2.8, cap from there to 3.05.
    /// </summary>
    public static MeshBuilder Lamp()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.1f, 0), new Vector3(0.45f, 0.2f, 0.45f), Palette.RockDark);
        b.Prism(new Vector3(0, 0.2f, 0), 0.08f, 0.07f, 2.3f, 6, Palette.WoodDark);
        b.Box(new Vector3(0, 2.62f, 0), new Vector3(0.36f, 0.36f, 0.36f), Palette.Lamp, Palette.WoodDark, Palette.WoodDark);
        b.Frustum(new Vector3(0, 2.8f, 0), new Vector2(0.5f, 0.5f), new Vector2(0.08f, 0.08f), 0.25f, Palette.RoofDark, Palette.RoofDark, Palette.RoofDark);
        return b;
    }

    /// <summary>A cottage facing +z: plastered walls on a stone footing, a gabled roof, a door, windows and a chimney.</summary>
    public static MeshBuilder House(Dice dice, float width, float depth)
    {
        var b = new MeshBuilder();
        const float wall = 3.0f;
        // The footing reaches from -1.0 to 0.2, where the walls begin, and stands out 0.15 on each
        // side.
        b.Box(new Vector3(0, -0.4f, 0), new Vector3(width + 0.3f, 1.2f, depth + 0.3f), Palette.Rock, Palette.RockLight);
        b.Box(new Vector3(0, 0.2f + (wall / 2f), 0), new Vector3(width, wall, depth), Palette.Wall, Palette.WallShade, Palette.WallShade);

        // Timber corners.
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
        {
            b.Box(new Vector3(x * width / 2f, 0.2f + (wall / 2f), z * depth / 2f), new Vector3(0.22f, wall, 0.22f), Palette.WoodDark);
        }

        // The gable roof, ridge along x, overhanging.
        var eave = 0.2f + wall;
        // The rise follows the depth: a house 4 deep has its eaves at 3.2 and its ridge at 5.0.
        var ridge = eave + (depth * 0.45f);
        var hx = (width / 2f) + 0.45f;
        var hz = (depth / 2f) + 0.5f;
        // The last argument gives the outward side. Front and back slopes list their corners in
        // the same order though they mirror each other, so winding alone would not tell it.
        b.Quad(new(-hx, eave, hz), new(hx, eave, hz), new(hx, ridge, 0), new(-hx, ridge, 0), Palette.Roof, new Vector3(0, 1, 1));
        b.Quad(new(-hx, eave, -hz), new(hx, eave, -hz), new(hx, ridge, 0), new(-hx, ridge, 0), Palette.RoofDark, new Vector3(0, 1, -1));
        b.Quad(new(-hx, eave - 0.15f, hz), new(hx, eave - 0.15f, hz), new(hx, eave, hz), new(-hx, eave, hz), Palette.RoofDark, Vector3.UnitZ);
        b.Quad(new(-hx, eave - 0.15f, -hz), new(hx, eave - 0.15f, -hz), new(hx, eave, -hz), new(-hx, eave, -hz), Palette.RoofDark, -Vector3.UnitZ);
        // Closes the overhang from below; without it one could look up between wall and roof.
        b.Quad(new(-hx, eave - 0.15f, hz), new(hx, eave - 0.15f, hz), new(hx, eave - 0.15f, -hz), new(-hx, eave - 0.15f, -hz), Palette.WoodDark, -Vector3.UnitY);
        foreach (var x in new[] { -width / 2f, width / 2f })
        {
            // The gable triangle stops 0.1 short of the ridge to stay under the roof instead of
            // lying in its surface.
            b.Face(new(x, eave, depth / 2f), new(x, eave, -depth / 2f), new(x, ridge - 0.1f, 0), Palette.WallShade, new Vector3(MathF.Sign(x), 0, 0));
        }

        // Door and windows on the front, windows on the sides.
        var front = (depth / 2f) + 0.02f;
        b.Box(new Vector3(0, 1.25f, front), new Vector3(0.95f, 1.9f, 0.08f), Palette.Door);
        b.Box(new Vector3(0, 2.3f, front + 0.02f), new Vector3(1.2f, 0.14f, 0.1f), Palette.WoodDark);
        // Windows scale with the width but the door does not: their inner edges, at 0.3 * width -
        // 0.4, pass the lintel's half width of 0.6 only from a width of about 3.34.
        foreach (var x in new[] { -width * 0.3f, width * 0.3f })
        {
            b.Box(new Vector3(x, 1.9f, front), new Vector3(0.8f, 0.75f, 0.08f), Palette.Window);
            b.Box(new Vector3(x, 1.47f, front + 0.03f), new Vector3(1.0f, 0.1f, 0.14f), Palette.WoodDark);
        }

        foreach (var side in new[] { -1f, 1f })
        {
            b.Box(new Vector3(side * ((width / 2f) + 0.02f), 1.9f, 0), new Vector3(0.08f, 0.75f, 0.8f), Palette.Window);
        }

        // A chimney breaking the roof at the back.
        var cx = (width / 2f) - 0.8f - (dice.Float() * 0.6f);
        b.Box(new Vector3(cx, ridge - 0.2f, -depth * 0.22f), new Vector3(0.6f, 2.2f, 0.6f), Palette.Chimney, Palette.RockDark);
        return b;
    }

    /// <summary>A plank bridge from x = 0 to <paramref name="span"/> along +x, its deck top at y = 0, with posts and rails.</summary>
    public static MeshBuilder Bridge(float span, float width)
    {
        var b = new MeshBuilder();
        // Rounds down, then the planks stretch to fill the span: 3.2 gives 6 planks spaced 0.533
        // apart, less a 0.04 gap. A span under 0.5 gives no planks.
        var planks = (int)(span / 0.5f);
        for (var i = 0; i < planks; i++)
        {
            var x = (i + 0.5f) * span / planks;
            var colour = i % 3 == 0 ? Palette.Wood : Palette.Plank;
            b.Box(new Vector3(x, -0.1f, 0), new Vector3((span / planks) - 0.04f, 0.2f, width), colour, colour, Palette.WoodDark);
        }

        // Two beams carry the deck from bank to bank, leaving the road below it clear.
        foreach (var z in new[] { -width / 2f + 0.2f, width / 2f - 0.2f })
        {
            // Beam tops meet the planks' underside at -0.2, and the ends run 0.5 past the span
            // into each bank.
            b.Box(new Vector3(span / 2f, -0.35f, z), new Vector3(span + 1.0f, 0.3f, 0.25f), Palette.WoodDark);
        }

        // Rails.
        foreach (var z in new[] { -width / 2f, width / 2f })
        {
            // Five posts, at 0, 2, 4, 6 and 8 for a span of 8. The 0.01 keeps the last one when
            // float steps add up to slightly over the span, which must be above zero for x to
            // advance.
            for (var x = 0f; x <= span + 0.01f; x += span / 4f)
            {
                b.Box(new Vector3(x, 0.5f, z), new Vector3(0.16f, 1.0f, 0.16f), Palette.Wood);
            }

            b.Box(new Vector3(span / 2f, 0.95f, z), new Vector3(span + 0.2f, 0.12f, 0.12f), Palette.Plank);
            b.Box(new Vector3(span / 2f, 0.5f, z), new Vector3(span, 0.08f, 0.08f), Palette.Rope);
        }

        return b;
    }
}
