/*
 * Decides how each C# type crosses into and out of Lua, and expresses that as pieces of C# source
 * for the generated wrappers. Marshalling.For tries the special cases first and ends with plain
 * structs and objects, returning a Marshal or null with a reason. It calls itself for enums and,
 * through Element, for collections, while Delegate builds the adapter for callbacks. Marshal holds
 * the pieces as templates and fills $I, $A and $V by text replacement. The templates expect the
 * names lua and l to be in scope where they are inserted.
 */
using Microsoft.CodeAnalysis;

namespace Morvane.Lua.Generator;

/// <summary>How one C# type crosses into and out of Lua: the code that reads it, pushes it and tests for it.</summary>
internal sealed class Marshal
{
    /// <summary>
    /// An expression that yields the C# value.
    /// </summary>
    private readonly string read;
    private readonly string push;
    /// <summary>
    /// A boolean expression that tests a slot without converting it.
    /// </summary>
    private readonly string check;
    private readonly string strictCheck;

    public Marshal(string luaType, string read, string push, string check, string? strictCheck = null)
    {
        LuaType = luaType;
        this.read = read;
        this.push = push;
        this.check = check;
        // Without a strict test of its own a type uses the ordinary one in both rounds, and
        // HasStrictCheck is then false.
        this.strictCheck = strictCheck ?? check;
    }

    /// <summary>How the script reference names the type.</summary>
    public string LuaType { get; }

    /// <summary>The reading code with its placeholders: $I the stack slot, $A the argument number.</summary>
    public string ReadTemplate => read;

    /// <summary>Code reading stack slot <paramref name="index"/> as argument <paramref name="argument"/>.</summary>
    public string Read(string index, int argument) => read.Replace("$I", index).Replace("$A", argument.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// The value goes in without parentheses, and the enum template puts casts straight before it.
    /// Pass a name or a call: with a + b only a would be cast.
    /// </summary>
    public string Push(string value) => push.Replace("$V", value);

    public string Check(string index) => check.Replace("$I", index);

    /// <summary>
    /// The test of the first round of overload choice: an integer parameter takes only a number without a fraction
    /// there, so that 0.25 reaches a floating-point overload of the same arity before it is cut to an integer.
    /// </summary>
    public string StrictCheck(string index) => strictCheck.Replace("$I", index);

    /// <summary>
    /// Compares the texts; of the marshals built here, only those from Integer differ.
    /// </summary>
    public bool HasStrictCheck => strictCheck != check;
}

internal static class Marshalling
{
    /// <summary>
    /// The global:: prefix keeps a namespace or type in the user's project from capturing the name.
    /// </summary>
    private const string State = "global::Morvane.Lua.LuaState";

    /// <summary>The marshalling of a type, or null with the reason when Lua cannot carry it.</summary>
    public static Marshal? For(ITypeSymbol type, out string? reason)
    {
        // Each success leaves this null; the branches that refuse a type set it, directly or
        // through Element and Delegate.
        reason = null;
        var name = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean:
                return new Marshal("boolean", "lua.ToBoolean(l, $I, $A)", State + ".PushBoolean(l, $V)", State + ".IsBoolean(l, $I)");
            case SpecialType.System_Double:
                return Number("ToDouble");
            case SpecialType.System_Single:
                return Number("ToSingle");
            case SpecialType.System_Int32:
                return Integer("ToInt32");
            case SpecialType.System_UInt32:
                return Integer("ToUInt32");
            case SpecialType.System_Int16:
                return Integer("ToInt16");
            case SpecialType.System_UInt16:
                return Integer("ToUInt16");
            case SpecialType.System_Byte:
                return Integer("ToByte");
            case SpecialType.System_SByte:
                return Integer("ToSByte");
            case SpecialType.System_Int64:
                // The 64-bit types have conversions of their own because a double is exact only up
                // to 2^53: 9007199254740993 would turn into 9007199254740992.
                return new Marshal("int64", "lua.ToInt64(l, $I, $A)", "lua.PushInt64(l, $V)", "lua.IsInteger64(l, $I)");
            case SpecialType.System_UInt64:
                return new Marshal("int64", "lua.ToUInt64(l, $I, $A)", "lua.PushUInt64(l, $V)", "lua.IsInteger64(l, $I)");
            case SpecialType.System_String:
                return new Marshal("string", "lua.ToText(l, $I, $A)", "lua.PushString(l, $V)", State + ".IsString(l, $I)");
            case SpecialType.System_Object:
                // Takes whatever the slot holds, so its test is simply true and an object
                // parameter never rules out an overload.
                return new Marshal("any", "lua.ToAny(l, $I)", "lua.PushAny(l, $V)", "true");
        }

