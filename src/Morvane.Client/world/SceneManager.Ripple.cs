using Morvane.Core;

namespace Morvane.World;

public sealed partial class SceneManager
{
    public const string StageCameraName = "Stage Camera";

    /// <summary>A map with the water ripple starts it again from its centre over the UI camera's picture.</summary>
    private static void RestartRipple()
    {
        if (SceneLookup.FindByName(StageCameraName) is not { } stage)
        {
            return;
        }

        var wave = stage.GetComponent<WaterWaveEffect>() ?? stage.AddComponent<WaterWaveEffect>();
        wave.Enabled = false;
        wave.Enabled = true;
    }
}
