namespace Morvane.Engine.Scenes;

/// <summary>The run's scenes: those that can be loaded, those loaded, and the one that holds kept objects.</summary>
public sealed class SceneSet
{
    /// <summary>The name of the scene that holds objects kept across loads.</summary>
    public const string KeptSceneName = "KeptAcrossLoads";

    private readonly Runtime runtime;
    private readonly List<string> builtIn = [];
    private readonly Dictionary<string, Func<SceneAsset>> sources = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = [];
    private readonly List<SceneLoadOperation> operations = [];

    internal SceneSet(Runtime runtime)
    {
        this.runtime = runtime;
        Kept = new Scene(KeptSceneName, -1) { IsLoaded = true };

        // Objects made before any load live in an empty, untitled scene, as in a fresh program.
        Active = new Scene("", -1) { IsLoaded = true };
        loaded.Add(Active);
    }

    /// <summary>Raised on the main thread when a scene has loaded, with the mode it was loaded in.</summary>
    public event Action<Scene, LoadSceneMode>? Loaded;

    public event Action<Scene>? Unloaded;

    public Scene Active { get; private set; }

    public Scene Kept { get; }

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public IReadOnlyList<string> BuiltInScenes => builtIn;

    /// <summary>Adds a scene that ships with the application; its build index is its place in this list.</summary>
    public void RegisterBuiltIn(string name, Func<SceneAsset> read)
    {
        if (!builtIn.Contains(name))
        {
            builtIn.Add(name);
        }

        sources[name] = read;
    }

    /// <summary>Makes a scene loadable by name, as a loaded scene bundle does; <paramref name="read"/> may run on any thread.</summary>
    public void Register(string name, Func<SceneAsset> read) => sources[name] = read;

    public void Unregister(string name)
    {
        if (!builtIn.Contains(name))
        {
            sources.Remove(name);
        }
    }

    public bool CanLoad(string name) => sources.ContainsKey(name);

    public Scene? GetByName(string name)
    {
        foreach (var s in loaded)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }

    public void SetActive(Scene scene)
    {
        if (scene.IsLoaded && scene != Kept)
        {
            Active = scene;
        }
    }

    /// <summary>Loads a scene at once; none, with a log line, when it cannot be read.</summary>
    public Scene? Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!sources.TryGetValue(name, out var read))
        {
            runtime.Log.Error($"Scene '{name}' cannot be loaded: no built-in scene or loaded bundle has it.");
            return null;
        }

        SceneAsset content;
        try
        {
            content = read();
        }
        catch (Exception ex)
        {
            runtime.Log.Exception(ex, $"Scene '{name}' cannot be read");
            return null;
        }

        return Activate(name, content, mode);
    }

    public Scene? Load(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        buildIndex >= 0 && buildIndex < builtIn.Count ? Load(builtIn[buildIndex], mode) : null;

    /// <summary>Loads a scene in the background; its content is read off the main thread.</summary>
    public SceneLoadOperation LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(name, mode);
        operations.Add(op);
        if (!sources.TryGetValue(name, out var read))
        {
            op.Error = $"Scene '{name}' cannot be loaded: no built-in scene or loaded bundle has it.";
            op.ContentRead = true;
            return op;
        }

        Task.Run(() =>
        {
            SceneAsset? content = null;
            string? error = null;
            try
            {
                content = read();
            }
            catch (Exception ex)
            {
                error = $"Scene '{name}' cannot be read: {ex.Message}";
            }

            runtime.Post(() =>
            {
                op.Content = content;
                op.Error = error;
                op.Progress = 0.9f;
                op.ContentRead = true;
            });
        });
        return op;
    }

    /// <summary>Removes a loaded scene and destroys its objects.</summary>
    public void Unload(Scene scene)
    {
        if (scene == Kept || !loaded.Remove(scene))
        {
            return;
        }

        foreach (var root in scene.GetRootObjects())
        {
            EngineObject.DestroyImmediate(root);
        }

        scene.IsLoaded = false;
        if (Active == scene)
        {
            Active = loaded.Count > 0 ? loaded[0] : NewEmpty();
        }

        Unloaded?.Invoke(scene);
    }

    /// <summary>Activates finished background loads in the order they were asked; the frame calls this.</summary>
    internal void Update()
    {
        while (operations.Count > 0)
        {
            var op = operations[0];
            if (!op.ContentRead)
            {
                return;
            }

            if (op.Error is not null || op.Content is null)
            {
                operations.RemoveAt(0);
                runtime.Log.Error(op.Error ?? $"Scene '{op.SceneName}' cannot be read.");
                op.Finish(runtime.Log);
                continue;
            }

            if (!op.AllowSceneActivation)
            {
                return;
            }

            operations.RemoveAt(0);
            op.Scene = Activate(op.SceneName, op.Content, op.Mode);
            op.Finish(runtime.Log);
        }
    }

    private Scene Activate(string name, SceneAsset content, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var old in loaded.ToArray())
            {
                Unload(old);
            }
        }

        var scene = new Scene(name, builtIn.IndexOf(name)) { IsLoaded = true };
        loaded.Add(scene);
        if (mode == LoadSceneMode.Single || Active.RootCount == 0 && Active.Name.Length == 0)
        {
            Active = scene;
        }

        foreach (var root in content.Roots)
        {
            Cloning.InstantiateInto(root, scene);
        }

        if (mode == LoadSceneMode.Single)
        {
            // What only the replaced scenes used goes with them; the new scene's own content is live by now.
            runtime.Bundles().UnloadUnusedAssets();
        }

        if (mode == LoadSceneMode.Additive)
        {
            DropEmptyUntitled();
        }

        try
        {
            Loaded?.Invoke(scene, mode);
        }
        catch (Exception ex)
        {
            runtime.Log.Exception(ex, $"scene '{name}' loaded");
        }

        return scene;
    }

    private void DropEmptyUntitled()
    {
        for (var i = loaded.Count - 1; i >= 0; i--)
        {
            var s = loaded[i];
            if (s.Name.Length == 0 && s.RootCount == 0 && s != Active)
            {
                loaded.RemoveAt(i);
                s.IsLoaded = false;
            }
        }
    }

    private Scene NewEmpty()
    {
        var s = new Scene("", -1) { IsLoaded = true };
        loaded.Add(s);
        return s;
    }
}
