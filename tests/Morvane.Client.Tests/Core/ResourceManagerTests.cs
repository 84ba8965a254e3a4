/*
 * Runs the ResourceManager over real bundles packed into a temporary folder, and checks its
 * reference counts, re-fetching, recorded errors, failure callbacks and unloading. The constructor
 * packs a small source tree into a pristine folder and copies that to an installed one. Tests
 * delete files only from the installed copy, so the pristine one can still serve as the update
 * server's content. Start builds a world over the installed copy and returns once the manifest is
 * loaded; a test then queues loads and steps the world until the callbacks it waits for have run.
 */
using Morvane.Core;
using Morvane.Sample.Server.Update;
using Morvane.Services;
using Morvane.Tools.Packing;

namespace Morvane.Client.Tests.Core;

public sealed class ResourceManagerTests : IDisposable
{
    /// <summary>
    /// Set by an initializer, so it exists before the constructor body packs into it. The system
    /// adds a unique suffix, which keeps parallel runs apart.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-res-").FullName;
    private readonly string packed;
    private readonly string pristine;

    public ResourceManagerTests()
    {
        var src = Path.Combine(folder, "src");
        Write(src, "content.json", """{ "version": "1.0.1", "builtinScenes": [] }""");
        Write(src, "textures/bundle.json", "{}");
        File.WriteAllBytes(Path.Combine(src, "textures", "red.png"), Convert.FromBase64String(
            "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAADklEQVR4nGP4z8AAQv8BD/kD/YURmXYAAAAASUVORK5CYII="));
        // The references cross three bundles: model/1 names the stone material, which names
        // red.png in textures. Loading model 1 therefore pulls in materials and textures as
        // dependencies, which the count and missing-dependency tests rely on.
        Write(src, "materials/bundle.json", "{}");
        Write(src, "materials/stone.material.json", """{ "shader": "Standard", "textureNames": ["_MainTex"], "textures": [ { "ref": "textures/red.png" } ] }""");
        // With mode "each" every asset gets its own bundle, such as model/1.unity3d and
        // model/2.unity3d. A folder without a mode becomes one bundle named after it, such as
        // materials.unity3d.
        Write(src, "shader/bundle.json", """{ "mode": "each" }""");
        Write(src, "shader/plain.material.json", """{ "shader": "Standard" }""");
        Write(src, "model/bundle.json", """{ "mode": "each" }""");
        Write(src, "model/1.template.json", """{ "components": [ { "type": "MeshRenderer", "SharedMaterials": [ { "ref": "materials/stone.material.json" } ] } ] }""");
        Write(src, "model/2.template.json", """{ "name": "Two" }""");
        pristine = ClientWorld.Pack(src, Path.Combine(folder, "pristine"));
        packed = Path.Combine(folder, "installed");
        Copy(pristine, packed);
    }

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it after the test method, by which
    /// time the test's own world has been disposed.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Installed(string name) => Path.Combine(packed, Packer.ContentFolder, name);

    [Fact]
    public void Requests_in_one_frame_share_one_load_and_later_ones_count_without_touching_dependencies()
    {
        using var world = Start(out var resources);
        var got = new List<Asset>();
        resources.LoadPrefab("model/", "1", got.Add);
        // The capital M is deliberate: both spellings must lead to the one bundle key
        // model/1.unity3d.
        resources.LoadPrefab("Model/", "1", got.Add);
        world.StepUntil(() => got.Count == 2, what: "both callbacks");

        Assert.Same(got[0], got[1]);
        Assert.IsType<Template>(got[0]);
        // Two requests queued before any step count as one reference, because they share a single
        // load.
        Assert.Equal(1, resources.m_LoadedAssetBundles["model/1.unity3d"].m_ReferencedCount);
        var materials = resources.m_LoadedAssetBundles["materials.unity3d"].m_ReferencedCount;

        resources.LoadPrefab("model/", "1", got.Add);
        world.StepUntil(() => got.Count == 3, what: "the third callback");
        Assert.Equal(2, resources.m_LoadedAssetBundles["model/1.unity3d"].m_ReferencedCount);
        // The later request finds the bundle loaded and raises only its own count from 1 to 2. The
        // dependency's count is compared with the value saved earlier, so the test does not depend
        // on what that number is.
        Assert.Equal(materials, resources.m_LoadedAssetBundles["materials.unity3d"].m_ReferencedCount);
        Assert.Empty(resources.m_InProgressOperations);
    }

