namespace Morvane.Lua;

/// <summary>Where <c>require</c> and <see cref="LuaState.DoFile"/> read scripts from.</summary>
public interface IScriptSource
{
    /// <summary>
    /// The bytes of the script named <paramref name="name"/> ("Logic/Game", "Main.lua"), or null when there is none.
    /// A module name of <c>require</c> arrives with its dots turned into slashes.
    /// </summary>
    byte[]? Read(string name);
}

/// <summary>Scripts held in memory by name, for tools and tests.</summary>
public sealed class MemoryScriptSource : IScriptSource
{
    private readonly Dictionary<string, byte[]> scripts = new(StringComparer.Ordinal);

    public MemoryScriptSource Add(string name, string text)
    {
        scripts[name] = System.Text.Encoding.UTF8.GetBytes(text);
        return this;
    }

    public byte[]? Read(string name) =>
        scripts.TryGetValue(name, out var bytes) || scripts.TryGetValue(name + ".lua", out bytes) ? bytes : null;
}
