/*
 * Packs one small set of content and checks what the engine can do with the result: loading
 * bundles and their dependencies, scenes, built-in resources and variants, and freeing assets. The
 * constructor only writes the source files; each test runs the Packer itself, some after adding a
 * file of their own. The content forms a chain, from the Map1 scene through the Hero template and
 * the stone material to the red texture, and the dependency and lifetime tests follow it. Spinner
 * is the component whose fields the templates fill.
 */
using Morvane.Engine.Rendering;
using Morvane.Tools.Packing;

namespace Morvane.Tools.Tests;

/// <summary>
/// Has a field for each kind of value the Hero template sets: number, vector, node, asset, list,
/// colour and enum. Templates name it by its type name and its fields by theirs, so renaming either
/// breaks the JSON in this class.
/// </summary>
public sealed class Spinner : Component
{
    public float Speed;
    public Vector3 Axis;
    /// <summary>
    /// Written in a template as the name of a node within the same template, and refused at packing
    /// when no such node exists.
    /// </summary>
    public Transform? Target;
    /// <summary>
    /// Also serves the lifetime tests, where a Spinner on a live entity is what keeps a material in
    /// use.
    /// </summary>
    public Material? Look;
    public List<int> Steps = [];
    public Colour Tint;
    public Kind Mode;

    public enum Kind
    {
        Still,
        Fast,
    }
}

public sealed class PackedBundleTests : IDisposable
{
    private readonly TestRun run = new();
    private readonly ContentFolder content;
    private readonly string packed;

