/*
 * Checks the chain of image effects on a camera and the pool of temporary render targets it draws
 * from. With effects present the camera draws into a temporary image, each enabled effect passes
 * it on, and the last one writes to the camera's own target. The pool is also tested directly for
 * reuse, release and the removal of idle targets.
 */
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Tests.Rendering;

public sealed class EffectAndPoolTests : IDisposable
{
    private readonly TestRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void Effects_run_in_component_order_from_a_temporary_image_to_the_camera_target_and_give_their_images_back()
    {
        var device = new RecordingDevice();
        Graphics.Of(run.Runtime).Device = device;
        var camera = Scenery.Camera();
        camera.TargetTexture = new RenderTarget(64, 32) { Name = "final" };
        var first = camera.Entity.AddComponent<ShaderEffect>();
        first.ShaderName = "First";
        var skipped = camera.Entity.AddComponent<ShaderEffect>();
        skipped.ShaderName = "Skipped";
        skipped.Enabled = false;
        camera.Entity.AddComponent<ShaderEffect>().ShaderName = "Second";

        run.Step();
        // Two enabled effects need two temporary images: one for the camera's view and one between
        // the effects. The disabled effect leaves no gap in the chain.
        Assert.Equal(
            ["begin", "view Main Camera -> temporary", "blit temporary -> temporary with First", "blit temporary -> final with Second", "end"],
            device.Calls);
        var pool = RenderTargetPool.Of(run.Runtime);
        Assert.Equal(0, pool.InUseCount);

        // The next frame takes the same images again instead of new ones.
        var free = pool.FreeCount;
        run.Step();
        // An unchanged free count after another frame means that no new image was made.
        Assert.Equal(free, pool.FreeCount);
    }

    [Fact]
    public void Effects_run_without_a_window_too()
    {
        var camera = Scenery.Camera();
        var probe = camera.Entity.AddComponent<CountingEffect>();
        run.Step(2);
        Assert.Equal(2, probe.PreRenders);
        Assert.Equal(2, probe.Images);
    }

    [Fact]
    public void The_temporary_pool_reuses_matching_targets_and_destroys_long_idle_ones()
    {
        var pool = RenderTargetPool.Of(run.Runtime);
        var a = pool.GetTemporary(100, 50);
        pool.ReleaseTemporary(a);
        Assert.Same(a, pool.GetTemporary(100, 50));
        // The target a was taken again just above, so a matching request has to get a different
        // one.
        Assert.NotSame(a, pool.GetTemporary(100, 50));
        var other = pool.GetTemporary(100, 50, depthBits: 24);
        Assert.Equal(24, other.DepthBits);
        pool.ReleaseTemporary(a);
        // The second release has no effect. If a were listed free twice, two callers could be
        // given the same image.
        pool.ReleaseTemporary(a);
        Assert.Equal(1, pool.FreeCount);

        // The released target passes its idle limit during these frames, so it leaves the pool and
        // is destroyed as an object too.
        run.Step(RenderTargetPool.IdleFrames + 2);
        Assert.Equal(0, pool.FreeCount);
        Assert.False(a.Exists());
    }

    private sealed class CountingEffect : ImageEffect
    {
        public int PreRenders;
        public int Images;

        public override void OnPreRender(Camera camera) => PreRenders++;

        public override void OnRenderImage(RenderTarget source, RenderTarget? destination)
        {
            Images++;
            // An effect has to hand its picture on itself; without this copy nothing would reach
            // the destination, which may be null.
            Blit(source, destination);
        }
    }
}
