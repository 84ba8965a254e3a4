using System.Numerics;
using SharpGLTF.Schema2;

namespace Morvane.Sample.Art;

/// <summary>
/// The jointed figure: a villager-adventurer of some six hundred triangles, every part rigid on one joint,
/// facing +z. Attachment points hang below the joints that carry them; the engine makes them direct children
/// of the model that follow their joints. Clips: idle, run, attack, hit and dead.
/// </summary>
internal static class Figure
{
    private sealed record Joint(string Name, string? Parent, Vector3 Position);

    // Bind pose in model space: standing, arms at the sides.
    private static readonly Joint[] Joints =
    [
        new("Hips", null, new(0, 0.95f, 0)),
        new("Spine", "Hips", new(0, 1.08f, 0)),
        new("Chest", "Spine", new(0, 1.30f, 0)),
        new("Neck", "Chest", new(0, 1.50f, 0)),
        new("Head", "Neck", new(0, 1.58f, 0)),
        new("UpperArm.R", "Chest", new(0.22f, 1.46f, 0)),
        new("LowerArm.R", "UpperArm.R", new(0.22f, 1.18f, 0)),
        new("Hand.R", "LowerArm.R", new(0.22f, 0.94f, 0)),
        new("UpperArm.L", "Chest", new(-0.22f, 1.46f, 0)),
        new("LowerArm.L", "UpperArm.L", new(-0.22f, 1.18f, 0)),
        new("Hand.L", "LowerArm.L", new(-0.22f, 0.94f, 0)),
        new("UpperLeg.R", "Hips", new(0.1f, 0.9f, 0)),
        new("LowerLeg.R", "UpperLeg.R", new(0.1f, 0.5f, 0)),
        new("Foot.R", "LowerLeg.R", new(0.1f, 0.1f, 0)),
        new("UpperLeg.L", "Hips", new(-0.1f, 0.9f, 0)),
        new("LowerLeg.L", "UpperLeg.L", new(-0.1f, 0.5f, 0)),
        new("Foot.L", "LowerLeg.L", new(-0.1f, 0.1f, 0)),
    ];

    // Attachment points, by the joint that carries them, in model space, with their turn.
    private static readonly (string Name, string Joint, Vector3 Position, Vector3 Euler)[] Attachments =
    [
        ("WP_R", "Hand.R", new(0.22f, 0.9f, 0.03f), new(90, 0, 0)),
        ("WP_L", "Hand.L", new(-0.22f, 0.9f, 0.03f), new(90, 0, 0)),
        ("WP_L_01", "LowerArm.L", new(-0.29f, 1.06f, 0), new(0, -90, 0)),
        ("WP_B", "Chest", new(0, 1.38f, -0.17f), new(0, 0, 35)),
        ("wing", "Chest", new(0, 1.42f, -0.15f), new(0, 0, 0)),
        ("ride", "Hips", new(0, 1.0f, -0.05f), new(0, 0, 0)),
    ];

    /// <summary>The colours that tell one character from another: clothes, trousers, hair and sash.</summary>
    public sealed record Look(Swatch Tunic, Swatch TunicDark, Swatch Trousers, Swatch Hair, Swatch Cloth);

    public static readonly Look Villager = new(Palette.Tunic, Palette.TunicDark, Palette.Trousers, Palette.Hair, Palette.Cloth);

