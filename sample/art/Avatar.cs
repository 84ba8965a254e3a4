using System.Numerics;

namespace Morvane.Sample.Art;

/// <summary>
/// The pieces a player is dressed in: a dagger, a scabbard and a buckler beside the sword for the four-piece weapon,
/// a pair of wings, a spinning fabao orb, fashion clothes and the transformation on the figure's rig, a second mount.
/// </summary>
internal static class Avatar
{
    /// <summary>Fashion clothes and the transformation: the same rig in other colours, so that the skin swaps in place.</summary>
    public static readonly (string Name, Figure.Look Look)[] Outfits =
    [
        ("fashion_1", new(Palette.Roof, Palette.RoofDark, Palette.WoodDark, Palette.Hair, Palette.Gold)),
        ("fashion_2", new(Palette.Window, Palette.Rock, Palette.Trousers, Palette.Hair, Palette.Lamp)),
        ("fashion_lingtong", new(Palette.Flower, Palette.Autumn, Palette.Leather, Palette.Hair, Palette.Lamp)),
        ("change", new(Palette.PineDark, Palette.Moss, Palette.RockDark, Palette.Moss, Palette.Lamp)),
    ];

    /// <summary>A short blade for the left hand: grip at the origin, blade along +y.</summary>
    public static byte[] Dagger()
    {
        var w = new GltfWriter("dagger");
        var b = new MeshBuilder();
        b.Prism(new(0, -0.08f, 0), 0.02f, 0.018f, 0.16f, 6, Palette.Leather);
        b.Box(new(0, 0.09f, 0), new(0.14f, 0.03f, 0.04f), Palette.Gold);
        b.Frustum(new(0, 0.1f, 0), new(0.05f, 0.014f), new(0.004f, 0.004f), 0.36f, Palette.Steel, Palette.SteelDark, Palette.Steel);
        w.Node("dagger", null, Vector3.Zero).Mesh = w.Mesh("dagger", b);
        return w.Bytes();
    }

    /// <summary>An empty scabbard slung across the back.</summary>
    public static byte[] Scabbard()
    {
        var w = new GltfWriter("scabbard");
        var b = new MeshBuilder();
        b.Box(new(0, 0.2f, 0), new(0.08f, 0.7f, 0.04f), Palette.Leather, Palette.Gold, Palette.Gold);
        b.Box(new(0, 0.5f, 0.005f), new(0.1f, 0.05f, 0.05f), Palette.Gold);
        w.Node("scabbard", null, Vector3.Zero).Mesh = w.Mesh("scabbard", b);
        return w.Bytes();
    }

    /// <summary>A round buckler for the left forearm, its face towards -x.</summary>
    public static byte[] Buckler()
    {
        var w = new GltfWriter("buckler");
        var b = new MeshBuilder();
        b.Place = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        b.Prism(new(0, -0.02f, 0), 0.2f, 0.18f, 0.05f, 10, Palette.Wood, Palette.WoodDark);
        b.Prism(new(0, 0.03f, 0), 0.06f, 0.04f, 0.04f, 8, Palette.Steel);
        w.Node("buckler", null, Vector3.Zero).Mesh = w.Mesh("buckler", b);
        return w.Bytes();
    }

    /// <summary>
    /// Two feathered wings, laid flat along -z so that the wing anchor's quarter turn about x stands them up behind
    /// the back.
    /// </summary>
    public static byte[] Wing()
    {
        var w = new GltfWriter("wing_1");
        var b = new MeshBuilder();
        foreach (var side in new[] { 1f, -1f })
        {
            for (var i = 0; i < 3; i++)
            {
                var x = side * (0.16f + (i * 0.14f));
                var length = 0.55f - (i * 0.12f);
                b.Box(new(x, 0, -length / 2f), new(0.13f, 0.025f, length), i % 2 == 0 ? Palette.Cloth : Palette.Window, Palette.Lamp);
            }
        }

        w.Node("wing_1", null, Vector3.Zero).Mesh = w.Mesh("wing_1", b);
        return w.Bytes();
    }

    /// <summary>The fabao: a golden orb on a ring, whose "spin" clip the shared fabao animator plays.</summary>
    public static byte[] FaBao()
    {
        var w = new GltfWriter("fabao_1");
        var orb = w.Node("Hips", null, new(0.45f, 1.6f, 0));
        var b = new MeshBuilder();
        b.Prism(new(0, -0.08f, 0), 0.08f, 0.08f, 0.16f, 8, Palette.Gold, Palette.Lamp);
        b.Box(Vector3.Zero, new(0.32f, 0.02f, 0.02f), Palette.Steel);
        b.Box(Vector3.Zero, new(0.02f, 0.02f, 0.32f), Palette.Steel);
        var body = w.Node("Orb", null, Vector3.Zero);
        body.Mesh = w.Mesh("Orb", b, 1);
        body.Skin = w.Skin("Orb", [orb]);
        Clips.Bake(w, [orb], new() { ["Hips"] = 0 }, "spin", 2f, loop: true, (t, length, p) =>
        {
            var c = MathF.Tau * t / length;
            p.Hips = new Vector3(0, 0.08f * MathF.Sin(c), 0);
            p["Hips"] = new Vector3(0, 360f * t / length, 0);
        });
        return w.Bytes();
    }
}
