/*
 * Keeps device copies in step with the engine's assets: a lookup creates the copy if needed and
 * returns it, so drawing code can ask for the same asset each frame. Meshes and textures carry the
 * version they were uploaded from, and a different version on the asset triggers a new upload
 * inside the lookup. Targets and programs are built once per key. Sweep frees copies of destroyed
 * assets and Dispose frees the rest; both, like the lookups, need the window's graphics context to
 * be alive.
 */
using Morvane.Engine.Rendering;
using Raylib_cs;

namespace Morvane.Desktop.Drawing;

internal sealed class GpuMesh
{
    public uint Vao;
    public uint[] Buffers = [];
    public int VertexCount;
    public int IndexCount;
    /// <summary>
    /// Starts at -1 so that a new entry differs from an asset version counted from 0 and is
    /// uploaded at its first lookup.
    /// </summary>
    public int Version = -1;

    /// <summary>Set when the mesh could not be drawn as it is; it then draws as a box round its bounds.</summary>
    public bool Broken;
}

internal sealed class GpuTexture
{
    public uint Id;
    public int Version = -1;
}

/// <summary>
/// The device's copies of meshes, textures, targets and programs, made on first use and kept by asset.
/// An asset that is destroyed loses its copy at the next sweep.
/// </summary>
internal sealed unsafe class DeviceCache(EngineLog log) : IDisposable
{
    /// <summary>
    /// Keyed by reference, so two assets with equal contents still get separate copies.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTarget, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A null value records a failed build, which keeps the shader from being compiled and reported
    /// again at every draw. Skinned and plain variants are separate programs.
    /// </summary>
    private readonly Dictionary<(Shader Shader, bool Skinned), GpuProgram?> programs = [];
    private readonly List<object> gone = [];
    /// <summary>
    /// The error programs live outside the map, built when first needed, so Sweep leaves them alone
    /// and only Dispose deletes them.
    /// </summary>
    private GpuProgram? error;
    private GpuProgram? errorSkinned;

    public ShaderRegistry? Shaders { get; set; }

    public int MeshCount => meshes.Count;

    public int TextureCount => textures.Count + targets.Count;

    /// <summary>Meshes, textures, targets and programs held on the device now.</summary>
    public int ObjectCount
    {
        // Failed builds are not counted. With 3 meshes, 2 textures, 1 target, one built program,
        // one failed one and no error program, the result is 3 + 3 + 1 = 7.
        get
        {
            var built = (error is null ? 0 : 1) + (errorSkinned is null ? 0 : 1);
            foreach (var program in programs.Values)
            {
                built += program is null ? 0 : 1;
            }

            return meshes.Count + TextureCount + built;
        }
    }

    /// <summary>
    /// The entry is refreshed in place and remains the same object across versions. The caller must
    /// look at Broken, because a broken mesh has no vertex array or buffers.
    /// </summary>
    public GpuMesh Mesh(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            meshes[mesh] = gpu;
        }

        if (gpu.Version != mesh.Version)
        {
            Upload(mesh, gpu);
        }

