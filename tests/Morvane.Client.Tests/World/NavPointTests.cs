/*
 * Steps a NavPoint once under each platform kind and checks that a sphere child exists for the
 * editor kind alone, with its size taken from the point's radius.
 */
using Morvane.Engine.Rendering;
using Morvane.World;

namespace Morvane.Client.Tests.World;

public sealed class NavPointTests
{
    [Theory]
    [InlineData(PlatformKind.Editor, true)]
    [InlineData(PlatformKind.Desktop, false)]
    [InlineData(PlatformKind.Android, false)]
    public void A_nav_point_shows_its_sphere_under_the_editor_kind_only(PlatformKind platform, bool shown)
    {
        using var run = new TestRun(new RuntimeOptions { Platform = platform });
        var point = new Entity("point").AddComponent<NavPoint>();
        point.areaRadius = 2.5f;
        // The radius is set before this step, so the sphere's half-width on X must come out at
        // 2.5.
        run.Step();
        var sphere = point.Transform.Find(NavPoint.SphereNode);
        Assert.Equal(shown, sphere is not null);
        if (sphere is not null)
        {
            var renderer = sphere.GetComponent<MeshRenderer>()!;
            Assert.Equal(2.5f, renderer.Mesh!.Bounds.Extents.X, 0.01f);
            Assert.Equal(new Colour(1, 1, 0, 0.6f), renderer.SharedMaterial!.Colour);
        }
    }
}
