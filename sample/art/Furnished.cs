using System.Numerics;
using System.Text.Json.Nodes;

namespace Morvane.Sample.Art;

/// <summary>
/// The furnished world's pieces: a portal arch, a herb to collect, the guide arrow, a signboard, a cloud, the grid
/// export's marker tile, the create-role stages and the create-role camera's moves.
/// </summary>
internal static class Furnished
{
    /// <summary>Where the two roles of a create-role stage stand; the camera's moves frame them.</summary>
    public static readonly Vector3[] RoleSpots = [new(-1.3f, 0, 1.5f), new(1.3f, 0, 1.5f)];

    /// <summary>The camera's state names, one per role model, with the stage spot each role stands on.</summary>
    public static readonly (string State, int Spot)[] CameraStates =
        [("12101", 0), ("12201", 1), ("13101", 0), ("13201", 1), ("11101", 0), ("11201", 1)];

    public static byte[] Portal()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.1f, 0), new Vector3(3.2f, 0.2f, 1.2f), Palette.PavingDark, Palette.Paving);
        foreach (var x in (float[])[-1.25f, 1.25f])
        {
            b.Prism(new Vector3(x, 0.2f, 0), 0.32f, 0.26f, 2.9f, 6, Palette.Rock, Palette.RockDark);
        }

        b.Box(new Vector3(0, 3.25f, 0), new Vector3(3.4f, 0.45f, 0.7f), Palette.RockDark, Palette.Rock);
        b.Box(new Vector3(0, 1.6f, 0), new Vector3(2.1f, 2.7f, 0.08f), Palette.Lamp);
        return Static("portal", b);
    }

    public static byte[] Herb()
    {
        var b = new MeshBuilder();
        var dice = new Dice(41);
        b.Blob(new Vector3(0, 0.25f, 0), new Vector3(0.45f, 0.3f, 0.45f), dice, 0.2f, _ => Palette.LeafDark);
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5f;
            b.Prism(new Vector3(MathF.Cos(a) * 0.2f, 0.3f, MathF.Sin(a) * 0.2f), 0.04f, 0.02f, 0.5f, 4, Palette.Leaf);
            b.Box(new Vector3(MathF.Cos(a) * 0.2f, 0.85f, MathF.Sin(a) * 0.2f), new Vector3(0.14f, 0.14f, 0.14f), Palette.Flower);
        }

        return Static("herb", b);
    }

    /// <summary>A flat arrow lying just above the ground, pointing along +z.</summary>
    public static byte[] Arrow()
    {
        var b = new MeshBuilder();
        // It starts clear of the feet, so that it shows in front of whoever stands on it.
        b.Box(new Vector3(0, 0.05f, 1.05f), new Vector3(0.3f, 0.06f, 0.9f), Palette.Lamp, Palette.Gold);
        var y = 0.08f;
        b.Face(new Vector3(-0.55f, y, 1.5f), new Vector3(0, y, 2.3f), new Vector3(0.55f, y, 1.5f), Palette.Gold, Vector3.UnitY);
        b.Face(new Vector3(-0.55f, y - 0.06f, 1.5f), new Vector3(0.55f, y - 0.06f, 1.5f), new Vector3(0, y - 0.06f, 2.3f), Palette.Gold, -Vector3.UnitY);
        return Static("arrow", b);
    }

    /// <summary>The target ring: a flat band lying at the feet of whoever is selected, two shades round its width.</summary>
    public static byte[] TargetRing()
    {
        var b = new MeshBuilder();
        const int Segments = 40;
        const float Inner = 0.62f, Middle = 0.7f, Outer = 0.8f, Y = 0.04f;
        for (var i = 0; i < Segments; i++)
        {
            var a0 = i * MathF.Tau / Segments;
            var a1 = (i + 1) * MathF.Tau / Segments;
            Vector3 At(float a, float r) => new(MathF.Cos(a) * r, Y, MathF.Sin(a) * r);
            b.Quad(At(a0, Inner), At(a0, Middle), At(a1, Middle), At(a1, Inner), Palette.Autumn, Vector3.UnitY);
            b.Quad(At(a0, Middle), At(a0, Outer), At(a1, Outer), At(a1, Middle), Palette.AutumnDark, Vector3.UnitY);
        }

        return Static("mubiaoquan", b);
    }

    /// <summary>A notice board on two posts; the board itself is a node of its own, where a text can hang.</summary>
    public static byte[] Sign()
    {
        var w = new GltfWriter("sign");
        var posts = new MeshBuilder();
        foreach (var x in (float[])[-0.8f, 0.8f])
        {
            posts.Box(new Vector3(x, 0.9f, 0), new Vector3(0.14f, 1.8f, 0.14f), Palette.WoodDark);
        }

        w.Node("posts", null, Vector3.Zero).Mesh = w.Mesh("posts", posts);
        var board = new MeshBuilder();
        board.Box(Vector3.Zero, new Vector3(1.9f, 0.9f, 0.1f), Palette.Plank, Palette.Wood, Palette.Wood);
        w.Node("board", null, new Vector3(0, 1.5f, 0)).Mesh = w.Mesh("board", board);
        return w.Bytes();
    }

    public static byte[] CloudPuff()
    {
        var b = new MeshBuilder();
        var dice = new Dice(77);
        foreach (var (x, r) in ((float, float)[])[(-1.6f, 1.3f), (0f, 1.8f), (1.7f, 1.2f)])
        {
            b.Blob(new Vector3(x, 0, 0), new Vector3(r, r * 0.6f, r * 0.8f), dice, 0.15f, _ => Palette.Wall);
        }

        return Static("cloud", b);
    }

    /// <summary>A round pond's surface, fine enough for waves to heave it.</summary>
    public static byte[] Pond()
    {
        var b = new MeshBuilder();
        for (var ring = 0; ring < 6; ring++)
        {
            b.Prism(new Vector3(0, 0.02f + (ring * 0.001f), 0), 3.2f - (ring * 0.5f), 3.2f - (ring * 0.5f), 0.01f, 24, Palette.Tunic, ring % 2 == 0 ? Palette.Tunic : Palette.TunicDark);
        }

        return Static("pond", b);
    }

    /// <summary>
    /// The meadow's cave: a round floor, walkable and on the terrain layer, closed in by a ring of rocks, with a few
    /// stalagmites about it. Each rock is a node of its own, since the navigation bake takes a piece's box as its
    /// obstacle. The scene adds the pond and the light.
    /// </summary>
    public static byte[] Cave()
    {
        const float radius = 24f;
        var w = new GltfWriter("cave");
        var floor = new MeshBuilder();
        floor.Prism(new Vector3(0, -0.5f, 0), radius + 4f, radius + 4f, 0.5f, 40, Palette.RockDark, Palette.RockDark);
        w.Node("Floor", null, Vector3.Zero, extras: new JsonObject { ["walkable"] = true, ["layer"] = "T4MObj" }).Mesh = w.Mesh("Floor", floor);

        var dice = new Dice(23);
        var rocks = new SharpGLTF.Schema2.Mesh[3];
        for (var i = 0; i < rocks.Length; i++)
        {
            var rock = new MeshBuilder();
            rock.Blob(Vector3.Zero, Vector3.One, dice, 0.25f, n => n.Y > 0.5f ? Palette.RockLight : Palette.RockDark);
            rocks[i] = w.Mesh($"CaveRock_{i + 1}", rock);
        }

        var walls = w.Node("Walls", null, Vector3.Zero);
        const int stones = 34;
        for (var i = 0; i < stones; i++)
        {
            var angle = (i * MathF.Tau / stones) + dice.Range(-0.04f, 0.04f);
            var at = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (radius + dice.Range(0.5f, 1.5f));
            var size = dice.Range(2.6f, 3.4f);
            w.Node($"Wall_{i + 1:00}", walls, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle), new Vector3(size, dice.Range(3f, 5f), size)).Mesh =
                rocks[i % rocks.Length];
        }

        // Clear of the pond, the way in and the way out.
        var spike = new MeshBuilder();
        spike.Prism(Vector3.Zero, 0.7f, 0.05f, 1f, 7, Palette.RockLight, Palette.Rock);
        var stalagmite = w.Mesh("Stalagmite", spike);
        var spikes = w.Node("Stalagmites", null, Vector3.Zero);
        var made = 0;
        foreach (var (x, z, h) in new[] { (9f, 2f, 2.6f), (11f, -6f, 1.8f), (-11f, 9f, 2.2f), (6f, 11f, 3f), (-14f, -3f, 1.6f), (14f, 8f, 2f) })
        {
            w.Node($"Stalagmite_{++made}", spikes, new Vector3(x, 0, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, x), new Vector3(1f, h, 1f)).Mesh = stalagmite;
        }

        return w.Bytes();
    }

    public static byte[] Tile()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.02f, 0), new Vector3(0.9f, 0.04f, 0.9f), Palette.Wall);
        return Static("tile", b);
    }

    /// <summary>A round stage with a backdrop; <paramref name="kind"/> 0 a meadow, 1 a stone court, 2 a pine hollow.</summary>
    public static byte[] Stage(int kind)
    {
        var b = new MeshBuilder();
        var (floor, rim) = kind switch
        {
            0 => (Palette.Grass, Palette.GrassDark),
            1 => (Palette.Paving, Palette.PavingDark),
            _ => (Palette.Moss, Palette.PineDark),
        };
        b.Prism(new Vector3(0, -0.5f, 0), 12f, 12f, 0.5f, 24, rim, floor);
        b.Prism(new Vector3(0, 0f, 1.5f), 3.6f, 3.4f, 0.12f, 16, Palette.PavingDark, kind == 1 ? Palette.RockLight : Palette.Path);
        var dice = new Dice((ulong)(11 + kind));
        for (var i = 0; i < 9; i++)
        {
            var x = -8f + (i * 2f) + dice.Range(-0.5f, 0.5f);
            var at = new Vector3(x, 0, 8f + dice.Range(0, 2.5f));
            var piece = kind switch
            {
                0 => Props.RoundTree(dice, autumn: i % 3 == 0),
                1 => Props.Rock(dice),
                _ => Props.Pine(dice),
            };
            for (var k = 0; k < piece.Positions.Count; k++)
            {
                piece.Positions[k] += at;
            }

            b.Add(piece);
        }

        return Static("stage" + kind, b);
    }

    /// <summary>The create-role camera: one move per role, each ending on that role from the front.</summary>
    public static byte[] CreateRoleCamera()
    {
        var w = new GltfWriter("createrole_camera");
        var camera = w.Node("Camera", null, new Vector3(0, 1.8f, -4f));
        foreach (var (state, spot) in CameraStates)
        {
            var role = RoleSpots[spot];
            var a = w.Animation(state, loop: false);
            ((JsonObject)a.Extras!)["root"] = "Camera";
            var from = new Vector3(role.X * 0.4f, 2.4f, -5.5f);
            var to = new Vector3(role.X * 0.85f, 1.55f, -1.6f);
            GltfWriter.Translations(a, camera, new Dictionary<float, Vector3> { [0f] = from, [1.5f] = to });
            GltfWriter.Rotations(a, camera, new Dictionary<float, Quaternion>
            {
                [0f] = Look(from, role + new Vector3(0, 1f, 0)),
                [1.5f] = Look(to, role + new Vector3(0, 1.1f, 0)),
            });
        }

        return w.Bytes();
    }

    /// <summary>The engine's rotation that looks from one point at another (yaw about y, then pitch about x).</summary>
    private static Quaternion Look(Vector3 from, Vector3 at)
    {
        var d = at - from;
        var yaw = MathF.Atan2(d.X, d.Z);
        var pitch = -MathF.Atan2(d.Y, MathF.Sqrt((d.X * d.X) + (d.Z * d.Z)));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }

    private static byte[] Static(string name, MeshBuilder b)
    {
        var w = new GltfWriter(name);
        w.Node(name, null, Vector3.Zero).Mesh = w.Mesh(name, b);
        return w.Bytes();
    }
}