    /// <summary>
    /// The other characters of the sample on the same rig, so that one controller and its clips serve them all:
    /// three jobs in two sexes, two monsters and a boss, a pet, a companion and an NPC.
    /// </summary>
    public static readonly (string Name, Look Look)[] Cast =
    [
        ("player_1_1", Villager),
        ("player_1_2", new(Palette.Autumn, Palette.AutumnDark, Palette.Trousers, Palette.Hair, Palette.Flower)),
        ("player_2_1", new(Palette.Leaf, Palette.LeafDark, Palette.WoodDark, Palette.Hair, Palette.Gold)),
        ("player_2_2", new(Palette.Bush, Palette.Pine, Palette.Leather, Palette.Hair, Palette.Flower)),
        ("player_3_1", new(Palette.Paving, Palette.PavingDark, Palette.RockDark, Palette.Hair, Palette.Cloth)),
        ("player_3_2", new(Palette.RockLight, Palette.Rock, Palette.Trousers, Palette.Hair, Palette.Autumn)),
        ("monster_1", new(Palette.Rock, Palette.RockDark, Palette.RockDark, Palette.Moss, Palette.Moss)),
        ("monster_2", new(Palette.Pine, Palette.PineDark, Palette.PineDark, Palette.Leaf, Palette.GrassDark)),
        ("boss", new(Palette.AutumnDark, Palette.WoodDark, Palette.WoodDark, Palette.Gold, Palette.Gold)),
        ("pet", new(Palette.Flower, Palette.Autumn, Palette.Flower, Palette.Autumn, Palette.Autumn)),
        ("companion", new(Palette.Leaf, Palette.Grass, Palette.Trousers, Palette.Hair, Palette.Gold)),
        ("npc", new(Palette.Plank, Palette.Wood, Palette.WoodDark, Palette.RockLight, Palette.Rope)),
    ];

    public static byte[] Build() => Build("figure", Villager);

