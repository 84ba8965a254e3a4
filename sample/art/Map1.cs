/*
 * Generates an outdoor map as binary glTF. Build creates a GltfWriter, adds the ground, the raised
 * way and the shared prop meshes, then scatters buildings, lamps, trees, bushes and rocks as
 * nodes, and returns the bytes. Height is the common ground truth: the ground mesh samples it at
 * its corners and the scattered props take their level from it. Clearing says how far a point is
 * from the flat areas, which both shapes Height and keeps scattered props off them. Ground
 * positions are Vector2 values whose Y is the world's z.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Morvane.Sample.Art;

/// <summary>
/// Map 1: a village green in a bowl of hills. The ground is at height 0 and clear within 20 units of the
/// origin; a road runs east to a ramp, a plateau, a plank bridge over a sunken north–south road, a second
/// plateau and a ramp down; trees, rocks, four cottages and lamps fill the rest, mountains close it in.
/// Walkable pieces carry <c>"walkable": true</c> in their node extras; the ground lies on the terrain layer, where
/// the main player's projected shadow falls.
/// </summary>
internal static class Map1
{
    /// <summary>
    /// Half the side of the square map, so x and z run from −70 to 70. Cell should divide the full
    /// side evenly, as 140 / 2.5 = 56 does, or the grid would stop short of the far rim.
    /// </summary>
    public const float Half = 70f;
    public const float Cell = 2.5f;
    public const float Deck = 3f;

    // The game's terrain-object layer, which the projected shadow falls on.
    private const string TerrainLayer = "T4MObj";

    // The raised way east: ramp A, plateau A, the bridge, plateau B, ramp B.
    private const float RampAStart = 22f;
    /// <summary>
    /// Each piece starts at the x where the one before ends, so moving one boundary changes both
    /// neighbours. The low road passes under the middle of the bridge, at x = 44.
    /// </summary>
    private const float PlateauAStart = 32f;
    private const float BridgeStart = 38f;
    private const float BridgeEnd = 50f;
    private const float PlateauBEnd = 56f;
    private const float RampBEnd = 66f;
    private const float LowRoadX = (BridgeStart + BridgeEnd) / 2f;

    public static byte[] Build()
    {
        var w = new GltfWriter("map1");
        // A template that is cloned for each walkable piece, since a JsonObject is mutable and can
        // have just one parent.
        var walkable = new JsonObject { ["walkable"] = true };
        var terrain = new JsonObject { ["walkable"] = true, ["layer"] = TerrainLayer };
        w.Node("Ground", null, Vector3.Zero, extras: terrain).Mesh = w.Mesh("Ground", Ground());

        var ramp = new MeshBuilder();
        Ramp(ramp, RampAStart, PlateauAStart, rising: true);
        w.Node("Ramp_A", null, Vector3.Zero, extras: walkable.DeepClone()).Mesh = w.Mesh("Ramp_A", ramp);
        var rampB = new MeshBuilder();
        Ramp(rampB, PlateauBEnd, RampBEnd, rising: false);
        w.Node("Ramp_B", null, Vector3.Zero, extras: walkable.DeepClone()).Mesh = w.Mesh("Ramp_B", rampB);
        w.Node("Plateau_A", null, Vector3.Zero, extras: walkable.DeepClone()).Mesh = w.Mesh("Plateau_A", Plateau(PlateauAStart, BridgeStart));
        w.Node("Plateau_B", null, Vector3.Zero, extras: walkable.DeepClone()).Mesh = w.Mesh("Plateau_B", Plateau(BridgeEnd, PlateauBEnd));
        // The node stands at x = 37.5, half a unit back over plateau A, and the 12-unit gap is
        // passed with 1 added, to give the planks some overlap.
        w.Node("Bridge", null, new Vector3(BridgeStart - 0.5f, Deck, 0), extras: walkable.DeepClone()).Mesh =
            w.Mesh("Bridge", Props.Bridge(BridgeEnd - BridgeStart + 1f, 3.2f));

        // One Dice runs through the prop meshes and all the scattering below. Adding, removing or
        // reordering a draw therefore changes what every later step receives, and so the layout.
        var dice = new Dice(101);
        // The order matters: the tree loop picks by index, 0 for pine, 1 for oak and 2 for maple.
        // Each mesh is built once and shared by many nodes.
        var kinds = new[]
        {
            w.Mesh("Pine", Props.Pine(dice)),
            w.Mesh("Oak", Props.RoundTree(dice, autumn: false)),
            w.Mesh("Maple", Props.RoundTree(dice, autumn: true)),
        };
        var bush = w.Mesh("Bush", Props.Bush(dice));
        var rocks = new[] { w.Mesh("Rock_1", Props.Rock(dice)), w.Mesh("Rock_2", Props.Rock(dice)), w.Mesh("Rock_3", Props.Rock(dice)) };
        var lamp = w.Mesh("Lamp", Props.Lamp());

        // Circles already occupied on the ground. Things placed earlier take precedence, because
        // trees, bushes and rocks are tested against this list before they join it.
        var taken = new List<(Vector2 At, float Radius)>();
        var houses = w.Node("Buildings", null, Vector3.Zero);
        (float Angle, float Distance, float Width, float Depth)[] cottages =
            [(140f, 27f, 7f, 5.5f), (200f, 29f, 6f, 5f), (250f, 26f, 6.5f, 5f), (45f, 30f, 6f, 5f)];
        for (var i = 0; i < cottages.Length; i++)
        {
            var (angle, distance, width, depth) = cottages[i];
            var at = Around(angle, distance);
            // Uses the lowest ground under the footprint so that no side of the house hangs above
            // a slope; the uphill side sinks in instead.
            var ground = Lowest(at, MathF.Max(width, depth) / 2f);
            var node = w.Node($"House_{i + 1:00}", houses, new Vector3(at.X, ground, at.Y), Facing(at, Vector2.Zero));
            node.Mesh = w.Mesh($"House_{i + 1:00}", Props.House(dice, width, depth));
            // The circle has a radius of 0.8 times the longer side, so 5.6 for a width of 7, which
            // reaches past the corners of the rectangle.
            taken.Add((at, MathF.Max(width, depth) * 0.8f));
        }

        var props = w.Node("Props", null, Vector3.Zero);
        for (var i = 0; i < 6; i++)
        {
            // Six lamps at 30, 90 and so on to 330 degrees. At 17.5 from the origin they stand
            // inside the flat green, so their height is simply 0.
            var at = Around((i * 60f) + 30f, 17.5f);
            w.Node($"Lamp_{i + 1:00}", props, new Vector3(at.X, 0, at.Y)).Mesh = lamp;
            taken.Add((at, 1f));
        }

        var trees = w.Node("Trees", null, Vector3.Zero);
        var placed = 0;
        // Stops at 80 trees or 6000 tries, whichever comes first, so a crowded map ends with fewer
        // trees and not in an endless loop.
        for (var tries = 0; placed < 80 && tries < 6000; tries++)
        {
            var at = new Vector2(dice.Range(-Half + 6f, Half - 6f), dice.Range(-Half + 6f, Half - 6f));
            // Rejects spots near other things, within 4 units of the flat areas, or on ground
            // higher than 9, which keeps the trees off the mountains.
            if (!Free(at, 3.5f, taken) || Clearing(at) < 4f || Height(at.X, at.Y) > 9f)
            {
                continue;
            }

            // Beyond 45 units a tree is a pine and no draw is made. Nearer in, a draw below 0.35
            // also gives a pine; otherwise a second draw below 0.3 gives a maple, and the rest are
            // oaks.
            var kind = at.Length() > 45f || dice.Float() < 0.35f ? 0 : dice.Float() < 0.3f ? 2 : 1;
            var size = dice.Range(0.85f, 1.3f);
            w.Node($"Tree_{++placed:00}", trees, new Vector3(at.X, Height(at.X, at.Y) - 0.05f, at.Y),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, dice.Range(0, MathF.Tau)), new Vector3(size)).Mesh = kinds[kind];
            taken.Add((at, 3.5f));
        }

        // Sixty tries, not sixty bushes: rejected spots are skipped, and since names use the loop
        // number, the numbering can have gaps.
        for (var i = 0; i < 60; i++)
        {
            var at = new Vector2(dice.Range(-Half + 8f, Half - 8f), dice.Range(-Half + 8f, Half - 8f));
            if (!Free(at, 1.5f, taken) || Clearing(at) < 2f)
            {
                continue;
            }

            w.Node($"Bush_{i + 1:00}", props, new Vector3(at.X, Height(at.X, at.Y), at.Y),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, dice.Range(0, MathF.Tau)), new Vector3(dice.Range(0.8f, 1.4f))).Mesh = bush;
            taken.Add((at, 1.5f));
        }

        var stones = w.Node("Rocks", null, Vector3.Zero);
        for (int i = 0, made = 0; i < 600 && made < 32; i++)
        {
            var at = new Vector2(dice.Range(-Half + 5f, Half - 5f), dice.Range(-Half + 5f, Half - 5f));
            // Drawn before the test because the size is also the radius the rock needs, so a
            // rejected try uses up three draws.
            var size = dice.Range(0.6f, 2.4f);
            if (!Free(at, size, taken) || Clearing(at) < size + 1f)
            {
                continue;
            }

            var scale = new Vector3(size, size * dice.Range(0.6f, 1.0f), size * dice.Range(0.8f, 1.2f));
            // Sunk by a fifth of its size, 0.4 for size 2, so that it looks bedded in the ground.
            // The count rises before the mesh is picked, so Rock_01 uses rocks[1].
            w.Node($"Rock_{++made:00}", stones, new Vector3(at.X, Height(at.X, at.Y) - (0.2f * size), at.Y),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, dice.Range(0, MathF.Tau)), scale).Mesh = rocks[made % rocks.Length];
            taken.Add((at, size));
        }

        // Boulders along the raised way's feet, so that the plateaus read as outcrops.
        foreach (var (x, z, s) in new[] { (31f, 7.5f, 1.8f), (36f, -7.6f, 2.1f), (52f, 7.4f, 1.7f), (55f, -7.7f, 2.2f), (24f, -4.8f, 1.2f) })
        {
            // These are placed by hand and skip the test against occupied circles. The x
            // coordinate also serves as the turning angle in radians and picks the mesh: 31 % 3
            // gives rocks[1].
            w.Node("Rock_Edge", stones, new Vector3(x, -0.3f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, x), new Vector3(s)).Mesh = rocks[(int)x % 3];
        }

        return w.Bytes();
    }

    /// <summary>Height of the ground: 0 on the green, the roads and below the raised way; hills beyond; mountains at the rim.</summary>
    public static float Height(float x, float z)
    {
        // Flat where the ground is kept clear, rising over the next ten units.
        var open = Noise.Smooth(Math.Clamp(Clearing(new Vector2(x, z)) / 10f, 0f, 1f));
        // Maps noise from −1..1 to a height of 0..6.
        var hills = ((Noise.Hills(x / 22f, z / 22f, 7) * 0.5f) + 0.5f) * 6f;
        // Distance is taken along the larger axis, so the mountains form a square frame: nothing
        // up to 50 units out, full strength at 70, the map's edge.
        var rim = Noise.Smooth(Math.Clamp((MathF.Max(MathF.Abs(x), MathF.Abs(z)) - 50f) / 20f, 0f, 1f));
        var peaks = rim * (10f + (Noise.At(x / 9f, z / 9f, 3) * 5f));
        // Scales hills and peaks together, so where open is 0 the ground is flat even at the rim,
        // and the roads cut through the mountains.
        return open * (hills + peaks);
    }

    /// <summary>How far a point lies outside the flat ground: negative inside it.</summary>
    private static float Clearing(Vector2 p)
    {
        var green = p.Length() - 20f;
        var eastRoad = p.X > 8f && p.X < RampBEnd + 4f ? MathF.Abs(p.Y) - 11f : float.MaxValue;
        var lowRoad = MathF.Abs(p.X - LowRoadX) - 7f;
        var northRoad = p.Y > 0f ? MathF.Abs(p.X - (MathF.Sin(p.Y / 14f) * 5f)) - 4.5f : float.MaxValue;
        return MathF.Min(MathF.Min(green, eastRoad), MathF.Min(lowRoad, northRoad));
    }

    /// <summary>
    /// Distance to the nearest road's centre line, used for colouring. The north road's sine curve
    /// must stay the same as in Clearing, or the painted path would wander off its flat strip.
    /// </summary>
    private static float Road(Vector2 p)
    {
        var east = p.X > 0f && p.X < RampBEnd + 6f ? MathF.Abs(p.Y) : float.MaxValue;
        var low = MathF.Abs(p.X - LowRoadX);
        var north = p.Y > 5f ? MathF.Abs(p.X - (MathF.Sin(p.Y / 14f) * 5f)) : float.MaxValue;
        return MathF.Min(east, MathF.Min(low, north));
    }

    private static MeshBuilder Ground()
    {
        var b = new MeshBuilder();
        // 56 cells a side, which need 57 corners a side and give 6272 triangles.
        var n = (int)(Half * 2f / Cell);
        var corners = new Vector3[n + 1, n + 1];
        var dice = new Dice(7);
        for (var i = 0; i <= n; i++)
        {
            for (var j = 0; j <= n; j++)
            {
                var x = -Half + (i * Cell);
                var z = -Half + (j * Cell);
                // Corners on the rim stay put so that the outline remains a straight square.
                var edge = i == 0 || j == 0 || i == n || j == n;

                // Corners wander a little so that the grid does not show.
                var jx = edge ? 0f : dice.Range(-0.45f, 0.45f);
                var jz = edge ? 0f : dice.Range(-0.45f, 0.45f);
                // The height is sampled at the shifted point, so the corner lies exactly on
                // Height; between corners the mesh is flat and may differ from it a little.
                corners[i, j] = new Vector3(x + jx, Height(x + jx, z + jz), z + jz);
            }
        }

        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                var (a, c1, c2, d) = (corners[i, j], corners[i + 1, j], corners[i + 1, j + 1], corners[i, j + 1]);
                // The diagonal alternates like a chessboard, so the folds do not all run the same
                // way across the hills.
                if ((i + j) % 2 == 0)
                {
                    b.Face(a, c1, c2, Shade(a, c1, c2, i, j), Vector3.UnitY);
                    b.Face(a, c2, d, Shade(a, c2, d, i, j), Vector3.UnitY);
                }
                else
                {
                    b.Face(a, c1, d, Shade(a, c1, d, i, j), Vector3.UnitY);
                    b.Face(c1, c2, d, Shade(c1, c2, d, i, j), Vector3.UnitY);
                }
            }
        }

        return b;
    }

    /// <summary>
    /// Chooses a triangle's colour from its centre and slope. The first match wins: paved square,
    /// road, steep cliff, high rock, then grass by noise.
    /// </summary>
    private static Swatch Shade(Vector3 a, Vector3 b, Vector3 c, int i, int j)
    {
        var centre = (a + b + c) / 3f;
        var p = new Vector2(centre.X, centre.Z);
        var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        // The corners may be ordered so that the cross product points down, as with edges (1, 0,
        // 0) and (1, 0, 1), which give (0, −1, 0); the absolute value leaves just the steepness.
        var up = MathF.Abs(normal.Y);
        var grain = Noise.At(p.X / 6f, p.Y / 6f, 11);
        // The square: rings of paving, the stones of each ring laid in alternating shades.
        var r = p.Length();
        if (r < 9f)
        {
            // Rings are 2.25 wide, numbered 0 to 3, and hold 6, 12, 18 and 24 stones. At r = 5 the
            // ring is 2, with stones of 20 degrees. Ring 3 is dark all round and forms a border.
            var ring = (int)(r / 2.25f);
            var stones = 6 + (ring * 6);
            var sector = (int)((MathF.Atan2(p.Y, p.X) + MathF.PI) / MathF.Tau * stones);
            return ring == 3 || (sector + ring) % 2 == 0 ? Palette.PavingDark : Palette.Paving;
        }

        // Noise shifts the distance so that the road's edges look ragged. The height limit below
        // keeps the road colour off ground that rises beside it.
        var road = Road(p) + (grain * 0.8f);
        if (road < 2.2f && centre.Y < 0.5f)
        {
            return road < 1.4f ? Palette.Path : Palette.PathDark;
        }

        // An upward part below 0.72 means a slope steeper than about 44 degrees.
        if (up < 0.72f)
        {
            return centre.Y > 7f ? Palette.RockDark : Palette.Cliff;
        }

        if (centre.Y > 11f)
        {
            return up > 0.9f ? Palette.RockLight : Palette.Rock;
        }

        return grain > 0.35f ? Palette.GrassDark : grain > -0.2f ? Palette.Grass : grain > -0.55f ? Palette.GrassLight : Palette.Moss;
    }

    /// <summary>A ramp 6 wide along x from <paramref name="from"/> to <paramref name="to"/>, between the ground and the deck's height.</summary>
    private static void Ramp(MeshBuilder b, float from, float to, bool rising)
    {
        const float hz = 3f;
        // The falling ramp swaps the end heights, and everything below works from y0 and y1
        // without caring which way it goes.
        var (y0, y1) = rising ? (0f, Deck) : (Deck, 0f);
        var steps = 5;
        for (var s = 0; s < steps; s++)
        {
            // Five slabs in alternating shades: the first of ramp A spans x 22 to 24 and rises
            // from 0 to 0.6.
            var xa = from + ((to - from) * s / steps);
            var xb = from + ((to - from) * (s + 1) / steps);
            var ya = y0 + ((y1 - y0) * s / steps);
            var yb = y0 + ((y1 - y0) * (s + 1) / steps);
            var colour = s % 2 == 0 ? Palette.Path : Palette.PathDark;
            b.Quad(new(xa, ya, -hz), new(xb, yb, -hz), new(xb, yb, hz), new(xa, ya, hz), colour, Vector3.UnitY);
            foreach (var z in new[] { -hz, hz })
            {
                // Side walls reach 0.3 below ground so that no gap shows. The sign of z makes the
                // hint point away from the ramp on either side.
                b.Quad(new(xa, -0.3f, z), new(xb, -0.3f, z), new(xb, yb, z), new(xa, ya, z), Palette.Cliff, new Vector3(0, 0, z));
            }
        }

        // Kerbs of stone along both edges.
        var dx = to - from;
        // The kerb follows the slope, so it needs the slanted length: a run of 10 and a rise of 3
        // give about 10.44.
        var length = MathF.Sqrt((dx * dx) + (Deck * Deck));
        var slope = MathF.Atan2(y1 - y0, dx);
        foreach (var z in new[] { -hz - 0.15f, hz + 0.15f })
        {
            // With row vectors the left matrix applies first: the kerb is tilted about its own
            // centre and then moved to the ramp's midpoint. The other order would swing it around
            // the origin.
            b.Place = Matrix4x4.CreateRotationZ(slope) * Matrix4x4.CreateTranslation((from + to) / 2f, Deck / 2f, z);
            b.Box(new Vector3(0, 0.05f, 0), new Vector3(length, 0.35f, 0.3f), Palette.RockLight, Palette.RockLight, Palette.Rock);
        }

        // Place stays in force for whatever is added next, so it is reset here. A placement set by
        // the caller before this method does not survive it.
        b.Place = Matrix4x4.Identity;
    }

    /// <summary>A flat-topped outcrop from x = <paramref name="from"/> to <paramref name="to"/>, 12 deep, its top at the deck's height.</summary>
    private static MeshBuilder Plateau(float from, float to)
    {
        var b = new MeshBuilder();
        // Seeded from the starting x, 32 or 50, so the two plateaus draw separate sequences.
        var dice = new Dice((ulong)from);
        const float hz = 6f;
        var top = new Vector3[] { new(from, Deck, -hz), new(to, Deck, -hz), new(to, Deck, hz), new(from, Deck, hz) };
        b.Quad(top[0], top[1], top[2], top[3], Palette.Grass, Vector3.UnitY);

        // Cliffs in bands of two shades, their feet sunk into the ground, flared a little outward.
        for (var k = 0; k < 4; k++)
        {
            var a = top[k];
            var c = top[(k + 1) % 4];
            var outward = Vector3.Normalize(Vector3.Cross(c - a, Vector3.UnitY));
            var bands = 4;
            for (var s = 0; s < bands; s++)
            {
                var pa = Vector3.Lerp(a, c, (float)s / bands);
                var pb = Vector3.Lerp(a, c, (float)(s + 1) / bands);
                var flare = outward * dice.Range(0.3f, 0.7f);
                // From the deck at 3 this drops the foot to −0.3, just under the flat ground.
                var foot = new Vector3(0, -Deck - 0.3f, 0);
                var colour = (s + k) % 2 == 0 ? Palette.Cliff : Palette.Rock;
                b.Quad(pa, pb, pb + foot + flare, pa + foot + flare, colour, outward);
            }
        }

        return b;
    }

    /// <summary>
    /// Angles run from +x toward +z, so 90 degrees at 17.5 gives about (0, 17.5), the second number
    /// being z.
    /// </summary>
    private static Vector2 Around(float degrees, float distance)
    {
        var r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r) * distance, MathF.Sin(r) * distance);
    }

    /// <summary>The turn about y that points a model's +z from <paramref name="at"/> toward <paramref name="target"/>.</summary>
    private static Quaternion Facing(Vector2 at, Vector2 target)
    {
        var d = target - at;
        // The arguments are x before z because the angle is measured from +z: a target straight
        // along +x gives 90 degrees. A target equal to the point gives no turn.
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Y));
    }

    /// <summary>
    /// Samples eight points, 45 degrees apart at nine tenths of the radius, plus the centre, and
    /// takes the minimum.
    /// </summary>
    private static float Lowest(Vector2 at, float radius)
    {
        var low = float.MaxValue;
        for (var a = 0; a < 8; a++)
        {
            var p = at + (Around(a * 45f, radius) * 0.9f);
            low = MathF.Min(low, Height(p.X, p.Y));
        }

        return MathF.Min(low, Height(at.X, at.Y));
    }

    /// <summary>
    /// True when the circle overlaps none in the list; merely touching is allowed. Two trees of
    /// radius 3.5 therefore stand at least 7 apart. An empty list leaves any spot free.
    /// </summary>
    private static bool Free(Vector2 at, float radius, List<(Vector2 At, float Radius)> taken)
    {
        foreach (var (p, r) in taken)
        {
            if (Vector2.Distance(p, at) < r + radius)
            {
                return false;
            }
        }

        return true;
    }
}
