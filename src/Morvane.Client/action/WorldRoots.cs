namespace Morvane.Actions;

/// <summary>Root objects of the loaded scenes by name.</summary>
internal static class WorldRoots
{
    /// <summary>The first active root of that name, kept objects included; none when there is none.</summary>
    public static Entity? Find(string name)
    {
        var scenes = Runtime.Current.Scenes;
        foreach (var scene in scenes.LoadedScenes)
        {
            if (Match(scene.Roots, name) is { } found)
            {
                return found;
            }
        }

        return Match(scenes.Kept.Roots, name);
    }

    private static Entity? Match(IReadOnlyList<Entity> roots, string name)
    {
        foreach (var r in roots)
        {
            if (r.Name == name && r.ActiveInHierarchy)
            {
                return r;
            }
        }

        return null;
    }
}
