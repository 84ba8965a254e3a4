/*
 * Builds a skinned, animated mount as glTF bytes. Build turns the joint table into a node tree,
 * adds a seat node, has Body model the hide in boxes and prisms tied to joints, then bakes Idle
 * and Run into clips and returns the writer's bytes. A joint's place in the table is the number
 * that mesh, skin and clips share through one name-to-index dictionary, so names used in Body and
 * the two pose methods must match the table.
 */
using System.Numerics;
using SharpGLTF.Schema2;

namespace Morvane.Sample.Art;

/// <summary>
/// The sample's mount: a stocky four-legged riding beast facing +z, with a "ride" seat on its back for the rider.
/// Clips: idle (breathing, a flick of the head) and run (a gallop of paired legs).
/// </summary>
internal static class Mount
{
    /// <summary>
    /// Position is in model space, not relative to the parent; Build does the subtraction. A null
    /// Parent marks a root.
    /// </summary>
    private sealed record Joint(string Name, string? Parent, Vector3 Position);

    /// <summary>
    /// Parents must stand before their children, because Build looks up a parent's index and node
    /// while walking the table once; a child listed first would throw KeyNotFoundException.
    /// </summary>
    private static readonly Joint[] Joints =
    [
        new("Hips", null, new(0, 0.95f, -0.35f)),
        new("Chest", "Hips", new(0, 1.0f, 0.35f)),
        new("Neck", "Chest", new(0, 1.2f, 0.6f)),
        new("Head", "Neck", new(0, 1.55f, 0.8f)),
        new("Tail", "Hips", new(0, 1.05f, -0.7f)),
        new("Leg.FR", "Chest", new(0.22f, 0.8f, 0.45f)),
        new("Shin.FR", "Leg.FR", new(0.22f, 0.42f, 0.45f)),
        new("Leg.FL", "Chest", new(-0.22f, 0.8f, 0.45f)),
        new("Shin.FL", "Leg.FL", new(-0.22f, 0.42f, 0.45f)),
        new("Leg.BR", "Hips", new(0.22f, 0.8f, -0.5f)),
        new("Shin.BR", "Leg.BR", new(0.22f, 0.42f, -0.5f)),
        new("Leg.BL", "Hips", new(-0.22f, 0.8f, -0.5f)),
        new("Shin.BL", "Leg.BL", new(-0.22f, 0.42f, -0.5f)),
    ];

    public static byte[] Build() => Build("mount", Palette.Wood, Palette.WoodDark, seated: true);

    /// <summary>
    /// The beast in a coat of two colours; the second mount is a grey one. A rider sits astride the saddle, or, on a
    /// mount whose rider keeps its own states, stands on its back.
    /// </summary>
    public static byte[] Build(string name, Swatch coat, Swatch dark, bool seated)
    {
        var w = new GltfWriter(name);
        var index = new Dictionary<string, int>();
        var nodes = new Node[Joints.Length];
        for (var i = 0; i < Joints.Length; i++)
        {
            var j = Joints[i];
            index[j.Name] = i;
            var parent = j.Parent is null ? null : nodes[index[j.Parent]];
            // Nodes want offsets from the parent: Head at (0, 1.55, 0.8) under Neck at (0, 1.2,
            // 0.6) becomes (0, 0.35, 0.2).
            var local = j.Position - (j.Parent is null ? Vector3.Zero : Joints[index[j.Parent]].Position);
            nodes[i] = w.Node(j.Name, parent, local);
        }

        // The seat hangs from Hips and so follows its motion, but stays out of the nodes array and
        // is no skin joint. With Hips at y 0.95, standing gives 1.27, just under the saddle's top
        // at 1.28, and seated gives 0.31.
        w.Node("ride", nodes[index["Hips"]], seated ? new(0, -0.64f, 0.3f) : new(0, 0.32f, 0.3f));
        var body = w.Node("Body", null, Vector3.Zero);
        body.Mesh = w.Mesh("Body", Body(index, coat, dark), Joints.Length);
        body.Skin = w.Skin("Rig", nodes);
        Clips.Bake(w, nodes, index, "idle", 2.0f, loop: true, Idle);
        Clips.Bake(w, nodes, index, "run", 0.5f, loop: true, Run);
        return w.Bytes();
    }

