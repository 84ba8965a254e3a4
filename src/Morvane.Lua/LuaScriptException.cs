namespace Morvane.Lua;

/// <summary>A Lua error that reached C#: the script's message and the traceback where it was raised.</summary>
public sealed class LuaScriptException : Exception
{
    public LuaScriptException(string message, string traceback)
        : base(message) => LuaTraceback = traceback;

    public LuaScriptException()
        : this("Lua error", "")
    {
    }

    public LuaScriptException(string message)
        : this(message, "")
    {
    }

    public LuaScriptException(string message, Exception inner)
        : base(message, inner) => LuaTraceback = "";

    /// <summary>The Lua stack at the moment of the error, innermost first.</summary>
    public string LuaTraceback { get; }

    public override string ToString() =>
        LuaTraceback.Length == 0 ? base.ToString() : $"{GetType().FullName}: {Message}\n{LuaTraceback}\n{StackTrace}";

    /// <summary>Splits what the binding's error handler returns: the message, then "stack traceback:" and the frames.</summary>
    internal static LuaScriptException FromHandled(string text)
    {
        const string marker = "\nstack traceback:";
        var at = text.IndexOf(marker, StringComparison.Ordinal);
        return at < 0 ? new LuaScriptException(text, "") : new LuaScriptException(text[..at], text[(at + 1)..]);
    }
}

/// <summary>A bad call from a script into C#: wrong arguments, a destroyed object, a missing overload.</summary>
public sealed class LuaBindingException : Exception
{
    public LuaBindingException(string message)
        : base(message)
    {
    }

    public LuaBindingException()
    {
    }

    public LuaBindingException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
