namespace Morvane.Engine.Rendering;

/// <summary>
/// What draws the engine's plain data: the desktop window implements it. Without one, the run still culls,
/// sorts and tells renderers when they become visible, and image effects still run; nothing is drawn.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>The start of the frame's drawing, before the first camera.</summary>
    void BeginFrame(Graphics graphics);

    /// <summary>Clears as the view asks and draws its sky, objects and projectors into <paramref name="target"/> (none: the screen).</summary>
    void DrawView(CameraView view, RenderTarget? target);

    /// <summary>Draws <paramref name="source"/> (none: what the screen holds now) over all of <paramref name="destination"/> (none: the screen) through <paramref name="material"/>, or copies it.</summary>
    void Blit(Texture? source, RenderTarget? destination, Material? material);

    /// <summary>After the last camera: overlays, labels and showing the frame.</summary>
    void EndFrame(Graphics graphics);
}

/// <summary>One object's share of a camera's drawing: a sub-mesh with its material and shader.</summary>
public struct DrawItem
{
    public Renderer Renderer;
    public Mesh Mesh;
    public int SubMesh;
    public Material Material;
    public Shader Shader;
    public Matrix4x4 World;

    /// <summary>Squared distance from the camera to the object's centre.</summary>
    public float Distance;
    public int Queue;
}

/// <summary>A projector with the objects of the view that it falls on.</summary>
public sealed class ProjectorDraw
{
    public Projector Projector = null!;
    public Shader Shader = null!;
    public Matrix4x4 WorldToProjector;

    /// <summary>The corners of the projector's volume, for the device to limit the pass to where it can fall.</summary>
    public readonly Vector3[] Corners = new Vector3[8];
    public readonly List<DrawItem> Receivers = [];
}

/// <summary>Everything a device needs to draw one camera: matrices, lighting and the sorted objects.</summary>
public sealed class CameraView
{
    public Camera Camera = null!;
    public int Width;
    public int Height;
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Matrix4x4 ViewProjection;
    public Vector3 Position;
    public CameraClear Clear;
    public Colour Background;
    public SceneLightingState Lighting;

    /// <summary>Opaque objects, by queue, then shader and material, then near to far.</summary>
    public readonly List<DrawItem> Opaque = [];

    /// <summary>Transparent objects, by queue, then far to near.</summary>
    public readonly List<DrawItem> Transparent = [];

    public readonly List<ProjectorDraw> Projectors = [];

    /// <summary>Set when the camera asks for a depth-and-normals texture; shaders read it as "_CameraDepthNormalsTexture".</summary>
    public RenderTarget? DepthNormals;
}

/// <summary>The light, ambient, fog and sky that a view draws with.</summary>
public readonly record struct SceneLightingState(
    Vector3 LightDirection,
    Colour LightColour,
    Colour Ambient,
    FogMode Fog,
    Colour FogColour,
    float FogStart,
    float FogEnd,
    float FogDensity,
    Material? Sky);
