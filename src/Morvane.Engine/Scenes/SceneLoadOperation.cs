namespace Morvane.Engine.Scenes;

/// <summary>
/// A scene loading in the background. Progress climbs to 0.9 while the content is read and stays there until
/// activation is allowed; then the scene's objects are made, and it is done.
/// </summary>
public sealed class SceneLoadOperation : IWaitable
{
    internal SceneLoadOperation(string name, LoadSceneMode mode)
    {
        SceneName = name;
        Mode = mode;
    }

    public string SceneName { get; }

    public LoadSceneMode Mode { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Held back (false), the load waits at 0.9 with its content read.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>The loaded scene, once done; none when the load failed.</summary>
    public Scene? Scene { get; internal set; }

    public string? Error { get; internal set; }

    /// <summary>Raised on the main thread when the load ends, well or not.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal SceneAsset? Content { get; set; }

    internal bool ContentRead { get; set; }

    internal void Finish(EngineLog log)
    {
        IsDone = true;
        Progress = Scene is null ? Progress : 1f;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception ex)
        {
            log.Exception(ex, $"completion of scene '{SceneName}'");
        }
    }
}
