/*
 * Turns each call to a graphics device into text, and builds the simple boxes and cameras that
 * give it something to draw. Calls is one ordered log that runs on across frames, while Views
 * holds the names found in each view. DrawView copies those names into arrays at once, so a test
 * can read them after the frame is over.
 */
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Tests.Rendering;

/// <summary>A device that draws nothing and writes down what it was asked to draw.</summary>
internal sealed class RecordingDevice : IGraphicsDevice
{
    public List<string> Calls { get; } = [];

    public List<(string Camera, string[] Opaque, string[] Transparent, string[] Projected)> Views { get; } = [];

    public void BeginFrame(Graphics graphics) => Calls.Add("begin");

    public void DrawView(CameraView view, RenderTarget? target)
    {
        Calls.Add($"view {view.Camera.Name} -> {target?.Name ?? "screen"}");
        // Projected is flattened to one entry per pair: a projector with two receivers gives two
        // "projector:receiver" strings, and one without receivers gives none.
        Views.Add((view.Camera.Name, [.. view.Opaque.Select(i => i.Renderer.Name)], [.. view.Transparent.Select(i => i.Renderer.Name)],
            [.. view.Projectors.SelectMany(p => p.Receivers.Select(r => $"{p.Projector.Name}:{r.Renderer.Name}"))]));
    }

    public void Blit(Texture? source, RenderTarget? destination, Material? material) =>
        Calls.Add($"blit {source?.Name ?? "screen"} -> {destination?.Name ?? "screen"} with {material?.Shader ?? "copy"}");

    public void EndFrame(Graphics graphics) => Calls.Add("end");
}

internal static class Scenery
{
    public static Entity Box(string name, Vector3 position, Material? material = null, int layer = 0)
    {
        var e = new Entity(name) { Layer = layer };
        e.Transform.Position = position;
        var r = e.AddComponent<MeshRenderer>();
        r.Mesh = Shapes.Box(Vector3.One);
        // Without a material each box gets a new one, so changing it leaves other boxes alone.
        r.SharedMaterial = material ?? new Material(ShaderRegistry.LitShaderName);
        return e;
    }

    public static Camera Camera(string name = "Main Camera", Vector3? position = null, string tag = Morvane.Engine.Rendering.Camera.MainCameraTag)
    {
        var e = new Entity(name) { Tag = tag };
        e.Transform.Position = position ?? new Vector3(0f, 0f, -10f);
        return e.AddComponent<Camera>();
    }
}
