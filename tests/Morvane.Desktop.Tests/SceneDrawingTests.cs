/*
 * Checks whole scenes in the window: that shading gives many colours, that the axes are not
 * flipped, and that light and fog act in the right places. Each test builds its scene, captures a
 * picture and compares pixels with where the camera projects known world points. Projected points
 * count from the bottom left and picture rows from the top, so each comparison turns y over.
 */
using Morvane.Engine.Rendering;

namespace Morvane.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class SceneDrawingTests
{
    [WindowFact]
    public void A_lit_scene_under_a_sky_is_drawn_with_shading_and_not_blank()
    {
        using var w = new WindowRun();
        DemoScene.Build();
        var shot = w.Capture("demo-scene", frames: 3);

        // Samples every fourth pixel both ways, 160 by 90 points at the default size. A flat fill
        // would give one colour, while shading and a sky gradient give many.
        var distinct = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < shot.Height; y += 4)
        {
            for (var x = 0; x < shot.Width; x += 4)
            {
                var c = shot[x, y];
                distinct.Add((c.R, c.G, c.B));
            }
        }

        Assert.True(distinct.Count > 50, $"only {distinct.Count} colours: the picture is nearly blank");
        var top = shot[shot.Width / 2, 2];
        var bottom = shot[shot.Width / 2, shot.Height - 3];
        Assert.True(top.B > top.G && top.B > top.R, $"the sky at the top is not blue: {top}");
        Assert.True(bottom.G > bottom.R && bottom.G > bottom.B, $"the ground at the bottom is not green: {bottom}");
        Assert.Empty(w.Run.Errors);
    }

    [WindowFact]
    public void An_asymmetric_model_is_neither_mirrored_nor_upside_down_and_lands_where_the_camera_projects_it()
    {
        using var w = new WindowRun();
        var white = WindowRun.Unlit(Colour.White);

        // An L: a tall bar on the left and a foot along the bottom, a red marker at +x and a blue one at +y.
        WindowRun.Place("upright", Shapes.Box(new Vector3(0.5f, 3f, 0.5f)), white, new Vector3(-1f, 0.5f, 0f));
        WindowRun.Place("foot", Shapes.Box(new Vector3(2.5f, 0.5f, 0.5f)), white, new Vector3(0f, -1f, 0f));
        var red = WindowRun.Place("+x", Shapes.Box(new Vector3(0.6f)), WindowRun.Unlit(Colour.Red), new Vector3(3f, 0f, 0f));
        var blue = WindowRun.Place("+y", Shapes.Box(new Vector3(0.6f)), WindowRun.Unlit(Colour.Blue), new Vector3(0f, 3f, 0f));
        var camera = WindowRun.Look(new Vector3(0f, 0f, -10f), Vector3.Zero);

        var shot = w.Capture("orientation");
        // Centroid gives null when no pixel matches, so a missing marker fails here with its own
        // message.
        var r = shot.Centroid(Pixels.IsRed) ?? throw new Xunit.Sdk.XunitException("the +x marker is not drawn");
        var b = shot.Centroid(Pixels.IsBlue) ?? throw new Xunit.Sdk.XunitException("the +y marker is not drawn");
        // With 640 by 360 pixels, the red centre must lie right of x = 384 and the blue one above
        // row 144.
        Assert.True(r.X > shot.Width * 0.6f, $"+x is not on the right: {r}");
        Assert.True(b.Y < shot.Height * 0.4f, $"+y is not at the top: {b}");

        // Screen points count from the bottom left, pictures from the top left.
        foreach (var (marker, seen) in new[] { (red, r), (blue, b) })
        {
            var p = camera.WorldToScreenPoint(marker.Transform.Position);
            // Three pixels either way leave room for rounding and for the box's depth in
            // perspective.
            Assert.InRange(seen.X, p.X - 3f, p.X + 3f);
            Assert.InRange(seen.Y, shot.Height - p.Y - 3f, shot.Height - p.Y + 3f);
        }

        // The foot reaches right from the upright, so the bottom row of the L is white to the right of the bar.
        var footRow = (int)(shot.Height - camera.WorldToScreenPoint(new Vector3(0f, -1f, 0f)).Y);
        // The foot spans x from −1.25 to 1.25, so x = 1 falls on it, past the upright that ends at
        // −0.75, and x = −2 falls on empty background.
        var rightOfBar = (int)camera.WorldToScreenPoint(new Vector3(1f, -1f, 0f)).X;
        var leftOfBar = (int)camera.WorldToScreenPoint(new Vector3(-2f, -1f, 0f)).X;
        Assert.True(shot[rightOfBar, footRow].R > 200, "the foot is not to the right");
        Assert.True(shot[leftOfBar, footRow].R < 50, "something stands left of the upright");
    }

    [WindowFact]
    public void Faces_toward_the_light_are_brighter_and_fog_hides_the_distance()
    {
        using var w = new WindowRun();
        var sun = new Entity("sun");
        sun.Transform.EulerAngles = new Vector3(0f, -90f, 0f);
        sun.AddComponent<Light>();
        var lit = new Material(ShaderRegistry.LitShaderName);
        var near = WindowRun.Place("near", Shapes.Box(Vector3.One), lit, new Vector3(0f, 0f, 0f));
        // Turns an edge toward the camera, so that one visible face leans to +x and the other to
        // −x.
        near.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
        WindowRun.Place("far", Shapes.Box(new Vector3(6f)), lit, new Vector3(14f, 0f, 60f));
        var settings = new Entity("settings").AddComponent<SceneLighting>();
        settings.Fog = FogMode.Linear;
        // The near box is about 4 units from the camera, short of where the fog starts. The far
        // box's front is at z = 57, 61 units from the camera at z = −4 and past the end at 40, so
        // it should take the full fog colour.
        settings.FogStart = 5f;
        settings.FogEnd = 40f;
        settings.FogColour = new Colour(1f, 0f, 0f);
        var camera = WindowRun.Look(new Vector3(0f, 0f, -4f), Vector3.Zero);

        var shot = w.Capture("lighting");

        // The light shines toward −x, so the box's face turned to +x is lit and its −x face is in ambient light.
        var lit1 = Screen(shot, camera, new Vector3(0.25f, 0f, -0.25f));
        var dark = Screen(shot, camera, new Vector3(-0.25f, 0f, -0.25f));
        Assert.True(lit1.R > dark.R + 60, $"lit {lit1} against unlit {dark}");
        var far = Screen(shot, camera, new Vector3(14f, 0f, 57f));
        Assert.True(far.R > 200 && far.G < 60, $"the far box is not lost in the red fog: {far}");
    }

    private static (byte R, byte G, byte B, byte A) Screen(Drawing.Screenshot shot, Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return shot[(int)p.X, shot.Height - 1 - (int)p.Y];
    }
}
