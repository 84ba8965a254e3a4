/*
 * Collects the wrappers of one exported type and hands them to the Lua state. Instance members go
 * straight into the TypeBinding that LuaState.Bind returned, while static members wait in lists
 * held by LuaTypeExport and reach Lua only when Done passes them to PlaceClass. The registering
 * methods return the same object so that calls can be chained, and Done has to come last.
 */
using static Morvane.Lua.Native.LuaNative;

namespace Morvane.Lua;

/// <summary>The members of one exported C# type, as its wrappers registered them.</summary>
internal sealed unsafe class TypeBinding(Type type, string luaName)
{
    public Type Type { get; } = type;

    public string LuaName { get; } = luaName;

    public List<ExportedMethod> Methods { get; } = [];

    public List<ExportedProperty> Properties { get; } = [];

    /// <summary>
    /// Stays NoRef until a reference is stored, so compare with NoRef before using it.
    /// </summary>
    public int MetaRef { get; set; } = NoRef;
}

/// <summary>
/// Holds a raw function pointer rather than a delegate, so there is no delegate object to keep
/// alive while Lua can call it.
/// </summary>
internal readonly unsafe struct ExportedMethod(string name, delegate* unmanaged[Cdecl]<nint, int> function, int results)
{
    public readonly string Name = name;
    public readonly delegate* unmanaged[Cdecl]<nint, int> Function = function;
    public readonly int Results = results;
}

internal readonly unsafe struct ExportedProperty(
    string name,
    delegate* unmanaged[Cdecl]<nint, int> getter,
    delegate* unmanaged[Cdecl]<nint, int> setter)
{
    public readonly string Name = name;
    public readonly delegate* unmanaged[Cdecl]<nint, int> Getter = getter;
    public readonly delegate* unmanaged[Cdecl]<nint, int> Setter = setter;
}

/// <summary>Registers one type's wrappers; the generated code calls this, one member at a time.</summary>
public sealed unsafe class LuaTypeExport
{
    private readonly LuaState lua;
    /// <summary>
    /// Null when the type is exported without instances; Method and Property then throw a
    /// NullReferenceException, and only the static registrations work.
    /// </summary>
    private readonly TypeBinding? binding;
    private readonly string path;
    private readonly List<ExportedMethod> statics = [];
    private readonly List<ExportedProperty> staticProperties = [];

    internal LuaTypeExport(LuaState lua, Type type, string path, bool instances)
    {
        this.lua = lua;
        this.path = path;
        // The binding's name carries the Morvane prefix, as in Morvane.Outer.Inner, while
        // PlaceClass receives the path without it.
        binding = instances ? lua.Bind(type, "Morvane." + path) : null;
    }

    /// <summary>An instance method; <paramref name="results"/> values come back on success.</summary>
    public LuaTypeExport Method(string name, delegate* unmanaged[Cdecl]<nint, int> function, int results)
    {
        binding!.Methods.Add(new ExportedMethod(name, function, results));
        return this;
    }

    /// <summary>An instance property or field; either accessor may be missing.</summary>
    public LuaTypeExport Property(string name, delegate* unmanaged[Cdecl]<nint, int> getter, delegate* unmanaged[Cdecl]<nint, int> setter)
    {
        binding!.Properties.Add(new ExportedProperty(name, getter, setter));
        return this;
    }

    public LuaTypeExport StaticMethod(string name, delegate* unmanaged[Cdecl]<nint, int> function, int results)
    {
        statics.Add(new ExportedMethod(name, function, results));
        return this;
    }

    public LuaTypeExport StaticProperty(string name, delegate* unmanaged[Cdecl]<nint, int> getter, delegate* unmanaged[Cdecl]<nint, int> setter)
    {
        staticProperties.Add(new ExportedProperty(name, getter, setter));
        return this;
    }

    /// <summary>Places the type's table under <c>Morvane</c>.</summary>
    public void Done() => lua.PlaceClass(path, statics, staticProperties);
}
