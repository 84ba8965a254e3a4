namespace Morvane.Lua.Tests;

/// <summary>A machine with the test exports registered, checked for a balanced stack at the end.</summary>
public sealed class LuaFixture : IDisposable
{
    public LuaFixture(IScriptSource? source = null)
    {
        Lua = new LuaState(new LuaStateOptions { Source = source });
        LuaExports.Register(Lua);
    }

    public LuaState Lua { get; }

    /// <summary>Runs a chunk that returns one value.</summary>
    public object? Eval(string code) => Lua.DoStringResults(code) is [var first, ..] ? first : null;

    public void Dispose()
    {
        var top = Lua.StackTop;
        Lua.Dispose();
        Assert.Equal(0, top);
    }
}