        if (type is IArrayTypeSymbol array)
        {
            if (array.Rank != 1)
            {
                reason = "arrays of more than one dimension are not supported";
                return null;
            }

            // Must come before the general array case, or byte[] would be a list of integers. Here
            // it crosses as a Lua string and is called "bytes", while int[] becomes "list of
            // integer".
            if (array.ElementType.SpecialType == SpecialType.System_Byte)
            {
                return new Marshal("bytes", "lua.ToBytes(l, $I, $A)", State + ".PushBytes(l, $V)", State + ".IsString(l, $I)");
            }

            var element = Element(array.ElementType, out reason);
            return element is null ? null : Sequence(element, "ToArray", Fq(array.ElementType));
        }

        // Has to precede the value-type branch, which would carry an enum as an object instead of
        // a number.
        if (type.TypeKind == TypeKind.Enum && type is INamedTypeSymbol { EnumUnderlyingType: { } underlying })
        {
            // The underlying type is one of the integer types handled above, so the result cannot
            // be null.
            var under = For(underlying, out _)!;
            var cast = underlying.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
            // The read keeps its placeholders for later: an int-based enum Mode in namespace N
            // gives "(global::N.Mode)lua.ToInt32(l, $I, $A)".
            return new Marshal(
                LuaPath(type),
                "(" + name + ")" + under.ReadTemplate,
                State + ".PushNumber(l, (double)(" + cast + ")$V)",
                State + ".IsNumber(l, $I)");
        }

        // These types are known only by their full names. If one is renamed or moved, it falls
        // through to the struct or object marshal at the end without any error.
        switch (name)
        {
            case "global::Morvane.Lua.LuaState":
                // The parameter receives the machine already at hand; no stack slot is read.
                return new Marshal("machine", "lua", "lua.PushObject(l, $V)", "true");
            case "global::System.Numerics.Vector2":
                return Table("Vector2", "ToVector2", "PushVector2");
            case "global::System.Numerics.Vector3":
                return Table("Vector3", "ToVector3", "PushVector3");
            case "global::System.Numerics.Vector4":
                return Table("Vector4", "ToVector4", "PushVector4");
            case "global::System.Numerics.Quaternion":
                return Table("Quaternion", "ToQuaternion", "PushQuaternion");
            case "global::Morvane.Engine.Maths.Colour":
                return Table("Colour", "ToColour", "PushColour");
            case "global::Morvane.Lua.LuaFunction":
                return new Marshal("function", "lua.ToFunction(l, $I, $A)", "lua.PushReference(l, $V)", State + ".IsFunction(l, $I)");
            case "global::Morvane.Lua.LuaTable":
                return new Marshal("table", "lua.ToTable(l, $I, $A)", "lua.PushReference(l, $V)", State + ".IsTableOrNil(l, $I)");
        }

