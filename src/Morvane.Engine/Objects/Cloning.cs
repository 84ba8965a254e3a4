/*
 * Duplicates an entity with its components and descendants, then brings the result to life.
 * CopyTree first builds the detached copies and records each original with its copy in a map
 * shared by the whole recursion; Remap then uses the finished map to redirect fields and to
 * separate arrays and lists. The instantiating methods put the copy in a scene or under a parent
 * before Wake runs its hooks, so the hooks see it in place. A template copy skips both placement
 * and Wake.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Morvane.Engine.Objects;

/// <summary>Copies object trees; references into the copied tree are pointed at the copies.</summary>
internal static class Cloning
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> CopiedFields = new();

    /// <summary>Makes a scene's own object from its content, keeping the name.</summary>
    public static Entity InstantiateInto(Entity original, Scene scene)
    {
        var runtime = original.Runtime;
        var copy = Copy(runtime, original, original.Name);
        copy.JoinRoots(scene);
        Wake(copy, parentActive: true);
        return copy;
    }

    /// <summary>
    /// Without a parent, worldPositionStays has no effect: the copied local placement becomes that
    /// of a root. An original at local (2, 0, 0) under a parent at (10, 0, 0) gives a root copy at
    /// (2, 0, 0).
    /// </summary>
    public static Entity Instantiate(Entity original, Transform? parent, bool worldPositionStays)
    {
        var runtime = parent?.Runtime ?? Runtime.CurrentOrNull ?? original.Runtime;
        var copy = Copy(runtime, original, original.Name + "(Clone)");
        if (parent is null)
        {
            copy.JoinRoots(runtime.Scenes.Active);
        }
        else
        {
            parent.AttachChildUnchecked(copy.Transform);
            copy.MoveToScene(parent.Entity.Scene);
        }

        if (worldPositionStays && parent is not null)
        {
            var t = copy.Transform;
            // The original's world pose is re-expressed relative to the new parent: about one
            // shared axis, an original turned 120° under a parent turned 90° gets a local 30°.
            // Scale stays the copied local one, so the world size can change.
            t.SetLocalPlacement(
                parent.InverseTransformPoint(original.Transform.Position),
                Quaternion.Inverse(parent.Rotation) * original.Transform.Rotation,
                t.LocalScale);
        }

        Wake(copy, parent?.Entity.ActiveInHierarchy ?? true);
        return copy;
    }

    /// <summary>A template copy of a tree: no scene, no hooks.</summary>
    public static Entity CopyAsTemplate(Entity original, string name) =>
        Copy(original.Runtime, original, name, asTemplate: true);

    private static Entity Copy(Runtime runtime, Entity original, string name, bool asTemplate = false)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(runtime, original, map, name, asTemplate);
        // Remapping waits for the whole tree because a component may refer to an object copied
        // after it. Each copy's own fields are remapped before its OnCloned hook, which runs for
        // templates too.
        foreach (var (from, to) in map)
        {
            if (to is Component c and not Transform)
            {
                Remap(c, map);
                c.RunCloned((Component)from);
            }
        }

        return copy;
    }

    private static Entity CopyTree(Runtime runtime, Entity source, Dictionary<EngineObject, EngineObject> map, string name, bool asTemplate)
    {
        var copy = Entity.CreateDetached(runtime, name, source, asTemplate);
        map[source] = copy;
        // Paired by hand because the new entity brings its own transform and the loop below skips
        // transforms; otherwise fields would still point at the original's.
        map[source.Transform] = copy.Transform;
        copy.Transform.CopyLocalFrom(source.Transform);
        foreach (var c in source.Components)
        {
            // Destroyed components get no map entry, so a copied field that refers to one keeps
            // that reference.
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            var cc = c.CloneFor(copy);
            copy.AttachCloned(cc);
            map[c] = cc;
        }

        foreach (var child in source.Transform.Children)
        {
            if (child.IsDestroyed)
            {
                continue;
            }

            var childCopy = CopyTree(runtime, child.Entity, map, child.Entity.Name, asTemplate);
            copy.Transform.AttachChildUnchecked(childCopy.Transform);
        }

        return copy;
    }

    /// <summary>Runs creation and enable hooks over a fresh tree, parents first.</summary>
    private static void Wake(Entity entity, bool parentActive)
    {
        entity.SetActiveInHierarchyUnchecked(parentActive && entity.ActiveSelf);
        // Hooks may add or remove components, so the loop runs over a snapshot.
        foreach (var c in entity.Components.ToArray())
        {
            if (c is Transform)
            {
                continue;
            }

            entity.Runtime.Hooks.Created(c);
            entity.RefreshComponent(c);
        }

        foreach (var child in entity.Transform.Children.ToArray())
        {
            // The flag is read after this entity's hooks have run, so children follow any change
            // those made.
            Wake(child.Entity, entity.ActiveInHierarchy);
        }
    }

    private static void Remap(Component component, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in FieldsOf(component.GetType()))
        {
            var value = field.GetValue(component);
            // Null and references to objects outside the tree match no case and stay as they are.
            switch (value)
            {
                case EngineObject o when map.TryGetValue(o, out var mapped):
                    field.SetValue(component, mapped);
                    break;
                case Array array:
                    // The clone is one level deep: elements that are not mapped objects, such as
                    // nested arrays, remain shared with the source.
                    var arrayCopy = (Array)array.Clone();
                    for (var i = 0; i < arrayCopy.Length; i++)
                    {
                        if (arrayCopy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m))
                        {
                            arrayCopy.SetValue(m, i);
                        }
                    }

                    field.SetValue(component, arrayCopy);
                    break;
                case IList list when value.GetType().IsGenericType &&
                                     value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    var listCopy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                    {
                        listCopy.Add(item is EngineObject e && map.TryGetValue(e, out var m) ? m : item);
                    }

                    field.SetValue(component, listCopy);
                    break;
            }
        }
    }

    /// <summary>The fields a copy must revisit: references to objects and the collections a copy must not share.</summary>
    private static FieldInfo[] FieldsOf(Type type) => CopiedFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection does not return a base class's private fields through a derived type, so each
        // level is searched separately. Component's own fields are left out, as CloneFor resets
        // them.
        for (var c = t; c is not null && c != typeof(Component); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                // Fields typed as object are included because their runtime value may be any of
                // the handled kinds. Readonly fields keep the value the memberwise clone gave
                // them.
                if (!f.IsInitOnly && (typeof(EngineObject).IsAssignableFrom(ft) || ft.IsArray ||
                    (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>)) || ft == typeof(object)))
                {
                    fields.Add(f);
                }
            }
        }

        return [.. fields];
    });
}
