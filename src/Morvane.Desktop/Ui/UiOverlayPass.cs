/*
 * Draws the UI's batches over the finished world and keeps a GPU copy of each picture they use. A
 * frame runs in a fixed order: model holders render into their targets, depth test and culling go
 * off, batches are drawn with clip and filter changed only where they differ, the state is
 * restored, and copies of destroyed textures are freed. Rlgl queues vertices and draws them later
 * with whatever state is then set, so the queue is flushed before a state change. Drawing and
 * disposal both need the window's graphics context.
 */
using Morvane.Ui;
using Morvane.Ui.Display;
using Morvane.Ui.Drawing;
using Raylib_cs;
using EngineTexture = Morvane.Engine.Rendering.Texture;
using EngineWrap = Morvane.Engine.Rendering.TextureWrap;

namespace Morvane.Desktop.Ui;

/// <summary>Draws what a model holder shows into its target, before the UI is drawn; the window's 3D renderer provides it.</summary>
public interface IUiTargetRenderer
{
    /// <summary>Renders the target's camera view now and answers the GPU texture that holds it; 0 when it cannot.</summary>
    uint Render(UiRenderTarget target);
}

/// <summary>
/// Draws the stage's draw list over the world, batch by batch through Rlgl. The window calls <see cref="Draw()"/>
/// once a frame between its begin and end of drawing, after the world.
/// </summary>
public sealed unsafe class UiOverlayPass : Morvane.Desktop.Drawing.IOverlayPass, IDisposable
{
    /// <summary>
    /// Each output channel is the dot product of one row with the tinted texel, plus that channel's
    /// offset. With a texel of (1, 0.5, 0, 1), a first row of (0, 1, 0, 0) and a first offset of
    /// 0.1, red comes out as 0.6.
    /// </summary>
    private const string ColourMatrixShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 rows[4];
        uniform vec4 offsets;
        out vec4 finalColor;

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            finalColor = clamp(vec4(dot(rows[0], c), dot(rows[1], c), dot(rows[2], c), dot(rows[3], c)) + offsets, 0.0, 1.0);
        }
        """;

    private readonly Stage stage;
    /// <summary>
    /// Version is the texture's version at its last upload; a difference from the texture's own
    /// tells Upload to send the pixels again.
    /// </summary>
    private readonly Dictionary<EngineTexture, (Texture2D Gpu, int Version)> textures = [];
    private readonly Dictionary<UiRenderTarget, uint> targetTextures = [];
    private readonly List<EngineTexture> gone = [];
    private readonly float[] rows = new float[16];
    private readonly float[] offsets = new float[4];
    private Raylib_cs.Shader filterShader;
    private int rowsLocation;
    private int offsetsLocation;
    /// <summary>
    /// Guards the shader and both locations, which hold nothing usable until UseFilter has run
    /// once.
    /// </summary>
    private bool shaderLoaded;

    public UiOverlayPass(Stage stage, IUiTargetRenderer? targets = null)
    {
        this.stage = stage;
        Targets = targets;
    }

    /// <summary>What draws the model holders' targets; without it they show nothing.</summary>
    public IUiTargetRenderer? Targets { get; set; }

    /// <summary>Batches drawn in the last frame.</summary>
    public int LastBatchCount { get; private set; }

    /// <summary>The uploaded textures and the colour-filter program.</summary>
    public int GpuObjectCount => textures.Count + (shaderLoaded ? 1 : 0);

    /// <summary>The UI comes after every other overlay.</summary>
    public int Order => 1000;

    /// <summary>
    /// The size passed in is ignored, since the pass reads the window's size itself.
    /// </summary>
    public void Draw(int width, int height) => Draw();

    public void Draw()
    {
        var list = stage.DrawList;
        // Targets are rendered afresh each frame, so an id from the last frame must not survive; a
        // target that yields 0 has its batches skipped below.
        targetTextures.Clear();
        foreach (var target in list.RenderTargets)
        {
            targetTextures[target] = Targets?.Render(target) ?? 0;
        }

        // Flushes what the world still has queued, which would otherwise be drawn with the depth
        // test already off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Alpha);

        // Scissor boxes are in framebuffer pixels while the UI uses screen units: 800 units over
        // 1600 pixels gives a scale of 2. The floor of 1 avoids dividing by zero when the window
        // reports no size.
        var screenW = Math.Max(1, Raylib.GetScreenWidth());
        var scaleX = Raylib.GetRenderWidth() / (float)screenW;
        var scaleY = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
        var vertices = list.Vertices;
        var indices = list.Indices;
        UiClip clip = default;
        ColourFilter? filter = null;
        var filterVersion = -1;
        LastBatchCount = 0;

        foreach (var batch in list.Batches)
        {
            var id = TextureId(batch.Texture);
            // Skipping before the clip and filter checks leaves both as the last drawn batch set
            // them, and the batch goes uncounted.
            if (id == 0)
            {
                continue;
            }

            if (batch.Clip != clip)
            {
                // Quads already queued belong to the previous clip and must be drawn under it.
                Rlgl.DrawRenderBatchActive();
                clip = batch.Clip;
                if (clip.Enabled)
                {
                    Rlgl.EnableScissorTest();
                    // The scissor origin is the bottom left, while clips are measured from the
                    // top. On a 600 high screen at scale 2, a clip with Y 100 and height 50 starts
                    // at (600 - 100 - 50) * 2 = 900.
                    Rlgl.Scissor(
                        (int)(clip.X * scaleX),
                        (int)((list.ScreenHeight - clip.Y - clip.Height) * scaleY),
                        (int)(clip.Width * scaleX),
                        (int)(clip.Height * scaleY));
                }
                else
                {
                    Rlgl.DisableScissorTest();
                }
            }

            // The version is compared too, because the same filter object may carry a changed
            // matrix that the shader has not received.
            if (batch.Filter != filter || (filter is not null && filter.Version != filterVersion))
            {
                Rlgl.DrawRenderBatchActive();
                filter = batch.Filter;
                filterVersion = filter?.Version ?? -1;
                if (filter is null)
                {
                    Raylib.EndShaderMode();
                }
                else
                {
                    UseFilter(filter);
                }
            }

            // A render target's rows run from the bottom up; pictures' from the top down.
            DrawQuads(id, vertices, indices, batch.FirstIndex, batch.IndexCount, flipV: batch.Texture is UiRenderTarget);
            LastBatchCount++;
        }

        // The last batches are still queued and need their clip, filter and blending, so this
        // flush precedes the restoring below.
        Rlgl.DrawRenderBatchActive();
        if (clip.Enabled)
        {
            Rlgl.DisableScissorTest();
        }

        if (filter is not null)
        {
            Raylib.EndShaderMode();
        }

        Raylib.EndBlendMode();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Runs after the final flush, when no queued quad can still refer to a texture being
        // unloaded.
        ReleaseDestroyed();
    }

    /// <summary>
    /// Sends a batch's quads (every six indices name one: 0, 1, 2 and 0, 2, 3) to Rlgl as quads, raylib's own way
    /// of drawing textured shapes, in chunks that fit its vertex buffer.
    /// </summary>
    private static void DrawQuads(uint texture, ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices, int first, int count, bool flipV)
    {
        const int ChunkQuads = 1024;
        var end = first + count;
        for (var chunk = first; chunk < end; chunk += ChunkQuads * 6)
        {
            var chunkEnd = Math.Min(end, chunk + (ChunkQuads * 6));
            // Makes room for four vertices per quad before the chunk begins, flushing if the
            // buffer is too full. For 9000 indices the chunks are 6144 and 2856, asking for 4096
            // and 1904 vertices.
            Rlgl.CheckRenderBatchLimit((chunkEnd - chunk) / 6 * 4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin((int)DrawMode.Quads);
            for (var i = chunk; i + 5 < chunkEnd; i += 6)
            {
                Corner(vertices[indices[i]], flipV);
                Corner(vertices[indices[i + 1]], flipV);
                Corner(vertices[indices[i + 2]], flipV);
                // Of the six indices 0, 1, 2, 0, 2, 3 only the last names the fourth corner; those
                // at i + 3 and i + 4 repeat earlier ones.
                Corner(vertices[indices[i + 5]], flipV);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>
    /// Colour and texture coordinate go first, because Rlgl attaches the current ones to a vertex
    /// when it is added. With flipV a V of 0.25 becomes 0.75.
    /// </summary>
    private static void Corner(in UiVertex v, bool flipV)
    {
        Rlgl.Color4ub(v.R, v.G, v.B, v.A);
        Rlgl.TexCoord2f(v.Uv.X, flipV ? 1f - v.Uv.Y : v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    /// <summary>
    /// Frees only what this pass uploaded or compiled; target textures belong to their renderer. A
    /// second call finds nothing left to free.
    /// </summary>
    public void Dispose()
    {
        foreach (var (gpu, _) in textures.Values)
        {
            Rlgl.UnloadTexture(gpu.Id);
        }

        textures.Clear();
        if (shaderLoaded)
        {
            Raylib.UnloadShader(filterShader);
            shaderLoaded = false;
        }
    }

    /// <summary>
    /// Answers 0, meaning nothing to draw, for a target not rendered this frame, a destroyed
    /// texture, null or another kind of asset.
    /// </summary>
    private uint TextureId(Asset texture)
    {
        switch (texture)
        {
            case UiRenderTarget target:
                return targetTextures.GetValueOrDefault(target);
            case EngineTexture t when !t.IsDestroyed:
                return Upload(t);
            default:
                return 0;
        }
    }

    /// <summary>The GPU copy of a texture, sent again whenever the texture changed.</summary>
    private uint Upload(EngineTexture texture)
    {
        if (textures.TryGetValue(texture, out var known))
        {
            // Only the pixels are replaced; the id, filter and wrap stay from the first upload.
            if (known.Version != texture.Version)
            {
                fixed (byte* pixels = texture.Pixels)
                {
                    Rlgl.UpdateTexture(known.Gpu.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
                }

                textures[texture] = (known.Gpu, texture.Version);
            }

            return known.Gpu.Id;
        }

        uint id;
        fixed (byte* pixels = texture.Pixels)
        {
            id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }

        // Raylib's filter and wrap setters take this struct rather than a bare id.
        var gpu = new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(gpu, texture.Filtered ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, texture.Wrap == EngineWrap.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
        textures[texture] = (gpu, texture.Version);
        return id;
    }

    private void UseFilter(ColourFilter filter)
    {
        // Compiled on first use, so a UI without filters never pays for it. The null vertex shader
        // selects raylib's default one, which supplies fragTexCoord and fragColor.
        if (!shaderLoaded)
        {
            filterShader = Raylib.LoadShaderFromMemory(null, ColourMatrixShader);
            rowsLocation = Raylib.GetShaderLocation(filterShader, "rows");
            offsetsLocation = Raylib.GetShaderLocation(filterShader, "offsets");
            shaderLoaded = true;
        }

        // The matrix is four rows of five: four factors, then the offset. Row 1 copies m[5] to
        // m[8] into rows[4] to rows[7], and m[9] into offsets[1].
        var m = filter.Matrix;
        for (var row = 0; row < 4; row++)
        {
            for (var col = 0; col < 4; col++)
            {
                rows[(row * 4) + col] = m[(row * 5) + col];
            }

            offsets[row] = m[(row * 5) + 4];
        }

        Raylib.BeginShaderMode(filterShader);
        // Uniforms change at once, not in queue order, so Draw must have flushed the previous
        // filter's quads before calling here.
        Raylib.SetShaderValueV(filterShader, rowsLocation, rows, ShaderUniformDataType.Vec4, 4);
        Raylib.SetShaderValue(filterShader, offsetsLocation, offsets, ShaderUniformDataType.Vec4);
    }

    private void ReleaseDestroyed()
    {
        // The dictionary keys keep destroyed textures reachable, so their entries go together with
        // the GPU copies.
        gone.Clear();
        foreach (var texture in textures.Keys)
        {
            if (texture.IsDestroyed)
            {
                gone.Add(texture);
            }
        }

        foreach (var texture in gone)
        {
            Rlgl.UnloadTexture(textures[texture].Gpu.Id);
            textures.Remove(texture);
        }
    }
}
