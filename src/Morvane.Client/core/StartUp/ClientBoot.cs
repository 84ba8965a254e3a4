namespace Morvane.Core;

/// <summary>Where the host hands over: the run's options from the settings, then the first scene.</summary>
public static class ClientBoot
{
    /// <summary>The engine options that the settings fix: platform and folders.</summary>
    public static RuntimeOptions Options(ClientSettings settings, IClock? clock = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new RuntimeOptions
        {
            Clock = clock ?? new SystemClock(),
            Platform = settings.Platform,
            StreamingAssetsPath = settings.StreamingAssets,
            PersistentDataPath = settings.PersistentData,
            TemporaryCachePath = Path.Combine(settings.PersistentData, "cache"),
        };
    }

    /// <summary>
    /// Configures the run from the settings, mounts the built-in content and loads the first built-in scene: the splash,
    /// or with the splash off the scene after it, which holds the start-up object.
    /// </summary>
    public static void Start(Runtime runtime, ClientSettings settings)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(settings);
        runtime.MakeCurrent();
        AppConst.Configure(settings);

        // The boot sets the game's rate again; until then the splash plays at it too.
        runtime.Time.TargetFrameRate = AppConst.GameFrameRate;
        ClientContent.RegisterImporters();
        ClientContent.Connect(runtime);
        Actions.ResetState.Register();
        runtime.BuiltIn().Mount(settings.Builtin);
        var missing = MissingBuiltIns(settings.Builtin);
        foreach (var name in missing)
        {
            runtime.Log.Error($"The built-in bundle '{name}' is missing; pack the content again.");
        }

        var scenes = runtime.Scenes.BuiltInScenes;
        if (scenes.Count == 0)
        {
            var which = missing.Count > 0 ? " (missing: " + string.Join(", ", missing) + ")" : "";
            throw new InvalidOperationException($"The built-in folder {settings.Builtin} lists no scenes{which}; pack the content again.");
        }

        var first = settings.Splash || scenes.Count < 2 ? 0 : 1;
        if (runtime.Scenes.Load(first) is null)
        {
            throw new InvalidOperationException($"The built-in scene '{scenes[first]}' cannot be loaded; pack the content again.");
        }
    }

    /// <summary>Built-in bundles whose ".manifest" file the packer wrote beside them but which are gone.</summary>
    private static List<string> MissingBuiltIns(string folder)
    {
        const string Suffix = ".manifest";
        return Directory.Exists(folder)
            ? [.. Directory.EnumerateFiles(folder, "*.unity3d" + Suffix, SearchOption.AllDirectories).Order(StringComparer.Ordinal)
                .Where(f => !File.Exists(f[..^Suffix.Length])).Select(f => Path.GetRelativePath(folder, f[..^Suffix.Length]))]
            : [];
    }
}