        if (type is INamedTypeSymbol { IsGenericType: true } generic)
        {
            // The unbound definition makes List<int> and List<string> meet the same case. This
            // text has no global:: prefix, unlike the names compared above.
            var definition = generic.ConstructedFrom.ToDisplayString();
            switch (definition)
            {
                case "System.Collections.Generic.List<T>":
                case "System.Collections.Generic.IList<T>":
                case "System.Collections.Generic.IReadOnlyList<T>":
                case "System.Collections.Generic.ICollection<T>":
                case "System.Collections.Generic.IReadOnlyCollection<T>":
                case "System.Collections.Generic.IEnumerable<T>":
                    var element = Element(generic.TypeArguments[0], out reason);
                    // One reader serves all six, since List<T> implements each of these
                    // interfaces. An IReadOnlyList<int> is read with "lua.ToList<int>(l, $I, $A)".
                    return element is null ? null : Sequence(element, "ToList", Fq(generic.TypeArguments[0]));
                case "System.Collections.Generic.Dictionary<TKey, TValue>":
                case "System.Collections.Generic.IDictionary<TKey, TValue>":
                case "System.Collections.Generic.IReadOnlyDictionary<TKey, TValue>":
                    var key = Element(generic.TypeArguments[0], out reason);
                    // The value type is not examined after a refused key, so the key's reason is
                    // not overwritten.
                    var value = key is null ? null : Element(generic.TypeArguments[1], out reason);
                    if (key is null || value is null)
                    {
                        return null;
                    }

                    var args = Fq(generic.TypeArguments[0]) + ", " + Fq(generic.TypeArguments[1]);
                    // Dictionary<string, int> is shown as "table of string to integer".
                    return new Marshal(
                        "table of " + key.LuaType + " to " + value.LuaType,
                        "lua.ToDictionary<" + args + ">(l, $I, $A)",
                        "lua.PushDictionary<" + args + ">(l, $V)",
                        State + ".IsTableOrNil(l, $I)");
            }
        }

        // Comes before the final fallback, which would treat a delegate as an ordinary object and
        // not accept a Lua function for it.
        if (type.TypeKind == TypeKind.Delegate && type is INamedTypeSymbol { DelegateInvokeMethod: { } invoke })
        {
            return Delegate(name, invoke, out reason);
        }

        // Must be refused before the value-type branch: a span is a value type, but the generated
        // ToValue<...> call could not take it as a type argument.
        if (type.IsRefLikeType || type.TypeKind == TypeKind.Pointer || type.TypeKind == TypeKind.FunctionPointer)
        {
            reason = "by-reference and pointer types cannot be held by Lua";
            return null;
        }

        // Catches T itself; a List<T> with an open T is refused with the same reason through
        // Element.
        if (type is ITypeParameterSymbol)
        {
            reason = "generic members are not supported";
            return null;
        }

        if (type.IsValueType)
        {
            // Without this test int? would pass as an ordinary struct below.
            if (type is INamedTypeSymbol { IsGenericType: true, ConstructedFrom.SpecialType: SpecialType.System_Nullable_T })
            {
                reason = "nullable values are not supported";
                return null;
            }

            return new Marshal(LuaPath(type), "lua.ToValue<" + name + ">(l, $I, $A)", "lua.PushObject(l, $V)", "lua.IsValue<" + name + ">(l, $I)");
        }

        // Any reference type left over ends here, interfaces and unlisted generic classes
        // included, so For refuses none of them.
        return new Marshal(LuaPath(type), "lua.ToObject<" + name + ">(l, $I, $A)", "lua.PushObject(l, $V)", "lua.IsObject<" + name + ">(l, $I)");
    }

    /// <summary>The Lua name of a type as the reference shows it: its path under Morvane when exported.</summary>
    public static string LuaPath(ITypeSymbol type)
    {
        // Follows the same naming rule as ExportModel.PathOf, but does not check whether the type
        // is exported.
        var name = ExportModel.LuaName(type);
        return type.ContainingType is { } outer ? LuaPath(outer) + "." + name : name;
    }

    public static string Fq(ITypeSymbol type) => type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    private static Marshal Number(string reader, string luaType = "number") =>
        new Marshal(luaType, "lua." + reader + "(l, $I, $A)", State + ".PushNumber(l, $V)", State + ".IsNumber(l, $I)");

