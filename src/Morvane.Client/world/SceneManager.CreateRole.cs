using Morvane.Core;
using Morvane.Engine.Animation;
using Morvane.Engine.Rendering;

namespace Morvane.World;

public sealed partial class SceneManager
{
    public const string CreateRoleCameraFolder = "animatorOverride/";
    public const string CreateRoleCameraAsset = "createrole_camera_ani";
    public const string FoggyCreateScene = "m1000_3";
    private const int CameraStateLength = 5;

    /// <summary>Role index → the create-role scene that holds it and its place among that scene's two models.</summary>
    private static readonly (string Scene, int Position)[] RoleScenes =
        [("m1000_3", 0), ("m1000_3", 1), ("m1000_1", 0), ("m1000_1", 1), ("m1000_2", 0), ("m1000_2", 1)];

    private static readonly string[] CreateScenes = ["m1000_1", "m1000_2", "m1000_3"];

    /// <summary>The role models of every create-role scene, in the order they are listed.</summary>
    private static readonly string[] RoleModels = ["12101_obj", "12201_obj", "13101_obj", "13201_obj", "11101_obj", "11201_obj"];

    /// <summary>The role models of the current create-role scene.</summary>
    public readonly List<Entity> roleList = [];

    /// <summary>A request is accepted; clear while a create-role scene loads.</summary>
    public bool bCanCreateScene = true;

    /// <summary>Shows the role of that index (0 to 5), switching to the create-role scene that holds it when needed.</summary>
    [Lua.LuaExport]
    public void showCreateRole(int index)
    {
        // An index that names no role is dropped before it can hold up the requests after it.
        if (!bCanCreateScene || index < 0 || index >= RoleScenes.Length)
        {
            return;
        }

        bCanCreateScene = false;
        var (scene, position) = RoleScenes[index];
        if (Runtime.Scenes.Active.Name != scene)
        {
            destroyCreateRole();
            Runtime.Scenes.LoadAsync(scene, LoadSceneMode.Single);
        }
        else
        {
            bCanCreateScene = true;
        }

        DoShowRole(position);
    }

    [Lua.LuaExport]
    public void LoadCreateScene(int index) => showCreateRole(index);

    /// <summary>Destroys the role models at once and forgets them.</summary>
    [Lua.LuaExport]
    public void destroyCreateRole()
    {
        foreach (var model in roleList)
        {
            EngineObject.DestroyImmediate(model);
        }

        roleList.Clear();
    }

    /// <summary>Every scene the engine loads passes here; a create-role scene lists its models and frees the requests.</summary>
    public void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (Array.IndexOf(CreateScenes, scene.Name) < 0)
        {
            // Every other scene brings its own fog, as its lighting says.
            if (mode == LoadSceneMode.Single)
            {
                Graphics.Of(Runtime).FogEnabled = true;
            }

            return;
        }

        CreateSceneLoaded();
        bCanCreateScene = true;
        Graphics.Of(Runtime).FogEnabled = scene.Name == FoggyCreateScene;
    }

    public void CreateSceneLoaded()
    {
        foreach (var name in RoleModels)
        {
            if (SceneLookup.FindByName(name) is { } model)
            {
                roleList.Add(model);
            }
        }

        if (Camera.Main is not { } camera || camera.GetComponent<Animator>() is not null)
        {
            return;
        }

        var animator = camera.Entity.AddComponent<Animator>();
        LuaHelper.GetResManager()?.LoadPrefab(CreateRoleCameraFolder, CreateRoleCameraAsset, asset =>
        {
            if (!camera.Exists() || !animator.Exists())
            {
                return;
            }

            animator.Controller = asset as AnimationController;
            animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
            DoShowRole(0);
        });
    }

    public void DoShowRole(int position)
    {
        if (roleList.Count == 0)
        {
            return;
        }

        foreach (var model in roleList)
        {
            if (model.Exists())
            {
                model.SetActive(false);
            }
        }

        // A scene with fewer models than the position shows none of them.
        if (position >= roleList.Count || !roleList[position].Exists())
        {
            return;
        }

        var shown = roleList[position];
        shown.SetActive(true);
        if (Camera.Main?.GetComponent<Animator>() is { } animator)
        {
            animator.Rebind();
            var name = shown.Name;
            animator.Play(BaseLayer + name[..Math.Min(CameraStateLength, name.Length)]);
        }
    }
}
