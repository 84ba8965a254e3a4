/*
 * Follows one mouse click from the input feed through the Tools component to the Lua function
 * SceneEdit.RayTest. The sample world is booted first because the Lua state comes from it; then
 * the case builds ground, navigation mesh and camera by hand. The Lua function stores what it
 * receives in a global, which the test reads back.
 */
using Morvane.Core;
using Morvane.Engine.Input;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;

namespace Morvane.Client.Tests.Core;

public sealed class ToolsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-tools-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_click_on_the_ground_reports_the_navigation_point_under_it_to_the_scene_editor()
    {
        using var world = ClientWorld.Over(ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "p")));
        world.Boot();
        world.StepUntil(() => world.LoginShown, "the login screen");
        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.State!;
        // The global hit stays nil until RayTest is called, which is why the check below asks for
        // "hit and hit.name".
        lua.DoString("SceneEdit = { RayTest = function(p, obj) hit = { x = p.x, y = p.y, z = p.z, name = obj.Name } end }");

        var ground = new Entity("Ground") { Layer = Morvane.Actions.GameLayers.Layer(Morvane.Actions.GameLayers.Ground) };
        ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, level with the
        // navigation mesh.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var floor = new NavMeshBuildInput();
        // Triangles 0, 1, 2 and 0, 2, 3 share a diagonal and form a 40 by 40 square around the
        // origin.
        floor.AddTriangles([new(-20, 0, -20), new(-20, 0, 20), new(20, 0, 20), new(20, 0, -20)], [0, 1, 2, 0, 2, 3], Matrix4x4.Identity);
        var surface = new Entity("NavMesh");
        // Inactive while it is built, so that the surface has its data before it becomes active.
        surface.SetActive(false);
        surface.AddComponent<NavMeshSurface>().navMeshData = NavMeshBaker.Bake(floor, new NavMeshBuildSettings());
        surface.SetActive(true);
        var eye = new Entity("Eye") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0, 10, -10);
        eye.Transform.LookAt(Vector3.Zero);
        new Entity("Editor").AddComponent<Morvane.Core.Tools>();
        world.Run.Step();

        // The middle of the screen looks at the origin; the UI there is hidden by the editor's F2 first.
        var screen = Camera.Main!.WorldToScreenPoint(Vector3.Zero);
        world.Runtime.Input().Feed.TapKey(Key.F2);
        // A step between key and click lets the UI be hidden before the click is handled.
        world.Run.Step();
        world.Runtime.Input().Feed.Click(MouseButton.Left, new Vector2(screen.X, screen.Y));
        world.Run.Step(2);

        Assert.Equal("Ground", lua.DoStringResults("return hit and hit.name")[0]);
        var x = Convert.ToSingle(lua.DoStringResults("return hit.x")[0]);
        var y = Convert.ToSingle(lua.DoStringResults("return hit.y")[0]);
        var z = Convert.ToSingle(lua.DoStringResults("return hit.z")[0]);
        Assert.True(new Vector3(x, y, z).Length() < 0.5f, $"reported ({x}, {y}, {z})");
    }
}
