namespace Morvane.Engine.Navigation;

/// <summary>Puts a baked navigation mesh into the run while it is switched on, as a scene's content places it.</summary>
public sealed class NavMeshSurface : Component
{
    public NavMeshData? navMeshData;

    private NavMeshDataInstance instance;

    protected override void OnEnable()
    {
        if (navMeshData is not null)
        {
            instance = NavWorld.Of(Runtime).Add(navMeshData);
        }
    }

    protected override void OnDisable()
    {
        NavWorld.Of(Runtime).Remove(instance);
        instance = default;
    }

    protected override void OnCloned(Component source) => instance = default;
}