    /// <summary>
    /// A player model's body is named by its model id (job × 1000 + sex × 100 + 110001 for "player_JOB_SEX"), which the
    /// client moves onto the projected shadow's layer; every other figure's body is "Body".
    /// </summary>
    private static string BodyName(string model)
    {
        var parts = model.Split('_');
        return parts is ["player", var job, var sex] && int.TryParse(job, out var j) && int.TryParse(sex, out var s)
            ? (110001 + (j * 1000) + (s * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "Body";
    }

    public static byte[] Build(string name, Look look)
    {
        var w = new GltfWriter(name);
        var index = new Dictionary<string, int>();
        var nodes = new Node[Joints.Length];
        for (var i = 0; i < Joints.Length; i++)
        {
            var j = Joints[i];
            index[j.Name] = i;
            var parent = j.Parent is null ? null : nodes[index[j.Parent]];
            var local = j.Position - (j.Parent is null ? Vector3.Zero : Joints[index[j.Parent]].Position);
            nodes[i] = w.Node(j.Name, parent, local);
        }

        foreach (var (point, joint, position, euler) in Attachments)
        {
            var rotation = Quaternion.CreateFromYawPitchRoll(euler.Y * MathF.PI / 180f, euler.X * MathF.PI / 180f, euler.Z * MathF.PI / 180f);
            w.Node(point, nodes[index[joint]], position - Joints[index[joint]].Position, rotation);
        }

        var body = Body(index, look);
        var mesh = w.Node(BodyName(name), null, Vector3.Zero);
        mesh.Mesh = w.Mesh("Body", body, Joints.Length);
        mesh.Skin = w.Skin("Rig", nodes);

        Clips.Write(w, nodes, index);
        return w.Bytes();
    }

    private static MeshBuilder Body(Dictionary<string, int> index, Look look)
    {
        var b = new MeshBuilder();
        void On(string joint) => b.Joint = index[joint];

        // Hips, belt and buckle.
        On("Hips");
        b.Frustum(new(0, 0.84f, 0), new(0.3f, 0.2f), new(0.34f, 0.21f), 0.16f, look.Trousers, look.Trousers, look.Trousers);
        b.Box(new(0, 1.02f, 0), new(0.37f, 0.07f, 0.24f), Palette.Leather);
        b.Box(new(0, 1.02f, 0.125f), new(0.07f, 0.06f, 0.02f), Palette.Gold);

        // Belly and chest: the tunic widens to the shoulders; a red sash crosses it.
        On("Spine");
        b.Frustum(new(0, 1.04f, 0), new(0.33f, 0.21f), new(0.35f, 0.22f), 0.2f, look.Tunic, look.Tunic, look.Tunic);
        On("Chest");
        b.Frustum(new(0, 1.24f, 0), new(0.36f, 0.22f), new(0.46f, 0.25f), 0.26f, look.Tunic, look.TunicDark, look.Tunic);
        b.Place = Matrix4x4.CreateRotationZ(-0.6f) * Matrix4x4.CreateTranslation(0, 1.33f, 0);
        b.Box(Vector3.Zero, new(0.07f, 0.42f, 0.27f), look.Cloth);
        b.Place = Matrix4x4.Identity;
        b.Box(new(0, 1.49f, 0), new(0.2f, 0.04f, 0.16f), look.TunicDark);

        // Neck and head: skin, a fringe and crown of hair, eyes, a nose.
        On("Neck");
        b.Prism(new(0, 1.48f, 0), 0.055f, 0.05f, 0.12f, 6, Palette.SkinShade);
        On("Head");
        b.Prism(new(0, 1.58f, 0), 0.115f, 0.125f, 0.22f, 8, Palette.Skin, Palette.Skin, MathF.PI / 8f);
        b.Prism(new(0, 1.76f, -0.01f), 0.135f, 0.06f, 0.1f, 8, look.Hair, look.Hair, MathF.PI / 8f);
        b.Box(new(0, 1.71f, -0.07f), new(0.25f, 0.14f, 0.14f), look.Hair);
        b.Box(new(0.045f, 1.7f, 0.118f), new(0.03f, 0.035f, 0.012f), Palette.Eye);
        b.Box(new(-0.045f, 1.7f, 0.118f), new(0.03f, 0.035f, 0.012f), Palette.Eye);
        b.Box(new(0, 1.655f, 0.125f), new(0.03f, 0.05f, 0.03f), Palette.SkinShade);

        foreach (var (side, x) in new[] { ("R", 0.22f), ("L", -0.22f) })
        {
            // Shoulder cap and sleeve, bare forearm with a leather bracer, hand.
            On($"UpperArm.{side}");
            b.Box(new(x, 1.45f, 0), new(0.15f, 0.1f, 0.17f), look.TunicDark);
            b.Prism(new(x, 1.18f, 0), 0.052f, 0.068f, 0.27f, 6, look.Tunic);
            On($"LowerArm.{side}");
            b.Prism(new(x, 0.96f, 0), 0.042f, 0.05f, 0.22f, 6, Palette.Skin);
            b.Prism(new(x, 0.98f, 0), 0.056f, 0.06f, 0.1f, 6, Palette.Leather);
            On($"Hand.{side}");
            b.Box(new(x, 0.89f, 0.01f), new(0.07f, 0.1f, 0.09f), Palette.Skin);

            // Trousers and boots.
            var lx = x * 0.45f;
            On($"UpperLeg.{side}");
            b.Prism(new(lx, 0.5f, 0), 0.065f, 0.085f, 0.42f, 6, look.Trousers);
            On($"LowerLeg.{side}");
            b.Prism(new(lx, 0.16f, 0), 0.055f, 0.066f, 0.35f, 6, look.Trousers);
            b.Prism(new(lx, 0.1f, 0), 0.07f, 0.075f, 0.16f, 6, Palette.Leather);
            On($"Foot.{side}");
            b.Frustum(new(lx, 0f, 0.035f), new(0.12f, 0.26f), new(0.11f, 0.2f), 0.1f, Palette.Leather, Palette.Leather, Palette.WoodDark);
        }

        return b;
    }

    /// <summary>A sword to hang at "WP_R": grip at the origin, blade along +y.</summary>
    public static byte[] Sword()
    {
        var w = new GltfWriter("sword");
        var b = new MeshBuilder();
        b.Prism(new(0, -0.1f, 0), 0.022f, 0.02f, 0.2f, 6, Palette.Leather);
        b.Box(new(0, -0.12f, 0), new(0.06f, 0.04f, 0.06f), Palette.Gold);
        b.Box(new(0, 0.12f, 0), new(0.22f, 0.04f, 0.05f), Palette.Gold);
        b.Frustum(new(0, 0.14f, 0), new(0.07f, 0.02f), new(0.055f, 0.016f), 0.62f, Palette.Steel, Palette.Steel, Palette.Steel);
        b.Frustum(new(0, 0.76f, 0), new(0.055f, 0.016f), new(0.004f, 0.004f), 0.12f, Palette.SteelDark, Palette.SteelDark, Palette.Steel);
        w.Node("sword", null, Vector3.Zero).Mesh = w.Mesh("sword", b);
        return w.Bytes();
    }
}
