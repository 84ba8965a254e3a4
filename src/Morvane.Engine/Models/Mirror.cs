namespace Morvane.Engine.Models;

/// <summary>
/// The one change of handedness between a right-handed file and the engine's left-handed space: x becomes −x, so a
/// model's front (+z in the file) stays its forward and its right (−x in the file) becomes +x.
/// </summary>
internal static class Mirror
{
    private static readonly Matrix4x4 X = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 Point(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>A rotation seen in the mirror turns the other way about y and z.</summary>
    public static Quaternion Rotation(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    public static Matrix4x4 Matrix(Matrix4x4 m) => X * m * X;
}
