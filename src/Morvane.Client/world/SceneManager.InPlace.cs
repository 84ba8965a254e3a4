using Morvane.Core;
namespace Morvane.World;

public sealed partial class SceneManager
{
    private const string SafeAreaMark = "anquanqu";

    /// <summary>
    /// Switches to a map that shares the loaded scene, without loading: true when it switched. A map of the same
    /// resource with in-place switching on, or an additive part already loaded beside the current map, qualifies.
    /// </summary>
    [Lua.LuaExport]
    public bool IsAddScene(int to)
    {
        if (sceneID == 0)
        {
            return false;
        }

        string cur;
        string currentAddScenes;
        using (var row = Row(sceneID))
        {
            cur = Text(row, "resource");
            currentAddScenes = Text(row, "addScenes");
        }

        string toRes;
        int toAddSceneType;
        using (var row = Row(to))
        {
            toRes = Text(row, "resource");
            toAddSceneType = Int(row, "addSceneType");
        }

        if (toAddSceneType == 1 && toRes == cur)
        {
            SetSomeThing(to);
            return true;
        }

        if (currentAddScenes.Length == 0)
        {
            return false;
        }

        if (Runtime.Scenes.GetByName(cur) is { IsLoaded: true } current)
        {
            foreach (var root in current.GetRootObjects())
            {
                if (root.ActiveSelf && IsMapRoot(root, cur))
                {
                    root.SetActive(false);
                }
            }
        }

        if (Runtime.Scenes.GetByName(toRes) is not { IsLoaded: true } target)
        {
            return false;
        }

        foreach (var root in target.GetRootObjects())
        {
            if (!root.ActiveSelf && IsMapRoot(root, toRes))
            {
                root.SetActive(true);
                SetSomeThing(to);
                return true;
            }
        }

        return false;
    }

    private static bool IsMapRoot(Entity root, string resource) =>
        root.Name == resource || root.Name.Contains(SafeAreaMark, StringComparison.Ordinal);

    /// <summary>The switch without loading: the new map becomes current; the type of the last full load stays.</summary>
    private void SetSomeThing(int to)
    {
        string music;
        bool ripple;
        using (var row = Row(to))
        {
            music = Text(row, "music");
            ripple = Int(row, "is_shuibowen") != 0;
        }

        sceneIDQueue.Clear();
        path.ClearCorners();
        lastSceneID = sceneID;
        sceneID = to;
        Messenger.Broadcast(EventName.E_AutoFightEnd);
        if (ripple)
        {
            RestartRipple();
        }

        PlayBackSound(music);
    }
}
