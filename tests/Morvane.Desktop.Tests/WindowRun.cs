/*
 * Gives the window tests a host on a hand-driven clock, short ways to build a scene, and pixel
 * measures for judging the result. A test creates a WindowRun, places objects and a camera, and
 * calls Capture, which advances the clock before each frame it steps. Disposal ends the host and
 * then the run it draws.
 */
using Morvane.Desktop.Drawing;
using Morvane.Engine.Rendering;

namespace Morvane.Desktop.Tests;

/// <summary>A run on a manual clock in an open window, stepped frame by frame.</summary>
internal sealed class WindowRun : IDisposable
{
    public WindowRun(int width = 640, int height = 360)
    {
        Run = new TestRun();
        // Pacing is off because time comes from the manual clock, and the fixed size keeps the
        // pixel positions used by tests valid.
        Host = DesktopHost.Create(Run.Runtime, new DesktopHostOptions { Width = width, Height = height, PaceFrames = false, Resizable = false });
    }

    public TestRun Run { get; }

    public DesktopHost Host { get; }

    public Runtime Runtime => Run.Runtime;

    /// <summary>Steps <paramref name="frames"/> frames, then one more whose picture it returns (and keeps beside the tests).</summary>
    public Screenshot Capture(string name, int frames = 1)
    {
        // With the default of 1, two frames pass in all: one stepped here and the one captured.
        // Changes made just before the call thus have a frame to take effect.
        for (var i = 0; i < frames; i++)
        {
            Run.Clock.Advance(1 / 30.0);
            Host.Step();
        }

        Run.Clock.Advance(1 / 30.0);
        var shot = Host.Capture();
        // The name decides the path, so captures with the same name share one file.
        shot.SavePng(Path.Combine(AppContext.BaseDirectory, "shots", name + ".png"));
        return shot;
    }

    public static Entity Place(string name, Mesh mesh, Material material, Vector3 position, int layer = 0)
    {
        var e = new Entity(name) { Layer = layer };
        e.Transform.Position = position;
        var r = e.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return e;
    }

    /// <summary>A camera at <paramref name="position"/> looking at <paramref name="target"/>, clearing to a plain colour.</summary>
    public static Camera Look(Vector3 position, Vector3 target, Colour? background = null)
    {
        // The tag marks this as the main camera.
        var e = new Entity("Main Camera") { Tag = Camera.MainCameraTag };
        e.Transform.Position = position;
        e.Transform.LookAt(target);
        var c = e.AddComponent<Camera>();
        c.ClearFlags = CameraClear.SolidColour;
        c.BackgroundColour = background ?? Colour.Black;
        return c;
    }

    /// <summary>
    /// Makes a new material on each call, so changing one object's material leaves the others
    /// alone.
    /// </summary>
    public static Material Unlit(Colour colour) => new(ShaderRegistry.UnlitShaderName) { Colour = colour };

    public void Dispose()
    {
        // The host goes first, since it was created on the run's runtime.
        Host.Dispose();
        Run.Dispose();
    }
}

internal static class Pixels
{
    /// <summary>The centre of the pixels that <paramref name="match"/> picks, from the top left; none when no pixel does.</summary>
    public static Vector2? Centroid(this Screenshot shot, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        // Doubles keep the sums exact: the x values of a full 640 by 360 picture add up to about
        // 73.6 million, beyond the 16.7 million up to which a float holds every whole number.
        double sx = 0, sy = 0;
        var n = 0;
        for (var y = 0; y < shot.Height; y++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                if (match(shot[x, y]))
                {
                    sx += x;
                    sy += y;
                    n++;
                }
            }
        }

        // Null keeps an empty match from becoming 0 / 0, which is NaN.
        return n == 0 ? null : new Vector2((float)(sx / n), (float)(sy / n));
    }

    public static int Count(this Screenshot shot, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        var n = 0;
        for (var y = 0; y < shot.Height; y++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                n += match(shot[x, y]) ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>
    /// The weak channels must stay under 60, so white and magenta do not pass as red.
    /// </summary>
    public static bool IsRed((byte R, byte G, byte B, byte A) c) => c.R > 200 && c.G < 60 && c.B < 60;

    public static bool IsBlue((byte R, byte G, byte B, byte A) c) => c.B > 200 && c.R < 60 && c.G < 60;

    public static bool IsMagenta((byte R, byte G, byte B, byte A) c) => c.R > 200 && c.B > 200 && c.G < 60;
}
