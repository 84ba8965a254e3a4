/*
 * Walks the scenes from their root entities and collects, by identity, the assets they reach. An
 * entity leads to its components and children, a component's fields lead to assets, and an asset
 * leads on to those it holds itself. The two sets made in FromLiveObjects go through the whole
 * walk, as its result and as its guard against loops. BundleRegistry.UnloadUnusedAssets spares
 * what is found here.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Assets;

/// <summary>Which assets the live objects of a run still refer to, directly or through other assets.</summary>
internal static class AssetReach
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static HashSet<Asset> FromLiveObjects(Runtime runtime)
    {
        var used = new HashSet<Asset>(ReferenceEqualityComparer.Instance);
        var seenEntities = new HashSet<Entity>(ReferenceEqualityComparer.Instance);
        var scenes = runtime.Scenes.LoadedScenes.Append(runtime.Scenes.Kept);
        foreach (var scene in scenes)
        {
            foreach (var root in scene.Roots)
            {
                VisitEntity(root, used, seenEntities);
            }
        }

        return used;
    }

    private static void VisitEntity(Entity e, HashSet<Asset> used, HashSet<Entity> seen)
    {
        if (!seen.Add(e))
        {
            return;
        }

        foreach (var c in e.Components)
        {
            VisitObject(c, used, seen);
        }

        foreach (var child in e.Transform.Children)
        {
            VisitEntity(child.Entity, used, seen);
        }
    }

    private static void VisitObject(object o, HashSet<Asset> used, HashSet<Entity> seen)
    {
        foreach (var f in FieldsOf(o.GetType()))
        {
            Visit(f.GetValue(o), used, seen);
        }
    }

    private static void Visit(object? value, HashSet<Asset> used, HashSet<Entity> seen)
    {
        switch (value)
        {
            case null or string:
                return;
            case Template t:
                // Adding comes before the descent, so a template whose components refer back to it
                // stops at the second visit.
                if (used.Add(t))
                {
                    VisitEntity(t.Root, used, seen);
                }

                return;
            case Material m:
                if (used.Add(m))
                {
                    foreach (var tex in m.Textures.Values)
                    {
                        Visit(tex, used, seen);
                    }
                }

                return;
            case Asset a:
                if (used.Add(a))
                {
                    VisitObject(a, used, seen);
                }

                return;
            case IEnumerable items when value is not Entity:
                foreach (var item in items)
                {
                    // Plain items such as the numbers of an array end here, while a list within a
                    // list goes back through Visit.
                    if (item is Asset or IEnumerable)
                    {
                        Visit(item, used, seen);
                    }
                }

                return;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Reflection leaves out the private fields of base classes, so each class up the chain is
        // asked for its own; DeclaredOnly keeps inherited fields from being listed twice.
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                // A field typed object is kept because only its value tells whether it holds an
                // asset. Of TextAsset, the byte[] behind Bytes passes as IEnumerable and the
                // string text does not.
                if (typeof(Asset).IsAssignableFrom(ft) || (typeof(IEnumerable).IsAssignableFrom(ft) && ft != typeof(string)) || ft == typeof(object))
                {
                    list.Add(f);
                }
            }
        }

        return [.. list];
    });
}
