/*
 * Compares lines of the generated LuaExports.Reference with the exports in the fixtures, so a
 * changed signature or summary there must be followed here.
 */
namespace Morvane.Lua.Tests;

public sealed class ReferenceTests
{
    [Fact]
    public void TheReferenceListsTestExportsWithTheirSummaries()
    {
        Assert.Contains("### Morvane.LoudCounter (object, from Counter)", LuaExports.Reference, StringComparison.Ordinal);
        Assert.Contains("- `counter:Each(count: integer, visit: function)`: Calls the script back with each number in turn.", LuaExports.Reference, StringComparison.Ordinal);
        // The out parameter is missing from the arguments and listed as a second result instead.
        Assert.Contains("- `counter:TryHalf(n: integer) → boolean, integer`", LuaExports.Reference, StringComparison.Ordinal);
        Assert.Contains("- `Morvane.Counter.Made`: integer (read, write): How many counters were made.", LuaExports.Reference, StringComparison.Ordinal);
        Assert.Contains("- `Dark = 2`", LuaExports.Reference, StringComparison.Ordinal);
    }
}
