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

    /// <summary>
    /// The object at a hierarchy path ("root/child/…"): the first segment names an active root of a loaded scene (kept
    /// objects included), the rest is followed through inactive children too.
    /// </summary>
    public static Entity? FindByPath(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        var scenes = Runtime.Current.Scenes;
        foreach (var scene in scenes.LoadedScenes)
        {
            if (FromRoots(scene.Roots, rootName, slash < 0 ? null : path[(slash + 1)..]) is { } found)
            {
                return found;
            }
        }

        return FromRoots(scenes.Kept.Roots, rootName, slash < 0 ? null : path[(slash + 1)..]);
    }

    private static Entity? FromRoots(IReadOnlyList<Entity> roots, string rootName, string? rest)
    {
        foreach (var root in roots)
        {
            if (!root.ActiveSelf || root.Name != rootName)
            {
                continue;
            }

            if (rest is null)
            {
                return root;
            }

            if (root.Transform.Find(rest) is { } t)
            {
                return t.Entity;
            }
        }

        return null;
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
