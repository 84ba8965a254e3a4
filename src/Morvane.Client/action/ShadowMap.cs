/*
 * Start builds two children under the main camera, or under this object if there is none: a shadow
 * camera that draws into shadowTexture, and a projector. On each OnPreRender call the shadow
 * camera's matrix goes to the projector's material, the camera is rendered by hand, and the
 * texture is set on the same material. The projector's material is thus the link between the two
 * halves, and without it the shadow is drawn but not handed on.
 */
using Morvane.Engine.Rendering;
using Morvane.Engine.Storage;

namespace Morvane.Actions;

/// <summary>
/// Mapped shadows: a shadow camera beside the main camera draws the characters' layers into a texture each frame,
/// and a projector at the main camera lays that texture over the scene.
/// </summary>
public sealed class ShadowMap : Component, ICameraListener
{
    public const string CameraNode = "ShadowMapCam";
    public const string ProjectorNode = "Projector";
    public const string MaterialResource = "ShadowMap";
    public const string TexturePrefix = "shadowTexture";
    public const string ShadowToggleKey = "_shadowToggle";
    public const int TextureSize = 1024;
    public const float OrthographicSize = 15f;
    public const float FarPlane = 100f;
    private static readonly Vector3 CameraAngles = new(0, 10, 0);

    public Camera? camera;
    public Camera? camera1;
    public Projector? proj;
    public RenderTarget? shadowTexture;
    public Matrix4x4 matVP;

    protected override void Start()
    {
        camera = Camera.Main;
        var shadowCam = new Entity(CameraNode);
        var parent = camera?.Transform ?? Transform;
        shadowCam.Transform.SetParent(parent, worldPositionStays: false);
        shadowCam.Transform.LocalPosition = Vector3.Zero;
        // Turned 10 degrees about Y against the parent, so the shadow camera looks slightly aside
        // of the main view.
        shadowCam.Transform.LocalEulerAngles = CameraAngles;
        camera1 = shadowCam.AddComponent<Camera>();
        camera1.Orthographic = true;
        camera1.ClearFlags = CameraClear.SolidColour;
        camera1.BackgroundColour = new Colour(0, 0, 0, 0);
        // Kept disabled because OnPreRender calls Render itself; enabling it would add a drawing
        // outside that order.
        camera1.Enabled = false;
        shadowTexture = new RenderTarget(TextureSize, TextureSize, depthBits: 0)
        {
            Name = TexturePrefix + GetInstanceID().ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        camera1.TargetTexture = shadowTexture;
        // Only a stored 1 narrows the camera to the character and building layers; a missing
        // setting reads as 0 and leaves the mask the camera was created with.
        if (Runtime.Settings().GetInt(ShadowToggleKey, 0) == 1)
        {
            camera1.CullingMask = new LayerMask(GameLayers.Mask(GameLayers.MainPlayer, GameLayers.Player, GameLayers.Monster,
                GameLayers.Pet, GameLayers.Npc, GameLayers.BuildModel));
        }

        var projectorObj = new Entity(ProjectorNode);
        projectorObj.Transform.SetParent(parent, worldPositionStays: false);
        projectorObj.Transform.LocalPosition = Vector3.Zero;
        projectorObj.Transform.LocalEulerAngles = Vector3.Zero;
        proj = projectorObj.AddComponent<Projector>();
        proj.Orthographic = false;
        // The projector sits at the main camera with the same clip planes and field of view, so
        // its frustum follows what that camera sees. Without a main camera it keeps its own
        // defaults.
        if (camera is not null)
        {
            proj.NearClipPlane = camera.NearClipPlane;
            proj.FarClipPlane = camera.FarClipPlane;
            proj.FieldOfView = camera.FieldOfView;
        }

        proj.Material = Runtime.BuiltIn().Load<Material>(MaterialResource);
    }

    // Drawn just before the main camera, inside the frame's drawing, so that the projector shows this frame's shadow.
    void ICameraListener.OnPreRender(Camera drawing)
    {
        // Nothing is drawn before Start has made the camera or once it has been destroyed.
        if (!camera1.Exists())
        {
            return;
        }

        // Both values feed the projection, so they must be set before the matrix is computed.
        // Setting them on each call also overrides a change made elsewhere.
        camera1.OrthographicSize = OrthographicSize;
        camera1.FarClipPlane = FarPlane;
        // View stands left of projection, the order for row vectors; swapping the factors would
        // give a different matrix.
        matVP = camera1.WorldToCameraMatrix * camera1.GetDeviceProjectionMatrix(renderIntoTexture: true);
        var material = proj.Exists() ? proj.Material : null;
        material?.SetMatrix("ShadowMatrix", matVP);
        camera1.Render();
        material?.SetTexture("_ShadowTex", shadowTexture);
    }

    void ICameraListener.OnPostRender(Camera drawing)
    {
    }

    // The texture is made for this component; it goes with it.
    protected override void OnDestroy() => DestroyImmediate(shadowTexture);
}
