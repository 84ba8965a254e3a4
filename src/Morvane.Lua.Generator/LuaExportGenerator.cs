/*
 * Collects what a compilation exports to Lua and adds it as one generated source, LuaExports.g.cs.
 * Symbols bearing the export attribute enter ExportModel through AddMarked, and types named by an
 * export-type attribute on a holder enter through AddExternal. Both fill one ExportedType per type
 * symbol, so the two routes can add to the same type. Run then sorts the types by Lua path and
 * hands them to Emitter for the text. Marshalling takes its type names from the same LuaName.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;

namespace Morvane.Lua.Generator;

/// <summary>
/// Writes the Lua wrappers of every type and member marked for export, their registration and the script reference.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class LuaExportGenerator : IIncrementalGenerator
{
    /// <summary>
    /// The lookup is by full name, so renaming or moving the attribute without changing this string
    /// finds nothing and raises no error. LuaName repeats the same string and must change with it.
    /// </summary>
    private const string ExportAttribute = "Morvane.Lua.LuaExportAttribute";
    private const string ExportTypeAttribute = "Morvane.Lua.LuaExportTypeAttribute";

    internal static readonly DiagnosticDescriptor Unsupported = new(
        "MLUA001",
        "Member cannot be exported to Lua",
        "{0} cannot be exported to Lua: {1}",
        "Lua",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    internal static readonly DiagnosticDescriptor UnknownMember = new(
        "MLUA002",
        "Named member not found",
        "{0} has no public member named '{1}' to export",
        "Lua",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        // The predicate accepts each node because the attribute lookup has already filtered them;
        // only the symbol is passed on.
        var marked = context.SyntaxProvider
            .ForAttributeWithMetadataName(ExportAttribute, static (_, _) => true, static (c, _) => c.TargetSymbol)
            .Collect();
        var external = context.SyntaxProvider
            .ForAttributeWithMetadataName(ExportTypeAttribute, static (_, _) => true, static (c, _) => c.TargetSymbol)
            .Collect();
        var input = context.CompilationProvider.Combine(marked).Combine(external);
        // Combine nests its pairs, so all is ((compilation, marked), external).
        context.RegisterSourceOutput(input, static (spc, all) => Run(spc, all.Left.Left, all.Left.Right, all.Right));
    }

    private static void Run(SourceProductionContext context, Compilation compilation, ImmutableArray<ISymbol> marked, ImmutableArray<ISymbol> external)
    {
        var model = new ExportModel(compilation);
        // A partial type with the attribute on two of its parts is found twice but must be handled
        // once.
        foreach (var symbol in marked.Distinct(SymbolEqualityComparer.Default))
        {
            model.AddMarked(symbol);
        }

        // GetAttributes returns the attributes of all parts of a holder, so a repeated holder
        // would add the constructors asked for by "new" twice.
        foreach (var holder in external.Distinct(SymbolEqualityComparer.Default))
        {
            // The pipeline kept only the holder, which may carry several of these attributes among
            // others, so they are picked out again by name.
            foreach (var attribute in holder.GetAttributes().Where(a => a.AttributeClass?.ToDisplayString() == ExportTypeAttribute))
            {
                model.AddExternal(context, holder, attribute);
            }
        }

        var emitter = new Emitter(compilation, context);
        // Ordinal order by path makes the output independent of culture and of the order in which
        // symbols were found.
        context.AddSource("LuaExports.g.cs", emitter.Emit(model.Types.OrderBy(t => t.Path, System.StringComparer.Ordinal).ToList()));
    }
}

/// <summary>One exported type with the members chosen for Lua, grouped by their Lua name.</summary>
internal sealed class ExportedType
{
    public ExportedType(INamedTypeSymbol symbol, string path)
    {
        Symbol = symbol;
        Path = path;
    }

    public INamedTypeSymbol Symbol { get; }

    public string Path { get; }

    /// <summary>
    /// Lua names in the order they were first added, since Members promises no order of its own.
    /// Add keeps the two in step.
    /// </summary>
    public List<string> Order { get; } = new List<string>();

    /// <summary>
    /// Several symbols under one Lua name are its overloads.
    /// </summary>
    public Dictionary<string, List<ISymbol>> Members { get; } = new Dictionary<string, List<ISymbol>>();

    public List<IMethodSymbol> Constructors { get; } = new List<IMethodSymbol>();

    public void Add(string name, ISymbol member)
    {
        if (!Members.TryGetValue(name, out var list))
        {
            list = new List<ISymbol>();
            Members[name] = list;
            Order.Add(name);
        }

        // A member can arrive both by its own mark and by name from outside; under the same Lua
        // name it is kept once.
        if (!list.Contains(member, SymbolEqualityComparer.Default))
        {
            list.Add(member);
        }
    }
}

internal sealed class ExportModel
{
    private readonly Dictionary<INamedTypeSymbol, ExportedType> types = new Dictionary<INamedTypeSymbol, ExportedType>(SymbolEqualityComparer.Default);

    public ExportModel(Compilation compilation) => Compilation = compilation;

    public Compilation Compilation { get; }

    public IEnumerable<ExportedType> Types => types.Values;

    public void AddMarked(ISymbol symbol)
    {
        switch (symbol)
        {
            case INamedTypeSymbol type:
                // Only makes sure the type has an entry; its members need marks of their own or a
                // place in an export-type attribute.
                TypeOf(type);
                break;
            // Must stand before the general method case, which would file a constructor as a
            // member named ".ctor".
            case IMethodSymbol { MethodKind: MethodKind.Constructor } constructor:
                TypeOf(constructor.ContainingType).Constructors.Add(constructor);
                break;
            case IMethodSymbol or IPropertySymbol or IFieldSymbol:
                TypeOf(symbol.ContainingType).Add(LuaName(symbol), symbol);
                break;
        }
    }

    public void AddExternal(SourceProductionContext context, ISymbol holder, AttributeData attribute)
    {
        // Code that does not compile can give an argument that is no type; such an attribute is
        // passed over without a diagnostic.
        if (attribute.ConstructorArguments.Length < 1 || attribute.ConstructorArguments[0].Value is not INamedTypeSymbol type)
        {
            return;
        }

        var exported = TypeOf(type);
        // Without a second argument the type is still entered, but with no members.
        var names = attribute.ConstructorArguments.Length > 1
            ? attribute.ConstructorArguments[1].Values.Select(v => v.Value as string).Where(v => v is not null).Cast<string>()
            : Enumerable.Empty<string>();
        foreach (var name in names)
        {
            if (name == "new")
            {
                // An implicit public parameterless constructor is included here, whereas
                // AllMembers leaves implicit members out.
                exported.Constructors.AddRange(type.InstanceConstructors.Where(c => c.DeclaredAccessibility == Accessibility.Public));
                continue;
            }

            var members = AllMembers(type, name).ToList();
            if (members.Count == 0)
            {
                // The diagnostic points at the holder, as the type itself may come from a
                // referenced assembly without source. The remaining names are still handled.
                context.ReportDiagnostic(Diagnostic.Create(LuaExportGenerator.UnknownMember, holder.Locations.FirstOrDefault(), type.Name, name));
            }

            foreach (var member in members)
            {
                // Filed under the requested C# name; a name given in the member's own export
                // attribute is not consulted here.
                exported.Add(name, member);
            }
        }
    }

    /// <summary>Public members of that name on the type and its bases, nearest first, without overridden duplicates.</summary>
    private static IEnumerable<ISymbol> AllMembers(INamedTypeSymbol type, string name)
    {
        // Holds what was already returned. If a derived type overrides Foo(int) and adds
        // Foo(string), both are returned, and the base's Foo(int) is then skipped.
        var seen = new List<ISymbol>();
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMembers(name))
            {
                if (m.DeclaredAccessibility != Accessibility.Public || m.IsImplicitlyDeclared)
                {
                    continue;
                }

                // Leaves out operators, property accessors and other special methods.
                if (m is IMethodSymbol { MethodKind: not MethodKind.Ordinary })
                {
                    continue;
                }

                if (seen.Any(s => Overrides(s, m)))
                {
                    continue;
                }

                seen.Add(m);
                yield return m;
            }
        }
    }

    private static bool Overrides(ISymbol nearer, ISymbol farther)
    {
        // The walk starts at the nearer symbol itself and follows each override down to the first
        // declaration.
        for (var s = nearer; s is not null; s = Overridden(s))
        {
            if (SymbolEqualityComparer.Default.Equals(s, farther))
            {
                return true;
            }
        }

        // Equal parameter types also count when no override links the methods, which covers hiding
        // with new. Two methods without parameters match, as All is true for an empty sequence.
        if (nearer is IMethodSymbol a && farther is IMethodSymbol b && a.Parameters.Length == b.Parameters.Length)
        {
            return a.Parameters.Zip(b.Parameters, (x, y) => SymbolEqualityComparer.Default.Equals(x.Type, y.Type)).All(x => x);
        }

        return nearer is IPropertySymbol && farther is IPropertySymbol;
    }

    private static ISymbol? Overridden(ISymbol symbol) => symbol switch
    {
        IMethodSymbol m => m.OverriddenMethod,
        IPropertySymbol p => p.OverriddenProperty,
        _ => null,
    };

    private ExportedType TypeOf(INamedTypeSymbol type)
    {
        if (!types.TryGetValue(type, out var exported))
        {
            exported = new ExportedType(type, PathOf(type));
            types[type] = exported;
        }

        return exported;
    }

    /// <summary>
    /// A type Inner within Outer becomes "Outer.Inner", with any exported name used at each level.
    /// Namespaces are not part of the path.
    /// </summary>
    private static string PathOf(INamedTypeSymbol type)
    {
        var name = LuaName(type);
        return type.ContainingType is { } outer ? PathOf(outer) + "." + name : name;
    }

    public static string LuaName(ISymbol symbol)
    {
        // Falls back to the C# name when the attribute is absent or gives no string.
        foreach (var attribute in symbol.GetAttributes())
        {
            if (attribute.AttributeClass?.ToDisplayString() == "Morvane.Lua.LuaExportAttribute" &&
                attribute.ConstructorArguments.Length == 1 && attribute.ConstructorArguments[0].Value is string name)
            {
                return name;
            }
        }

        return symbol.Name;
    }
}
