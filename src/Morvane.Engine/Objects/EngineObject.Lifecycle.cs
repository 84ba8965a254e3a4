namespace Morvane.Engine.Objects;

public abstract partial class EngineObject
{
    /// <summary>Copies a template or a live object, hooks and all, under <paramref name="parent"/> or at the root of the active scene.</summary>
    public static Entity Instantiate(Entity original, Transform? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(original);
        ObjectDisposedException.ThrowIf(original.IsDestroyed, original);
        return Cloning.Instantiate(original, parent, worldPositionStays);
    }

    /// <summary>Copies a tree into a new template that runs no hooks, as content does when one template holds another.</summary>
    public static Entity InstantiateTemplate(Entity original, string name) => Cloning.CopyAsTemplate(original, name);

    public static Entity Instantiate(Entity original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Instantiate(original, parent);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return copy;
    }

    /// <summary>Destroys the object at the end of the frame, or after <paramref name="delay"/> game seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        switch (obj)
        {
            case null:
                return;
            case Entity or Component:
                var runtime = obj is Entity e ? e.Runtime : ((Component)obj).Runtime;
                runtime.Destroyer.Schedule(obj, delay);
                break;
            default:
                DestroyImmediate(obj);
                break;
        }
    }

    /// <summary>Destroys the object now, hooks included.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        switch (obj)
        {
            case Entity entity:
                Destroyer.DestroyEntity(entity);
                break;
            case Transform:
                DestroyImmediate(((Transform)obj).Entity);
                break;
            case Component component:
                Destroyer.DestroyComponent(component);
                break;
            default:
                obj.MarkDestroyed();
                break;
        }
    }

    /// <summary>Keeps a root object (and its tree) alive when a single scene load replaces the others.</summary>
    public static void KeepAcrossLoads(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        var root = entity.Transform.Root.Entity;
        if (root.IsTemplate)
        {
            return;
        }

        root.LeaveRoots();
        root.JoinRoots(root.Runtime.Scenes.Kept);
        root.MoveToScene(root.Runtime.Scenes.Kept);
    }
}
