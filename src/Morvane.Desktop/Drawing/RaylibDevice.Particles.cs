/*
 * Draws particle systems as quads turned to the eye, mixed into a view's transparent items.
 * GatherParticles runs once a frame, refreshing the list of systems and freeing the batches of
 * those destroyed or disabled. For each view, DrawTransparent has CollectParticles build a sorted
 * list, then merges it with the view's own sorted items. DrawParticles fills a system's batch for
 * that eye and draws it at once, so views share the batch and each overwrites it.
 */
using System.Runtime.InteropServices;
using Morvane.Engine.Animation;
using Morvane.Engine.Particles;
using Morvane.Engine.Rendering;

namespace Morvane.Desktop.Drawing;

/// <summary>
/// Particle systems drawn as camera-facing quads, one batch a system with its material, woven into the
/// transparent objects by queue and distance so that a flame behind a window stays behind it.
/// </summary>
internal sealed unsafe partial class RaylibDevice
{
    public const string ParticleAdditiveShaderName = "Morvane/Particles Additive";
    public const string ParticleAlphaShaderName = "Morvane/Particles Alpha";

    /// <summary>
    /// Vertices arrive in world space, so the vertex stage applies the view-projection alone and
    /// passes the position on for fog. Fragments with alpha under 0.004, about one step of 255, are
    /// dropped.
    /// </summary>
    private const string ParticleBody = """
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST = vec4(1.0, 1.0, 0.0, 0.0);
        uniform vec4 _Color = vec4(1.0);
        #ifdef VERTEX
        out vec2 v_uv; out vec4 v_colour; out vec3 v_world;
        void main() {
            v_colour = a_colour; v_world = a_position;
            v_uv = a_uv * _MainTex_ST.xy + _MainTex_ST.zw;
            gl_Position = u_viewProjection * vec4(a_position, 1.0);
        }
        #endif
        #ifdef FRAGMENT
        in vec2 v_uv; in vec4 v_colour; in vec3 v_world;
        void main() {
            vec4 c = texture(_MainTex, v_uv) * _Color * v_colour;
            if (c.a < 0.004) discard;
            fragColour = vec4(fogged(c.rgb, v_world), c.a);
        }
        #endif
        """;

    private readonly List<ParticleSystem> particleSystems = [];
    private readonly List<ParticleDraw> particleDraws = [];
    /// <summary>
    /// Keyed by reference. A batch lives from a system's first draw until GatherParticles finds it
    /// destroyed or disabled, or the device is disposed.
    /// </summary>
    private readonly Dictionary<ParticleSystem, ParticleBatch> particleBatches = new(ReferenceEqualityComparer.Instance);
    private readonly List<ParticleSystem> particleGone = [];
    private Material? defaultParticleMaterial;

    /// <summary>
    /// Lower queue first, then farther first: in queue 3000 a system at distance 25 comes before
    /// one at 4, and anything in queue 2900 comes before both.
    /// </summary>
    private static readonly Comparison<ParticleDraw> ParticleOrder = static (a, b) =>
    {
        var c = a.Queue.CompareTo(b.Queue);
        return c != 0 ? c : b.Distance.CompareTo(a.Distance);
    };

    /// <summary>
    /// The two shaders differ in name and blend mode only. The body goes in as an interpolated
    /// value, so its GLSL braces are not read as holes.
    /// </summary>
    private static void AddParticleShaders(ShaderRegistry shaders)
    {
        shaders.AddSource(ParticleAdditiveShaderName, $"""
            //! name: {ParticleAdditiveShaderName}
            //! tag RenderType: Transparent
            //! queue: 3000
            //! blend: additive
            //! zwrite: off
            //! cull: off
            {ParticleBody}
            """);
        shaders.AddSource(ParticleAlphaShaderName, $"""
            //! name: {ParticleAlphaShaderName}
            //! tag RenderType: Transparent
            //! queue: 3000
            //! blend: alpha
            //! zwrite: off
            //! cull: off
            {ParticleBody}
            """);
    }

    /// <summary>A soft round spot, white, fading to clear at its rim.</summary>
    private static Texture SoftSpot()
    {
        const int size = 64;
        var t = new Texture(size, size) { Name = "particle spot", Wrap = TextureWrap.Clamp };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Pixel centres map to -1..1: x = 0 gives -0.984 and x = 63 gives 0.984, so the
                // spot is symmetric.
                var dx = ((x + 0.5f) / size * 2f) - 1f;
                var dy = ((y + 0.5f) / size * 2f) - 1f;
                // 1 at the centre, 0 from radius 1 outwards; the clamp keeps the corners, about
                // 1.39 away, from going negative. Squaring softens the rim: halfway out, 0.5
                // becomes 0.25 and the alpha byte 63.
                var fall = Math.Clamp(1f - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                var i = ((y * size) + x) * 4;
                t.Pixels[i] = t.Pixels[i + 1] = t.Pixels[i + 2] = 255;
                t.Pixels[i + 3] = (byte)(fall * fall * 255f);
            }
        }