    [Fact]
    public async Task A_bundle_missing_on_the_device_is_fetched_with_its_manifest_file_and_loads()
    {
        File.Delete(Installed("model/1.unity3d"));
        File.Delete(Installed("model/1.unity3d.manifest"));
        // Serves the pristine copy, which still has the two files just deleted from the installed
        // one.
        await using var server = new UpdateServer(Path.Combine(pristine, Packer.ContentFolder));
        server.Start();
        using var world = Start(out var resources, server.Host);
        Asset? got = null;
        resources.LoadPrefab("model/", "1", a => got = a);
        world.StepUntil(() => got is not null, what: "the re-fetched asset");

        Assert.True(File.Exists(Installed("model/1.unity3d")));
        Assert.True(File.Exists(Installed("model/1.unity3d.manifest")));
        // The version in the query is the one written to content.json by the constructor.
        Assert.Contains("GET " + UpdateServer.PathPrefix + "model/1.unity3d?v=1.0.1", server.Requests);
    }

    [Fact]
    public void A_dependency_missing_everywhere_is_recorded_and_the_asset_loads_without_it()
    {
        // No update server is started here, so the re-fetch fails too and the bundle is missing
        // both locally and remotely.
        File.Delete(Installed("textures.unity3d"));
        using var world = Start(out var resources);
        Asset? got = null;
        resources.LoadPrefab("model/", "1", a => got = a);
        world.StepUntil(() => got is not null, what: "the asset");

        Assert.Equal("textures.unity3d is not a valid asset bundle.", resources.m_DownloadingErrors["textures.unity3d"]);
        // A failed fetch must not leave an empty or partial file that a later load would take for
        // the bundle.
        Assert.False(File.Exists(Installed("textures.unity3d")));
    }

    [Fact]
    public void A_failed_load_calls_no_callback_leaves_the_queue_and_ends_when_a_later_load_succeeds()
    {
        var saved = File.ReadAllBytes(Installed("model/2.unity3d"));
        File.Delete(Installed("model/2.unity3d"));
        using var world = Start(out var resources);
        var calls = 0;
        var failures = 0;
        resources.LoadPrefab("model/", "2", _ => calls++, () => failures++);
        world.StepUntil(() => failures == 1, what: "the failure");
        // Extra frames give a late success callback the chance to show itself before the zero is
        // checked.
        world.Run.Step(3);
        Assert.Equal(0, calls);
        Assert.Empty(resources.m_InProgressOperations);

        // With the file back in place, the second load must succeed and also clear the error
        // recorded for this bundle, so one failure does not block the name for good.
        File.WriteAllBytes(Installed("model/2.unity3d"), saved);
        resources.LoadPrefab("model/", "2", _ => calls++, () => failures++);
        world.StepUntil(() => calls == 1, what: "the later load");
        Assert.False(resources.m_DownloadingErrors.ContainsKey("model/2.unity3d"));
        Assert.Equal(1, failures);
    }

    [Fact]
    public void The_asset_name_0_does_nothing_and_unloading_all_keeps_the_manifest_and_shaders()
    {
        using var world = Start(out var resources);
        var got = 0;
        // The name "0" gets no callback, so the wait below is for two assets out of three
        // requests, and two further steps confirm that no third one comes.
        resources.LoadPrefab("model/", "0", _ => got++);
        resources.LoadPrefab("model/", "1", _ => got++);
        resources.LoadPrefab("shader/", "plain", _ => got++);
        world.StepUntil(() => got == 2, what: "two assets");
        world.Run.Step(2);
        Assert.Equal(2, got);

        resources.UnloadAllUnuseAssetBundle();
        // The model, materials and textures bundles are gone. Ordinal order puts the capital S of
        // StreamingAssets before the small s of shader.
        Assert.Equal(["StreamingAssets", "shader/plain.unity3d"], resources.m_LoadedAssetBundles.Keys.Order(StringComparer.Ordinal));
    }

    /// <summary>A run with the bundle manager and the package manager that its re-fetches run on; the manifest loaded.</summary>
    private ClientWorld Start(out ResourceManager resources, string updateHost = "127.0.0.1:9")
    {
        var world = ClientWorld.Over(packed, updateHost: updateHost);
        // AppConst is static, so it is set from this world's settings before the managers are
        // added.
        AppConst.Configure(world.Settings);
        var host = new Entity("GameManager");
        host.AddComponent<DownLoadPackageMgr>();
        resources = host.AddComponent<ResourceManager>();
        // One frame lets the new components start before the manifest task is run on one of them.
        world.Run.Step();
        var manifest = resources.StartTask(resources.LoadAssetBundleManifest());
        world.StepUntil(() => manifest.IsDone, what: "the manifest");
        Assert.NotNull(resources.m_AssetBundleManifest);
        return world;
    }

    private static void Write(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Throws if the target exists, so the destination must be a fresh folder.
            File.Copy(file, target);
        }
    }
}
