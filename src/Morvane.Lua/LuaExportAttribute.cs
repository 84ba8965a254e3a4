namespace Morvane.Lua;

/// <summary>
/// Exports a type or a member to the scripts, under the table <c>Morvane</c>. On a type, it makes the type known to Lua
/// (its table, and its objects as userdata); each member the scripts may call carries the attribute itself. An
/// enumeration exports all its values. The build writes the wrappers and the script reference from these declarations.
/// </summary>
[AttributeUsage(
    AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface |
    AttributeTargets.Method | AttributeTargets.Constructor | AttributeTargets.Property | AttributeTargets.Field,
    Inherited = false)]
public sealed class LuaExportAttribute : Attribute
{
    public LuaExportAttribute()
    {
    }

    /// <summary>Exports under another name than the C# one.</summary>
    public LuaExportAttribute(string name) => Name = name;

    public string? Name { get; }
}

/// <summary>
/// Exports the named members of a type that this assembly does not own, as if each carried <see cref="LuaExportAttribute"/>.
/// Put it on an empty static class; "new" names the constructors.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class LuaExportTypeAttribute : Attribute
{
    public LuaExportTypeAttribute(Type type, params string[] members)
    {
        Type = type;
        Members = members;
    }

    public Type Type { get; }

    public IReadOnlyList<string> Members { get; }
}
