namespace Morvane.Engine.Rendering;

/// <summary>
/// A texture that cameras and image effects draw into; its size is fixed at creation. Materials can
/// sample it like any texture.
/// </summary>
public sealed class RenderTarget : Texture
{
    public RenderTarget(int width, int height, int depthBits = 24)
        : base(width, height, drawnOnly: true)
    {
        DepthBits = depthBits;
        Wrap = TextureWrap.Clamp;
    }

    /// <summary>0 for none; otherwise the target has a depth buffer.</summary>
    public int DepthBits { get; }

    /// <summary>Whether it came from <see cref="RenderTargetPool"/> and is handed out now.</summary>
    internal bool InUse { get; set; }

    internal bool Pooled { get; init; }

    internal int ReleasedFrame { get; set; }
}

/// <summary>
/// Targets for one use within a frame: get one, draw, and give it back. Targets left unused for a while
/// are destroyed, so that the pool does not keep what a resize or a finished effect no longer needs.
/// </summary>
public sealed class RenderTargetPool
{
    /// <summary>Frames an idle target is kept before it is destroyed.</summary>
    public const int IdleFrames = 30;

    private readonly List<RenderTarget> free = [];
    private readonly Runtime runtime;
    private int handedOut;

    public RenderTargetPool(Runtime runtime) => this.runtime = runtime;

    /// <summary>The run's pool; the frame's drawing trims it, so asking for it brings the drawing to life.</summary>
    public static RenderTargetPool Of(Runtime runtime)
    {
        var pool = runtime.Local(static r => new RenderTargetPool(r));
        Graphics.Of(runtime);
        return pool;
    }

    public int FreeCount => free.Count;

    public int InUseCount => handedOut;

    public RenderTarget GetTemporary(int width, int height, int depthBits = 0)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        for (var i = free.Count - 1; i >= 0; i--)
        {
            var t = free[i];
            if (t.Width == width && t.Height == height && t.DepthBits == depthBits && !t.IsDestroyed)
            {
                free.RemoveAt(i);
                t.InUse = true;
                handedOut++;
                return t;
            }
        }

        handedOut++;
        return new RenderTarget(width, height, depthBits) { Name = "temporary", Pooled = true, InUse = true };
    }

    public void ReleaseTemporary(RenderTarget? target)
    {
        if (target is null || !target.Pooled || !target.InUse)
        {
            return;
        }

        target.InUse = false;
        target.ReleasedFrame = runtime.Time.FrameCount;
        handedOut--;
        free.Add(target);
    }

    /// <summary>Destroys targets idle for <see cref="IdleFrames"/>; the frame calls it once.</summary>
    public void Trim()
    {
        var now = runtime.Time.FrameCount;
        for (var i = free.Count - 1; i >= 0; i--)
        {
            if (now - free[i].ReleasedFrame > IdleFrames)
            {
                EngineObject.DestroyImmediate(free[i]);
                free.RemoveAt(i);
            }
        }
    }
}