    /// <summary>
    /// The ordinary test is the same as for floating-point types; only the strict one asks for a
    /// whole number.
    /// </summary>
    private static Marshal Integer(string reader) =>
        new Marshal("integer", "lua." + reader + "(l, $I, $A)", State + ".PushNumber(l, $V)", State + ".IsNumber(l, $I)", State + ".IsIntegral(l, $I)");

    private static Marshal Table(string luaType, string reader, string pusher) =>
        new Marshal(luaType, "lua." + reader + "(l, $I, $A)", "lua." + pusher + "(l, $V)", State + ".IsTable(l, $I)");

    /// <summary>
    /// The test looks at the table alone and accepts nil, not at the elements, so it cannot tell a
    /// List&lt;int&gt; overload from a List&lt;string&gt; one.
    /// </summary>
    private static Marshal Sequence(Marshal element, string reader, string elementType) =>
        new Marshal(
            "list of " + element.LuaType,
            "lua." + reader + "<" + elementType + ">(l, $I, $A)",
            "lua.PushList<" + elementType + ">(l, $V)",
            State + ".IsTableOrNil(l, $I)");

    /// <summary>Elements of collections go through the run-time generic conversions, which know the simple types and objects.</summary>
    private static Marshal? Element(ITypeSymbol type, out string? reason)
    {
        // Asked first so that a type Lua cannot carry at all keeps its own, more exact reason.
        var marshal = For(type, out reason);
        if (marshal is null)
        {
            return null;
        }

        // Nesting is recognised partly by the wording of LuaType, so the phrases "list of" and
        // "table of" must not change without this test. The list phrase counts only for generic
        // types, as an exported name may begin with "list" too. A byte[] passes because it crosses
        // as a string, and a LuaTable because its name is just "table".
        if (type is IArrayTypeSymbol { ElementType.SpecialType: not SpecialType.System_Byte } || type.TypeKind == TypeKind.Delegate ||
            (type is INamedTypeSymbol { IsGenericType: true } && marshal.LuaType.StartsWith("list", System.StringComparison.Ordinal)) ||
            marshal.LuaType.StartsWith("table of", System.StringComparison.Ordinal))
        {
            reason = "collections of collections or of functions are not supported";
            return null;
        }

        return marshal;
    }

    private static Marshal? Delegate(string name, IMethodSymbol invoke, out string? reason)
    {
        reason = null;
        var parameters = invoke.Parameters;
        // Call is used with at most four arguments and Invoke with at most three besides the
        // result. By-reference parameters are refused because the lambda lists bare names.
        if (parameters.Any(p => p.RefKind != RefKind.None) || parameters.Length > 4 || (!invoke.ReturnsVoid && parameters.Length > 3))
        {
            reason = "a delegate may take up to four plain arguments (three when it returns a value)";
            return null;
        }

        var names = string.Join(", ", parameters.Select((_, i) => "p" + i));
        var types = parameters.Select(p => Fq(p.Type)).ToList();
        string body;
        if (invoke.ReturnsVoid)
        {
            // An Action<int, string> gives "f.Call<int, string>(p0, p1)". With no parameters the
            // angle brackets are dropped, as "f.Call<>()" is not valid C#.
            body = "f.Call" + (types.Count > 0 ? "<" + string.Join(", ", types) + ">" : "") + "(" + names + ")";
        }
        else
        {
            // The result type goes last, as in Func: a Func<int, bool> gives "f.Invoke<int,
            // bool>(p0)".
            types.Add(Fq(invoke.ReturnType));
            body = "f.Invoke<" + string.Join(", ", types) + ">(" + names + ")";
        }

        // The outer lambda is static, so it cannot capture the wrapper's locals; the inner one,
        // which becomes the delegate, holds only f.
        return new Marshal(
            "function",
            "lua.DelegateFor<" + name + ">(l, $I, $A, static f => (" + names + ") => " + body + ")",
            "lua.PushAny(l, $V)",
            State + ".IsFunction(l, $I)");
    }
}
