/*
 * Builds a small glTF figure in memory for the model tests, by hand down to the vertex bytes.
 * Build creates the nodes, skin, materials, two primitives and the "wave" animation, and Bytes
 * packs the result as GLB. AddPrimitive lays out the interleaved buffers, while EncodePng and its
 * chunk and checksum helpers produce the embedded texture. Tests rely on its node, material and
 * clip names.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;

namespace Morvane.Engine.Tests.Models;

/// <summary>
/// A skinned, animated model written the way ordinary exporters write them: interleaved vertex buffers,
/// 8-bit joints in one primitive and 16-bit in another, two materials, a node tree above the joints, an
/// attachment below a joint, and step, linear and cubic-spline keys.
/// </summary>
internal static class Fixture
{
    public static readonly Quaternion ArmatureTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);

    /// <summary>The pixels of the 2 × 2 texture, row by row from the top: red, green / blue, half-clear white.</summary>
    public static readonly byte[] Pixels = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 128];

    public static ModelRoot Build()
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        var armature = scene.CreateNode("Armature");
        // The scale, turn and offset sit on a node that is not a joint, so code that looks only at
        // the skin's joints gets every world position wrong.
        armature.LocalTransform = new AffineTransform(new Vector3(1.5f), ArmatureTurn, new Vector3(0.5f, 0, 2f));
        var hips = armature.CreateNode("Hips");
        hips.LocalTransform = new AffineTransform(Vector3.One, Quaternion.Identity, new Vector3(0, 1, 0));
        var spine = hips.CreateNode("Spine");
        spine.LocalTransform = new AffineTransform(Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f), new Vector3(0, 0.5f, 0.25f));
        var arm = spine.CreateNode("Arm");
        arm.LocalTransform = new AffineTransform(Vector3.One, Quaternion.Identity, new Vector3(0.4f, 0.3f, 0));
        var hand = arm.CreateNode("WP_R");
        hand.LocalTransform = new AffineTransform(Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f), new Vector3(0.3f, 0, 0.1f));

        var body = armature.CreateNode("Body");
        var skin = model.CreateSkin("Rig");
        // This order defines the joint numbers used in the vertex influences: hips 0, spine 1, arm
        // 2. WP_R is not bound, so no vertex can follow it. Reordering the list means renumbering
        // the influences.
        skin.BindJoints([hips, spine, arm]);
        body.Skin = skin;
        body.Mesh = model.CreateMesh("BodyMesh");

        var image = model.CreateImage("checks");
        image.Content = new SharpGLTF.Memory.MemoryImage(EncodePng(2, 2, Pixels));
        var skinMaterial = model.CreateMaterial("Skin");
        skinMaterial.InitializePBRMetallicRoughness();
        var channel = skinMaterial.FindChannel("BaseColor")!.Value;
        channel.Color = new Vector4(0.8f, 0.6f, 0.5f, 1f);
        channel.SetTexture(0, image, null, TextureWrapMode.CLAMP_TO_EDGE, TextureWrapMode.CLAMP_TO_EDGE,
            TextureMipMapFilter.NEAREST, TextureInterpolationFilter.NEAREST);
        var cloth = model.CreateMaterial("Cloth");
        cloth.InitializePBRMetallicRoughness();
        var clothColour = cloth.FindChannel("BaseColor")!.Value;
        clothColour.Color = new Vector4(0.2f, 0.3f, 0.9f, 0.5f);
        // The colour's alpha of 0.5 takes effect only in BLEND mode; under glTF's default, OPAQUE,
        // it would be ignored.
        cloth.Alpha = AlphaMode.BLEND;

        // Torso: a quad weighted to hips and spine, 8-bit joints.
        AddPrimitive(model, body.Mesh, skinMaterial, wideJoints: false,
            [new(-0.3f, 0.8f, 0.1f), new(0.3f, 0.8f, 0.1f), new(0.3f, 1.6f, 0.1f), new(-0.3f, 1.6f, 0.1f)],
            [(0, 1, 0.7f), (0, 1, 0.7f), (1, 0, 1f), (1, 0, 1f)],
            [0, 1, 2, 0, 2, 3]);

        // Arm: a triangle on the arm joint and the spine, 16-bit joints.
        AddPrimitive(model, body.Mesh, cloth, wideJoints: true,
            [new(0.3f, 1.8f, 0.2f), new(0.9f, 1.8f, 0.3f), new(0.6f, 2.1f, 0.25f)],
            [(2, 1, 0.5f), (2, 1, 1f), (2, 1, 0.8f)],
            [0, 1, 2]);

        var wave = model.CreateAnimation("wave");
        // Not linear means step keys: at 0.3 s the hips are still at (0, 1, 0), and at 0.5 s they
        // jump to (0.2, 1.1, -0.3).
        wave.CreateTranslationChannel(hips, new Dictionary<float, Vector3>
        {
            [0f] = new(0, 1, 0),
            [0.5f] = new(0.2f, 1.1f, -0.3f),
            [1f] = new(0, 1, 0.4f),
        }, linear: false);
        // The first key equals the spine's rest rotation. The other two channels also begin at
        // their nodes' rest values, so the clip starts in the rest pose.
        wave.CreateRotationChannel(spine, new Dictionary<float, Quaternion>
        {
            [0f] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f),
            [0.6f] = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 1, 0.3f)), 1.1f),
            [1f] = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.4f),
        }, linear: true);
        // Each cubic key is in-tangent, value, out-tangent. Tangents are per second and get
        // multiplied by the interval, which is 0.4 s and then 0.6 s here, so a reader that forgets
        // the scaling is caught out.
        wave.CreateScaleChannel(arm, new Dictionary<float, (Vector3, Vector3, Vector3)>
        {
            [0f] = (Vector3.Zero, Vector3.One, new Vector3(1, 0.5f, 0)),
            [0.4f] = (new Vector3(0.5f, 0, 0), new Vector3(1.3f, 1.1f, 0.9f), new Vector3(-0.5f, 0.2f, 0)),
            [1f] = (new Vector3(0, -0.3f, 0), new Vector3(1f, 0.8f, 1.2f), Vector3.Zero),
        });
        // glTF animations have no fields for looping or events, so these travel as extras: the
        // clip loops and has one event at 0.25 s with an integer argument.
        wave.Extras = JsonNode.Parse("""{ "loop": true, "events": [ { "time": 0.25, "function": "OnEffectEvent", "argument": 10011 } ] }""");
        return model;
    }

    /// <summary>
    /// Builds a new model at each call, so no test can see another's changes.
    /// </summary>
    public static byte[] Bytes() => Build().WriteGLB().ToArray();

    /// <summary>
    /// Adds one triangle list to the mesh, with its own vertex and index buffers. Each vertex has
    /// two influences: A gets WeightA and B the remainder, so (0, 1, 0.7) means 0.7 on joint 0 and
    /// 0.3 on joint 1. The normals all point along +Z.
    /// </summary>
    private static void AddPrimitive(
        ModelRoot model,
        Mesh mesh,
        Material material,
        bool wideJoints,
        Vector3[] positions,
        (int A, int B, float WeightA)[] influences,
        int[] indices)
    {
        // glTF stores four joint numbers per vertex, at one or two bytes each.
        var jointBytes = wideJoints ? 8 : 4;
        // Position 12, normal 12, texture coordinate 8, joints, then four float weights: 52 bytes
        // with narrow joints and 56 with wide ones. Both are multiples of four, as glTF requires
        // of a vertex stride.
        var stride = 12 + 12 + 8 + jointBytes + 16;
        var data = new byte[stride * positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            var o = i * stride;
            var span = data.AsSpan(o);
            WriteVector(span, positions[i]);
            WriteVector(span[12..], Vector3.UnitZ);
            // X and Y of the position double as the texture coordinate. Some fall outside 0 to 1,
            // such as Y = 1.6 on the torso.
            BinaryPrimitives.WriteSingleLittleEndian(span[24..], positions[i].X);
            BinaryPrimitives.WriteSingleLittleEndian(span[28..], positions[i].Y);
            // Only two of the four slots are written; the others keep the new array's zeros, so
            // they carry no weight.
            var (a, b, w) = influences[i];
            if (wideJoints)
            {
                BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)a);
                BinaryPrimitives.WriteUInt16LittleEndian(span[34..], (ushort)b);
            }
            else
            {
                span[32] = (byte)a;
                span[33] = (byte)b;
            }

            // Weights follow the joints, so they start at byte 36 or 40 depending on the joint
            // width.
            var wo = 32 + jointBytes;
            BinaryPrimitives.WriteSingleLittleEndian(span[wo..], w);
            BinaryPrimitives.WriteSingleLittleEndian(span[(wo + 4)..], 1f - w);
        }

        // All five attributes share this one view and differ only in their offset, which is what
        // makes the buffer interleaved. The offsets below must match the writes above.
        var view = model.UseBufferView(data, 0, null, stride, BufferMode.ARRAY_BUFFER);
        var primitive = mesh.CreatePrimitive();
        primitive.Material = material;
        // glTF requires minimum and maximum on the POSITION accessor, so only this one has its
        // bounds updated.
        Attribute(model, primitive, "POSITION", view, 0, positions.Length, DimensionType.VEC3, EncodingType.FLOAT).UpdateBounds();
        Attribute(model, primitive, "NORMAL", view, 12, positions.Length, DimensionType.VEC3, EncodingType.FLOAT);
        Attribute(model, primitive, "TEXCOORD_0", view, 24, positions.Length, DimensionType.VEC2, EncodingType.FLOAT);
        Attribute(model, primitive, "JOINTS_0", view, 32, positions.Length, DimensionType.VEC4,
            wideJoints ? EncodingType.UNSIGNED_SHORT : EncodingType.UNSIGNED_BYTE);
        Attribute(model, primitive, "WEIGHTS_0", view, 32 + jointBytes, positions.Length, DimensionType.VEC4, EncodingType.FLOAT);

        // Two bytes per index, tightly packed, so vertex numbers must fit in 16 bits.
        var indexBytes = new byte[indices.Length * 2];
        for (var i = 0; i < indices.Length; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(indexBytes.AsSpan(i * 2), (ushort)indices[i]);
        }

        var indexView = model.UseBufferView(indexBytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var index = model.CreateAccessor();
        index.SetIndexData(indexView, 0, indices.Length, IndexEncodingType.UNSIGNED_SHORT);
        primitive.SetIndexAccessor(index);
    }

    private static Accessor Attribute(
        ModelRoot model,
        MeshPrimitive primitive,
        string name,
        BufferView view,
        int offset,
        int count,
        DimensionType dimensions,
        EncodingType encoding)
    {
        var a = model.CreateAccessor(name);
        // The final false means not normalized: joint numbers have to stay whole numbers instead
        // of being scaled to 0 to 1.
        a.SetVertexData(view, offset, count, new SharpGLTF.Memory.AttributeFormat(dimensions, encoding, false));
        primitive.SetVertexAccessor(name, a);
        return a;
    }

    private static void WriteVector(Span<byte> span, Vector3 v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(span, v.X);
        BinaryPrimitives.WriteSingleLittleEndian(span[4..], v.Y);
        BinaryPrimitives.WriteSingleLittleEndian(span[8..], v.Z);
    }

    /// <summary>An RGBA PNG, rows filtered with "none" and then "up", as encoders mix them.</summary>
    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        // Every row has one filter byte in front of its pixels, so a 2 × 2 image takes 2 × (8 + 1)
        // = 18 bytes.
        var raw = new byte[height * ((width * 4) + 1)];
        for (var y = 0; y < height; y++)
        {
            var row = y * ((width * 4) + 1);
            // Gives 0 ("none") for even rows and 2 ("up") for odd ones. Row 0 is never "up", so
            // the row above always exists when it is read.
            raw[row] = (byte)(y % 2 * 2);
            for (var x = 0; x < width * 4; x++)
            {
                var value = rgba[(y * width * 4) + x];
                // "Up" stores the difference from the byte above, wrapping at 256. In Pixels, the
                // second row's first byte is 0 under 255, stored as 1; a decoder adds 255 and
                // wraps back to 0.
                raw[row + 1 + x] = y % 2 == 1 ? (byte)(value - rgba[((y - 1) * width * 4) + x]) : value;
            }
        }

        using var packed = new MemoryStream();
        // The compressor must be closed before the packed bytes are read, because closing writes
        // the last block and the checksum. leaveOpen keeps the memory stream usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw);
        }

        using var png = new MemoryStream();
        // The fixed eight-byte signature that opens every PNG file.
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel, and below it colour type 6, which is RGBA. The last three header
        // bytes stay 0: standard compression, standard filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum, with numbers in big-endian order. The length counts
    /// the data alone, while the checksum covers the type as well; an empty IEND therefore has
    /// length 0 but still a checksum over its four letters.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        s.Write(n);
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(n, Crc32(body));
        s.Write(n);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit from the low end. It starts with all bits
    /// set and is inverted at the end; the four bytes of "IEND" give 0xAE426082.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }
}
