namespace Morvane.Lua.Tests;

public sealed class ReferenceTests
{
    /// <summary>docs/scripting.md is what the declarations say; when it is not, the test writes it anew and fails.</summary>
    [Fact]
    public void TheScriptReferenceMatchesTheDeclarations()
    {
        var expected = ScriptReference.Compose(ScriptReference.Binding);
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Morvane.slnx")))
        {
            root = root.Parent;
        }

        Assert.NotNull(root);
        var path = Path.Combine(root.FullName, "docs", "scripting.md");
        var actual = File.Exists(path) ? File.ReadAllText(path) : "";
        if (actual != expected)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, expected);
        }

        Assert.True(actual == expected, "docs/scripting.md was out of date and has been written again; commit it.");
        Assert.Contains("- `transform:SetParent(newParent: Transform, worldPositionStays?: boolean)`", expected, StringComparison.Ordinal);
    }

    [Fact]
    public void TheReferenceListsTestExportsWithTheirSummaries()
    {
        Assert.Contains("### Morvane.LoudCounter (object, from Counter)", LuaExports.Reference, StringComparison.Ordinal);
        Assert.Contains("- `counter:Each(count: integer, visit: function)`: Calls the script back with each number in turn.", LuaExports.Reference, StringComparison.Ordinal);
        Assert.Contains("- `counter:TryHalf(n: integer) → boolean, integer`", LuaExports.Reference, StringComparison.Ordinal);
        Assert.Contains("- `Morvane.Counter.Made`: integer (read, write): How many counters were made.", LuaExports.Reference, StringComparison.Ordinal);
        Assert.Contains("- `Dark = 2`", LuaExports.Reference, StringComparison.Ordinal);
    }
}
