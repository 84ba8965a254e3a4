using Morvane.Engine.Rendering;
using Morvane.Ui.Drawing;

namespace Morvane.Desktop.Ui;

/// <summary>
/// Draws the UI's model holders: each target gets a camera on its camera object that sees only the target's layer and
/// renders into a texture of the target's size, before the world, every frame.
/// </summary>
public sealed class UiModelTargets(DesktopHost host) : IUiTargetRenderer
{
    private readonly Dictionary<UiRenderTarget, Camera> cameras = new(ReferenceEqualityComparer.Instance);

    public uint Render(UiRenderTarget target)
    {
        if (!target.CameraObject.Exists() || target.Width <= 0 || target.Height <= 0)
        {
            return 0;
        }

        if (!cameras.TryGetValue(target, out var camera) || !camera.Exists())
        {
            camera = target.CameraObject.GetComponent<Camera>() ?? target.CameraObject.AddComponent<Camera>();
            cameras[target] = camera;
        }

        if (camera.TargetTexture is not { } texture || texture.Width != target.Width || texture.Height != target.Height)
        {
            var old = camera.TargetTexture;
            camera.TargetTexture = new RenderTarget(target.Width, target.Height) { Name = target.Name };
            EngineObject.DestroyImmediate(old);
        }

        camera.FieldOfView = target.FieldOfView;
        camera.CullingMask = new LayerMask(1 << target.Layer);
        camera.ClearFlags = CameraClear.SolidColour;
        camera.BackgroundColour = target.Background;
        return host.TextureOf(camera.TargetTexture);
    }
}
