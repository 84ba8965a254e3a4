namespace Morvane.Core;

/// <summary>Finds scene objects by name among the loaded scenes.</summary>
public static class SceneLookup
{
    /// <summary>The first active object of that name, roots first and then depth first, kept objects included.</summary>
    public static Entity? FindByName(string name)
    {
        var scenes = Runtime.Current.Scenes;
        foreach (var scene in scenes.LoadedScenes)
        {
            if (Search(scene.Roots, name) is { } found)
            {
                return found;
            }
        }

        return Search(scenes.Kept.Roots, name);
    }

    private static Entity? Search(IReadOnlyList<Entity> roots, string name)
    {
        foreach (var root in roots)
        {
            if (root.ActiveInHierarchy && root.Name == name)
            {
                return root;
            }
        }

        foreach (var root in roots)
        {
            if (root.ActiveInHierarchy && Below(root.Transform, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static Entity? Below(Transform t, string name)
    {
        foreach (var child in t.Children)
        {
            if (!child.Entity.ActiveInHierarchy)
            {
                continue;
            }

            if (child.Entity.Name == name)
            {
                return child.Entity;
            }

            if (Below(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
