namespace Morvane.World;

public sealed partial class SpawnerManager
{
    /// <summary>Shows the current map's spawns within <see cref="ShowDistance"/> of the main player and hides the others.</summary>
    public void ShowModelByDistance()
    {
        if (!spawnerObjects.TryGetValue(sceneID, out var list))
        {
            return;
        }

        foreach (var obj in list)
        {
            if (!mainPlayerObj.Exists())
            {
                if (ObjectMgr is not { } objects)
                {
                    return;
                }

                mainPlayerObj = objects.GetMainPlayerData().mySelf;
            }

            if (!mainPlayerObj.Exists() || !obj.Exists())
            {
                continue;
            }

            var near = Vector3.Distance(obj.Transform.Position, mainPlayerObj.Transform.Position) <= ShowDistance;
            if (near != obj.ActiveSelf)
            {
                obj.SetActive(near);
            }
        }
    }

    /// <summary>After a switch in place to a map that shares the loaded scene: every map's spawns hide, the new map's queue.</summary>
    [Lua.LuaExport]
    public void HideObjectInAddScene()
    {
        foreach (var list in spawnerObjects.Values)
        {
            foreach (var obj in list)
            {
                if (obj.Exists() && obj.ActiveSelf)
                {
                    obj.SetActive(false);
                }
            }
        }

        StartLoadModel();
    }
}
