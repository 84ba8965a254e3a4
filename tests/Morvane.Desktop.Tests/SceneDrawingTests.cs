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
}
