/*
 * Runs faulty Lua through the test bindings and checks what reaches each side: the message and
 * false from pcall inside Lua, and a LuaScriptException with its traceback in C#. The tests build
 * a LuaFixture of their own, so no globals or loaded chunks pass between them. Where StackTop is
 * compared with zero, the point is that a failed call has left nothing on the Lua stack; the
 * fixture checks the same when it is disposed.
 */
namespace Morvane.Lua.Tests;

/// <summary>Bad input from a script is a Lua error that names the member and the line, and pcall catches it.</summary>
public sealed class ErrorTests
{
    /// <summary>
    /// Each case pairs a statement with its whole message, so a change to the wording in the
    /// binding has to be matched here. The expected text includes the prefix chunk:2, which depends
    /// on where the test body places the statement.
    /// </summary>
    [Theory]
    [InlineData("Morvane.Counter.New():Add('x')", "chunk:2: Morvane.Counter:Add: argument 1 must be a number, not a string")]
    [InlineData("Morvane.Counter.New():Describe(true)", "chunk:2: Morvane.Counter:Describe: no overload takes (a boolean)")]
    [InlineData("Morvane.Counter.New().Add(1)", "chunk:2: Morvane.Counter:Add: needs a Morvane.Counter to work on, not a number; call it with ':'")]
    [InlineData("Morvane.Counter.New():Fail('boom')", "chunk:2: Morvane.Counter:Fail: InvalidOperationException: boom")]
    [InlineData("Morvane.Counter.New():Echo(1.5)", "chunk:2: Morvane.Counter:Echo: argument 1 must be a 64-bit integer, not 1.5")]
    [InlineData("Morvane.Counter.New():Scale({x = 1}, 2)", "chunk:2: Morvane.Counter:Scale: argument 1 has no number 'y'")]
    [InlineData("Morvane.Counter.New():Next(1e12)", "chunk:2: Morvane.Counter:Next: argument 1 must be a 32-bit integer, not 1000000000000")]
    [InlineData("local t = Morvane.Thing.New('a') t:Destroy() t:Hello()", "chunk:2: Morvane.Thing:Hello: the object is destroyed")]
    [InlineData("Morvane.Counter.New().Missing = 1", "chunk:2: Morvane.Counter has no settable member 'Missing'")]
    [InlineData("return Morvane.Counter.New().Missing", "chunk:2: Morvane.Counter has no member 'Missing'")]
    [InlineData("Morvane.Counter.New().Label = 'x'", "chunk:2: Morvane.Counter has no settable member 'Label'")]
    [InlineData("Morvane.Counter.New():Each(2, function(i) error('inner ' .. i) end)", "chunk:2: Morvane.Counter:Each: chunk:2: inner 1")]
    [InlineData("local pb = require 'pb' pb.encode('nothing', {})", "chunk:2: pb.encode: no message type 'nothing' has been loaded")]
    public void TheErrorNamesTheMemberAndTheLineAndPcallCatchesIt(string call, string expected)
    {
        using var f = new LuaFixture();
        var code = $"local ok, e = pcall(function()\n{call}\nend) return tostring(ok) .. '|' .. tostring(e)";
        Assert.Equal("false|" + expected, f.Eval(code));

        // Uncaught, the same error reaches C# with the script's traceback.
        var ex = Assert.Throws<LuaScriptException>(() => f.Lua.DoString("\n" + call));
        Assert.Equal(expected, ex.Message);
        Assert.StartsWith("stack traceback:", ex.LuaTraceback, StringComparison.Ordinal);
        Assert.Equal(0, f.Lua.StackTop);
    }

    [Fact]
    public void RunawayRecursionIsAnErrorAtAnyDepthOfLuaAndCSharp()
    {
        using var f = new LuaFixture();
        // The addition keeps r() from being a tail call, so the Lua stack really grows until it
        // errors; a tail call would loop without end. The parentheses round pcall cut its results
        // down to the false.
        Assert.Equal(false, f.Eval("local function r() return 1 + r() end return (pcall(r))"));

        // Lua calls C# which calls Lua again, without end: the binding refuses before the native stack runs out.
        var message = (string)f.Eval("""
            local function deeper(n) return Morvane.Tools.Depth(deeper, n + 1) end
            local ok, e = pcall(deeper, 0)
            return e
            """)!;
        Assert.Contains("nest too deep", message, StringComparison.Ordinal);
        // The same binding must work again after the refusal, so the nesting count has to be back
        // down once the error has unwound: 2 goes in and 3 comes back.
        Assert.Equal(3.0, f.Eval("return Morvane.Tools.Depth(function(n) return n + 1 end, 2)"));
    }

    [Fact]
    public void ErrorsInsideCoroutinesStayInsideThem()
    {
        using var f = new LuaFixture();
        Assert.Equal("false chunk:3: Morvane.Counter:Add: argument 1 must be a number, not nil", f.Eval("""
            local co = coroutine.create(function()
              coroutine.yield(1)
              Morvane.Counter.New():Add(nil)
            end)
            coroutine.resume(co)
            local ok, e = coroutine.resume(co)
            return tostring(ok) .. ' ' .. e
            """));
        // Fail is fetched with a dot, so the counter it works on is passed by hand as the first
        // argument. The coroutine must still be able to yield after the caught error.
        Assert.Equal(true, f.Eval("""
            local co = coroutine.wrap(function()
              local ok = pcall(Morvane.Counter.New().Fail, Morvane.Counter.New(), 'x')
              coroutine.yield(not ok)
            end)
            return co()
            """));
    }

    [Fact]
    public void ScriptErrorsRaisedFromCSharpCallsCarryTheirTraceback()
    {
        using var f = new LuaFixture();
        f.Lua.DoString("""
            Game = {}
            function Game.Broken(x)
              local t = nil
              return t.field + x
            end
            """, "Game");
        var broken = f.Lua.GetFunction("Game.Broken")!;
        var ex = Assert.Throws<LuaScriptException>(() => broken.Call(1));
        Assert.Contains("Game:4: attempt to index local 't' (a nil value)", ex.Message, StringComparison.Ordinal);
        Assert.Contains("\tGame:4: in function", ex.LuaTraceback, StringComparison.Ordinal);
        // A chunk that does not compile raises the same exception type as one that fails while
        // running.
        Assert.Throws<LuaScriptException>(() => f.Lua.DoString("this is not lua"));
        Assert.Equal(0, f.Lua.StackTop);
    }
}
