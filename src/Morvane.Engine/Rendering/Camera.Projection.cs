namespace Morvane.Engine.Rendering;

public sealed partial class Camera
{
    /// <summary>World to the camera's own space, where it looks along +z with +y up; its scale does not count.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            return Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>Camera space to clip space: depth runs −1 at the near plane to 1 at the far one.</summary>
    public Matrix4x4 ProjectionMatrix => Orthographic
        ? OrthographicMatrix(OrthographicSize, Aspect, NearClipPlane, FarClipPlane)
        : PerspectiveMatrix(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>
    /// The projection as the drawing device takes it. Matrices here apply left to right, as System.Numerics
    /// composes them, so world to clip space is <c>WorldToCameraMatrix * GetDeviceProjectionMatrix(…)</c>; a
    /// shader receives such a product as a matrix that multiplies column vectors (<c>m * v</c>). The device keeps texture rows bottom first and depth in
    /// −1 to 1 whether it draws to the screen or into a texture, so this is <see cref="ProjectionMatrix"/>;
    /// callers ask for it so that shaders get what the device draws with.
    /// </summary>
    public Matrix4x4 GetDeviceProjectionMatrix(bool renderIntoTexture)
    {
        _ = renderIntoTexture;
        return ProjectionMatrix;
    }

    /// <summary>A left-handed perspective: the camera looks along +z; vertical field of view in degrees.</summary>
    public static Matrix4x4 PerspectiveMatrix(float fieldOfView, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfView * Angles.DegToRad * 0.5f);
        var a = (far + near) / (far - near);
        var b = -2f * far * near / (far - near);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, a, 1,
            0, 0, b, 0);
    }

    /// <summary>A left-handed orthographic projection; <paramref name="size"/> is half the view's height.</summary>
    public static Matrix4x4 OrthographicMatrix(float size, float aspect, float near, float far)
    {
        var h = Math.Max(size, 1e-6f);
        return new Matrix4x4(
            1f / (h * aspect), 0, 0, 0,
            0, 1f / h, 0, 0,
            0, 0, 2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    /// <summary>Pixels from the bottom left in x and y, and the distance in front of the camera in z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>0 to 1 from the bottom left in x and y, and the distance in front of the camera in z.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);

        // A point behind the camera projects mirrored, as it does on the device; z tells the caller.
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w * 0.5f) + 0.5f, (clip.Y / w * 0.5f) + 0.5f, view.Z);
    }

    /// <summary>The world point at screen pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / Math.Max(1, PixelWidth), screen.Y / Math.Max(1, PixelHeight), screen.Z));

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var local = ViewportToCameraPoint(new Vector2(viewport.X, viewport.Y), viewport.Z);
        return Vector3.Transform(local, CameraToWorldMatrix);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.X / Math.Max(1, PixelWidth), screen.Y / Math.Max(1, PixelHeight), screen.Z);

    /// <summary>The ray from the near plane through screen pixel (x, y).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(viewport with { Z = NearClipPlane });
        var far = ViewportToWorldPoint(viewport with { Z = NearClipPlane + 1f });
        return new Ray(near, Vector3.Normalize(far - near));
    }

    private Vector3 ViewportToCameraPoint(Vector2 viewport, float distance)
    {
        var nx = (viewport.X * 2f) - 1f;
        var ny = (viewport.Y * 2f) - 1f;
        if (Orthographic)
        {
            return new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, distance);
        }

        var halfHeight = MathF.Tan(FieldOfView * Angles.DegToRad * 0.5f) * distance;
        return new Vector3(nx * halfHeight * Aspect, ny * halfHeight, distance);
    }
}
