using System.Reflection;
using System.Runtime.InteropServices;

namespace Morvane.Lua.Native;

/// <summary>Finds LuaJIT and the socket modules on this machine.</summary>
/// <remarks>
/// LuaJIT is opened with symbols global and bound at once: the socket modules resolve their Lua calls against it.
/// This is per process because a native library is loaded once per process.
/// </remarks>
public static partial class NativeLibraries
{
    public const string LuaJitFile = "libluajit-5.1.so.2";

    private const int RtldNow = 0x2;
    private const int RtldGlobal = 0x100;
    private static readonly Lock Gate = new();
    private static nint luaJit;
    private static bool installed;

    /// <summary>Where the socket and mime modules of LuaSocket for Lua 5.1 may lie.</summary>
    private static readonly string[] ModuleFolders =
    [
        "/usr/lib/x86_64-linux-gnu/lua/5.1",
        "/usr/lib/aarch64-linux-gnu/lua/5.1",
        "/usr/lib/arm-linux-gnueabihf/lua/5.1",
        "/usr/lib/i386-linux-gnu/lua/5.1",
        "/usr/local/lib/lua/5.1",
        "/usr/lib/lua/5.1",
        "/usr/lib64/lua/5.1",
    ];

    internal static void Install()
    {
        lock (Gate)
        {
            if (installed)
            {
                return;
            }

            installed = true;
            NativeLibrary.SetDllImportResolver(typeof(NativeLibraries).Assembly, Resolve);
        }
    }

    private static nint Resolve(string name, Assembly assembly, DllImportSearchPath? path) =>
        name == LuaNative.Library ? LuaJit() : 0;

    /// <summary>The LuaJIT library, opened once; throws with what to install when it is missing.</summary>
    public static nint LuaJit()
    {
        lock (Gate)
        {
            if (luaJit != 0)
            {
                return luaJit;
            }

            luaJit = Open(LuaJitFile);
            if (luaJit == 0)
            {
                throw new DllNotFoundException(
                    $"{LuaJitFile} was not found: install the Debian package libluajit-5.1-2 ({LastError()}).");
            }

            return luaJit;
        }
    }

    /// <summary>The entry function of a native Lua module such as "socket.core", or 0 when it is not installed.</summary>
    public static nint ModuleEntry(string module)
    {
        LuaJit();
        var relative = module.Replace('.', '/') + ".so";
        var entry = "luaopen_" + module.Replace('.', '_');
        foreach (var folder in ModuleFolders)
        {
            var file = Path.Combine(folder, relative);
            if (!File.Exists(file))
            {
                continue;
            }

            var handle = Open(file);
            if (handle != 0 && NativeLibrary.TryGetExport(handle, entry, out var address))
            {
                return address;
            }
        }

        return 0;
    }

    private static nint Open(string file) => dlopen(file, RtldNow | RtldGlobal);

    private static string LastError()
    {
        var text = dlerror();
        return text == 0 ? "no reason given" : Marshal.PtrToStringUTF8(text) ?? "";
    }

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint dlopen(string file, int flags);

    [LibraryImport("libc.so.6")]
    private static partial nint dlerror();
}
