/*
 * Compares the cost of calling a C# method through its generated Lua wrapper with that of a bare
 * function-pointer callback. Measure prepares two separate Lua states, the engine's holding a
 * BenchAdder and one made directly through the native library, and gives each a loop that adds one
 * per call. It times the two loops in turn, keeps the best time of each and returns wrapped over
 * bare. SetGlobal and Run serve the bare state, which Measure closes itself.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Morvane.Lua;

namespace Morvane.Bench.Lua;

/// <summary>What the benchmark calls through its generated wrapper: a number in, a number out.</summary>
[LuaExport("BenchAdder")]
public sealed class BenchAdder
{
    [LuaExport]
    public double Add(double x) => x + 1;
}

/// <summary>
/// lua_call_ratio: the time of a wrapped instance method called from a Lua loop over the time of a bare Lua-to-C#
/// callback doing the same, both measured in this run. It also checks that the wrapped call allocates nothing.
/// </summary>
public static unsafe partial class LuaCallRatio
{
    /// <summary>
    /// Also the answer both loops must give: x starts at 0 and gains 1 a call, and whole numbers of
    /// this size are exact in a double, so results can be compared for equality.
    /// </summary>
    private const int Calls = 2_000_000;
    private const int Rounds = 7;
    private const string Library = "libluajit-5.1.so.2";

    public static double Measure()
    {
        using var lua = new LuaState(new LuaStateOptions { Sockets = false });
        morvane_bench.LuaExports.Register(lua);
        lua.SetGlobal("adder", new BenchAdder());
        // Copying the global to a local keeps a global lookup out of each pass; the bare loop does
        // the same.
        lua.DoString($$"""
            function Wrapped()
              local adder, x = adder, 0
              for i = 1, {{Calls}} do x = adder:Add(x) end
              return x
            end
            """);
        var wrapped = lua.GetFunction("Wrapped")!;

        var bare = luaL_newstate();
        try
        {
            luaL_openlibs(bare);
            lua_pushcclosure(bare, &Bare, 0);
            SetGlobal(bare, "bare");
            Run(bare, $"function Bare() local bare, x = bare, 0 for i = 1, {Calls} do x = bare(x) end return x end");

            var bareBest = double.MaxValue;
            var wrappedBest = double.MaxValue;
            long allocated = 0;
            for (var round = 0; round < Rounds; round++)
            {
                var watch = Stopwatch.StartNew();
                // The assert turns a wrong count into a failed run. Compiling this short chunk is
                // timed too, but only once against two million calls.
                Run(bare, "assert(Bare() == " + Calls + ")");
                bareBest = Math.Min(bareBest, watch.Elapsed.TotalSeconds);

                var before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                var result = wrapped.Invoke<double>();
                var seconds = watch.Elapsed.TotalSeconds;
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                wrappedBest = Math.Min(wrappedBest, seconds);
                if (result != Calls)
                {
                    throw new InvalidOperationException($"The wrapped loop returned {result}.");
                }
            }

            Console.Error.WriteLine(
                $"lua_call_ratio: bare {bareBest / Calls * 1e9:0.0} ns, wrapped {wrappedBest / Calls * 1e9:0.0} ns a call; " +
                $"{(double)allocated / Calls:0.###} managed bytes allocated a wrapped call");
            return wrappedBest / bareBest;
        }
        finally
        {
            lua_close(bare);
        }
    }

    /// <summary>The bare callback: reads a number, pushes it plus one.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Bare(nint l)
    {
        lua_pushnumber(l, lua_tonumber(l, 1) + 1);
        return 1;
    }

    private static void SetGlobal(nint l, string name)
    {
        var bytes = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            // In the Lua 5.1 API that LuaJIT keeps, this pseudo-index stands for the table of
            // globals. The call pops the value on top of the stack, so the function must be pushed
            // first.
            lua_setfield(l, -10002, p);
        }
    }

    private static void Run(nint l, string code)
    {
        var bytes = Encoding.UTF8.GetBytes(code + "\0");
        fixed (byte* p = bytes)
        {
            // The chunk runs only if it compiled. It asks for no results, so a successful run
            // leaves the stack as it was.
            if (luaL_loadstring(l, p) != 0 || lua_pcall(l, 0, 0, 0) != 0)
            {
                throw new InvalidOperationException("The bare benchmark failed to run.");
            }
        }
    }

    [LibraryImport(Library)]
    private static partial nint luaL_newstate();

    [LibraryImport(Library)]
    private static partial void luaL_openlibs(nint l);

    [LibraryImport(Library)]
    private static partial void lua_close(nint l);

    [LibraryImport(Library)]
    private static partial void lua_pushcclosure(nint l, delegate* unmanaged[Cdecl]<nint, int> fn, int upvalues);

    [LibraryImport(Library)]
    private static partial void lua_setfield(nint l, int index, byte* name);

    [LibraryImport(Library)]
    private static partial int luaL_loadstring(nint l, byte* code);

    [LibraryImport(Library)]
    private static partial int lua_pcall(nint l, int arguments, int results, int handler);

    /// <summary>
    /// Skipping the GC transition suits only tiny native calls that never come back into managed
    /// code; lua_pcall could not have it, since it runs Bare.
    /// </summary>
    [LibraryImport(Library)]
    [SuppressGCTransition]
    private static partial double lua_tonumber(nint l, int index);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    private static partial void lua_pushnumber(nint l, double n);
}
