namespace Morvane.Engine.Rendering;

public enum CameraClear
{
    /// <summary>The scene's sky, then depth.</summary>
    Skybox,

    /// <summary>The background colour, then depth.</summary>
    SolidColour,

    /// <summary>Depth only: draws over what is there.</summary>
    Depth,

    Nothing,
}

public enum DepthTextureMode
{
    None,

    /// <summary>The camera also draws its opaque objects' view-space normals and depth into a texture shaders can read.</summary>
    DepthNormals,
}

/// <summary>A straight line from a point, for picking.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}

/// <summary>
/// A view of the world: where it looks from, how it projects, what layers it draws and where to. Enabled
/// cameras draw every frame in order of <see cref="Depth"/>; a disabled one draws when asked by
/// <see cref="Render"/>. Screen points are in pixels from the bottom left; viewport points run 0 to 1.
/// </summary>
public sealed partial class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public float FieldOfView = 60f;
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    public bool Orthographic;
    public float OrthographicSize = 5f;
    public CameraClear ClearFlags = CameraClear.Skybox;
    public Colour BackgroundColour = new(0.19f, 0.30f, 0.47f, 0f);
    public LayerMask CullingMask = LayerMask.Everything;
    public DepthTextureMode DepthTextureMode;

    /// <summary>Where it draws; none draws to the screen.</summary>
    public RenderTarget? TargetTexture;

    private float depth;
    private float? aspect;

    /// <summary>Drawing order: lower first, so a higher camera draws over a lower one.</summary>
    public float Depth
    {
        get => depth;
        set
        {
            depth = value;
            Graphics.Of(Runtime).CamerasChanged();
        }
    }

    /// <summary>The shader that draws every object instead of its own; see <see cref="SetReplacementShader"/>.</summary>
    public Shader? ReplacementShader { get; private set; }

    public string ReplacementTag { get; private set; } = "";

    /// <summary>The enabled camera tagged "MainCamera" that came first, or none.</summary>
    public static Camera? Main => Graphics.Of(Runtime.Current).MainCamera;

    /// <summary>The enabled cameras in drawing order.</summary>
    public static IReadOnlyList<Camera> AllCameras => Graphics.Of(Runtime.Current).Cameras;

    public int PixelWidth => TargetTexture?.Width ?? Graphics.Of(Runtime).ScreenWidth;

    public int PixelHeight => TargetTexture?.Height ?? Graphics.Of(Runtime).ScreenHeight;

    /// <summary>Width over height: the target's unless set; setting it fixes it until <see cref="ResetAspect"/>.</summary>
    public float Aspect
    {
        get => aspect ?? (PixelHeight == 0 ? 1f : PixelWidth / (float)PixelHeight);
        set => aspect = value;
    }

    public void ResetAspect() => aspect = null;

    /// <summary>
    /// Draws every object with <paramref name="shader"/> in place of its own. With a tag, an object is drawn
    /// only when its shader's value for that tag is among the replacement's values (comma-separated); an
    /// empty tag draws every object.
    /// </summary>
    public void SetReplacementShader(Shader? shader, string tag)
    {
        ReplacementShader = shader;
        ReplacementTag = tag ?? "";
    }

    /// <summary>Draws this camera once, now, into its target or the screen.</summary>
    public void Render() => Graphics.Of(Runtime).RenderCamera(this);

    /// <summary>Draws once with a replacement shader, leaving the camera's own setting as it was.</summary>
    public void RenderWithShader(Shader shader, string tag)
    {
        var (s, t) = (ReplacementShader, ReplacementTag);
        SetReplacementShader(shader, tag);
        try
        {
            Render();
        }
        finally
        {
            SetReplacementShader(s, t);
        }
    }

    protected override void OnEnable() => Graphics.Of(Runtime).AddCamera(this);

    protected override void OnDisable() => Graphics.Of(Runtime).RemoveCamera(this);
}
