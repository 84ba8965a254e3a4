/*
 * Blits the camera's picture through the wave material, handing it the tuning fields and the
 * ripple's current distance on each call, so field changes show on the next image.
 */
using Morvane.Engine.Rendering;

namespace Morvane.World;

/// <summary>A water ripple over everything its camera draws, spreading from the moment it is switched on.</summary>
public sealed class WaterWaveEffect : ImageEffect
{
    public const string BuiltInMaterial = "WaterWave";

    public float distanceFactor = 60f;
    public float timeFactor = -30f;
    public float totalFactor = 1f;
    public float waveWidth = 0.4f;
    public float waveSpeed = 0.8f;
    private float waveStartTime;
    public Material? material;

    protected override void OnEnable()
    {
        base.OnEnable();
        waveStartTime = Runtime.Time.GameTime;
        // A material assigned beforehand is kept; the built-in one is loaded only when none is
        // set.
        material ??= Runtime.BuiltIn().Load<Material>(BuiltInMaterial);
    }

    public override void OnRenderImage(RenderTarget source, RenderTarget? destination)
    {
        if (material is null)
        {
            Blit(source, destination);
            return;
        }

        material.SetFloat("_distanceFactor", distanceFactor);
        material.SetFloat("_timeFactor", timeFactor);
        material.SetFloat("_totalFactor", totalFactor);
        material.SetFloat("_waveWidth", waveWidth);
        // Distance is elapsed game time times speed: 0.5 s after enabling, at 0.8, it is 0.4.
        // Enabling again restarts it from 0.
        material.SetFloat("_curWaveDis", (Runtime.Time.GameTime - waveStartTime) * waveSpeed);
        Blit(source, destination, material);
    }
}
