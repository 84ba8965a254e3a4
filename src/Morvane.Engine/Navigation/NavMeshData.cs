/*
 * Holds a baked navigation mesh in memory and turns it into a binary stream and back. The
 * constructor checks that the arrays fit together, and Read ends by calling it, so a mesh from a
 * stream passes the same checks as one built in code. Write puts down untagged fields in a fixed
 * order and Read takes them in that same order, so the two must change together. ToBytes and
 * FromBytes run the same pair over a memory stream.
 */
using System.Text;

namespace Morvane.Engine.Navigation;

/// <summary>
/// A baked navigation mesh: triangles over the walkable ground, each with the height layer it was baked on. Content
/// packing writes it into a scene bundle with <see cref="Write"/>; the client reads it with <see cref="Read"/>.
/// </summary>
public sealed class NavMeshData : Asset
{
    private const uint Magic = 0x56414E4D; // "MNAV"
    private const ushort FormatVersion = 1;
    /// <summary>
    /// Caps each count at 16,777,216, so three indices a triangle come to at most 50,331,648 and
    /// the multiplication in Read cannot overflow an int.
    /// </summary>
    private const int MaxCount = 1 << 24;

    public NavMeshData(NavMeshBuildSettings settings, Vector3[] vertices, int[] indices, int[] layers)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        ArgumentNullException.ThrowIfNull(layers);
        if (indices.Length % 3 != 0 || layers.Length != indices.Length / 3)
        {
            throw new ArgumentException("A navigation mesh needs three indices and one layer for each triangle.");
        }

        foreach (var i in indices)
        {
            // The unsigned cast turns a negative index into a huge number, so -1 becomes
            // 4,294,967,295 and one comparison rejects both ends of the range.
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.");
            }
        }

        foreach (var v in vertices)
        {
            if (!Numbers.IsFinite(v))
            {
                throw new ArgumentException("A navigation mesh vertex is not finite.");
            }
        }

        // The arrays are kept, not copied; a caller that changes one afterwards changes this mesh
        // without the checks above running again.
        Settings = settings;
        Vertices = vertices;
        Indices = indices;
        Layers = layers;
    }

    public NavMeshBuildSettings Settings { get; }

    public Vector3[] Vertices { get; }

    public int[] Indices { get; }

    /// <summary>For each triangle, the height layer it lies on; triangles of one layer never overlap seen from above.</summary>
    public int[] Layers { get; }

    public int TriangleCount => Indices.Length / 3;

    public void Write(Stream stream)
    {
        // Disposing the writer flushes it but leaves the stream open, since the stream belongs to
        // the caller, who may write more after the mesh.
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(FormatVersion);
        w.Write(Settings.agentRadius);
        w.Write(Settings.agentHeight);
        w.Write(Settings.stepHeight);
        w.Write(Settings.slopeLimit);
        w.Write(Settings.cellSize);
        w.Write(Vertices.Length);
        foreach (var v in Vertices)
        {
            w.Write(v.X);
            w.Write(v.Y);
            w.Write(v.Z);
        }

        // Only the triangle count is stored; Read derives both array lengths from it, so 10 means
        // 30 indices followed by 10 layers.
        w.Write(TriangleCount);
        foreach (var i in Indices)
        {
            w.Write(i);
        }

        foreach (var layer in Layers)
        {
            w.Write(layer);
        }
    }

    public byte[] ToBytes()
    {
        using var m = new MemoryStream();
        Write(m);
        return m.ToArray();
    }

    /// <summary>Reads a mesh written by <see cref="Write"/>; anything else or anything cut short is an <see cref="InvalidDataException"/>.</summary>
    public static NavMeshData Read(Stream stream, string name = "")
    {
        using var r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        try
        {
            if (r.ReadUInt32() != Magic)
            {
                throw new InvalidDataException("This is not a navigation mesh.");
            }

            var version = r.ReadUInt16();
            if (version != FormatVersion)
            {
                throw new InvalidDataException($"Navigation mesh format {version} is not known; this build reads {FormatVersion}.");
            }

            var settings = new NavMeshBuildSettings
            {
                agentRadius = r.ReadSingle(),
                agentHeight = r.ReadSingle(),
                stepHeight = r.ReadSingle(),
                slopeLimit = r.ReadSingle(),
                cellSize = r.ReadSingle(),
            };
            try
            {
                // Settings are checked before any array is allocated, and a bad one is reported as
                // bad data, not as a caller's wrong argument.
                settings.Validate();
            }
            catch (ArgumentException ex)
            {
                throw new InvalidDataException(ex.Message, ex);
            }

            var vertices = new Vector3[Count(r)];
            for (var i = 0; i < vertices.Length; i++)
            {
                vertices[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            }

            var triangles = Count(r);
            var indices = new int[triangles * 3];
            for (var i = 0; i < indices.Length; i++)
            {
                indices[i] = r.ReadInt32();
            }

            var layers = new int[triangles];
            for (var i = 0; i < layers.Length; i++)
            {
                layers[i] = r.ReadInt32();
            }

            // An index out of range or a vertex that is not finite makes the constructor throw
            // ArgumentException, which the last catch below turns into InvalidDataException.
            return new NavMeshData(settings, vertices, indices, layers) { Name = name };
        }
        catch (EndOfStreamException ex)
        {
            throw new InvalidDataException("The navigation mesh is cut short.", ex);
        }
        catch (ArgumentException ex)
        {
            throw new InvalidDataException(ex.Message, ex);
        }
    }

    public static NavMeshData FromBytes(byte[] bytes, string name = "")
    {
        using var m = new MemoryStream(bytes, writable: false);
        return Read(m, name);
    }

    private static int Count(BinaryReader r)
    {
        var n = r.ReadInt32();
        // Each counted item takes more than one byte, so a count above the bytes left must be
        // wrong: 1000 with 400 bytes left fails here, before a large array is allocated. A stream
        // that cannot seek has only the fixed cap, and a short one then fails while its items are
        // read.
        if (n < 0 || n > MaxCount || n > (r.BaseStream.CanSeek ? r.BaseStream.Length - r.BaseStream.Position : MaxCount))
        {
            throw new InvalidDataException($"A count of {n} does not fit the navigation mesh.");
        }

        return n;
    }
}
