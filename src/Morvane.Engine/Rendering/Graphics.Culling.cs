/*
 * Works out what one camera draws. Cull runs after the camera's pre-render callbacks, so it reads
 * the transform as they left it; it fills the view's matrices, tests each renderer against the
 * frustum, stamps the seen ones for the later visibility pass and, with a device present, builds
 * and sorts the draw lists. Projectors come last because they pick their receivers from the
 * finished opaque list. The plane, bounds and candidate buffers are shared by all cameras and
 * refilled on each use, so their contents mean nothing once a call ends.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Morvane.Engine.Rendering;

public sealed partial class Graphics
{
    /// <summary>
    /// Groups by shader, then material, so that items sharing them sit together, and goes near to
    /// far within a group. Identity hashes give a grouping that holds within a run, but which group
    /// comes first is arbitrary.
    /// </summary>
    private static readonly Comparison<DrawItem> OpaqueOrder = static (a, b) =>
    {
        var c = a.Queue.CompareTo(b.Queue);
        if (c != 0)
        {
            return c;
        }

        c = RuntimeHelpers.GetHashCode(a.Shader).CompareTo(RuntimeHelpers.GetHashCode(b.Shader));
        if (c != 0)
        {
            return c;
        }

        c = RuntimeHelpers.GetHashCode(a.Material).CompareTo(RuntimeHelpers.GetHashCode(b.Material));
        return c != 0 ? c : a.Distance.CompareTo(b.Distance);
    };

    /// <summary>
    /// Far to near within a queue, so that nearer surfaces blend over farther ones. The sorting
    /// order decides only between equal distances.
    /// </summary>
    private static readonly Comparison<DrawItem> TransparentOrder = static (a, b) =>
    {
        var c = a.Queue.CompareTo(b.Queue);
        if (c != 0)
        {
            return c;
        }

        c = b.Distance.CompareTo(a.Distance);
        return c != 0 ? c : a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
    };

    private readonly Vector4[] planes = new Vector4[6];
    private readonly ReceiverGrid receiverGrid = new();
    private readonly List<int> candidates = [];

    /// <summary>Fills <paramref name="view"/> with what <paramref name="camera"/> sees, sorted, and marks those renderers seen.</summary>
    internal void Cull(Camera camera, CameraView view)
    {
        view.Camera = camera;
        view.Width = camera.PixelWidth;
        view.Height = camera.PixelHeight;
        view.View = camera.WorldToCameraMatrix;
        view.Projection = camera.ProjectionMatrix;
        view.ViewProjection = view.View * view.Projection;
        view.Position = camera.Transform.Position;
        view.Clear = camera.ClearFlags;
        view.Background = camera.BackgroundColour;
        view.Lighting = LightingState();

        // The matrix starts from world space, so the planes do too and can be tested against world
        // bounds directly.
        Frustum.Planes(view.ViewProjection, planes);
        var frame = runtime.Time.FrameCount;
        var mask = camera.CullingMask;
        var replacement = camera.ReplacementShader;
        var tag = camera.ReplacementTag;
        var shaders = Shaders;
        foreach (var r in renderers)
        {
            var mesh = r.Mesh;
            // A renderer without materials must stop here: the material lookup below would
            // otherwise index at -1.
            if (mesh is null || mesh.Indices.Length == 0 || !mask.Contains(r.Entity.Layer) || r.SharedMaterials.Length == 0)
            {
                continue;
            }

            var bounds = r.Bounds;
            if (!Frustum.Overlaps(planes, bounds))
            {
                continue;
            }

            // Stamped before the device and material checks, so visibility is the same with or
            // without a window. One camera seeing the renderer is enough for the whole frame.
            r.SeenFrame = frame;

            // Without a device nothing is drawn: what was seen is all that a run without a window needs.
            if (Device is null)
            {
                continue;
            }

            var world = r.WorldMatrixFor(camera);
            // Squared distance sorts the same as the true one and saves the root: a centre 3
            // across and 4 ahead gives 25.
            var distance = (bounds.Center - view.Position).LengthSquared();
            // A mesh that lists no sub-meshes still yields one item, with index 0.
            var subMeshes = Math.Max(1, mesh.SubMeshes.Length);
            for (var i = 0; i < subMeshes; i++)
            {
                // The last material serves the sub-meshes beyond the list: three sub-meshes with
                // two materials use 0, 1, 1.
                var material = r.SharedMaterials[Math.Min(i, r.SharedMaterials.Length - 1)];
                if (material is null)
                {
                    continue;
                }

                var own = shaders.Resolve(material.Shader);
                // Null means a replacement is set but its tag does not match, and the sub-mesh is
                // left out. A replaced item keeps its own material and queue, so it lands in the
                // same list as before.
                var shader = replacement is null ? own : Replaces(replacement, tag, own) ? replacement : null;
                if (shader is null)
                {
                    continue;
                }

                var item = new DrawItem
                {
                    Renderer = r,
                    Mesh = mesh,
                    SubMesh = i,
                    Material = material,
                    Shader = shader,
                    World = world,
                    Distance = distance,
                    Queue = material.RenderQueue,
                };
                (material.IsTransparent ? view.Transparent : view.Opaque).Add(item);
            }
        }

        if (Device is null)
        {
            return;
        }

        view.Opaque.Sort(OpaqueOrder);
        view.Transparent.Sort(TransparentOrder);
        CollectProjectors(camera, view);
    }

    /// <summary>Whether a replacement draws an object: always without a tag, else when the object's value is among its own.</summary>
    public static bool Replaces(Shader replacement, string tag, Shader own)
    {
        if (string.IsNullOrEmpty(tag))
        {
            return true;
        }

        // An object whose shader has no value for the tag is left out, even if the replacement's
        // list has an empty entry.
        var value = own.GetTag(tag);
        if (value.Length == 0)
        {
            return false;
        }

        foreach (var range in replacement.GetTag(tag).AsSpan().Split(','))
        {
            // Entries are trimmed and compared case-sensitively: "Opaque, Cutout" matches "Cutout"
            // but not "cutout".
            if (replacement.GetTag(tag).AsSpan()[range].Trim().SequenceEqual(value))
            {
                return true;
            }
        }

        return false;
    }

    private void CollectProjectors(Camera camera, CameraView view)
    {
        if (projectors.Count == 0)
        {
            return;
        }

        // Each receiver's world bounds and layer once a frame, however many projectors test it.
        var opaque = CollectionsMarshal.AsSpan(view.Opaque);
        // Index i in both lists stands for opaque[i], and the grid's candidates use the same
        // numbering. The opaque list must not change size from here on, as the span looks straight
        // into its storage.
        receiverBounds.Clear();
        receiverLayers.Clear();
        foreach (ref readonly var item in opaque)
        {
            receiverBounds.Add(item.Renderer.Bounds);
            receiverLayers.Add(item.Renderer.Entity.Layer);
        }

        receiverGrid.Build(receiverBounds);

        foreach (var p in projectors)
        {
            if (p.Material is null || !camera.CullingMask.Contains(p.Entity.Layer))
            {
                continue;
            }

            // A pooled draw has no receivers: Recycle clears them, and the two early returns to
            // the pool below happen with none added.
            var draw = freeProjectorDraws.Count > 0 ? freeProjectorDraws.Pop() : new ProjectorDraw();
            draw.Projector = p;
            draw.Shader = Shaders.Resolve(p.Material.Shader);
            draw.WorldToProjector = p.WorldToProjectorMatrix;
            // A matrix without an inverse has no corners, so the projector covers nothing.
            if (!Frustum.Corners(draw.WorldToProjector, draw.Corners))
            {
                freeProjectorDraws.Push(draw);
                continue;
            }

            // The box round the volume is looser than the volume itself, so a receiver near its
            // edges may be kept without being touched.
            var volume = Frustum.BoundsOf(draw.Corners);
            receiverGrid.Candidates(volume, candidates);
            foreach (var i in candidates)
            {
                if (!p.IgnoreLayers.Contains(receiverLayers[i]) && volume.Intersects(receiverBounds[i]))
                {
                    draw.Receivers.Add(opaque[i]);
                }
            }

            if (draw.Receivers.Count > 0)
            {
                view.Projectors.Add(draw);
            }
            else
            {
                freeProjectorDraws.Push(draw);
            }
        }
    }

    /// <summary>
    /// Direction points towards the light, hence the negated forward. Without a light the colour is
    /// black but the direction is still of unit length. The fog switch changes just the mode; the
    /// scene's fog colour and distances pass through unchanged.
    /// </summary>
    private SceneLightingState LightingState()
    {
        var light = MainLight;
        var direction = light is null ? Vector3.Normalize(new Vector3(0.3f, 0.8f, -0.5f)) : -light.Transform.Forward;
        var colour = light is null ? Colour.Black : light.Colour * new Colour(light.Intensity, light.Intensity, light.Intensity);
        var s = CurrentLighting;
        return s is null
            ? new SceneLightingState(direction, colour, new Colour(0.42f, 0.45f, 0.52f), FogMode.Off, Colour.White, 0, 0, 0, null)
            : new SceneLightingState(direction, colour, s.Ambient, FogEnabled ? s.Fog : FogMode.Off, s.FogColour, s.FogStart, s.FogEnd, s.FogDensity, s.Sky);
    }
}
