namespace Morvane.Engine.Rendering;

/// <summary>
/// A full-screen pass on its camera's image. A camera with effects draws into a temporary target; its
/// enabled effects then run in component order, each filling the next image from the last one.
/// </summary>
public abstract class ImageEffect : Component
{
    /// <summary>Before its camera culls and draws.</summary>
    public virtual void OnPreRender(Camera camera)
    {
    }

    /// <summary>Fills <paramref name="destination"/> (none: the screen) from <paramref name="source"/>.</summary>
    public abstract void OnRenderImage(RenderTarget source, RenderTarget? destination);

    /// <summary>Draws <paramref name="source"/> over <paramref name="destination"/> through <paramref name="material"/>, or copies it without one.</summary>
    protected void Blit(Texture source, RenderTarget? destination, Material? material = null) =>
        Graphics.Of(Runtime).Blit(source, destination, material);

    protected RenderTarget GetTemporary(int width, int height) => RenderTargetPool.Of(Runtime).GetTemporary(width, height);

    protected void ReleaseTemporary(RenderTarget target) => RenderTargetPool.Of(Runtime).ReleaseTemporary(target);
}

/// <summary>An image effect that is one shader by name with the properties of its material.</summary>
public sealed class ShaderEffect : ImageEffect
{
    public string ShaderName = ShaderRegistry.BlitShaderName;

    private Material? material;

    /// <summary>The pass's material; set properties on it. It follows <see cref="ShaderName"/>.</summary>
    public Material Material
    {
        get
        {
            material ??= new Material(ShaderName) { Name = ShaderName };
            material.Shader = ShaderName;
            return material;
        }
    }

    public override void OnRenderImage(RenderTarget source, RenderTarget? destination) => Blit(source, destination, Material);

    protected override void OnCloned(Component source) => material = ((ShaderEffect)source).material?.Copy();
}

/// <summary>A glow round the bright parts of the image: keep what is brighter than the threshold, blur it small, add it back.</summary>
public sealed class Bloom : ImageEffect
{
    public float Threshold = 0.7f;
    public float Intensity = 0.8f;

    /// <summary>Blur passes over the reduced image; each widens the glow.</summary>
    public int Iterations = 2;

    /// <summary>The glow is worked at 1 / 2^n of the image's size.</summary>
    public int Downsample = 2;
    public float Spread = 1f;

    private Material? bright;
    private Material? blur;
    private Material? combine;

    public override void OnRenderImage(RenderTarget source, RenderTarget? destination)
    {
        bright ??= new Material("Morvane/Bloom Bright");
        blur ??= new Material("Morvane/Bloom Blur");
        combine ??= new Material("Morvane/Bloom Combine");
        var shift = Math.Clamp(Downsample, 0, 4);
        var w = Math.Max(1, source.Width >> shift);
        var h = Math.Max(1, source.Height >> shift);

        bright.SetFloat("_Threshold", Threshold);
        var a = GetTemporary(w, h);
        Blit(source, a, bright);
        for (var i = 0; i < Math.Max(1, Iterations); i++)
        {
            var b = GetTemporary(w, h);
            var spread = Spread * (1f + i);
            blur.SetVector("_Direction", new Vector4(spread / w, 0f, 0f, 0f));
            Blit(a, b, blur);
            blur.SetVector("_Direction", new Vector4(0f, spread / h, 0f, 0f));
            Blit(b, a, blur);
            ReleaseTemporary(b);
        }

        combine.SetTexture("_BloomTex", a);
        combine.SetFloat("_Intensity", Intensity);
        Blit(source, destination, combine);
        combine.SetTexture("_BloomTex", null);
        ReleaseTemporary(a);
    }

    protected override void OnCloned(Component source) => bright = blur = combine = null;
}
