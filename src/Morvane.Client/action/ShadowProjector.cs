using Morvane.Engine.Rendering;

namespace Morvane.Actions;

/// <summary>
/// The main player's projected shadow: a light camera draws the layer "ShadowProjector" in the shadow colour, and a
/// projector on the same object lays the picture back onto the terrain.
/// </summary>
public sealed class ShadowProjector : Component
{
    public const string MaterialResource = "ShadowProjector";
    public const string ReplaceShaderName = "Morvane/ShadowCaster";
    public const string ReplaceTag = "RenderType";

    public Projector? _projector;
    public Camera? _lightCamera;
    public RenderTarget? _shadowTex;
    public LayerMask layerMask;
    public Shader? shadowReplaceShader;

    protected override void Start()
    {
        _projector = GetComponent<Projector>() ?? Entity.AddComponent<Projector>();
        _projector.NearClipPlane = 0.1f;
        _projector.FarClipPlane = 100f;
        _projector.FieldOfView = 50f;
        _projector.Orthographic = true;
        _projector.OrthographicSize = 5f;
        _projector.AspectRatio = 1.8f;
        _projector.Material = Runtime.BuiltIn().Load<Material>(MaterialResource);
        if (_lightCamera is not null)
        {
            return;
        }

        layerMask = LayerMask.GetMask(GameLayers.ShadowProjector);
        _lightCamera = Entity.AddComponent<Camera>();
        _lightCamera.Orthographic = true;
        _lightCamera.CullingMask = layerMask;
        _lightCamera.ClearFlags = CameraClear.SolidColour;
        _lightCamera.BackgroundColour = new Colour(0, 0, 0, 0);
        var screen = Graphics.Of(Runtime);
        _shadowTex = new RenderTarget(screen.ScreenWidth, screen.ScreenHeight, depthBits: 0) { Filtered = true };
        _lightCamera.TargetTexture = _shadowTex;
        shadowReplaceShader = Shader.Find(ReplaceShaderName);
        if (shadowReplaceShader is not null)
        {
            _lightCamera.SetReplacementShader(shadowReplaceShader, ReplaceTag);
        }

        _projector.Material?.SetTexture("_ShadowTex", _shadowTex);
        _projector.IgnoreLayers = new LayerMask(~GameLayers.Mask(GameLayers.T4MObj));
        _lightCamera.OrthographicSize = _projector.OrthographicSize;
        _lightCamera.NearClipPlane = _projector.NearClipPlane;
        _lightCamera.FarClipPlane = _projector.FarClipPlane;
    }

    // The target is this projector's own; a camera comes with each map, so it must not outlive the projector.
    protected override void OnDestroy() => DestroyImmediate(_shadowTex);
}
