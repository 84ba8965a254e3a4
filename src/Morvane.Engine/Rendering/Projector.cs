namespace Morvane.Engine.Rendering;

/// <summary>
/// Casts its material onto the objects inside its volume, along its forward axis, as a slide projector
/// does. The material's shader reads the world-to-projector matrix as "u_projector".
/// </summary>
public sealed class Projector : Component
{
    public Material? Material;
    public bool Orthographic;
    public float OrthographicSize = 10f;
    public float FieldOfView = 60f;
    public float AspectRatio = 1f;
    public float NearClipPlane = 0.1f;
    public float FarClipPlane = 100f;

    /// <summary>Layers it does not fall on.</summary>
    public LayerMask IgnoreLayers = LayerMask.Nothing;

    /// <summary>World to the projector's clip space, where its volume is −1 to 1 on every axis.</summary>
    public Matrix4x4 WorldToProjectorMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            var view = Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
            var projection = Orthographic
                ? Camera.OrthographicMatrix(OrthographicSize, AspectRatio, NearClipPlane, FarClipPlane)
                : Camera.PerspectiveMatrix(FieldOfView, AspectRatio, NearClipPlane, FarClipPlane);
            return view * projection;
        }
    }

    protected override void OnEnable() => Graphics.Of(Runtime).AddProjector(this);

    protected override void OnDisable() => Graphics.Of(Runtime).RemoveProjector(this);
}
