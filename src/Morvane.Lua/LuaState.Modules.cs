using Morvane.Lua.Native;
using Morvane.Lua.Proto;
using static Morvane.Lua.Native.LuaNative;

namespace Morvane.Lua;

public sealed unsafe partial class LuaState
{
    /// <summary>Places an exported type's table at its dotted path under <c>Morvane</c>, keeping a table already there.</summary>
    internal void PlaceClass(string path, List<ExportedMethod> statics, List<ExportedProperty> properties)
    {
        var l = Enter();
        var top = lua_gettop(l);
        try
        {
            PushPath(l, path);
            var table = lua_gettop(l);
            foreach (var m in statics)
            {
                PushString(l, m.Name);
                PushFunction(l, m.Function, m.Results);
                lua_rawset(l, table);
            }

            if (properties.Count > 0)
            {
                lua_newtable(l);
                var getters = lua_gettop(l);
                lua_newtable(l);
                var setters = lua_gettop(l);
                foreach (var p in properties)
                {
                    SetAccessors(l, p, getters, setters);
                }

                lua_newtable(l);
                var mt = lua_gettop(l);
                PushString(l, "__index");
                lua_rawgeti(l, RegistryIndex, indexRef);
                lua_newtable(l);
                lua_pushvalue(l, getters);
                PushString(l, "Morvane." + path);
                PCall(l, 3, 1);
                lua_rawset(l, mt);
                PushString(l, "__newindex");
                lua_rawgeti(l, RegistryIndex, newIndexRef);
                lua_pushvalue(l, setters);
                PushString(l, "Morvane." + path);
                PCall(l, 2, 1);
                lua_rawset(l, mt);
                _ = lua_setmetatable(l, table);
            }
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    /// <summary>Sets a property's getter and setter, those it has, under its name in the two accessor tables.</summary>
    private void SetAccessors(nint l, ExportedProperty p, int getters, int setters)
    {
        if (p.Getter != null)
        {
            PushString(l, p.Name);
            PushFunction(l, p.Getter, 1);
            lua_rawset(l, getters);
        }

        if (p.Setter != null)
        {
            PushString(l, p.Name);
            PushFunction(l, p.Setter, 0);
            lua_rawset(l, setters);
        }
    }

    /// <summary>Starts the export of a type; its members follow, then <see cref="LuaTypeExport.Done"/>.</summary>
    public LuaTypeExport Export(Type type, string path, bool instances) => new(this, type, path, instances);

    /// <summary>Places an enumeration under <c>Morvane</c> as a table of its names and numbers.</summary>
    public void ExportEnum(string path, ReadOnlySpan<string> names, ReadOnlySpan<double> values)
    {
        var l = Enter();
        var top = lua_gettop(l);
        PushPath(l, path);
        for (var i = 0; i < names.Length; i++)
        {
            PushString(l, names[i]);
            lua_pushnumber(l, values[i]);
            lua_rawset(l, -3);
        }

        lua_settop(l, top);
    }

    /// <summary>Pushes the table at the dotted path under <c>Morvane</c>, making the missing steps.</summary>
    private void PushPath(nint l, string path)
    {
        lua_rawgeti(l, RegistryIndex, morvaneRef);
        foreach (var part in path.Split('.'))
        {
            PushString(l, part);
            lua_rawget(l, -2);
            if (lua_type(l, -1) != TypeTable)
            {
                lua_pop(l, 1);
                lua_newtable(l);
                PushString(l, part);
                lua_pushvalue(l, -2);
                lua_rawset(l, -4);
            }

            lua_remove(l, -2);
        }
    }

    /// <summary>Replaces <c>require</c>'s searchers with the preloaded modules and the script source, and opens the native modules.</summary>
    private void SetUpModules(nint l)
    {
        SetUpKeys(l);
        DoString("""
            local preload = package.loaders[1]
            package.loaders = { preload }
            package.path = ""
            package.cpath = ""
            """, "modules");
        GetPackageTable(l, "loaders");
        PushFunction(l, &Callbacks.Search, 1);
        lua_rawseti(l, -2, 2);
        lua_pop(l, 1);

        ProtoModule.Open(this, l);
        if (Options.Sockets)
        {
            Preload(l, "socket.core");
            Preload(l, "mime.core");
            DoString("require 'socket.core'", "sockets");
        }

        lua_settop(l, 0);
    }

    private void Preload(nint l, string module)
    {
        var entry = NativeLibraries.ModuleEntry(module);
        if (entry == 0)
        {
            throw new DllNotFoundException($"The Lua module {module} was not found: install the Debian package lua-socket.");
        }

        GetPackageTable(l, "preload");
        PushString(l, module);
        lua_pushcclosure(l, (delegate* unmanaged[Cdecl]<nint, int>)entry, 0);
        lua_rawset(l, -3);
        lua_pop(l, 1);
    }

    /// <summary>Registers a module that <c>require</c> finds already loaded: the table on top of the stack, popped.</summary>
    internal void SetLoaded(nint l, string module)
    {
        GetPackageTable(l, "loaded");
        PushString(l, module);
        lua_pushvalue(l, -3);
        lua_rawset(l, -3);
        lua_pop(l, 2);
    }

    /// <summary>Adds a wrapped C# function to the table on top of the stack.</summary>
    internal void SetFunction(nint l, string name, delegate* unmanaged[Cdecl]<nint, int> function, int results)
    {
        PushString(l, name);
        PushFunction(l, function, results);
        lua_rawset(l, -3);
    }

    private void GetPackageTable(nint l, string name)
    {
        PushString(l, "package");
        lua_rawget(l, GlobalsIndex);
        PushString(l, name);
        lua_rawget(l, -2);
        lua_remove(l, -2);
    }

    /// <summary>The error of a failed coroutine, with the coroutine's own traceback.</summary>
    internal LuaScriptException TracebackOf(nint thread)
    {
        var l = Current;
        var message = ReadString(thread, -1) ?? "error object is not a string";
        PushString(l, "debug");
        lua_rawget(l, GlobalsIndex);
        PushString(l, "traceback");
        lua_rawget(l, -2);
        lua_remove(l, -2);
        _ = lua_pushthread(thread);
        lua_xmove(thread, l, 1);
        PushString(l, message);
        lua_pushnumber(l, 0);
        try
        {
            PCall(l, 3, 1);
            var text = ReadString(l, -1) ?? message;
            lua_pop(l, 1);
            return LuaScriptException.FromHandled(text);
        }
        catch (LuaScriptException)
        {
            return new LuaScriptException(message, "");
        }
    }
}
