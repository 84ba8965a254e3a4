/*
 * Builds one binary glTF model in memory, starting from a scene and a palette material that all
 * its meshes share. Callers add nodes, assign meshes to them, bind skins and key animations, then
 * call Bytes to serialise the result. Node, Mesh, Rotations and Translations take engine-space
 * values and mirror them on entry, so callers must not mirror anything first. Joint nodes have to
 * be placed before Skin, because it reads their world matrices as they stand at that moment.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json.Nodes;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;

namespace Morvane.Sample.Art;

/// <summary>
/// Writes models made in the engine's left-handed space as binary glTF. The engine reads glTF by mirroring x,
/// so this mirrors x on the way out, once, here: positions and translations x → −x, rotations (x, y, z, w) →
/// (x, −y, −z, w), and each triangle's winding reversed; the engine's import undoes exactly this.
/// </summary>
internal sealed class GltfWriter
{
    private readonly ModelRoot model = ModelRoot.CreateModel();
    private readonly Scene scene;
    private readonly Material material;

    public GltfWriter(string sceneName)
    {
        scene = model.UseScene(sceneName);
        var palette = model.CreateImage("palette");
        palette.Content = new MemoryImage(Encoders.Png(Palette.Width, Palette.Height, Palette.Pixels()));
        material = model.CreateMaterial("palette");
        material.InitializePBRMetallicRoughness();
        var colour = material.FindChannel("BaseColor")!.Value;
        // A face's vertices share one uv inside the palette, so nearest filtering and clamping
        // keep neighbouring swatches from blending into its flat colour.
        colour.SetTexture(0, palette, null, TextureWrapMode.CLAMP_TO_EDGE, TextureWrapMode.CLAMP_TO_EDGE,
            TextureMipMapFilter.NEAREST, TextureInterpolationFilter.NEAREST);
        var surface = material.FindChannel("MetallicRoughness")!.Value;
        // Zero metal and full roughness give a matt surface that shows the swatch colour without
        // sharp highlights.
        surface.SetFactor("MetallicFactor", 0f);
        surface.SetFactor("RoughnessFactor", 1f);
    }

    /// <summary>
    /// Its own inverse: (2, 1, 3) becomes (−2, 1, 3) and back again. It serves positions, normals
    /// and translation keys alike, since a reflection keeps a normal's unit length.
    /// </summary>
    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>
    /// Turns about x survive the mirror while turns about y and z reverse, so a quarter turn about
    /// y, (0, 0.707, 0, 0.707), becomes (0, −0.707, 0, 0.707).
    /// </summary>
    public static Quaternion Mirror(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    /// <summary>
    /// Mirrors, applies the transform, then mirrors back. The x scale is its own inverse, so M11 is
    /// negated twice and stays, while the x translation M41 changes sign.
    /// </summary>
    public static Matrix4x4 Mirror(Matrix4x4 m)
    {
        var x = Matrix4x4.CreateScale(-1, 1, 1);
        return x * m * x;
    }

    public Node Node(string name, Node? parent, Vector3 position, Quaternion? rotation = null, Vector3? scale = null, JsonNode? extras = null)
    {
        var node = parent is null ? scene.CreateNode(name) : parent.CreateNode(name);
        // The transform is local to the parent, or to the scene when the parent is null. Scale
        // passes through unmirrored because flipping x does not change a stretch along an axis.
        node.LocalTransform = new AffineTransform(scale ?? Vector3.One, Mirror(rotation ?? Quaternion.Identity), Mirror(position));
        if (extras is not null)
        {
            node.Extras = extras;
        }

        return node;
    }

    /// <summary>The geometry as a one-primitive mesh on the palette material, skinned when <paramref name="jointCount"/> is given.</summary>
    public Mesh Mesh(string name, MeshBuilder b, int? jointCount = null)
    {
        var count = b.Positions.Count;
        var mesh = model.CreateMesh(name);
        var p = mesh.CreatePrimitive();
        p.Material = material;
        // The glTF standard requires minimum and maximum on the position accessor, so its bounds
        // are computed here and not for the other attributes.
        Attribute(p, "POSITION", Floats(b.Positions.Select(Mirror)), count, DimensionType.VEC3).UpdateBounds();
        Attribute(p, "NORMAL", Floats(b.Normals.Select(Mirror)), count, DimensionType.VEC3);
        Attribute(p, "TEXCOORD_0", Floats(b.Uvs), count, DimensionType.VEC2);
        if (jointCount is { } joints)
        {
            // Four joint slots per vertex: the first is filled and the rest stay 0. Paired with
            // the weights (1, 0, 0, 0) below, each vertex follows a single joint rigidly.
            var j = new byte[count * 4];
            for (var i = 0; i < count; i++)
            {
                // Joint numbers index the skin's joint array, so with 20 joints 0 to 19 pass and
                // 20 throws, naming the vertex.
                if (b.Joints[i] < 0 || b.Joints[i] >= joints)
                {
                    throw new InvalidOperationException($"{name}: vertex {i} has joint {b.Joints[i]} of {joints}");
                }

                j[i * 4] = (byte)b.Joints[i];
            }

            Attribute(p, "JOINTS_0", j, count, DimensionType.VEC4, EncodingType.UNSIGNED_BYTE);
            Attribute(p, "WEIGHTS_0", Floats(Enumerable.Repeat(Vector4.UnitX, count)), count, DimensionType.VEC4);
        }

        // Mirroring turns the winding over; reversing each triangle turns it back.
        var indices = new byte[b.Indices.Count * 4];
        // Swaps the last two corners, so (3, 4, 5) is written as (3, 5, 4). The step of three
        // relies on the index count being a multiple of three, which MeshBuilder keeps by adding
        // whole triangles.
        for (var i = 0; i < b.Indices.Count; i += 3)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(indices.AsSpan(i * 4), (uint)b.Indices[i]);
            BinaryPrimitives.WriteUInt32LittleEndian(indices.AsSpan((i + 1) * 4), (uint)b.Indices[i + 2]);
            BinaryPrimitives.WriteUInt32LittleEndian(indices.AsSpan((i + 2) * 4), (uint)b.Indices[i + 1]);
        }

        var index = model.CreateAccessor();
        index.SetIndexData(model.UseBufferView(indices, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, b.Indices.Count, IndexEncodingType.UNSIGNED_INT);
        p.SetIndexAccessor(index);
        return mesh;
    }

    /// <summary>Binds the joints in their current pose.</summary>
    public Skin Skin(string name, Node[] joints)
    {
        var skin = model.CreateSkin(name);
        // The inverse bind matrix is the inverse of the joint's world matrix. Node has already
        // mirrored the transforms, so nothing is mirrored again here. A matrix that cannot be
        // inverted falls back to identity, and the array order must match the joint numbers stored
        // in the vertices.
        skin.BindJoints(joints.Select(j => (j, Matrix4x4.Invert(j.WorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity)).ToArray());
        return skin;
    }

    /// <summary>A clip; <paramref name="root"/> names the node whose own transform its paths start from.</summary>
    public Animation Animation(string name, bool loop, IEnumerable<(float Time, string Function, int Argument)>? events = null, string? root = null)
    {
        var a = model.CreateAnimation(name);
        // The loop flag is written every time, while root and events are left out when null; an
        // empty event sequence still yields an empty array.
        var extras = new JsonObject { ["loop"] = loop };
        if (root is not null)
        {
            extras["root"] = root;
        }

        if (events is not null)
        {
            var list = new JsonArray();
            foreach (var (time, function, argument) in events)
            {
                list.Add(new JsonObject { ["time"] = time, ["function"] = function, ["argument"] = argument });
            }

            extras["events"] = list;
        }

        a.Extras = extras;
        return a;
    }

    /// <summary>
    /// Keys map a time to the node's local rotation and are mirrored just as Node mirrors the rest
    /// pose, so that clip and pose agree.
    /// </summary>
    public static void Rotations(Animation a, Node node, IReadOnlyDictionary<float, Quaternion> keys) =>
        a.CreateRotationChannel(node, keys.ToDictionary(k => k.Key, k => Mirror(k.Value)), linear: true);

    public static void Translations(Animation a, Node node, IReadOnlyDictionary<float, Vector3> keys) =>
        a.CreateTranslationChannel(node, keys.ToDictionary(k => k.Key, k => Mirror(k.Value)), linear: true);

    /// <summary>
    /// Serialises the model as it stands, so call it last: later additions are absent from the
    /// returned array.
    /// </summary>
    public byte[] Bytes() => model.WriteGLB().ToArray();

    /// <summary>
    /// Stores one vertex attribute in a buffer view of its own. The data must be tightly packed for
    /// count vertices, for example 12 bytes each for three floats. The accessor is returned so that
    /// the caller can go on to set bounds.
    /// </summary>
    private Accessor Attribute(MeshPrimitive p, string name, byte[] data, int count, DimensionType dimensions, EncodingType encoding = EncodingType.FLOAT)
    {
        var a = model.CreateAccessor(name);
        a.SetVertexData(model.UseBufferView(data, 0, null, 0, BufferMode.ARRAY_BUFFER), 0, count, new AttributeFormat(dimensions, encoding, false));
        p.SetVertexAccessor(name, a);
        return a;
    }

    private static byte[] Floats(IEnumerable<Vector3> values) => Floats(values.SelectMany(v => new[] { v.X, v.Y, v.Z }));

    private static byte[] Floats(IEnumerable<Vector2> values) => Floats(values.SelectMany(v => new[] { v.X, v.Y }));

    private static byte[] Floats(IEnumerable<Vector4> values) => Floats(values.SelectMany(v => new[] { v.X, v.Y, v.Z, v.W }));

    /// <summary>
    /// The glTF format is little-endian, so the byte order is written explicitly and does not
    /// depend on the machine. The sequence is turned into an array first because its length sizes
    /// the buffer.
    /// </summary>
    private static byte[] Floats(IEnumerable<float> values)
    {
        var list = values.ToArray();
        var bytes = new byte[list.Length * 4];
        for (var i = 0; i < list.Length; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), list[i]);
        }

        return bytes;
    }
}