        return gpu;
    }

    /// <summary>The device texture of an image or a target.</summary>
    public uint Texture(Texture texture)
    {
        // A target is a Texture too, but its picture is made on the device, so it must not reach
        // the pixel upload below.
        if (texture is RenderTarget target)
        {
            return Target(target).Texture.Id;
        }

        if (!textures.TryGetValue(texture, out var gpu))
        {
            gpu = new GpuTexture();
            textures[texture] = gpu;
        }

        if (gpu.Version != texture.Version)
        {
            Upload(texture, gpu);
        }

        return gpu.Id;
    }

    /// <summary>
    /// Size, depth and sampling settings are read when the copy is made; later lookups return that
    /// copy without comparing them.
    /// </summary>
    public RenderTexture2D Target(RenderTarget target)
    {
        if (!targets.TryGetValue(target, out var rt))
        {
            rt = target.DepthBits > 0 ? Raylib.LoadRenderTexture(target.Width, target.Height) : ColourOnly(target.Width, target.Height);
            Parameters(rt.Texture.Id, target);
            targets[target] = rt;
        }

        return rt;
    }

    /// <summary>The program for a shader, or the error program (with one log line) when it does not build.</summary>
    public GpuProgram Program(Shader shader, bool skinned)
    {
        if (!programs.TryGetValue((shader, skinned), out var program))
        {
            program = GpuProgram.Build(shader.Source, skinned, out var message);
            programs[(shader, skinned)] = program;
            if (program is null)
            {
                if (Shaders is not null)
                {
                    Shaders.ReportBroken(shader, message);
                }
                else
                {
                    log.Error($"Shader '{shader.Name}' does not build; drawing with the error shader. {message}");
                }
            }
        }

        return program ?? ErrorProgram(skinned);
    }

    public GpuProgram ErrorProgram(bool skinned)
    {
        // The slot is a reference to one of the two fields, so assigning it below stores the
        // program for later calls.
        ref var slot = ref skinned ? ref errorSkinned : ref error;
        if (slot is null)
        {
            // Without a registry of its own, the cache takes the error shader from the current
            // run. If that shader fails there is nothing left to fall back on, so it throws.
            var source = (Shaders?.Error ?? ShaderRegistry.Of(Runtime.Current).Error).Source;
            slot = GpuProgram.Build(source, skinned, out var message) ??
                   throw new InvalidOperationException($"The error shader does not build: {message}");
        }

        return slot;
    }

    /// <summary>Frees the copies of destroyed assets.</summary>
    public void Sweep()
    {
        // Works in two passes: device objects are freed while the maps are walked, and their keys
        // are gathered here and removed afterwards. The list is a field so that its storage is
        // reused from sweep to sweep.
        gone.Clear();
        foreach (var (m, gpu) in meshes)
        {
            if (m.IsDestroyed)
            {
                Free(gpu);
                gone.Add(m);
            }
        }

        foreach (var (t, gpu) in textures)
        {
            if (t.IsDestroyed)
            {
                Rlgl.UnloadTexture(gpu.Id);
                gone.Add(t);
            }
        }

        foreach (var (t, rt) in targets)
        {
            if (t.IsDestroyed)
            {
                Raylib.UnloadRenderTexture(rt);
                gone.Add(t);
            }
        }

        foreach (var key in programs.Keys)
        {
            if (key.Shader.IsDestroyed)
            {
                programs[key]?.Delete();
                gone.Add(key);
            }
        }

        foreach (var g in gone)
        {
            // The key's type picks the map. RenderTarget stands before Texture because it derives
            // from it and has its own map.
            switch (g)
            {
                case Mesh m: meshes.Remove(m); break;
                case RenderTarget t: targets.Remove(t); break;
                case Texture t: textures.Remove(t); break;
                case ValueTuple<Shader, bool> k: programs.Remove(k); break;
            }
        }
    }

    public void Dispose()
    {
        foreach (var gpu in meshes.Values)
        {
            Free(gpu);
        }

        foreach (var gpu in textures.Values)
        {
            Rlgl.UnloadTexture(gpu.Id);
        }

        foreach (var rt in targets.Values)
        {
            Raylib.UnloadRenderTexture(rt);
        }

        foreach (var p in programs.Values)
        {
            p?.Delete();
        }

        error?.Delete();
        errorSkinned?.Delete();
        meshes.Clear();
        textures.Clear();
        targets.Clear();
        programs.Clear();
    }

    /// <summary>
    /// The version is recorded before the check, so a mesh that cannot be drawn is reported once
    /// per version and not at each lookup. Old buffers are freed first, which leaves a broken mesh
    /// with none.
    /// </summary>
    private void Upload(Mesh mesh, GpuMesh gpu)
    {
        Free(gpu);
        gpu.Version = mesh.Version;
        var problem = MeshCheck.Problem(mesh);
        gpu.Broken = problem is not null;
        if (problem is not null)
        {
            log.Error($"Mesh '{mesh.Name}' cannot be drawn: {problem}; drawing a box in its place.");
            return;
        }

        var n = mesh.Positions.Length;
        var buffers = new List<uint>(6);
        gpu.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(gpu.Vao);
        buffers.Add(Stream(mesh.Positions, ShaderPrelude.PositionLocation, 3));
        // A stream whose length differs from the vertex count is replaced by a neutral one, so
        // that the shader never reads past its end: zero coordinates, normals pointing up, white,
        // and for skinned meshes full weight on the first joint.
        buffers.Add(Stream(mesh.Uvs.Length == n ? mesh.Uvs : new Vector2[n], ShaderPrelude.UvLocation, 2));
        buffers.Add(Stream(mesh.Normals.Length == n ? mesh.Normals : Filled(n, Vector3.UnitY), ShaderPrelude.NormalLocation, 3));
        buffers.Add(Stream(mesh.Colours.Length == n ? mesh.Colours : Filled(n, Vector4.One), ShaderPrelude.ColourLocation, 4));
        if (mesh.IsSkinned)
        {
            buffers.Add(Stream(mesh.Joints, ShaderPrelude.JointsLocation, 4));
            buffers.Add(Stream(mesh.Weights.Length == n ? mesh.Weights : Filled(n, new Vector4(1, 0, 0, 0)), ShaderPrelude.WeightsLocation, 4));
        }

        // The index buffer must be loaded while the vertex array is still bound, as the array
        // remembers it for drawing.
        fixed (int* indices = mesh.Indices)
        {
            buffers.Add(Rlgl.LoadVertexBufferElement(indices, mesh.Indices.Length * sizeof(int), false));
        }

        Rlgl.DisableVertexArray();
        gpu.Buffers = [.. buffers];
        gpu.VertexCount = n;
        gpu.IndexCount = mesh.Indices.Length;
    }

    /// <summary>
    /// Uploads one attribute as its own tightly packed buffer. Loading leaves the buffer bound, and
    /// the attribute call ties that buffer to the location in the bound vertex array, so the order
    /// matters and the caller must bind the array first.
    /// </summary>
    private static uint Stream<T>(T[] data, int location, int components)
        where T : unmanaged
    {
        uint id;
        fixed (T* p = data)
        {
            id = Rlgl.LoadVertexBuffer(p, data.Length * sizeof(T), false);
        }

        Rlgl.SetVertexAttribute((uint)location, components, Gl.Float, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
        return id;
    }

    /// <summary>A target without a depth buffer: at screen size one would weigh as much as the picture itself.</summary>
    private static RenderTexture2D ColourOnly(int width, int height)
    {
        var format = PixelFormat.UncompressedR8G8B8A8;
        var rt = new RenderTexture2D
        {
            Id = Rlgl.LoadFramebuffer(),
            Texture = new Texture2D { Id = Rlgl.LoadTexture(null, width, height, format, 1), Width = width, Height = height, Mipmaps = 1, Format = format },
        };
        // Attaching acts on the framebuffer's colour slot; disabling it afterwards returns drawing
        // to the default framebuffer.
        Rlgl.EnableFramebuffer(rt.Id);
        Rlgl.FramebufferAttach(rt.Id, rt.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        return rt;
    }

    private static T[] Filled<T>(int n, T value)
    {
        var a = new T[n];
        Array.Fill(a, value);
        return a;
    }

    /// <summary>
    /// Clears the handles as it goes, so a new entry or one already freed passes through without
    /// effect.
    /// </summary>
    private static void Free(GpuMesh gpu)
    {
        if (gpu.Vao != 0)
        {
            RlglExtra.UnloadVertexArray(gpu.Vao);
            gpu.Vao = 0;
        }

        foreach (var b in gpu.Buffers)
        {
            RlglExtra.UnloadVertexBuffer(b);
        }

        gpu.Buffers = [];
    }

    private static void Upload(Texture texture, GpuTexture gpu)
    {
        // Each upload makes a new texture, so the id changes with the version; callers should ask
        // the cache again and not keep an old id.
        if (gpu.Id != 0)
        {
            Rlgl.UnloadTexture(gpu.Id);
        }

        // Device textures keep their first row at the bottom, as texture coordinates do.
        var w = texture.Width;
        var h = texture.Height;
        var flipped = new byte[texture.Pixels.Length];
        // Four bytes a pixel. In a texture 2 wide and 4 high a row is 8 bytes, and row 0 lands at
        // offset (4 - 1 - 0) * 8 = 24, the last row. Pixels must hold all w * h * 4 bytes, or the
        // copy throws.
        var row = w * 4;
        for (var y = 0; y < h; y++)
        {
            Buffer.BlockCopy(texture.Pixels, y * row, flipped, (h - 1 - y) * row, row);
        }

        fixed (byte* p = flipped)
        {
            gpu.Id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        }

        Parameters(gpu.Id, texture);
        gpu.Version = texture.Version;
    }

    /// <summary>
    /// Applied when a copy is made, so a change of filter or wrap on an image takes effect at its
    /// next upload. Only one mipmap level exists, so the minifying filter is a plain one without
    /// mipmaps.
    /// </summary>
    private static void Parameters(uint id, Texture texture)
    {
        var filter = texture.Filtered ? Gl.Linear : Gl.Nearest;
        var wrap = texture.Wrap == TextureWrap.Repeat ? Gl.Repeat : Gl.ClampToEdge;
        Rlgl.TextureParameters(id, Gl.TextureMinFilter, filter);
        Rlgl.TextureParameters(id, Gl.TextureMagFilter, filter);
        Rlgl.TextureParameters(id, Gl.TextureWrapS, wrap);
        Rlgl.TextureParameters(id, Gl.TextureWrapT, wrap);
    }
}
