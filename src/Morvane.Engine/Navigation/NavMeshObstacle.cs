namespace Morvane.Engine.Navigation;

public enum NavMeshObstacleShape
{
    Box,
    Capsule,
}

/// <summary>
/// Something agents go round. With <see cref="carving"/> on it cuts a hole, widened by the agent radius, into the
/// navigation mesh where it stands, and cuts it again whenever it moves or changes; the triangles it touches are
/// triangulated anew round the hole. Without carving, agents that avoid keep clear of it as they pass.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    public NavMeshObstacleShape shape = NavMeshObstacleShape.Box;
    public Vector3 centre;

    /// <summary>The box's size, for <see cref="NavMeshObstacleShape.Box"/>.</summary>
    public Vector3 size = Vector3.One;

    /// <summary>The capsule's radius and height, for <see cref="NavMeshObstacleShape.Capsule"/>; it always stands upright.</summary>
    public float radius = 0.5f;

    public float height = 2f;
    public bool carving;

    private int madeVersion = int.MinValue;
    private (NavMeshObstacleShape, Vector3, Vector3, float, float, bool) made;

    protected override void OnEnable() => NavWorld.Of(Runtime).AddObstacle(this);

    protected override void OnDisable() => NavWorld.Of(Runtime).RemoveObstacle(this);

    protected override void OnCloned(Component source) => madeVersion = int.MinValue;

    /// <summary>Whether the obstacle moved or changed since the last look, and whether it carved then; the look counts as seeing it.</summary>
    internal bool Changed(out bool carvedBefore)
    {
        carvedBefore = madeVersion != int.MinValue && made.Item6;
        var now = (shape, centre, size, radius, height, carving);
        var version = Transform.Version;
        if (version == madeVersion && now == made)
        {
            return false;
        }

        madeVersion = version;
        made = now;
        return true;
    }

    /// <summary>The outline seen from above, and the heights it spans.</summary>
    internal void Footprint(List<Vector2> outline, out float bottom, out float top)
    {
        outline.Clear();
        var t = Transform;
        if (shape == NavMeshObstacleShape.Capsule)
        {
            var s = t.LossyScale;
            var c = t.TransformPoint(centre);
            var r = MathF.Abs(radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
            var h = MathF.Max(MathF.Abs(height * s.Y), 2f * r);
            for (var i = 0; i < 16; i++)
            {
                var a = i * MathF.PI / 8f;
                outline.Add(new Vector2(c.X + (r * MathF.Cos(a)), c.Z + (r * MathF.Sin(a))));
            }

            bottom = c.Y - (h / 2f);
            top = c.Y + (h / 2f);
            return;
        }

        bottom = float.MaxValue;
        top = float.MinValue;
        var half = size * 0.5f;
        for (var i = 0; i < 8; i++)
        {
            var corner = t.TransformPoint(centre + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y,
                (i & 4) == 0 ? -half.Z : half.Z));
            outline.Add(new Vector2(corner.X, corner.Z));
            bottom = MathF.Min(bottom, corner.Y);
            top = MathF.Max(top, corner.Y);
        }
    }
}
