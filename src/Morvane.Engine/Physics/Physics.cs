namespace Morvane.Engine.Physics;

/// <summary>Queries of the current run's physics world. Rays and overlap spheres see triggers too.</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    public static Vector3 gravity
    {
        get => PhysicsWorld.Current.gravity;
        set => PhysicsWorld.Current.gravity = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers) => PhysicsWorld.Current.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        PhysicsWorld.Current.Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Every collider on the ray, nearest first. Allocates; per-frame code passes a list instead.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers)
    {
        var list = new List<RaycastHit>();
        PhysicsWorld.Current.RaycastAll(origin, direction, maxDistance, layerMask, list);
        return [.. list];
    }

    /// <summary>Adds every collider on the ray to <paramref name="results"/>, nearest first; returns how many it added.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results) =>
        PhysicsWorld.Current.RaycastAll(origin, direction, maxDistance, layerMask, results);

    /// <summary>The colliders touching the sphere, in the order they were switched on. Allocates.</summary>
    public static Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask = AllLayers)
    {
        var list = new List<Collider>();
        PhysicsWorld.Current.OverlapSphere(centre, radius, layerMask, list);
        return [.. list];
    }

    /// <summary>Adds the colliders touching the sphere to <paramref name="results"/>; returns how many it added.</summary>
    public static int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = AllLayers) =>
        PhysicsWorld.Current.OverlapSphere(centre, radius, layerMask, results);

    /// <summary>Makes queries see transforms changed since the last fixed step or frame start.</summary>
    public static void SyncTransforms() => PhysicsWorld.Current.SyncTransforms();
}