        t.MarkChanged();
        return t;
    }

    private Material DefaultParticleMaterial()
    {
        // Made when a system without a material is first drawn, then shared by all such systems.
        if (defaultParticleMaterial is null)
        {
            defaultParticleMaterial = new Material(ParticleAdditiveShaderName) { Name = "default particles", RenderQueue = 3000 };
            defaultParticleMaterial.SetTexture(Engine.Rendering.Material.MainTexture, SoftSpot());
        }

        return defaultParticleMaterial;
    }

    /// <summary>Once a frame: the systems to draw, and the batches of those that have gone freed.</summary>
    private void GatherParticles()
    {
        AnimationSystem.Of(runtime).GetParticleSystems(particleSystems);
        particleGone.Clear();
        foreach (var (system, batch) in particleBatches)
        {
            // A disabled system loses its batch as well; DrawParticles makes a new one if it is
            // drawn again.
            if (system.IsDestroyed || !system.IsActiveAndEnabled)
            {
                batch.Dispose();
                particleGone.Add(system);
            }
        }

        foreach (var system in particleGone)
        {
            particleBatches.Remove(system);
        }
    }

    /// <summary>The systems that <paramref name="v"/> draws, in the order of its transparent objects.</summary>
    private void CollectParticles(CameraView v)
    {
        particleDraws.Clear();
        // A view with a replacement shader gets an empty list, so DrawTransparent draws its
        // ordinary items alone.
        if (v.Camera.ReplacementShader is not null)
        {
            return;
        }

        var mask = v.Camera.CullingMask;
        var shaders = ShaderRegistry.Of(runtime);
        foreach (var system in particleSystems)
        {
            // The list dates from the start of the frame, so destruction is tested again here,
            // before the entity's layer is read.
            if (system.ParticleCount == 0 || system.IsDestroyed || !mask.Contains(system.Entity.Layer))
            {
                continue;
            }

            var material = system.Material ?? DefaultParticleMaterial();
            // Distance is squared and taken from the system's origin, so a system sorts as a
            // whole. The merge compares it with the items' Distance, so both must use the same
            // measure.
            particleDraws.Add(new ParticleDraw(system, material, shaders.Resolve(material.Shader), material.RenderQueue,
                (system.Transform.Position - v.Position).LengthSquared()));
        }

        particleDraws.Sort(ParticleOrder);
    }

    /// <summary>The transparent objects of <paramref name="v"/> with its particle systems among them.</summary>
    private void DrawTransparent(CameraView v)
    {
        CollectParticles(v);
        var items = CollectionsMarshal.AsSpan(v.Transparent);
        var i = 0;
        foreach (var p in particleDraws)
        {
            // Merges two lists sorted by queue, then far to near; an item goes first on a tie.
            // With items at 100, 25 and 9 and a system at 25 in the same queue, the order is 100,
            // 25, system, 9.
            while (i < items.Length && (items[i].Queue < p.Queue || (items[i].Queue == p.Queue && items[i].Distance >= p.Distance)))
            {
                DrawItem(items[i++]);
            }

            DrawParticles(v, p);
        }

        // Items nearer or in a later queue than the last system, or all of them when there are no
        // systems.
        for (; i < items.Length; i++)
        {
            DrawItem(items[i]);
        }
    }

    private void DrawParticles(CameraView v, in ParticleDraw p)
    {
        var system = p.System;
        if (!particleBatches.TryGetValue(system, out var batch))
        {
            batch = new ParticleBatch();
            particleBatches[system] = batch;
        }

        var eye = v.Camera.Transform;
        // The corners depend on the eye's right and up, so the batch is refilled for each view,
        // even within one frame.
        batch.Fill(system.Positions, system.Sizes, system.Colours, system.Rotations, system.SimulationToWorld, eye.Right, eye.Up);
        if (batch.Count == 0)
        {
            return;
        }

        // Blend changes make raylib flush its batch, which unbinds the program: set them first.
        state.Apply(p.Shader);
        var program = Use(p.Shader, skinned: false);
        Material(program, p.Material, force: false);
        // The batch already holds world positions; another model matrix would move them twice.
        SetMatrix(program.Model, Matrix4x4.Identity);
        Gl.BindVertexArray((int)batch.Vao);
        // Six indices a quad, two triangles: 10 particles draw 60 indices. The null pointer means
        // offset zero in the index buffer of the bound vertex array.
        Gl.DrawElements(Gl.Triangles, batch.Count * 6, Gl.UnsignedInt, null);
        DrawCalls++;
    }

    private void DisposeParticles()
    {
        foreach (var batch in particleBatches.Values)
        {
            batch.Dispose();
        }

        particleBatches.Clear();
    }

    private readonly record struct ParticleDraw(ParticleSystem System, Material Material, Shader Shader, int Queue, float Distance);
}
