/*
 * Measures the frame rate over windows of real time and draws it as text. Update counts frames and
 * renews the text when a window ends; LateUpdate draws the latest text, so the number holds still
 * in between.
 */
using Morvane.Engine.Device;
using Morvane.Engine.Rendering;

namespace Morvane.Actions.Effects;

/// <summary>Counts frames over each half second of real time and shows the rate in a corner.</summary>
public sealed class FPSCounter : Component, IUpdatable, ILateUpdatable
{
    public float updateInterval = 0.5f;
    public float x_location = 5f;
    public float y_location = 5f;

    private int frames;
    private double lastMark;
    private float fps;
    private string text = "FPS: 0.00";

    public float Fps => fps;

    protected override void Start()
    {
        lastMark = Runtime.Time.RealTimeSinceStartup;
        frames = 0;
    }

    public void Update()
    {
        frames++;
        var now = (double)Runtime.Time.RealTimeSinceStartup;
        if (now > lastMark + updateInterval)
        {
            // Divides by the time really passed, as the window ends on the first frame beyond
            // updateInterval: 31 frames in 0.52 seconds give 59.62.
            fps = (float)(frames / (now - lastMark));
            frames = 0;
            lastMark = now;
            text = "FPS: " + fps.ToString("F2", System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void LateUpdate()
    {
        var screen = Runtime.Device().Screen;
        Gui.Label(new Rect(screen.Width - x_location, screen.Height - y_location, 100f, 30f), text);
    }
}
