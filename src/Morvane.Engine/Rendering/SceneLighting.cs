namespace Morvane.Engine.Rendering;

public enum FogMode
{
    Off,
    Linear,
    Exponential,
    ExponentialSquared,
}

/// <summary>
/// A scene's ambient light, fog and sky, set on one object of the scene. The one in the active scene wins;
/// without any, the defaults below hold.
/// </summary>
public sealed class SceneLighting : Component
{
    public Colour Ambient = new(0.42f, 0.45f, 0.52f);
    public FogMode Fog = FogMode.Off;
    public Colour FogColour = new(0.72f, 0.80f, 0.88f);
    public float FogStart = 30f;
    public float FogEnd = 120f;
    public float FogDensity = 0.01f;
    public Colour SkyTop = new(0.30f, 0.52f, 0.85f);
    public Colour SkyHorizon = new(0.78f, 0.86f, 0.92f);
    public Colour SkyBottom = new(0.45f, 0.47f, 0.45f);

    /// <summary>A sky drawn with this material instead of the three colours.</summary>
    public Material? SkyMaterial;

    private Material? gradient;

    /// <summary>The sky's material: <see cref="SkyMaterial"/>, or the gradient kept in step with the colours.</summary>
    public Material Sky
    {
        get
        {
            if (SkyMaterial is not null)
            {
                return SkyMaterial;
            }

            gradient ??= new Material(ShaderRegistry.SkyShaderName) { Name = "sky" };
            SetIfChanged(gradient, "_SkyTop", SkyTop);
            SetIfChanged(gradient, "_SkyHorizon", SkyHorizon);
            SetIfChanged(gradient, "_SkyBottom", SkyBottom);
            return gradient;
        }
    }

    protected override void OnEnable() => Graphics.Of(Runtime).AddLighting(this);

    protected override void OnDisable() => Graphics.Of(Runtime).RemoveLighting(this);

    protected override void OnCloned(Component source) => gradient = null;

    private static void SetIfChanged(Material m, string name, Colour c)
    {
        var v = c.ToVector4();
        if (!m.Vectors.TryGetValue(name, out var old) || old != v)
        {
            m.SetVector(name, v);
        }
    }
}
