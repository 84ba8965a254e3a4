/*
 * Steps whole frames against a graphics device that notes the fog mode of each view it is handed,
 * then compares the notes with what the switch and the scene asked for. The constructor installs
 * that device before a test builds its scene. Device and test share one list, so a frame with one
 * camera adds one entry to it. The other test asks two entities and a component for their ids and
 * draws nothing.
 */
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Tests.Rendering;

/// <summary>The run-wide fog switch, and the instance ids that name objects.</summary>
public sealed class FogSwitchTests : IDisposable
{
    private readonly TestRun run = new();
    private readonly List<FogMode> fog = [];

    public FogSwitchTests() => Graphics.Of(run.Runtime).Device = new FogReader(fog);

    public void Dispose() => run.Dispose();

    [Fact]
    public void Switched_off_no_view_draws_fog_whatever_the_scene_asks_and_switched_on_the_scene_decides()
    {
        new Entity("lighting").AddComponent<SceneLighting>().Fog = FogMode.Linear;
        Scenery.Camera();
        run.Step();
        Graphics.Of(run.Runtime).FogEnabled = false;
        run.Step();
        Graphics.Of(run.Runtime).FogEnabled = true;
        run.Step();
        Assert.Equal([FogMode.Linear, FogMode.Off, FogMode.Linear], fog);
    }

    [Fact]
    public void Instance_ids_are_given_on_first_request_unique_within_the_run_and_stable()
    {
        var a = new Entity("a");
        var b = new Entity("b");
        var component = a.AddComponent<Camera>();
        // The entity b is asked before a, the reverse of their creation, and ids[1] is the one the
        // last assertion asks a for again.
        var ids = new[] { b.GetInstanceID(), a.GetInstanceID(), component.GetInstanceID() };
        Assert.Equal(3, ids.Distinct().Count());
        Assert.All(ids, id => Assert.NotEqual(0, id));
        Assert.Equal(ids[1], a.GetInstanceID());
    }

    private sealed class FogReader(List<FogMode> fog) : IGraphicsDevice
    {
        public void BeginFrame(Graphics graphics)
        {
        }

        public void DrawView(CameraView view, RenderTarget? target) => fog.Add(view.Lighting.Fog);

        public void Blit(Texture? source, RenderTarget? destination, Material? material)
        {
        }

        public void EndFrame(Graphics graphics)
        {
        }
    }
}
