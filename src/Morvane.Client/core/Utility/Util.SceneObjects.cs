using Morvane.Engine.Particles;
using Morvane.Engine.Rendering;

namespace Morvane.Core;

public static partial class Util
{
    /// <summary>The descendant at a relative path ("a/b"), or none.</summary>
    [Lua.LuaExport]
    public static Entity? Child(Entity? go, string subnode) => go.Exists() ? go.Transform.Find(subnode)?.Entity : null;

    [Lua.LuaExport]
    public static Entity? Child(Transform? go, string subnode) => Child(go?.Entity, subnode);

    /// <summary>The object at a relative path from the object's parent, or none.</summary>
    [Lua.LuaExport]
    public static Entity? Peer(Entity? go, string subnode) =>
        go.Exists() && go.Transform.Parent is { } parent ? parent.Find(subnode)?.Entity : null;

    [Lua.LuaExport]
    public static Entity? Peer(Transform? go, string subnode) => Peer(go?.Entity, subnode);

    /// <summary>Destroys every child, last first.</summary>
    [Lua.LuaExport]
    public static void ClearChild(Transform? go)
    {
        if (!go.Exists())
        {
            return;
        }

        for (var i = go.ChildCount - 1; i >= 0; i--)
        {
            EngineObject.Destroy(go.GetChild(i).Entity);
        }
    }

    /// <summary>Adds a component found by its class name, the client's own classes first; none for an unknown name.</summary>
    [Lua.LuaExport]
    public static Component? AddCompent(Entity? obj, string className)
    {
        if (!obj.Exists() || string.IsNullOrEmpty(className) || ComponentType(className) is not { } type)
        {
            return null;
        }

        return obj.AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private static Type? ComponentType(string className)
    {
        static bool Fits(Type? t) => t is { IsAbstract: false } && typeof(Component).IsAssignableFrom(t) && t != typeof(Transform) &&
                                     t.GetConstructor(Type.EmptyTypes) is not null;

        var own = typeof(Util).Assembly.GetType(className) ?? typeof(Util).Assembly.GetTypes().FirstOrDefault(t => t.Name == className);
        if (Fits(own))
        {
            return own;
        }

        var found = Engine.Assets.Content.ComponentTypes.Find(className);
        return Fits(found) ? found : null;
    }

    /// <summary>Restarts every particle system under the object, inactive ones included, from a full cycle in.</summary>
    [Lua.LuaExport]
    public static void PlayParticle(Entity? obj)
    {
        if (!obj.Exists())
        {
            return;
        }

        var systems = new List<ParticleSystem>();
        obj.GetComponentsInChildren(systems, includeInactive: true);
        foreach (var ps in systems)
        {
            ps.Entity.SetActive(true);
            ps.Clear();
            ps.Simulate(ps.Duration);
            ps.Play();
        }
    }

    /// <summary>Shows the map's baked terrain and hides its ground mesh, or the other way round.</summary>
    [Lua.LuaExport]
    public static void ShowTerrian(bool bShow)
    {
        string res;
        using (var row = LuaHelper.GetDataTableManager()?.GetData(World.SceneManager.sceneID, World.SceneManager.MapTable))
        {
            if (row is null)
            {
                return;
            }

            res = World.SceneManager.Text(row, "resource");
        }

        SceneLookup.FindByPath(res + "/bake")?.SetActive(bShow);
        var ground = SceneLookup.FindByPath(res + "/groundandcollision/" + res + "_ground") ??
                     SceneLookup.FindByPath(res + "/collider/" + res + "_ground");
        if (ground?.GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Enabled = !bShow;
        }
    }
}
