namespace Morvane.Engine.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    Complete,

    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,

    /// <summary>No path: the start or the destination is off the mesh or not a finite point.</summary>
    Invalid,
}

/// <summary>A path over the navigation mesh as its corners, start and end included, straightened round every bend.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> cornerList = [];

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.Invalid;

    /// <summary>A copy of the corners; it allocates.</summary>
    public Vector3[] corners => [.. cornerList];

    public int cornerCount => cornerList.Count;

    public void ClearCorners()
    {
        cornerList.Clear();
        status = NavMeshPathStatus.Invalid;
    }

    /// <summary>The length of the path, corner to corner.</summary>
    public float Length()
    {
        var total = 0f;
        for (var i = 1; i < cornerList.Count; i++)
        {
            total += Vector3.Distance(cornerList[i - 1], cornerList[i]);
        }

        return total;
    }
}

/// <summary>A point found on the navigation mesh.</summary>
public readonly record struct NavMeshHit(bool hit, Vector3 position, Vector3 normal, float distance);

/// <summary>The whole navigation mesh as triangles, as an export tool or a debug view wants it.</summary>
public sealed record NavMeshTriangulation(Vector3[] vertices, int[] indices, int[] layers);
