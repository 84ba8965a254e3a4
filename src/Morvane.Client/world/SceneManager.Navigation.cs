using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;

namespace Morvane.World;

public sealed partial class SceneManager
{
    public const string OnNavMeshStartFunc = "Network.OnNavMeshStart";
    public const string SignPath = "m1002/bake/m1002_paibian01";
    public const string SignTextResource = "3DText/3DText_obj";
    private const float GroundRayLift = 500f;
    private const float GroundRayLength = 1000f;
    private static readonly Vector3 SignTextPosition = new(0, 0, 0.65f);
    private static readonly Vector3 SignTextAngles = new(-38, 180, 0);

    /// <summary>Scratch path of the reachability test; its corners are what <see cref="GetNavPathCorners"/> answers.</summary>
    public readonly NavMeshPath path = new();

    /// <summary>The main player's agent, fetched on first use and again once it has gone.</summary>
    public NavMeshAgent? nav;

    /// <summary>Nearby targets still to offer, nearest first as they stood when the search ran.</summary>
    public readonly List<Entity> nearestTargets = [];

    /// <summary>Sends the main player along a path to the point, as a task orders it.</summary>
    [Lua.LuaExport]
    public void GoTargetPos(Vector3 pos)
    {
        Net.ScriptCall.Run(OnNavMeshStartFunc);
        Messenger.Broadcast(EventName.E_ClickMove, pos, true);
    }

    /// <summary>The ground under a point (the first ground or terrain surface within 500 units above or below), or zero.</summary>
    [Lua.LuaExport]
    public Vector3 CalTargetPos(Vector3 pos)
    {
        var mask = GameLayers.Mask(GameLayers.Ground, GameLayers.T4MObj);
        return Physics.Raycast(pos + new Vector3(0, GroundRayLift, 0), -Vector3.UnitY, out var hit, GroundRayLength, mask)
            ? hit.point
            : Vector3.Zero;
    }

    [Lua.LuaExport]
    public Vector3[] GetNavPathCorners() => path.corners;

    [Lua.LuaExport]
    public void ResetPath() => path.ClearCorners();

    /// <summary>
    /// Whether the main player cannot walk to the point. A point whose height is off the mesh still counts as
    /// reachable when the mesh lies under or over it at some height.
    /// </summary>
    [Lua.LuaExport]
    public bool IsInvalidPath(Vector3 target)
    {
        var player = LuaHelper.GetObjectManager()?.GetMainPlayerData().mySelf;
        if (!player.Exists())
        {
            return true;
        }

        path.ClearCorners();
        if (!nav.Exists())
        {
            nav = player.GetComponent<NavMeshAgent>();
            if (nav is null)
            {
                return true;
            }
        }

        if (!nav.Enabled)
        {
            nav.Enabled = true;
        }

        if (nav.CalculatePath(target, path))
        {
            nav.Enabled = false;
            return path.status != NavMeshPathStatus.Complete;
        }

        foreach (var vertex in NavMesh.CalculateTriangulation().vertices)
        {
            if (nav.CalculatePath(new Vector3(target.X, vertex.Y, target.Z), path))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Offers the next player or monster near the main player as its target, nearest first; each call the next, then a new search.</summary>
    [Lua.LuaExport]
    public Entity? FindNearestObjects()
    {
        var player = LuaHelper.GetObjectManager()?.GetMainPlayerData().mySelf;
        if (nearestTargets.Count == 0 && player.Exists())
        {
            // The physics query answers in the colliders' own order; a stable sort keeps it among equals.
            var here = player.Transform.Position;
            foreach (var collider in GameTool.FindNearestObjects(player.Transform, false, Globals.Instance.searchRadius)
                         .OrderBy(c => Vector3.DistanceSquared(c.Transform.Position, here)))
            {
                nearestTargets.Add(collider.Entity);
            }
        }

        while (nearestTargets.Count > 0)
        {
            var next = nearestTargets[0];
            nearestTargets.RemoveAt(0);

            // A target that went since the search is passed over.
            if (next.Exists())
            {
                Messenger.Broadcast(EventName.E_ChangeTarget, next);
                return next;
            }
        }

        return null;
    }

    /// <summary>Shows the guide arrow toward the player or monster of that uid, or toward the point.</summary>
    [Lua.LuaExport]
    public void PointToTarget(long uid, Vector3 pos)
    {
        if (!mainPlayerObj.Exists())
        {
            return;
        }

        var arrow = mainPlayerObj.GetComponent<NavAnimation>() ?? mainPlayerObj.AddComponent<NavAnimation>();
        var objects = LuaHelper.GetObjectManager();
        var target = objects?.GetPlayer(uid) ?? objects?.GetMonster(uid);
        arrow.ShowNavAni(target, pos);
    }

    [Lua.LuaExport]
    public void HideNavAni()
    {
        var player = LuaHelper.GetObjectManager()?.GetMainPlayerData().mySelf;
        if (player.Exists() && player.GetComponent<NavAnimation>() is { } arrow)
        {
            arrow.HideNavAni();
        }
    }

    /// <summary>Writes the text on the sign of the map that has one; elsewhere nothing happens.</summary>
    [Lua.LuaExport]
    public void Set3DText(string text)
    {
        if (FindByPath(SignPath) is not { } sign)
        {
            return;
        }

        if (sign.Transform.ChildCount == 0)
        {
            if (Runtime.BuiltIn().Load<Template>(SignTextResource[(SignTextResource.LastIndexOf('/') + 1)..]) is not { } template)
            {
                Log.Error("The built-in resource '" + SignTextResource + "' is missing; the sign shows no text.");
                return;
            }

            var label = EngineObject.Instantiate(template.Root, sign.Transform);
            label.Transform.LocalPosition = SignTextPosition;
            label.Transform.LocalEulerAngles = SignTextAngles;
            label.Transform.LocalScale = Vector3.One;
        }

        if (sign.Transform.GetChild(0).GetComponent<TextMesh>() is { } mesh)
        {
            mesh.Text = text;
        }
    }

    // Built-in resources are named by file; the folder in a resource path only groups them.

    /// <summary>The object at a path whose first name is an active root of a loaded scene; children may be inactive.</summary>
    internal Entity? FindByPath(string objectPath)
    {
        var slash = objectPath.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? objectPath : objectPath[..slash];
        foreach (var scene in Runtime.Scenes.LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                if (root.ActiveInHierarchy && root.Name == rootName)
                {
                    var found = slash < 0 ? root.Transform : root.Transform.Find(objectPath[(slash + 1)..]);
                    if (found is not null)
                    {
                        return found.Entity;
                    }
                }
            }
        }

        return null;
    }
}
