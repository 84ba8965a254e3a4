namespace Morvane.Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>Replaces every loaded scene but the objects kept across loads.</summary>
    Single,

    /// <summary>Adds to the loaded scenes.</summary>
    Additive,
}

/// <summary>A loaded scene and its root objects.</summary>
public sealed class Scene
{
    private readonly List<Entity> roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position among the built-in scenes, −1 for one from a bundle.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => roots.Count;

    public IReadOnlyList<Entity> Roots => roots;

    public Entity[] GetRootObjects() => [.. roots];

    internal void AddRoot(Entity e)
    {
        if (!roots.Contains(e))
        {
            roots.Add(e);
        }
    }

    internal void RemoveRoot(Entity e) => roots.Remove(e);

    internal int RootIndexOf(Entity e) => roots.IndexOf(e);

    public override string ToString() => Name;
}
