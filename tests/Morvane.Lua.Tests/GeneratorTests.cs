/*
 * Runs LuaExportGenerator in memory over small C# sources and checks the errors it reports. Each
 * test hands source text to Run, which compiles it against the loaded assemblies, drives the
 * generator once and returns its diagnostics. MLUA001 is expected for a member that cannot be
 * exported, and MLUA002 for a named member that the external type does not have.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Morvane.Lua.Generator;

namespace Morvane.Lua.Tests;

/// <summary>The generator refuses what Lua cannot carry, naming the member, instead of leaving it out in silence.</summary>
public sealed class GeneratorTests
{
    [Theory]
    [InlineData("public void M(System.Span<int> s) { }", "parameter s: by-reference and pointer types cannot be held by Lua")]
    [InlineData("public T M<T>() => default!;", "generic methods are not supported")]
    [InlineData("public int? M() => null;", "its result: nullable values are not supported")]
    [InlineData("public void M(System.Action<int, int, int, int, int> a) { }", "a delegate may take up to four plain arguments")]
    [InlineData("public void M(System.Collections.Generic.List<int[]> a) { }", "collections of collections or of functions are not supported")]
    [InlineData("private void M() { }", "it must be public or internal")]
    public void UnsupportedMembersAreErrors(string member, string reason)
    {
        // With two dollar signs, single braces stay literal C# and only the doubled ones insert
        // the member under test.
        var diagnostics = Run($$"""
            namespace Sample;
            public sealed class Host
            {
                [Morvane.Lua.LuaExport]
                {{member}}
            }
            """);
        // Exactly one MLUA001 must appear, so a member reported twice fails too; diagnostics with
        // other ids are let through.
        var error = Assert.Single(diagnostics, d => d.Id == "MLUA001");
        Assert.Equal(DiagnosticSeverity.Error, error.Severity);
        Assert.Contains(reason, error.GetMessage(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    [Fact]
    public void AnExternalMemberThatDoesNotExistIsAnError()
    {
        // Append exists on StringBuilder and Nothing does not, so the error has to name the one
        // bad entry in the list.
        var diagnostics = Run("""
            namespace Sample;
            [Morvane.Lua.LuaExportType(typeof(System.Text.StringBuilder), "Append", "Nothing")]
            internal static class Exports;
            """);
        Assert.Contains(diagnostics, d => d.Id == "MLUA002" && d.GetMessage(System.Globalization.CultureInfo.InvariantCulture).Contains("'Nothing'", StringComparison.Ordinal));
    }

    private static System.Collections.Immutable.ImmutableArray<Diagnostic> Run(string source)
    {
        // Dynamic assemblies and those loaded from memory have no file to reference, so they are
        // filtered out. The list holds what happens to be loaded at this moment, which is why the
        // assembly of LuaState is appended by name below.
        var references = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && a.Location.Length > 0)
            .Select(a => MetadataReference.CreateFromFile(a.Location));
        // The same options go to the syntax tree and to the driver, because Roslyn rejects a
        // compilation whose trees differ in language version.
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var compilation = CSharpCompilation.Create(
            "Sample",
            [CSharpSyntaxTree.ParseText(source, options)],
            references.Append(MetadataReference.CreateFromFile(typeof(LuaState).Assembly.Location)),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true));
        // The diagnostics handed back come from the generator run, not from compiling the sample,
        // so ordinary compiler errors in a source do not show up in the tests. The updated
        // compilation is discarded.
        CSharpGeneratorDriver.Create([new LuaExportGenerator().AsSourceGenerator()], parseOptions: options)
            .RunGeneratorsAndUpdateCompilation(compilation, out _, out var diagnostics);
        return diagnostics;
    }
}
