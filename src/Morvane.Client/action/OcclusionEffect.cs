/*
 * Renders the layers in cullingMask into a temporary target with a second camera, then passes that
 * picture to the material that draws the final image. OnPreRender must come first: it rents
 * depthMap, copies the main camera's projection and renders; OnRenderImage hands the map to the
 * material and gives it back to the pool. The second camera is made on first use and destroyed on
 * disable or destroy, so a later enable builds it anew.
 */
using Morvane.Engine.Rendering;

namespace Morvane.Actions;

/// <summary>
/// Shows chosen layers through whatever stands in front of them: before its camera draws it renders those layers
/// into a depth-and-normals picture, and after, it draws the camera's image through the see-through shader.
/// </summary>
public sealed class OcclusionEffect : ImageEffect
{
    public const string NODE = "Occlusion Camera";
    public const string ShaderName = "Custom/ImageEffect/Occlusion";

    public float intensity = 1f;
    public Vector4 tiling = new(1, 1, 0, 0);
    public Texture? occlusionMap;
    /// <summary>Bits of the layers whose objects show through.</summary>
    public int cullingMask;
    private Camera? m_OcclusionCamera;
    private Shader? m_DepthShader;
    private Material? m_OcclusionMaterial;
    private RenderTarget? depthMap;

    private Camera OcclusionCamera
    {
        get
        {
            if (m_OcclusionCamera.Exists())
            {
                return m_OcclusionCamera;
            }

            // A child of that name is reused if there is one, so a second isn't created beside it.
            var node = Transform.Find(NODE)?.Entity;
            if (node is null)
            {
                node = new Entity(NODE);
                node.Transform.SetParent(Transform, worldPositionStays: false);
                node.Transform.SetLocalPlacement(Vector3.Zero, Quaternion.Identity, Vector3.One);
            }

            m_OcclusionCamera = node.GetComponent<Camera>() ?? node.AddComponent<Camera>();
            // A disabled camera doesn't draw on its own; this one renders only when OnPreRender
            // calls RenderWithShader.
            m_OcclusionCamera.Enabled = false;
            m_OcclusionCamera.ClearFlags = CameraClear.SolidColour;
            m_OcclusionCamera.BackgroundColour = new Colour(0, 0, 0, 0);
            return m_OcclusionCamera;
        }
    }

    public override void OnPreRender(Camera camera)
    {
        var screen = Graphics.Of(Runtime);
        depthMap = RenderTargetPool.Of(Runtime).GetTemporary(screen.ScreenWidth, screen.ScreenHeight, 16);
        var main = Camera.Main;
        var occlusion = OcclusionCamera;
        if (main is not null)
        {
            main.DepthTextureMode = DepthTextureMode.DepthNormals;
            // Both cameras need the same projection, or the depth picture wouldn't line up with
            // the image it is used on.
            occlusion.FieldOfView = main.FieldOfView;
            occlusion.Orthographic = main.Orthographic;
            occlusion.NearClipPlane = main.NearClipPlane;
            occlusion.FarClipPlane = main.FarClipPlane;
        }

        occlusion.CullingMask = new LayerMask(cullingMask);
        occlusion.TargetTexture = depthMap;
        m_DepthShader ??= Shader.Find(ShaderRegistry.DepthNormalsShaderName);
        if (m_DepthShader is not null)
        {
            occlusion.RenderWithShader(m_DepthShader, "");
        }
    }

    public override void OnRenderImage(RenderTarget source, RenderTarget? destination)
    {
        // Until the shader is found the material stays null, the image passes through unchanged,
        // and the lookup is tried again on the next image.
        m_OcclusionMaterial ??= Shader.Find(ShaderName) is { } shader ? new Material(shader) : null;
        if (m_OcclusionMaterial is null)
        {
            Blit(source, destination);
        }
        else
        {
            m_OcclusionMaterial.SetTexture("_DepthMap", depthMap);
            m_OcclusionMaterial.SetTexture("_OcclusionMap", occlusionMap);
            m_OcclusionMaterial.SetFloat("_Intensity", intensity);
            m_OcclusionMaterial.SetVector("_Tiling", tiling);
            Blit(source, destination, m_OcclusionMaterial);
        }

        if (depthMap is not null)
        {
            // The map is released on both paths, and the field is cleared so that a returned
            // target isn't used or released again.
            ReleaseTemporary(depthMap);
            depthMap = null;
        }
    }

    protected override void OnDisable()
    {
        DropCamera();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        DropCamera();
        base.OnDestroy();
    }

    private void DropCamera()
    {
        if (m_OcclusionCamera.Exists())
        {
            EngineObject.Destroy(m_OcclusionCamera.Entity);
        }

        // Cleared so that a second call, when a disabled component is then destroyed, finds
        // nothing to destroy.
        m_OcclusionCamera = null;
    }
}
