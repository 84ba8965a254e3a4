/*
 * Builds the script reference as Markdown, appending to one shared buffer that Text returns whole.
 * Enum writes a complete section by itself. Other types take a sequence of calls: BeginType for
 * the heading, then Methods and Property for the bullets, then EndType, and the output keeps
 * exactly that call order. Lua type names come from Marshalling, and descriptions come from the
 * XML documentation comments, which SummaryOf flattens to one line.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Microsoft.CodeAnalysis;

namespace Morvane.Lua.Generator;

/// <summary>The script reference, written from the same declarations as the wrappers.</summary>
internal sealed class Reference
{
    private readonly StringBuilder text = new StringBuilder();

    public string Text() => text.ToString();

    public void Enum(ExportedType type, List<IFieldSymbol> fields)
    {
        text.Append("### Morvane.").Append(type.Path).AppendLine(" (enumeration)");
        text.AppendLine();
        Summary(type.Symbol, "");
        foreach (var f in fields)
        {
            // The constant is formatted with the invariant culture, so the reference reads the
            // same whatever the regional settings of the machine that builds it.
            text.Append("- `").Append(f.Name).Append(" = ")
                .Append(System.Convert.ToDouble(f.ConstantValue, CultureInfo.InvariantCulture).ToString("R", CultureInfo.InvariantCulture)).Append('`');
            var summary = SummaryOf(f);
            text.AppendLine(summary.Length > 0 ? ": " + summary : "");
        }

        text.AppendLine();
    }

    public void BeginType(ExportedType type)
    {
        var kind = type.Symbol.IsStatic ? "static" : type.Symbol.IsValueType ? "value" : "object";
        // Only a meaningful base is named: a type without a base, or one deriving directly from
        // object or ValueType, gets an empty string here.
        var baseType = type.Symbol.BaseType is { SpecialType: not SpecialType.System_Object and not SpecialType.System_ValueType } b
            ? ", from " + Marshalling.LuaPath(b)
            : "";
        text.Append("### Morvane.").Append(type.Path).Append(" (").Append(kind).Append(baseType).AppendLine(")");
        text.AppendLine();
        Summary(type.Symbol, "");
    }

    /// <summary>
    /// Writes one bullet per overload under the same Lua name. Each input and result type must be
    /// one Marshalling.For can handle, because its result is dereferenced without a null check;
    /// filter the overloads before calling.
    /// </summary>
    public void Methods(ExportedType type, string luaName, List<IMethodSymbol> overloads, bool isStatic, bool constructor)
    {
        foreach (var m in overloads)
        {
            // Static calls use a dot on the full path, while instance calls use a colon on a
            // sample receiver, as in "entity:SetActive".
            var call = isStatic ? "Morvane." + type.Path + "." + luaName : Receiver(type) + ":" + luaName;
            var parameters = string.Join(", ", Emitter.Inputs(m).Select(p =>
                p.Name + (p.HasExplicitDefaultValue ? "?" : "") + ": " + Marshalling.For(p.Type, out _)!.LuaType));
            var results = new List<string>();
            // This test must come before ReturnsVoid, because Roslyn reports constructors as
            // returning void, and the new object would then be missing from the results.
            if (constructor)
            {
                results.Add(Marshalling.LuaPath(type.Symbol));
            }
            else if (!m.ReturnsVoid)
            {
                results.Add(Marshalling.For(m.ReturnType, out _)!.LuaType);
            }

            // Out and ref parameters follow the return value in declaration order, so a method
            // returning bool with one out parameter lists two results, the bool first.
            results.AddRange(m.Parameters.Where(p => p.RefKind is RefKind.Out or RefKind.Ref).Select(p => Marshalling.For(p.Type, out _)!.LuaType));
            text.Append("- `").Append(call).Append('(').Append(parameters).Append(')');
            if (results.Count > 0)
            {
                text.Append(" → ").Append(string.Join(", ", results));
            }

            text.Append('`');
            var summary = SummaryOf(m);
            text.AppendLine(summary.Length > 0 ? ": " + summary : "");
        }
    }

    public void Property(ExportedType type, string luaName, ISymbol member, string luaType, bool canRead, bool canWrite)
    {
        var owner = member.IsStatic ? "Morvane." + type.Path : Receiver(type);
        // At least one flag must be true; with both false the text would still say "write".
        var access = canRead && canWrite ? "read, write" : canRead ? "read" : "write";
        text.Append("- `").Append(owner).Append('.').Append(luaName).Append("`: ").Append(luaType).Append(" (").Append(access).Append(')');
        var summary = SummaryOf(member);
        text.AppendLine(summary.Length > 0 ? ": " + summary : "");
    }

    /// <summary>Ends a type's section with a blank line once its members are written.</summary>
    public void EndType() => text.AppendLine();

    private void Summary(ISymbol symbol, string prefix)
    {
        var summary = SummaryOf(symbol);
        // The blank line belongs to the summary, so an undocumented type does not leave two in a
        // row.
        if (summary.Length > 0)
        {
            text.Append(prefix).AppendLine(summary);
            text.AppendLine();
        }
    }

    private static string Receiver(ExportedType type)
    {
        // Lowercases just the first letter of the type name to make a sample variable:
        // "TaskHandle" becomes "taskHandle".
        var name = type.Symbol.Name;
        return char.ToLowerInvariant(name[0]) + name.Substring(1);
    }

    /// <summary>The summary of a member's documentation comment as one line of plain text.</summary>
    private static string SummaryOf(ISymbol symbol)
    {
        var xml = symbol.GetDocumentationCommentXml(CultureInfo.InvariantCulture);
        if (string.IsNullOrWhiteSpace(xml))
        {
            return "";
        }

        try
        {
            var summary = XElement.Parse(xml).Element("summary");
            if (summary is null)
            {
                return "";
            }

            var parts = new StringBuilder();
            foreach (var node in summary.Nodes())
            {
                // The order of the arms matters: the general XElement arm must stay below the
                // named ones, or references, whose elements are often empty, would vanish from the
                // sentence. Other nodes, such as XML comments, add nothing.
                parts.Append(node switch
                {
                    XText t => t.Value,
                    XElement { Name.LocalName: "see" or "seealso" } e => Cref(e),
                    XElement { Name.LocalName: "paramref" or "typeparamref" } e => (string?)e.Attribute("name") ?? "",
                    XElement { Name.LocalName: "c" or "code" } e => "`" + e.Value + "`",
                    XElement e => e.Value,
                    _ => "",
                });
            }

            // Documentation text spans several indented lines; collapsing each run of whitespace
            // to one space keeps it inside a single Markdown bullet.
            return Regex.Replace(parts.ToString(), @"\s+", " ").Trim();
        }
        catch (System.Xml.XmlException)
        {
            // Malformed documentation costs the member its description but does not stop the
            // generator.
            return "";
        }
    }

    /// <summary>
    /// Reduces a reference to its last name. "M:Morvane.Lua.LuaState.DoFile(System.String)" loses
    /// its "M:" prefix, then its parameter list, then everything up to the last dot, leaving
    /// "DoFile". The parameters must go before the dot search, or the result would be "String)".
    /// </summary>
    private static string Cref(XElement see)
    {
        var word = (string?)see.Attribute("langword");
        if (word is not null)
        {
            return word;
        }

        var cref = (string?)see.Attribute("cref") ?? "";
        var name = cref.Contains(':') ? cref.Substring(cref.IndexOf(':') + 1) : cref;
        name = name.Contains('(') ? name.Substring(0, name.IndexOf('(')) : name;
        var dot = name.LastIndexOf('.');
        return dot >= 0 ? name.Substring(dot + 1) : name;
    }
}
