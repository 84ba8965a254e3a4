/*
 * Builds camera-facing quads for particles on the CPU and keeps them in one vertex array on the
 * device. Fill first calls Reserve, which replaces all buffers when there are too few places, then
 * writes positions and colours and uploads only the part in use. Texture coordinates and indices
 * are the same for every quad, so Reserve writes them once. A draw should use Vao with six indices
 * for each of the Count particles, and Dispose frees the buffers.
 */
using Raylib_cs;

namespace Morvane.Desktop.Drawing;

/// <summary>
/// One particle system's quads on the device: corners already facing the camera, refilled for each view
/// into buffers that only grow.
/// </summary>
internal sealed unsafe class ParticleBatch : IDisposable
{
    private uint vao;
    private uint positionBuffer;
    private uint uvBuffer;
    private uint colourBuffer;
    private uint indexBuffer;
    /// <summary>
    /// The arrays are kept between calls so that a refill allocates nothing; they always match
    /// Capacity, at four vertices a particle.
    /// </summary>
    private Vector3[] positions = [];
    private Vector2[] uvs = [];
    private Vector4[] colours = [];

    /// <summary>Particles the buffers hold room for.</summary>
    public int Capacity { get; private set; }

    /// <summary>Particles written by the last <see cref="Fill"/>.</summary>
    public int Count { get; private set; }

    public uint Vao => vao;

    /// <summary>Writes one quad a particle, turned about the view axis and spread along the camera's right and up.</summary>
    public void Fill(ReadOnlySpan<Vector3> centres, ReadOnlySpan<float> sizes, ReadOnlySpan<Vector4> tints,
        ReadOnlySpan<float> turns, Matrix4x4 toWorld, Vector3 right, Vector3 up)
    {
        // The centres set the number of particles; sizes, tints and turns must each have at least
        // as many entries.
        var n = centres.Length;
        Reserve(n);
        for (var i = 0; i < n; i++)
        {
            var c = Vector3.Transform(centres[i], toWorld);
            var half = sizes[i] * 0.5f;
            var (sin, cos) = MathF.SinCos(turns[i] * (MathF.PI / 180f));
            // The quad's own axes, turned clockwise as seen by the camera for a positive turn.
            var x = ((right * cos) - (up * sin)) * half;
            // At 90 degrees sin is 1 and cos 0, so x points along -up and y along right: the
            // quad's right side has turned to the bottom, which is clockwise.
            var y = ((right * sin) + (up * cos)) * half;
            var v = i * 4;
            // Corners go bottom left, bottom right, top right, top left, the order in which
            // Reserve wrote the texture coordinates.
            positions[v] = c - x - y;
            positions[v + 1] = c + x - y;
            positions[v + 2] = c + x + y;
            positions[v + 3] = c - x + y;
            var tint = tints[i];
            colours[v] = tint;
            colours[v + 1] = tint;
            colours[v + 2] = tint;
            colours[v + 3] = tint;
        }

        Count = n;
        if (n == 0)
        {
            return;
        }

        fixed (Vector3* p = positions)
        {
            // Only the first n quads are sent; older data may remain behind them, so a draw must
            // stop at Count.
            Rlgl.UpdateVertexBuffer(positionBuffer, p, n * 4 * sizeof(Vector3), 0);
        }

        fixed (Vector4* p = colours)
        {
            Rlgl.UpdateVertexBuffer(colourBuffer, p, n * 4 * sizeof(Vector4), 0);
        }
    }

    public void Dispose() => Free();

    private void Reserve(int n)
    {
        // The test on vao also makes the first call allocate, even for no particles.
        if (n <= Capacity && vao != 0)
        {
            return;
        }

        Free();
        // Sizes are powers of two from 16 up, so that a slowly growing system seldom reallocates:
        // 0 gives 16, 17 gives 32 and 100 gives 128.
        Capacity = Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(n, 1)));
        positions = new Vector3[Capacity * 4];
        colours = new Vector4[Capacity * 4];
        uvs = new Vector2[Capacity * 4];
        var indices = new int[Capacity * 6];
        for (var i = 0; i < Capacity; i++)
        {
            var v = i * 4;
            uvs[v] = new Vector2(0, 0);
            uvs[v + 1] = new Vector2(1, 0);
            uvs[v + 2] = new Vector2(1, 1);
            uvs[v + 3] = new Vector2(0, 1);

            // The engine's front faces turn clockwise: right, up as the camera sees them.
            var k = i * 6;
            // Two triangles share the diagonal from bottom left to top right. The second quad,
            // with v = 4, gets 4, 6, 5 and 4, 7, 6.
            indices[k] = v;
            indices[k + 1] = v + 2;
            indices[k + 2] = v + 1;
            indices[k + 3] = v;
            indices[k + 4] = v + 3;
            indices[k + 5] = v + 2;
        }

        vao = Rlgl.LoadVertexArray();
        // The vertex array must be bound while the buffers are made, because it records the
        // attribute layouts and the index buffer.
        Rlgl.EnableVertexArray(vao);
        positionBuffer = Stream(positions, ShaderPrelude.PositionLocation, 3, dynamic: true);
        uvBuffer = Stream(uvs, ShaderPrelude.UvLocation, 2, dynamic: false);
        colourBuffer = Stream(colours, ShaderPrelude.ColourLocation, 4, dynamic: true);
        fixed (int* p = indices)
        {
            indexBuffer = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(int), false);
        }

        Rlgl.DisableVertexArray();
    }

    private static uint Stream<T>(T[] data, int location, int components, bool dynamic)
        where T : unmanaged
    {
        uint id;
        fixed (T* p = data)
        {
            id = Rlgl.LoadVertexBuffer(p, data.Length * sizeof(T), dynamic);
        }

        // A stride of 0 means tightly packed, which holds because each buffer carries a single
        // attribute.
        Rlgl.SetVertexAttribute((uint)location, components, Gl.Float, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
        return id;
    }

    private void Free()
    {
        if (vao == 0)
        {
            return;
        }

        RlglExtra.UnloadVertexArray(vao);
        RlglExtra.UnloadVertexBuffer(positionBuffer);
        RlglExtra.UnloadVertexBuffer(uvBuffer);
        RlglExtra.UnloadVertexBuffer(colourBuffer);
        RlglExtra.UnloadVertexBuffer(indexBuffer);
        // Zero marks the batch as empty: a second Free does nothing, and the next Fill allocates
        // anew.
        vao = 0;
        Capacity = 0;
    }
}
