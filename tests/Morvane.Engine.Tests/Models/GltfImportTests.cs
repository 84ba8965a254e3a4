/*
 * Runs a small GLB fixture through GltfImporter and checks the template, mesh, materials, texture
 * and clip that come out. For geometry and poses the same bytes are also read directly with
 * SharpGLTF, and the result, worked out in the file's space, is mirrored across X before it is
 * compared with the engine's. Poses are checked first by sampling a clip at a given time, then by
 * letting an animator play it over stepped frames. The last tests feed in damaged models and read
 * the logged errors from the shared run.
 */
using Morvane.Engine.Animation;
using Morvane.Engine.Models;
using Morvane.Engine.Rendering;
using SharpGLTF.Schema2;

namespace Morvane.Engine.Tests.Models;

public sealed class GltfImportTests : IDisposable
{
    /// <summary>
    /// Frames of 0.05 s let seven steps reach 0.35 s, the time at which the animator test samples
    /// the file. Change one and the other must change too.
    /// </summary>
    private readonly TestRun run = new(frameSeconds: 0.05f);

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Mirroring before and after keeps a rotation a proper rotation, where a single mirror would
    /// turn it into a reflection. The mirror is its own inverse, so the mirror of a product equals
    /// the product of the mirrors, and whole world matrices can be mirrored at once. A translation
    /// of (0.5, 0, 2) becomes (-0.5, 0, 2).
    /// </summary>
    private static Matrix4x4 Mirrored(Matrix4x4 m)
    {
        var x = Matrix4x4.CreateScale(-1, 1, 1);
        return x * m * x;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The tolerance holds for each of the sixteen elements by itself. A NaN on either side fails,
    /// because a comparison with NaN is false.
    /// </summary>
    private static void Near(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"[{r},{c}] expected {expected}, got {actual}");
            }
        }
    }

    [Fact]
    public void The_node_tree_becomes_a_template_with_attachments_as_direct_children()
    {
        var imported = GltfImporter.Import("figure", Fixture.Bytes());
        Assert.False(imported.IsFallback);
        var root = imported.Template.Root;
        Assert.True(root.IsTemplate);
        Assert.Equal("figure", root.Name);
        Assert.NotNull(root.GetComponent<Animator>());
        Assert.NotNull(root.Transform.Find("Armature/Hips/Spine/Arm"));
        // WP_R must hang from the root and not from Arm, so its only tie to the joint is
        // JointFollower.Joint. That has to be the Arm of this very template, not one that merely
        // has the same name.
        Assert.Null(root.Transform.Find("Armature/Hips/Spine/Arm/WP_R"));
        var hand = root.Transform.Find("WP_R")!;
        Assert.Same(root.Transform.Find("Armature/Hips/Spine/Arm"), hand.Entity.GetComponent<JointFollower>()!.Joint);

        // Mirrored once: the file's Armature stands at x = 0.5, the engine's at x = -0.5.
        var armature = root.Transform.Find("Armature")!;
        Near(new Vector3(-0.5f, 0, 2f), armature.LocalPosition);
        var turn = Fixture.ArmatureTurn;
        // A mirror across X leaves a rotation's X and W components alone and negates Y and Z.
        Assert.True(Angles.Angle(new Quaternion(turn.X, -turn.Y, -turn.Z, turn.W), armature.LocalRotation) < 0.01f);

        // The attachment keeps its place in the bind pose.
        var model = ModelRoot.ParseGLB(Fixture.Bytes());
        var fileHand = model.LogicalNodes.First(n => n.Name == "WP_R");
        // The file's world matrix already includes every parent, so the comparison is with the
        // attachment's world position.
        Near(Mirrored(fileHand.WorldMatrix).Translation, hand.Position);
    }

    [Fact]
    public void Primitives_become_sub_meshes_with_joints_of_either_width_mirrored_winding_and_materials()
    {
        var imported = GltfImporter.Import("figure", Fixture.Bytes());
        var renderer = imported.Template.Root.Transform.Find("Armature/Body")!.Entity.GetComponent<SkinnedMeshRenderer>()!;
        var mesh = renderer.Mesh!;
        Assert.True(mesh.IsSkinned);
        Assert.Equal(7, mesh.Positions.Length);
        // The first sub-mesh takes indices 0 to 5, two triangles, and the second takes 6 to 8, one
        // triangle. Both share one vertex array of 4 + 3 = 7 entries.
        Assert.Equal([new SubMesh(0, 6), new SubMesh(6, 3)], mesh.SubMeshes);
        Assert.Equal(new Vector3(0.3f, 0.8f, 0.1f), mesh.Positions[0]);
        Assert.Equal(Vector3.UnitZ, mesh.Normals[0]);

        // Texture rows count from the top in the file and from the bottom in the engine.
        Assert.Equal(-0.3f, mesh.Uvs[0].X, 5);
        Assert.Equal(1f - 0.8f, mesh.Uvs[0].Y, 5);
        // A mirror turns triangles inside out, so the last two corners of each are swapped: 0, 1,
        // 2 becomes 0, 2, 1. The second primitive's vertices start at 4, so its triangle reads 4,
        // 6, 5.
        Assert.Equal([0, 2, 1, 0, 3, 2, 4, 6, 5], mesh.Indices);
        Assert.Equal(new Vector4(0, 1, 0, 0), mesh.Joints[0]);
        // Vertex 4 is the first of the second primitive. Its joint numbers index renderer.Bones,
        // so 2 is Arm and 1 is Spine, and they take no offset when the primitives are joined.
        Assert.Equal(new Vector4(2, 1, 0, 0), mesh.Joints[4]);
        Assert.Equal(0.7f, mesh.Weights[0].X, 5);
        Assert.Equal(["Hips", "Spine", "Arm"], renderer.Bones.Select(b => b.Name).ToArray());

        // In the bind pose every joint carries the mesh to where the file binds it, mirrored.
        var skin = ModelRoot.ParseGLB(Fixture.Bytes()).LogicalSkins[0];
        foreach (var (bone, i) in renderer.Bones.Select((b, i) => (b, i)))
        {
            var (joint, inverseBind) = skin.GetJoint(i);
            // Row vectors apply the left matrix first, so the bind pose comes before the bone.
            // Only the product is compared, because that is what moves a vertex. Bones must keep
            // the skin's joint order, or the numbers stored in the vertices would pick the wrong
            // bone.
            Near(Mirrored(inverseBind * joint.WorldMatrix), mesh.BindPoses[i] * bone.LocalToWorld);
        }

        var (skinMaterial, cloth) = (renderer.SharedMaterials[0], renderer.SharedMaterials[1]);
        Assert.Equal("Standard", skinMaterial.Shader);
        Assert.Equal(new Colour(0.8f, 0.6f, 0.5f), skinMaterial.Colour);
        var texture = skinMaterial.Texture!;
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal(Fixture.Pixels, texture.Pixels);
        Assert.Equal(TextureWrap.Clamp, texture.Wrap);
        Assert.False(texture.Filtered);
        Assert.Equal(new Colour(0.2f, 0.3f, 0.9f, 0.5f), cloth.Colour);
        Assert.True(cloth.IsTransparent);
        // The model lists one texture, and it is the same object the material holds, not a second
        // copy.
        Assert.Same(texture, Assert.Single(imported.Textures));
        Assert.Equal(2, imported.Materials.Count);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.55f)]
    [InlineData(0.85f)]
    public void An_imported_clip_poses_joints_skin_and_attachment_as_the_file_does(float time)
    {
        var imported = GltfImporter.Import("figure", Fixture.Bytes());
        var clip = Assert.Single(imported.Clips);
        Assert.Equal("wave", clip.Name);
        Assert.True(clip.Loop);
        Assert.Equal(1f, clip.Length);
        Assert.Equal(new ClipEvent(0.25f, "OnEffectEvent", 10011), Assert.Single(clip.Events));

        var figure = EngineObject.Instantiate(imported.Template.Root);
        // Sampling writes the pose straight into the instance and no frame is stepped. The
        // attachment's matrix is therefore worked out below from the follower's Offset and its
        // joint, not read from its own transform.
        clip.SampleInto(figure.Transform, time);

        var model = ModelRoot.ParseGLB(Fixture.Bytes());
        var wave = model.LogicalAnimations[0];
        foreach (var name in new[] { "Hips", "Spine", "Arm", "WP_R" })
        {
            var node = model.LogicalNodes.First(n => n.Name == name);
            var joint = name == "WP_R" ? figure.Transform.Find("Armature/Hips/Spine/Arm")! : figure.Transform.Find(PathOf(name))!;
            var actual = name == "WP_R" ? figure.GetComponentInChildren<JointFollower>()!.Offset * joint.LocalToWorld : joint.LocalToWorld;
            Near(Mirrored(FilePose.World(node, wave, time)), actual);
        }

        // Skinned vertices land where the file's own skinning puts them, mirrored.
        var renderer = figure.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var mesh = renderer.Mesh!;
        var skin = model.LogicalSkins[0];
        // The primitives are joined in file order, as the importer joins them, so index v means
        // the same vertex on both sides.
        var filePositions = model.LogicalMeshes[0].Primitives.SelectMany(p => p.GetVertexAccessor("POSITION").AsVector3Array()).ToArray();
        for (var v = 0; v < mesh.Positions.Length; v++)
        {
            var ours = Vector3.Zero;
            var theirs = Vector3.Zero;
            var j = mesh.Joints[v];
            var w = mesh.Weights[v];
            for (var k = 0; k < 4; k++)
            {
                // Each vertex is the weighted sum of up to four joint transforms. Both sums use
                // the imported joints and weights, so what is compared here is the positions, bind
                // matrices and poses. A slot with weight 0 adds nothing, but its joint number must
                // still be valid.
                var (index, weight) = ((int)j[k], w[k]);
                ours += weight * Vector3.Transform(mesh.Positions[v], mesh.BindPoses[index] * renderer.Bones[index].LocalToWorld);
                var (fileJoint, inverseBind) = skin.GetJoint(index);
                theirs += weight * Vector3.Transform(filePositions[v], inverseBind * FilePose.World(fileJoint, wave, time));
            }

            // Mirroring is linear, so it can be applied once to the finished sum.
            Near(new Vector3(-theirs.X, theirs.Y, theirs.Z), ours);
        }
    }

    /// <summary>
    /// Any name other than Hips and Spine gives the path of Arm, so a further joint needs its own
    /// case.
    /// </summary>
    private static string PathOf(string joint) => joint switch
    {
        "Hips" => "Armature/Hips",
        "Spine" => "Armature/Hips/Spine",
        _ => "Armature/Hips/Spine/Arm",
    };

    [Fact]
    public void An_animator_plays_an_imported_clip_and_the_attachment_follows_every_frame()
    {
        var imported = GltfImporter.Import("figure", Fixture.Bytes());
        var clip = imported.Clips[0];
        // The layer names its only state, and nothing triggers a change, so stepping frames must
        // be enough to start the clip.
        var machine = new StateMachine("figure", [], [new ControllerLayer("Base Layer", "Base Layer.wave", [new ControllerState("Base Layer.wave", clip)])]);
        var figure = EngineObject.Instantiate(imported.Template.Root);
        figure.Name = "model";
        figure.GetComponent<Animator>()!.Controller = machine;
        run.Step(7); // 0.35 s

        var model = ModelRoot.ParseGLB(Fixture.Bytes());
        var fileHand = model.LogicalNodes.First(n => n.Name == "WP_R");
        // The position is read from the attachment's own transform, so the follower must run after
        // the joints are posed in each frame; otherwise it would trail one frame behind, at 0.30
        // s. The tolerance is wider here because the time is a sum of seven float steps.
        Near(Mirrored(FilePose.World(fileHand, model.LogicalAnimations[0], 0.35f)).Translation, figure.Transform.Find("WP_R")!.Position, 1e-3f);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 })]
    [InlineData(null)]
    public void A_broken_model_logs_one_line_naming_it_and_yields_a_magenta_box(byte[]? bytes)
    {
        // Attribute arguments must be constants, so null stands for the third case: a real model
        // cut off after 200 bytes.
        bytes ??= Fixture.Bytes()[..200];
        var imported = GltfImporter.Import("model/broken.glb", bytes);
        Assert.True(imported.IsFallback);
        var line = Assert.Single(run.Errors);
        Assert.Contains("'model/broken.glb'", line.Text);
        var renderer = imported.Template.Root.GetComponent<MeshRenderer>()!;
        Assert.Equal(new Colour(1, 0, 1), renderer.SharedMaterial!.Colour);
        // Six faces of two triangles each.
        Assert.Equal(12, renderer.Mesh!.TriangleCount);
        Assert.NotNull(imported.Template.Root.GetComponent<Animator>());

        // Every face of the box faces outward by the engine's winding.
        var m = renderer.Mesh;
        for (var i = 0; i < m.Indices.Length; i += 3)
        {
            // The cross product of the two edges from the first corner must point the same way as
            // that corner's normal. Requiring more than zero also rejects triangles with no area.
            var n = Vector3.Cross(m.Positions[m.Indices[i + 1]] - m.Positions[m.Indices[i]], m.Positions[m.Indices[i + 2]] - m.Positions[m.Indices[i]]);
            Assert.True(Vector3.Dot(n, m.Normals[m.Indices[i]]) > 0);
        }
    }

    [Fact]
    public void A_mesh_that_names_a_joint_its_skin_lacks_is_refused()
    {
        var model = Fixture.Build();
        var joints = model.LogicalMeshes[0].Primitives[1].GetVertexAccessor("JOINTS_0");
        var view = joints.SourceBufferView.Content;
        // This vertex held joint 2, and a skin of three joints allows 0 to 2. glTF stores numbers
        // with the low byte first, so one byte is enough for either index width.
        view[joints.ByteOffset] = 9; // the first vertex's first joint, of three
        // Validation is skipped so that the bad index reaches the file and the importer is the one
        // to refuse it.
        var imported = GltfImporter.Import("bad_joint", model.WriteGLB(new WriteSettings { Validation = SharpGLTF.Validation.ValidationMode.Skip }).ToArray());
        Assert.True(imported.IsFallback);
        Assert.Contains("joint", Assert.Single(run.Errors).Text);
    }
}
