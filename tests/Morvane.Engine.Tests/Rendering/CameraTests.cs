/*
 * Checks camera mathematics, the choice and order of cameras, and the camera shake. The first
 * tests compare conversions between world, screen and clip space with values that can be worked
 * out by hand. The shake tests start a shake, step the run and look at the camera both while it
 * draws and between frames, because the offset exists only during drawing. A probe on the same
 * entity supplies the view from inside the drawing, and it depends on the order in which the
 * components were added.
 */
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly TestRun run = new();

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_points_start_bottom_left_and_go_back_to_the_same_world_point(bool orthographic)
    {
        var camera = Scenery.Camera();
        camera.Orthographic = orthographic;
        camera.Transform.EulerAngles = new Vector3(20f, 30f, 0f);
        // A point 8 units straight ahead must land in the middle of the picture with Z = 8, so
        // screen Z is the distance along the view direction, not a normalised depth. The tilted
        // camera keeps the axes from lining up by chance.
        var forward = camera.Transform.Position + (camera.Transform.Forward * 8f);

        var centre = camera.WorldToScreenPoint(forward);
        Assert.Equal(camera.PixelWidth / 2f, centre.X, 2);
        Assert.Equal(camera.PixelHeight / 2f, centre.Y, 2);
        Assert.Equal(8f, centre.Z, 3);

        var above = camera.WorldToScreenPoint(forward + camera.Transform.Up);
        var right = camera.WorldToScreenPoint(forward + camera.Transform.Right);
        Assert.True(above.Y > centre.Y, "up on screen is not up from the bottom");
        Assert.True(right.X > centre.X, "right is not right");

        // The points differ in depth as well as in place, since ScreenToWorldPoint needs Z to
        // choose one point along the line of sight.
        foreach (var screen in new[] { new Vector3(10f, 20f, 3f), new Vector3(1300f, 700f, 50f), centre })
        {
            var world = camera.ScreenToWorldPoint(screen);
            var back = camera.WorldToScreenPoint(world);
            Assert.True(Vector3.Distance(screen, back) < 0.01f, $"{screen} came back as {back}");
        }

        var ray = camera.ScreenPointToRay(right);
        // Going along the ray by the distance from its own origin to the target works wherever the
        // ray starts, so the check does not depend on that. It binds the perspective case only.
        var hit = ray.GetPoint(Vector3.Distance(ray.Origin, forward + camera.Transform.Right));
        Assert.True(Vector3.Distance(hit, forward + camera.Transform.Right) < 0.05f || orthographic);
        Assert.True(Vector3.Dot(ray.Direction, camera.Transform.Forward) > 0.9f);
    }

    [Fact]
    public void The_projection_keeps_depth_from_minus_one_at_near_to_one_at_far_and_the_device_form_matches()
    {
        var camera = Scenery.Camera();
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 200f;
        var p = camera.ProjectionMatrix;
        // The points are in camera space, where forward is positive Z. Dividing by W gives the
        // normalised depth: -1 at 0.5 and 1 at 200.
        var near = Vector4.Transform(new Vector4(0f, 0f, 0.5f, 1f), p);
        var far = Vector4.Transform(new Vector4(0f, 0f, 200f, 1f), p);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
        Assert.Equal(p, camera.GetDeviceProjectionMatrix(renderIntoTexture: true));
        // View comes before projection because vectors are multiplied from the left, as in the
        // Transform calls above.
        Assert.Equal(camera.WorldToCameraMatrix * p, camera.ViewProjectionMatrix);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_tagged_so_and_cameras_draw_by_depth()
    {
        var untagged = Scenery.Camera("overlay", tag: Entity.Untagged);
        untagged.Depth = 5f;
        var first = Scenery.Camera("first");
        var second = Scenery.Camera("second");
        second.Depth = -1f;
        // Depth plays no part in choosing the main camera: second has the lower depth and draws
        // earlier, yet first is chosen.
        Assert.Same(first, Camera.Main);
        Assert.Equal(["second", "first", "overlay"], Camera.AllCameras.Select(c => c.Name).ToArray());

        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        EngineObject.DestroyImmediate(second.Entity);
        // Nothing qualifies any more: first is disabled, second is destroyed and overlay does not
        // carry the tag.
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void A_shake_moves_the_camera_only_while_it_draws_and_ends_after_its_swings()
    {
        var device = new RecordingDevice();
        Graphics.Of(run.Runtime).Device = device;
        var camera = Scenery.Camera();
        var seen = new List<Vector3>();
        // The probe has to be added before the shake. Its post-render call then comes ahead of the
        // shake's, which puts the camera back.
        camera.Entity.AddComponent<PositionProbe>().Seen = seen;
        var shake = camera.Entity.AddComponent<CameraShake>();
        var rest = camera.Transform.Position;

        shake.Shake(2, Vector3.One, new Vector3(2f, 2f, 0f), 0.5f, 4f, 0f, 0f, multiplyByTimeScale: true);
        run.Step(4);
        Assert.True(shake.IsShaking);
        Assert.Equal(rest, camera.Transform.Position);
        Assert.Contains(seen, p => Vector3.Distance(p, rest) > 0.01f);
        // The offset can reach 0.5 on each of three axes, so the farthest point is the diagonal,
        // 0.5 times the root of 3, about 0.866; the small addition allows for float rounding.
        Assert.All(seen, p => Assert.True(Vector3.Distance(p, rest) <= 0.5f * MathF.Sqrt(3f) + 1e-4f));

        // Two swings at four a second take half a second.
        run.StepSeconds(0.5f);
        Assert.False(shake.IsShaking);
        // Earlier positions are dropped so that the last check sees only the frame drawn after the
        // shake ended.
        seen.Clear();
        run.Step();
        Assert.All(seen, p => Assert.Equal(rest, p));
    }

    [Fact]
    public void A_shake_on_game_time_waits_while_time_stands_still_and_one_on_real_time_does_not()
    {
        var camera = Scenery.Camera();
        var scaled = camera.Entity.AddComponent<CameraShake>();
        var other = Scenery.Camera("other");
        var unscaled = other.Entity.AddComponent<CameraShake>();
        run.Runtime.Time.TimeScale = 0f;
        scaled.Shake(1, Vector3.One, Vector3.Zero, 1f, 10f, 0f, 0f, multiplyByTimeScale: true);
        unscaled.Shake(1, Vector3.One, Vector3.Zero, 1f, 10f, 0f, 0f, multiplyByTimeScale: false);
        // One swing at ten a second lasts 0.1 s, so half a second is ample for the shake on real
        // time. At time scale 0 the other gets no time at all and stays in its first swing.
        run.StepSeconds(0.5f);
        Assert.True(scaled.IsShaking);
        Assert.False(unscaled.IsShaking);
    }

    private sealed class PositionProbe : Component, ICameraListener
    {
        public List<Vector3> Seen = [];

        public void OnPreRender(Camera camera)
        {
        }

        // Listeners run in component order: the shake, added later, has already moved the camera.
        public void OnPostRender(Camera camera) => Seen.Add(camera.Transform.Position);
    }
}