    public PackedBundleTests()
    {
        // The run's field initialiser has already made the temporary folder by the time this body
        // starts.
        content = new ContentFolder(Path.Combine(run.Folder, "src"));
        packed = Path.Combine(run.Folder, "out");
        // The bundle files cover the naming rules. "each" gives one bundle a file, in lower case,
        // such as model/hero.unity3d; the others here give one for the folder, such as
        // materials.unity3d. The notes folder has no bundle file, so its text is copied loose.
        content
            .File("content.json", """{ "version": "1.2.3", "builtinScenes": ["Start"] }""")
            .File("builtin/bundle.json", """{ "builtin": true }""")
            .File("builtin/Start.scene.json", """{ "roots": [ { "name": "Main", "components": [ { "type": "Spinner", "Speed": 1 } ] } ] }""")
            .File("builtin/Note.txt", "built in")
            .File("textures/bundle.json", """{ "mode": "folder" }""")
            .File("textures/red.png", ContentFolder.TinyPng())
            .File("materials/bundle.json", "{}")
            .File("materials/stone.material.json", """
                { "shader": "Standard", "colours": { "_Color": "#808080" }, "textureNames": ["_MainTex"], "textures": [ { "ref": "textures/red.png" } ] }
                """)
            .File("model/bundle.json", """{ "mode": "each" }""")
            .File("model/Hero.template.json", """
                {
                  "tag": "Player", "position": [1, 2, 3],
                  "components": [ { "type": "Spinner", "Speed": 2.5, "Axis": [0, 1, 0], "Target": { "node": "head" },
                                    "Look": { "ref": "materials/stone.material.json" }, "Steps": [3, 4], "Tint": "#FF0000", "Mode": "Fast" } ],
                  "children": [ { "name": "head", "position": [0, 1.8, 0] } ]
                }
                """)
            .File("scene/bundle.json", """{ "mode": "each" }""")
            .File("scene/Map1.scene.json", """
                { "roots": [ { "name": "Sun" }, { "name": "Hero", "instance": { "ref": "model/Hero.template.json" }, "position": [5, 0, 0] } ] }
                """)
            .File("lua/bundle.json", """{ "keepExtension": true, "nameSuffix": ".bytes" }""")
            .File("lua/Main.lua", "print('hi')")
            .File("notes/readme.txt", "loose file");
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Serves loose outputs such as files.txt as well as bundles, so callers give the full name
    /// with its extension.
    /// </summary>
    private string Bundle(string name) => Path.Combine(packed, Packer.ContentFolder, name);

    [Fact]
    public void Packed_bundles_load_with_their_dependencies_and_instantiate()
    {
        new Packer(content.Root, packed).Pack();
        var bundles = run.Runtime.Bundles();
        var manifest = bundles.LoadFromFile(Bundle("StreamingAssets"))!.LoadAsset<BundleManifest>(BundleManifest.AssetName)!;
        // Hero refers only to the material; the texture is listed because the material needs it in
        // turn.
        Assert.Equal(["materials.unity3d", "textures.unity3d"], manifest.GetAllDependencies("model/hero.unity3d"));

        // Dependencies are opened ahead of the hero, so that its material and texture can be found
        // when it loads.
        foreach (var dep in manifest.GetAllDependencies("model/hero.unity3d"))
        {
            Assert.NotNull(bundles.LoadFromFile(Bundle(dep)));
        }

        var hero = bundles.LoadFromFile(Bundle("model/hero.unity3d"))!.LoadAsset<Template>("Hero")!;
        var copy = EngineObject.Instantiate(hero.Root);
        var spinner = copy.GetComponent<Spinner>()!;
        Assert.Equal(2.5f, spinner.Speed);
        Assert.Equal(Vector3.UnitY, spinner.Axis);
        // The reference must lead to the copy's own head, not to the one in the template it was
        // made from.
        Assert.Same(copy.Transform.Find("head"), spinner.Target);
        Assert.Equal([3, 4], spinner.Steps);
        Assert.Equal(Colour.Red, spinner.Tint);
        Assert.Equal(Spinner.Kind.Fast, spinner.Mode);
        // The test PNG is 2 pixels wide, so this width shows that the whole chain from component
        // to material to texture was resolved.
        Assert.Equal(2, spinner.Look!.Texture!.Width);
        Assert.Equal("Player", copy.Tag);

        var lua = bundles.LoadFromFile(Bundle("lua.unity3d"))!;
        // The name keeps its .lua extension and gains the .bytes suffix, as the folder's bundle
        // file asks.
        Assert.Equal("print('hi')", lua.LoadAsset<TextAsset>("Main.lua.bytes")!.Text);
        Assert.Equal("loose file", File.ReadAllText(Bundle("notes/readme.txt")));
        Assert.Equal("Version=1.2.3", File.ReadAllText(Bundle("zVersion/version.txt")));
    }

    [Fact]
    public void A_scene_bundle_makes_its_scenes_loadable_at_once_and_in_the_background()
    {
        new Packer(content.Root, packed).Pack();
        var bundles = run.Runtime.Bundles();
        // Ordered so that each bundle comes after those it depends on.
        foreach (var b in new[] { "textures.unity3d", "materials.unity3d", "model/hero.unity3d", "scene/map1.unity3d" })
        {
            bundles.LoadFromFile(Bundle(b));
        }

        var loadedScenes = new List<string>();
        run.Runtime.Scenes.Loaded += (s, _) => loadedScenes.Add(s.Name);
        var op = run.Runtime.Scenes.LoadAsync("Map1");
        // Held back like this, the load reads its content and stops at a progress of 0.9 or just
        // above, without being done or raising Loaded.
        op.AllowSceneActivation = false;
        run.StepUntil(() => op.Progress >= 0.9f, what: "content read");
        // Extra frames show that the load really waits and was not merely a frame short of
        // finishing.
        run.Step(3);
        Assert.False(op.IsDone);
        Assert.Empty(loadedScenes);

        op.AllowSceneActivation = true;
        // With the content already read, a single frame is enough to activate the scene.
        run.Step();
        Assert.True(op.IsDone);
        Assert.Equal(["Map1"], loadedScenes);
        var roots = op.Scene!.GetRootObjects();
        Assert.Equal(["Sun", "Hero"], roots.Select(r => r.Name));
        // The position given in the scene replaces the template's own (1, 2, 3).
        Assert.Equal(new Vector3(5, 0, 0), roots[1].Transform.Position);
        Assert.NotNull(roots[1].GetComponent<Spinner>());

        var kept = new Entity("kept");
        EngineObject.KeepAcrossLoads(kept);
        // A single load replaces the earlier Map1, so its objects go, while the entity marked to
        // be kept survives.
        Assert.NotNull(run.Runtime.Scenes.Load("Map1", LoadSceneMode.Single));
        Assert.False(roots[1].Exists());
        Assert.True(kept.Exists());
    }

    [Fact]
    public void A_single_load_frees_what_only_the_replaced_scene_used_of_unloaded_bundles()
    {
        new Packer(content.Root, packed).Pack();
        // Start, the scene loaded by index below, is a built-in one and needs this mount.
        run.Runtime.BuiltIn().Mount(Path.Combine(packed, Packer.BuiltinFolder));
        var bundles = run.Runtime.Bundles();
        var opened = new[] { "textures.unity3d", "materials.unity3d", "model/hero.unity3d", "scene/map1.unity3d" }
            .Select(b => bundles.LoadFromFile(Bundle(b))!).ToArray();
        var hero = opened[2].LoadAsset<Template>("Hero")!;
        var stone = opened[1].LoadAsset<Material>("stone")!;
        var map = run.Runtime.Scenes.Load("Map1")!;
        // Unloading with false closes the bundles but leaves alive the objects already loaded from
        // them. From here on only use by a scene or an entity keeps them.
        foreach (var bundle in opened)
        {
            bundle.Unload(unloadAllLoadedObjects: false);
        }

        // Kept across loads, a holder keeps the material and, through it, its texture.
        var holder = new Entity("holder").AddComponent<Spinner>();
        holder.Look = stone;
        EngineObject.KeepAcrossLoads(holder.Entity);
        Assert.True(hero.Exists());

        // Replacing Map1 removes the hero's last user. The local variable still refers to it, but
        // that does not count as use.
        run.Runtime.Scenes.Load(0);
        Assert.False(map.IsLoaded);
        Assert.False(hero.Exists());
        Assert.True(stone.Exists());
        Assert.True(stone.Textures.Values.Single()!.Exists());

        EngineObject.DestroyImmediate(holder.Entity);
        // Destroying the holder does not free the material by itself; the next single load does.
        run.Runtime.Scenes.Load(0);
        Assert.False(stone.Exists());
    }

    [Fact]
    public void Built_in_scenes_load_by_build_index_and_resources_by_name()
    {
        new Packer(content.Root, packed).Pack();
        // The built-in folder is written to a place of its own and must not turn up among the
        // content bundles as well.
        Assert.False(File.Exists(Bundle("builtin.unity3d")));
        run.Runtime.BuiltIn().Mount(Path.Combine(packed, Packer.BuiltinFolder));
        // A scene's place in the builtinScenes list of content.json is its build index, so Start
        // is 0.
        Assert.Equal(["Start"], run.Runtime.Scenes.BuiltInScenes);
        var scene = run.Runtime.Scenes.Load(0)!;
        Assert.Equal(0, scene.BuildIndex);
        Assert.NotNull(scene.Roots.Single().GetComponent<Spinner>());
        Assert.Equal("built in", run.Runtime.BuiltIn().Load<TextAsset>("Note")!.Text);
    }

    [Fact]
    public void A_variant_bundle_is_named_by_its_variant_and_listed_as_one()
    {
        // Has to be written before packing. The variant takes the place of the usual extension, so
        // the folder ui/hd becomes ui/hd.hd.
        content.File("ui/hd/bundle.json", """{ "variant": "hd" }""").File("ui/hd/Logo.png", ContentFolder.TinyPng());
        new Packer(content.Root, packed).Pack();
        var manifest = run.Runtime.Bundles().LoadFromFile(Bundle("StreamingAssets"))!.LoadAsset<BundleManifest>(BundleManifest.AssetName)!;
        Assert.Equal(["ui/hd.hd"], manifest.GetAllAssetBundlesWithVariant());
        Assert.NotNull(run.Runtime.Bundles().LoadFromFile(Bundle("ui/hd.hd"))!.LoadAsset<Texture>("Logo"));
    }

    [Fact]
    public void Packing_twice_gives_the_same_bytes_and_lists_every_file_with_its_md5()
    {
        new Packer(content.Root, packed).Pack();
        // Hashes are taken before the second pack, which writes over the same folder. A file left
        // over, missing or changed would make the two snapshots differ.
        var first = Snapshot();
        new Packer(content.Root, packed).Pack();
        Assert.Equal(first, Snapshot());

        var lines = File.ReadAllLines(Bundle("files.txt"));
        Assert.Contains(lines, l => l.StartsWith("model/hero.unity3d|", StringComparison.Ordinal));
        foreach (var line in lines)
        {
            // A line holds the path, the lower-case MD5 and the length in bytes, parted by bars.
            var parts = line.Split('|');
            var bytes = File.ReadAllBytes(Bundle(parts[0]));
            Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes)), parts[1]);
            Assert.Equal(bytes.Length.ToString(), parts[2]);
        }

        Assert.True(File.Exists(Bundle("model/hero.unity3d.manifest")));
        Assert.True(File.Exists(Bundle("Package.zip")));
    }

    /// <summary>
    /// Maps each file's path below the output folder to the SHA-256 of its bytes.
    /// </summary>
    private Dictionary<string, string> Snapshot() =>
        Directory.EnumerateFiles(packed, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(packed, f), f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))));

    /// <summary>
    /// Each case gives a broken template, the JSON path the error must point at and a piece of its
    /// message. In the third the fault sits in a child, so the path starts with $.children[0].
    /// </summary>
    [Theory]
    [InlineData("""{ "components": [ { "type": "NoSuchThing" } ] }""", "$.components[0].type", "unknown component")]
    [InlineData("""{ "components": [ { "type": "Spinner", "Sped": 1 } ] }""", "$.components[0].Sped", "no public field")]
    [InlineData("""{ "children": [ { "components": [ { "type": "Spinner", "Speed": "fast" } ] } ] }""", "$.children[0].components[0].Speed", "expected")]
    [InlineData("""{ "components": [ { "type": "Spinner", "Look": { "ref": "materials/none.material.json" } } ] }""", "$.components[0].Look", "names no file")]
    [InlineData("""{ "components": [ { "type": "Spinner", "Target": { "node": "nowhere" } } ] }""", "$.components[0].Target", "no object")]
    public void A_broken_template_is_refused_with_its_file_and_place(string json, string place, string problem)
    {
        // The rest of the content is valid, so the exception can only come from this file.
        content.File("model/Broken.template.json", json);
        var ex = Assert.Throws<PackException>(() => new Packer(content.Root, packed).Pack());
        Assert.Equal("model/Broken.template.json", ex.File);
        Assert.Equal(place, ex.Place);
        Assert.Contains(problem, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Truncated_foreign_or_missing_bundles_load_as_no_bundle()
    {
        new Packer(content.Root, packed).Pack();
        var bytes = File.ReadAllBytes(Bundle("model/hero.unity3d"));
        var cut = Path.Combine(run.Folder, "cut.unity3d");
        // A zip keeps its directory at the end, so the first half alone has lost it.
        File.WriteAllBytes(cut, bytes[..(bytes.Length / 2)]);
        var foreign = Path.Combine(run.Folder, "foreign.unity3d");
        // A readable zip that is not a bundle, unlike the plain text below, which is no zip at
        // all.
        File.Copy(Bundle("Package.zip"), foreign);
        var text = Path.Combine(run.Folder, "text.unity3d");
        File.WriteAllText(text, "not a zip");

        var bundles = run.Runtime.Bundles();
        Assert.Null(bundles.LoadFromFile(cut));
        Assert.Null(bundles.LoadFromFile(foreign));
        Assert.Null(bundles.LoadFromFile(text));
        Assert.Null(bundles.LoadFromFile(Path.Combine(run.Folder, "absent.unity3d")));

        // The background load must also finish, with a null bundle, and not hang or throw. Frames
        // are stepped until it reports that it is done.
        var request = bundles.LoadFromFileAsync(cut);
        run.StepUntil(() => request.IsDone, what: "the async load of a truncated bundle");
        Assert.Null(request.Bundle);
    }

    [Fact]
    public void Unloading_keeps_or_destroys_loaded_assets_and_unused_ones_are_freed()
    {
        new Packer(content.Root, packed).Pack();
        var bundles = run.Runtime.Bundles();
        var textures = bundles.LoadFromFile(Bundle("textures.unity3d"))!;
        var red = textures.LoadAsset<Texture>("red")!;
        textures.Unload(unloadAllLoadedObjects: true);
        Assert.False(red.Exists());

        // A bundle can be opened again from the same path once it has been unloaded.
        textures = bundles.LoadFromFile(Bundle("textures.unity3d"))!;
        var materials = bundles.LoadFromFile(Bundle("materials.unity3d"))!;
        var stone = materials.LoadAsset<Material>("stone")!;
        red = textures.LoadAsset<Texture>("red")!;
        // With false, the assets outlive their bundles until nothing uses them.
        textures.Unload(unloadAllLoadedObjects: false);
        materials.Unload(unloadAllLoadedObjects: false);
        Assert.True(red.Exists());

        var holder = new Entity("holder").AddComponent<Spinner>();
        holder.Look = stone;
        // The holder uses stone directly and red only through stone, so both must survive.
        bundles.UnloadUnusedAssets();
        Assert.True(stone.Exists());
        Assert.True(red.Exists());

        EngineObject.DestroyImmediate(holder.Entity);
        // With the holder gone only this test's variables still refer to the two assets, and those
        // do not keep them alive.
        bundles.UnloadUnusedAssets();
        Assert.False(stone.Exists());
        Assert.False(red.Exists());
    }
}
