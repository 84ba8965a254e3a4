namespace Morvane.Net;

/// <summary>Where the statement of the scene messages lies beside the application, for whatever reads it at run time.</summary>
public static class SceneProto
{
    public const string FileName = "scene.proto";

    public static string FilePath => Path.Combine(AppContext.BaseDirectory, FileName);
}
