namespace Morvane.Engine.Rendering;

/// <summary>A directional light: it shines along its object's forward axis. The first enabled one lights the scene.</summary>
public sealed class Light : Component
{
    public Colour Colour = new(1f, 0.96f, 0.88f);
    public float Intensity = 1f;

    protected override void OnEnable() => Graphics.Of(Runtime).AddLight(this);

    protected override void OnDisable() => Graphics.Of(Runtime).RemoveLight(this);
}
