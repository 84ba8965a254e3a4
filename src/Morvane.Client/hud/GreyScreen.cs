using Morvane.Engine.Rendering;

namespace Morvane.Hud;

/// <summary>The main camera's picture in grey while the main player is dead; <see cref="grayScaleAmount"/> mixes it, 0 to 1.</summary>
public sealed class GreyScreen : ImageEffect, IUpdatable
{
    public const string ShaderName = "Custom/GreyScreen";
    public const string AmountProperty = "_LuminosityAmount";

    /// <summary>The shader's name; empty takes <see cref="ShaderName"/>.</summary>
    public string curShader = "";
    public float grayScaleAmount = 1f;
    public Material? curMaterial;

    private Shader? shader;

    /// <summary>The camera's grey screen, added (and left as it comes: enabled) when it has none.</summary>
    public static GreyScreen On(Camera camera) => camera.Entity.GetComponent<GreyScreen>() ?? camera.Entity.AddComponent<GreyScreen>();

    protected override void Start()
    {
        shader = ShaderRegistry.Of(Runtime).Find(curShader.Length > 0 ? curShader : ShaderName);
        if (shader is { IsSupported: false })
        {
            Enabled = false;
        }
    }

    public void Update() => grayScaleAmount = Math.Clamp(grayScaleAmount, 0f, 1f);

    public override void OnRenderImage(RenderTarget source, RenderTarget? destination)
    {
        if (shader is null)
        {
            Blit(source, destination);
            return;
        }

        curMaterial ??= new Material(shader.Name) { Name = "GreyScreen" };
        curMaterial.SetFloat(AmountProperty, grayScaleAmount);
        Blit(source, destination, curMaterial);
    }

    protected override void OnDisable()
    {
        if (curMaterial is not null)
        {
            DestroyImmediate(curMaterial);
            curMaterial = null;
        }
    }
}
