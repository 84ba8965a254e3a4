/*
 * Drives LuaState from the host's side: loading scripts, looking up functions and tables, stepping
 * coroutines and crossing threads. Scripts come either from a MemoryScriptSource given to the
 * fixture or from a SearchPathSource over real folders. Values read back without a type arrive as
 * double, string or bool, while typed calls such as Invoke and Get convert them. Handles to tables
 * and coroutines are disposed by the test that took them, mostly through using.
 */
namespace Morvane.Lua.Tests;

/// <summary>The machine as the client uses it: scripts from a source, functions by dotted name, tables, coroutines.</summary>
public sealed class HostTests
{
    [Fact]
    public void RequireReadsOnlyThroughTheScriptSource()
    {
        // The script adds one to Game.loaded each time it runs, so the global shows how often the
        // file was executed.
        var source = new MemoryScriptSource()
            .Add("Logic/Game", "Game = { loaded = (Game and Game.loaded or 0) + 1 } return Game")
            .Add("Broken", "this is not lua");
        using var f = new LuaFixture(source);
        // The dotted name finds the entry stored with a slash. The second require takes the cached
        // module, so the count stays at 1.
        Assert.Equal(1.0, f.Eval("require 'Logic.Game' require 'Logic.Game' return Game.loaded"));
        // DoFile runs the script again regardless of what require has cached, which raises the
        // count to 2.
        f.Lua.DoFile("Logic/Game");
        Assert.Equal(2.0, f.Eval("return Game.loaded"));

        var missing = Assert.Throws<LuaScriptException>(() => f.Lua.DoString("require 'Nowhere'"));
        Assert.Contains("no script 'Nowhere' in the script source", missing.Message, StringComparison.Ordinal);
        // The standard Lua loaders list the paths they tried as "no file ...", so the absence of
        // those words shows that they did not search the disk.
        Assert.DoesNotContain("no file", missing.Message, StringComparison.Ordinal);
        var broken = Assert.Throws<LuaScriptException>(() => f.Lua.DoString("require 'Broken'"));
        Assert.Contains("Broken.lua:1:", broken.Message, StringComparison.Ordinal);
        Assert.Throws<LuaScriptException>(() => f.Lua.DoFile("Nowhere"));
    }

    [Fact]
    public void LooseScriptsAreReadAlongTheSearchFolders()
    {
        using var run = new TestRun();
        // This folder stays empty, so the read of Logic/Game has to move on to the second folder.
        var first = Directory.CreateDirectory(Path.Combine(run.Folder, "a"));
        var second = Directory.CreateDirectory(Path.Combine(run.Folder, "b", "Logic"));
        File.WriteAllText(Path.Combine(second.FullName, "Game.lua"), "return 'from b'");
        // Placed in the parent of both search folders, where "../secret" would lead if the name
        // were simply joined to a folder. The source must answer null although the file exists.
        File.WriteAllText(Path.Combine(run.Folder, "secret.lua"), "return 'outside'");
        var source = new SearchPathSource { Folders = { first.FullName, Path.Combine(run.Folder, "b") } };
        Assert.Equal("return 'from b'", System.Text.Encoding.UTF8.GetString(source.Read("Logic/Game")!));
        Assert.Null(source.Read("../secret"));
        Assert.Null(source.Read("Missing"));
    }

    [Fact]
    public void NativeModulesAreThere()
    {
        using var f = new LuaFixture();
        // The bit table is used without a require, so it has to be a global already; the other
        // modules are fetched through require.
        Assert.Equal("function|function|number|function", f.Eval("""
            local socket = require 'socket.core'
            local mime = require 'mime.core'
            return type(socket.tcp) .. '|' .. type(mime.b64) .. '|' .. type(bit.band(3, 1)) .. '|' .. type(require('pb').encode)
            """));
    }

    [Fact]
    public void SocketsSpeakOverLoopback()
    {
        using var f = new LuaFixture();
        // Port 0 lets the system choose a free port, which getsockname then reports. One thread
        // can play both ends because the listening socket queues the connection before accept is
        // called. The timeouts turn a lost connection into a failure instead of a hang, and '*l'
        // drops the newline, leaving "ping".
        Assert.Equal("ping", f.Eval("""
            local socket = require 'socket.core'
            local server = assert(socket.tcp())
            assert(server:bind('127.0.0.1', 0))
            assert(server:listen(1))
            local _, port = server:getsockname()
            local client = assert(socket.tcp())
            client:settimeout(5)
            assert(client:connect('127.0.0.1', port))
            server:settimeout(5)
            local peer = assert(server:accept())
            peer:settimeout(5)
            assert(client:send('ping\n'))
            local line = peer:receive('*l')
            client:close() peer:close() server:close()
            return line
            """));
    }

