namespace Morvane.Engine.Navigation;

/// <summary>Queries of the current run's navigation mesh.</summary>
public static class NavMesh
{
    public static NavMeshDataInstance AddNavMeshData(NavMeshData data) => NavWorld.Current.Add(data);

    /// <summary>The nearest point of the mesh within <paramref name="maxDistance"/> of <paramref name="source"/>.</summary>
    public static bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance) =>
        NavWorld.Current.SamplePosition(source, out hit, maxDistance);

    public static bool CalculatePath(Vector3 source, Vector3 target, NavMeshPath path) =>
        NavWorld.Current.CalculatePath(source, target, path);

    /// <summary>True when an edge of the mesh lies between the two points along the ground.</summary>
    public static bool Raycast(Vector3 source, Vector3 target, out NavMeshHit hit) => NavWorld.Current.Raycast(source, target, out hit);

    public static NavMeshTriangulation CalculateTriangulation() => NavWorld.Current.CalculateTriangulation();
}
