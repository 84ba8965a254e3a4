/*
 * Composes the script reference from the declarations and compares it with docs/scripting.md,
 * replacing the file when they differ so that the next run passes.
 */
using Morvane.Lua;

namespace Morvane.Client.Tests.Core;

public sealed class ScriptReferenceTests
{
    /// <summary>docs/scripting.md is what the declarations say; when it is not, the test writes it anew and fails.</summary>
    [Fact]
    public void The_script_reference_matches_the_declarations()
    {
        var expected = ScriptReference.Compose(ScriptReference.Binding, Client.LuaExports.Reference);
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test output folder to the nearest folder holding Morvane.slnx. Past the
        // drive's root the parent is null, which the assertion below reports.
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Morvane.slnx")))
        {
            root = root.Parent;
        }

        Assert.NotNull(root);
        var path = Path.Combine(root.FullName, "docs", "scripting.md");
        // A missing file reads as empty text and so counts as out of date.
        var actual = File.Exists(path) ? File.ReadAllText(path) : "";
        if (actual != expected)
        {
            File.WriteAllText(path, expected);
        }

        Assert.True(actual == expected, "docs/scripting.md was out of date and has been written again; commit it.");
        // Checks the composed text itself, so a reference that lost its entries cannot pass merely
        // by matching the file.
        Assert.Contains("- `transform:SetParent(newParent: Transform, worldPositionStays?: boolean)`", expected, StringComparison.Ordinal);
        Assert.Contains("networkManager:SendConnect()", expected, StringComparison.Ordinal);
    }
}
