/*
 * Walks through the create-role scenes by calling the scene manager from Lua, as the scripts do,
 * and checks which models are active and which state the camera's animator plays. Asking for a
 * role of another scene starts a load, during which bCanCreateScene is false; WaitFor steps frames
 * until it is over. Asking for a role of the open scene only swaps the shown model and the camera
 * state.
 */
using Morvane.Engine.Animation;
using Morvane.Engine.Input;
using Morvane.Engine.Rendering;
using Morvane.World;

namespace Morvane.Client.Tests.World;

/// <summary>Character creation over the sample's three create-role scenes, reached from the login screen.</summary>
public sealed class CreateRoleTests : IDisposable
{
    private readonly SceneRoad road = new();

    public void Dispose() => road.Dispose();

    private static SceneManager Scenes => SceneRoad.Scenes;

    /// <summary>Calls the scene manager as the scripts do.</summary>
    private static void Script(string call) => SceneRoad.Lua.DoString("Morvane.LuaHelper.GetSceneManager():" + call);

    /// <summary>
    /// Null while there is no main camera or it has no animator, so polling during a load simply
    /// fails to match.
    /// </summary>
    private static string? CameraState => Camera.Main?.GetComponent<Animator>()?.GetCurrentStateInfo(0).Name;

    private static string[] Shown => [.. Scenes.roleList.Where(m => m.ActiveSelf).Select(m => m.Name)];

    private void WaitFor(string scene, string state)
    {
        // The scene name alone is not enough: the manager must accept requests again and the
        // camera must have reached its state.
        road.World.StepUntil(() => Scenes.bCanCreateScene && road.World.Runtime.Scenes.Active.Name == scene && CameraState == "Base Layer." + state,
            scene + " with its camera on " + state);
    }

    [Fact]
    public void A_role_of_another_scene_loads_it_and_shows_its_first_model_and_a_role_of_this_scene_shows_at_once()
    {
        SceneRoad.Lua.DoString("Game.ShowCreateRole(1)");
        Assert.False(Scenes.bCanCreateScene);

        // While it loads, requests are dropped.
        Script("showCreateRole(4)");
        WaitFor("m1000_3", "12101");
        // Indices count from 0 and a load opens on the scene's first model, so asking for role 1
        // shows 12101 here; role 1 itself is 12201, shown by the next request.
        Assert.Equal(["12101_obj", "12201_obj"], Scenes.roleList.Select(m => m.Name));
        Assert.Equal(["12101_obj"], Shown);
        Assert.True(Graphics.Of(road.World.Runtime).FogEnabled);
        Assert.Equal(AnimatorCullingMode.AlwaysAnimate, Camera.Main!.GetComponent<Animator>()!.CullingMode);

        Script("showCreateRole(1)");
        Assert.True(Scenes.bCanCreateScene);
        road.World.Run.Step();
        Assert.Equal(["12201_obj"], Shown);
        Assert.Equal("Base Layer.12201", CameraState);

        // Role 3 lives in the first scene: the models go at once, and the new scene opens on its first model.
        var old = Scenes.roleList.ToList();
        Script("LoadCreateScene(3)");
        Assert.All(old, m => Assert.False(m.Exists()));
        Assert.Empty(Scenes.roleList);
        WaitFor("m1000_1", "13101");
        Assert.Equal(["13101_obj"], Shown);
        Assert.False(Graphics.Of(road.World.Runtime).FogEnabled);

        Scenes.showCreateRole(3);
        road.World.Run.Step();
        Assert.Equal(["13201_obj"], Shown);
        Assert.Equal("Base Layer.13201", CameraState);
    }

    [Fact]
    public void An_index_that_names_no_role_is_dropped_without_holding_up_the_next_and_any_road_into_a_scene_lists_its_models()
    {
        // Both values lie just outside the roles. Had either set the loading flag, later requests
        // would be dropped.
        Script("showCreateRole(6)");
        Script("showCreateRole(-1)");
        Assert.True(Scenes.bCanCreateScene);
        Assert.Equal("Start", road.World.Runtime.Scenes.Active.Name);

        // This load names a scene and no role, yet the role list is filled and the first model
        // shown.
        Script("LoadSceneByU3D('m1000_2', false)");
        WaitFor("m1000_2", "11101");
        Assert.Equal(["11101_obj"], Shown);

        // On the login screen the sample's keys F1 to F6 ask for the roles.
        road.World.Runtime.Input().Feed.TapKey(Key.F6);
        road.World.Run.Step(2);

        Assert.Equal(["11201_obj"], Shown);
        Assert.Equal("Base Layer.11201", CameraState);

        Script("destroyCreateRole()");
        Assert.Empty(Scenes.roleList);
        Assert.Null(road.World.Runtime.Scenes.Active.Roots.FirstOrDefault(r => r.Name == "11101_obj"));
    }
}
