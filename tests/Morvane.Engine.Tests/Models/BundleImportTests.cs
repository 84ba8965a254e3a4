/*
 * Builds small zip bundles on disk and loads them through the runtime's bundle system, with the
 * media importers registered first. One test follows the whole path: a model imported in the
 * background, a controller whose clip lives in the model's bundle, a sound, and the animation
 * playing on an instance. The other checks that an unreadable model yields a usable template and a
 * logged error instead of a failure.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Morvane.Engine.Animation;
using Morvane.Engine.Audio;
using Morvane.Engine.Models;

namespace Morvane.Engine.Tests.Models;

/// <summary>Models, controllers and sounds loaded from bundles the way the game loads them.</summary>
public sealed class BundleImportTests : IDisposable
{
    /// <summary>
    /// Fixed steps of 0.05 s make animation time exact to the frame, which the pose comparison
    /// relies on.
    /// </summary>
    private readonly TestRun run = new(frameSeconds: 0.05f);

    public BundleImportTests() => MediaImporters.Register();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Writes a bundle as a zip holding the JSON index and then the files, and returns its path.
    /// The index maps each asset name to its entry, and dependencies are listed by bundle name.
    /// Names may contain a folder, so that folder is created first.
    /// </summary>
    private string Bundle(string name, IReadOnlyList<string> dependencies, params (string Entry, string Asset, byte[] Bytes)[] files)
    {
        var path = Path.Combine(run.Folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var index = new BundleIndex { Name = name, Dependencies = [.. dependencies] };
        // Disposed as the method returns, which writes the zip's central directory; the caller
        // therefore gets the path of a finished file.
        using var zip = new ZipArchive(File.Create(path), ZipArchiveMode.Create);
        foreach (var (entry, asset, _) in files)
        {
            index.Assets.Add(new BundleAssetEntry { Name = asset, Entry = entry });
        }

        // An archive in Create mode allows one open entry at a time, so this stream is closed by
        // its block before the files are written.
        using (var s = zip.CreateEntry(BundleIndex.EntryName).Open())
        {
            s.Write(JsonSerializer.SerializeToUtf8Bytes(index, BundleIndex.Json));
        }

        foreach (var (entry, _, bytes) in files)
        {
            using var s = zip.CreateEntry(entry).Open();
            s.Write(bytes);
        }

        return path;
    }

    [Fact]
    public void A_model_its_controller_and_a_sound_load_from_bundles_off_the_main_thread_and_play()
    {
        var bundles = run.Runtime.Bundles();
        var model = bundles.LoadFromFile(Bundle("model/figure.unity3d", [], ("model/figure.glb", "figure", Fixture.Bytes())))!;
        // The controller names its clip by bundle, asset and part, so this bundle lists the
        // model's bundle as a dependency, and the model's was loaded before it.
        var controllers = bundles.LoadFromFile(Bundle("animatoroverride/figure.unity3d", ["model/figure.unity3d"], ("animatorOverride/figure.controller.json", "figure",
            Encoding.UTF8.GetBytes("""
                { "layers": [ { "name": "Base Layer", "states": [
                  { "path": "Base Layer.Idle", "clip": { "bundle": "model/figure.unity3d", "asset": "figure", "part": "wave" } } ] } ] }
                """))))!;
        var sounds = bundles.LoadFromFile(Bundle("sound/hit.unity3d", [], ("sound/hit.wav", "hit", Tests.Audio.AudioTests.Wave(1, 16, 1, 8000, [0.5, -0.5]))))!;

        var request = model.LoadAssetAsync("figure", typeof(Template));

        // The import runs on a worker; frames go on, with room for a slow machine, until its result is handed back.
        for (var i = 0; i < 10_000 && !request.IsDone; i++)
        {
            Thread.Sleep(2);
            run.Step();
        }

        var template = Assert.IsType<Template>(request.Asset);
        Assert.Equal("figure", template.Name);
        Assert.Equal("model/figure.unity3d", template.BundleName);
        var clip = Assert.IsType<AnimationClip>(model.LoadPart("figure", "wave"));
        Assert.NotNull(model.LoadAsset<Morvane.Engine.Rendering.Mesh>("figure"));

        var controller = controllers.LoadAsset<AnimationController>("figure")!;
        // Same instance, not just an equal one: the controller's reference must resolve to the
        // clip already loaded from the model bundle.
        Assert.Same(clip, controller.AnimationClips.Single());
        Assert.Equal(1, sounds.LoadAsset<AudioClip>("hit")!.Channels);

        var figure = EngineObject.Instantiate(template.Root);
        figure.GetComponent<Animator>()!.Controller = controller;
        run.Step(6); // 0.3 s
        // A second instance is posed directly at 0.3 s as the reference. The Animator's instance
        // must have its spine at the same place within a thousandth of a unit, which leaves room
        // for rounding over six steps.
        var check = EngineObject.Instantiate(template.Root);
        clip.SampleInto(check.Transform, 0.3f);
        Assert.True(Vector3.Distance(check.Transform.Find("Armature/Hips/Spine")!.Position, figure.Transform.Find("Armature/Hips/Spine")!.Position) < 1e-3f);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_broken_model_in_a_bundle_still_loads_as_its_stand_in()
    {
        // Three bytes cannot be a GLB file, whose header alone takes twelve, so the import has to
        // fail.
        var bundle = run.Runtime.Bundles().LoadFromFile(Bundle("model/broken.unity3d", [], ("model/broken.glb", "broken", [1, 2, 3])))!;
        var template = bundle.LoadAsset<Template>("broken")!;
        Assert.NotNull(template.Root.GetComponent<Morvane.Engine.Rendering.MeshRenderer>());
        // Exactly one error is expected, and it names the entry so that the broken file can be
        // found.
        Assert.Contains("'model/broken.glb'", Assert.Single(run.Errors).Text);
    }
}