    [Fact]
    public void FunctionsAreFoundByDottedNameAndShared()
    {
        using var f = new LuaFixture();
        Assert.Null(f.Lua.GetFunction("Game.OnInitOK"));
        f.Lua.DoString("Game = { Deep = {} } function Game.OnInitOK(a, b) return a + b, 'done' end function Game.Deep.F() return 7 end");
        var function = f.Lua.GetFunction("Game.OnInitOK")!;
        // Looking a name up twice gives the same object, so disposing it further down lets go of
        // what both lookups returned.
        Assert.Same(function, f.Lua.GetFunction("Game.OnInitOK"));
        // CallAll keeps each result, with the sum as a double. Invoke on the next line converts
        // the first result to int and drops 'done'.
        Assert.Equal(new object?[] { 5.0, "done" }, function.CallAll(2, 3));
        Assert.Equal(5, function.Invoke<int, int, int>(2, 3));
        function.Dispose();
        Assert.Equal(7, f.Lua.GetFunction("Game.Deep.F")!.Invoke<int>());
        // A name that leads to a table, or a path that breaks off halfway, gives null and not an
        // error. The stack check after these lookups shows that the failed walks clean up as well.
        Assert.Null(f.Lua.GetFunction("Game.Deep"));
        Assert.Null(f.Lua.GetFunction("Game.Nothing.Here"));
        Assert.Equal(0, f.Lua.StackTop);
    }

    [Fact]
    public void TablesReadAndWriteByKey()
    {
        using var f = new LuaFixture();
        f.Lua.DoString("row = { cd_time = 2500, name = 'strike', [3] = true, list = { 1, 2 } }");
        using var row = f.Lua.GetTable("row")!;
        Assert.Equal(2500.0, row["cd_time"]);
        Assert.Equal("strike", row.Get<string>("name"));
        Assert.Equal(true, row[3]);
        Assert.Null(row["missing"]);
        using (var list = row.Get<LuaTable>("list")!)
        {
            Assert.Equal(2, list.Length);
            Assert.Equal(2, list.Get<int>(2));
        }

        // A long this small is stored as an ordinary Lua number, so it reads back as the double 9.
        row.Set("added", 9L);
        Assert.Equal(9.0, f.Eval("return row.added"));
        // The five pairs are cd_time, name, the key 3, list and the newly added one.
        Assert.Equal(5, row.Pairs().Count);
        using var fresh = f.Lua.NewTable();
        fresh.Set(1, "a");
        Assert.Equal(1, fresh.Length);
    }

    [Fact]
    public void HandlesReleasedOnAnotherThreadAreLetGoOnTheMachinesThread()
    {
        using var f = new LuaFixture();
        f.Lua.DoString("t = {}");
        var table = f.Lua.GetTable("t")!;
        // Dispose runs on a foreign thread, which may not touch the Lua machine. The handle counts
        // as released at once, and the Eval afterwards shows that the machine still runs on its
        // own thread.
        var released = new Thread(table.Dispose);
        released.Start();
        released.Join();
        Assert.True(table.IsReleased);
        Assert.Equal(1.0, f.Eval("return 1"));
        // Running a script from another thread must be refused with exactly this exception type; a
        // null from the helper would fail here too.
        Assert.IsType<InvalidOperationException>(ErrorOnOtherThread(f.Lua));
    }

    [Fact]
    public void CoroutinesRunStepByStepFromCSharp()
    {
        using var f = new LuaFixture();
        f.Lua.DoString("""
            function Steps(a)
              local b = coroutine.yield(a + 1)
              local c = coroutine.yield(b * 2)
              return 'end', c
            end
            function Bad() coroutine.yield() error('late') end
            """);
        using var co = new LuaCoroutine(f.Lua.GetFunction("Steps")!);
        // Resume returns true while the coroutine is suspended and false once it has returned.
        // Arguments of the first call become the parameters and later ones the results of yield: 1
        // gives 2, then 5 gives 10, then "x" comes back beside "end".
        Assert.True(co.Resume(out var first, 1));
        Assert.Equal(new object?[] { 2.0 }, first);
        Assert.True(co.Resume(out var second, 5));
        Assert.Equal(new object?[] { 10.0 }, second);
        Assert.False(co.Resume(out var last, "x"));
        Assert.Equal(new object?[] { "end", "x" }, last);
        Assert.True(co.IsFinished);

        using var bad = new LuaCoroutine(f.Lua.GetFunction("Bad")!);
        // Bad first yields without values and fails on the second step. The error ends the
        // coroutine, so it counts as finished although it did not return.
        Assert.True(bad.Resume(out _));
        var ex = Assert.Throws<LuaScriptException>(() => bad.Resume(out _));
        Assert.Contains("late", ex.Message, StringComparison.Ordinal);
        Assert.Contains("chunk:6: in function", ex.LuaTraceback, StringComparison.Ordinal);
        Assert.True(bad.IsFinished);
    }

    [Fact]
    public void MemoryCountFallsAfterAFullCollection()
    {
        using var f = new LuaFixture();
        // The table is local to the chunk, so nothing refers to it once DoString returns and a
        // full collection can take it.
        f.Lua.DoString("local t = {} for i = 1, 10000 do t[i] = {i} end");
        var before = f.Lua.MemoryKilobytes;
        f.Lua.CollectGarbage();
        Assert.True(f.Lua.MemoryKilobytes <= before);
    }

    private static Exception? ErrorOnOtherThread(LuaState lua)
    {
        // The exception is caught on the worker and carried out through this variable, since an
        // unhandled one there would end the process. Join makes sure that it is set before it is
        // read; null means that nothing was thrown.
        Exception? error = null;
        var thread = new Thread(() =>
        {
            try
            {
                lua.DoString("x = 1");
            }
            catch (InvalidOperationException ex)
            {
                error = ex;
            }
        });
        thread.Start();
        thread.Join();
        return error;
    }
}