    private static MeshBuilder Body(Dictionary<string, int> index, Swatch coat, Swatch dark)
    {
        var b = new MeshBuilder();
        // Sets the builder's current joint, which holds for the shapes added after it, so each On
        // call must come before its own shapes.
        void On(string joint) => b.Joint = index[joint];
        On("Hips");
        b.Box(new(0, 1.0f, -0.3f), new(0.5f, 0.42f, 0.7f), coat, dark);
        b.Box(new(0, 1.24f, -0.05f), new(0.44f, 0.08f, 0.4f), Palette.Leather, Palette.Gold);
        On("Chest");
        b.Box(new(0, 1.02f, 0.3f), new(0.54f, 0.48f, 0.55f), coat, dark);
        On("Neck");
        b.Frustum(new(0, 1.1f, 0.62f), new(0.26f, 0.3f), new(0.2f, 0.22f), 0.45f, coat, coat, coat);
        b.Box(new(0, 1.42f, 0.55f), new(0.06f, 0.4f, 0.3f), dark);
        On("Head");
        b.Box(new(0, 1.58f, 0.9f), new(0.22f, 0.22f, 0.42f), coat, dark);
        b.Box(new(0.08f, 1.74f, 0.78f), new(0.05f, 0.12f, 0.05f), dark);
        b.Box(new(-0.08f, 1.74f, 0.78f), new(0.05f, 0.12f, 0.05f), dark);
        b.Box(new(0.1f, 1.62f, 1.0f), new(0.03f, 0.04f, 0.02f), Palette.Eye);
        b.Box(new(-0.1f, 1.62f, 1.0f), new(0.03f, 0.04f, 0.02f), Palette.Eye);
        On("Tail");
        b.Box(new(0, 0.85f, -0.78f), new(0.08f, 0.4f, 0.08f), dark);
        foreach (var leg in new[] { "FR", "FL", "BR", "BL" })
        {
            var top = Joints[index["Leg." + leg]].Position;
            On("Leg." + leg);
            // The upper leg runs from the knee at 0.42 to 0.82, slightly past the leg joint at
            // 0.8, so it reaches into the body.
            b.Prism(new(top.X, 0.42f, top.Z), 0.07f, 0.09f, 0.4f, 6, coat);
            On("Shin." + leg);
            // The shin spans 0.06 to 0.42, between the hoof's top and the knee; the hoof box below
            // fills 0 to 0.06.
            b.Prism(new(top.X, 0.06f, top.Z), 0.05f, 0.06f, 0.36f, 6, dark);
            b.Box(new(top.X, 0.03f, top.Z), new(0.13f, 0.06f, 0.14f), Palette.RockDark);
        }

        return b;
    }

    private static void Idle(float t, float length, Clips.Pose p)
    {
        // The sines here make one, two and three whole turns over the clip, so the pose at t =
        // length equals the pose at 0 and the loop does not jump.
        var breath = MathF.Sin(t / length * MathF.Tau);
        p.Hips = new Vector3(0, breath * 0.01f, 0);
        p["Neck"] = new Vector3(breath * 3f, 0, 0);
        p["Head"] = new Vector3(0, MathF.Sin(t / length * MathF.Tau * 2f) * 6f, 0);
        p["Tail"] = new Vector3(0, 0, MathF.Sin(t / length * MathF.Tau * 3f) * 12f);
    }

    private static void Run(float t, float length, Clips.Pose p)
    {
        var a = t / length * MathF.Tau;
        var swing = MathF.Sin(a) * 35f;
        // The absolute value gives two rises per cycle, each peaking at 0.06, at a quarter and at
        // three quarters of the clip.
        p.Hips = new Vector3(0, MathF.Abs(MathF.Sin(a)) * 0.06f, 0);
        p["Chest"] = new Vector3(MathF.Sin(a) * 4f, 0, 0);
        p["Neck"] = new Vector3(-MathF.Sin(a) * 6f, 0, 0);
        // Front legs swing together and back legs exactly opposite: at a quarter of the cycle the
        // front pair has 35 and the back pair -35.
        p["Leg.FR"] = new Vector3(swing, 0, 0);
        p["Leg.FL"] = new Vector3(swing, 0, 0);
        p["Leg.BR"] = new Vector3(-swing, 0, 0);
        p["Leg.BL"] = new Vector3(-swing, 0, 0);
        foreach (var leg in new[] { "FR", "FL", "BR", "BL" })
        {
            // Only the positive half of the cosine bends the shins: 40 at the start, 0 from a
            // quarter to three quarters, then back to 40 to meet the next loop.
            p["Shin." + leg] = new Vector3(MathF.Max(0f, MathF.Cos(a)) * 40f, 0, 0);
        }

        p["Tail"] = new Vector3(30f, 0, 0);
    }
}
