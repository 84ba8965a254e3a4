namespace Morvane.World;

/// <summary>The scene manager's place in the start-up order and the current map id; the scene world fills in the rest.</summary>
[Lua.LuaExport]
public sealed class SceneManager : Core.Manager
{
    /// <summary>The current map id, 0 for none. A lost connection clears it from a socket thread.</summary>
    public static int sceneID
    {
        get => Identity.Value;
        set => Identity.Value = value;
    }

    /// <summary>The run's map id, held where a socket thread can clear it without the run's other state.</summary>
    internal static SceneIdentity Identity => Runtime.Current.Local<SceneIdentity>();
}

/// <summary>The current map id as one atomic value.</summary>
public sealed class SceneIdentity
{
    private int value;

    public int Value
    {
        get => Volatile.Read(ref value);
        set => Volatile.Write(ref this.value, value);
    }

    public void Clear() => Volatile.Write(ref value, 0);
}
