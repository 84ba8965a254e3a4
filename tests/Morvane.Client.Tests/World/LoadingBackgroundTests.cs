/*
 * Checks the weighted choice of a loading picture from Lua rows, with the random draw passed in as
 * r so that each case is fixed.
 */
using Morvane.World;

namespace Morvane.Client.Tests.World;

/// <summary>The loading background drawn from the level rows with their weights.</summary>
public sealed class LoadingBackgroundTests : IDisposable
{
    private readonly SceneRoad road = new();

    public void Dispose() => road.Dispose();

    [Theory]
    [InlineData(5, 0, "A")]
    [InlineData(5, 100, "B")]
    [InlineData(5, 6000, "C")]
    [InlineData(50, 9000, "G")]
    [InlineData(150, 100, "H")]
    [InlineData(150, 5000, null)]
    [InlineData(1000, 0, null)]
    public void The_first_row_of_the_level_and_the_draw_pick_the_picture(int level, int r, string? expected)
    {
        // The first row holding the level decides, and its weights add up until the sum reaches r,
        // limits included. At level 5 the sums are 0, 5000 and 10000, so 0 gives A, 100 gives B
        // and 6000 gives C. At level 150 a draw of 5000 exceeds 100 and gives null, without trying
        // the next row.
        using var rows = (Lua.LuaTable)SceneRoad.Lua.DoStringResults("""
            return {
              { level_min = 1, level_max = 10, weight1 = 0, image1 = "A", weight2 = 5000, image2 = "B", weight3 = 5000, image3 = "C" },
              { level_min = 1, level_max = 99, weight1 = 10000, image1 = "G" },
              { level_min = 100, level_max = 200, weight1 = 100, image1 = "H" },
              { level_min = 100, level_max = 999, weight1 = 10000, image1 = "never: an earlier row holds the level" },
            }
            """)[0]!;
        Assert.Equal(expected, SceneManager.PickLoadingBg(rows, level, r));
    }
}
