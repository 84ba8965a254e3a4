/*
 * Packs the sample content, loads its manifest through ResourceManager and checks that the shaders
 * its materials name are registered and survive an unload. The expected names come from the source
 * JSON through NamedShaders and not from the packed output, so the two sides are found
 * independently. The manifest task moves on only while the world is stepped.
 */
using System.Text.RegularExpressions;
using Morvane.Core;
using Morvane.Engine.Rendering;
using Morvane.Services;

namespace Morvane.Client.Tests.Core;

public sealed partial class ShaderLoadingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-shaders-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Loading_the_manifest_takes_in_every_shader_the_samples_materials_name_and_unloading_keeps_them()
    {
        var packed = ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "packed"));
        using var world = ClientWorld.Over(packed);
        AppConst.Configure(world.Settings);
        var host = new Entity("GameManager");
        host.AddComponent<DownLoadPackageMgr>();
        var resources = host.AddComponent<ResourceManager>();
        world.Run.Step();
        var named = NamedShaders(ClientWorld.SampleContent);
        // Assert.All passes on an empty set, so this makes sure the search found names at all.
        Assert.Contains("Standard", named);
        var shaders = ShaderRegistry.Of(world.Runtime);
        // Taken before the manifest load, this shows that the later find is a result of that load.
        Assert.Null(shaders.Find("Standard"));

        var manifest = resources.StartTask(resources.LoadAssetBundleManifest());
        world.StepUntil(() => manifest.IsDone, what: "the manifest and the shaders");

        Assert.All(named, name => Assert.True(shaders.Find(name) is { IsSupported: true }, $"shader '{name}' is not in"));
        var shaderBundles = resources.m_LoadedAssetBundles.Keys.Where(k => k.StartsWith(ResourceManager.ShaderBundlePrefix, StringComparison.Ordinal)).ToArray();
        // Expects one bundle for each .glsl file directly inside the shader folder; GetFiles does
        // not look into subfolders here.
        Assert.Equal(Directory.GetFiles(Path.Combine(ClientWorld.SampleContent, "shader"), "*.glsl").Length, shaderBundles.Length);

        resources.UnloadAllUnuseAssetBundle();
        // Exactly the shader bundles and "StreamingAssets" may remain. Both sides are sorted
        // because the order of the keys is not part of the check.
        Assert.Equal(shaderBundles.Append("StreamingAssets").Order(StringComparer.Ordinal), resources.m_LoadedAssetBundles.Keys.Order(StringComparer.Ordinal));
        Assert.NotNull(shaders.Find("Standard"));
    }

    /// <summary>Every shader name that a material of the content gives, in material files, templates and scenes alike.</summary>
    private static SortedSet<string> NamedShaders(string content)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(content, "*.json", SearchOption.AllDirectories))
        {
            // Searching the raw text finds the field at any depth, so the different JSON layouts
            // need no parsing of their own.
            foreach (Match m in ShaderField().Matches(File.ReadAllText(file)))
            {
                // The particle shaders are the window's own, added when it starts drawing.
                if (!m.Groups[1].Value.StartsWith("Morvane/Particles", StringComparison.Ordinal))
                {
                    names.Add(m.Groups[1].Value);
                }
            }
        }

        return names;
    }

    /// <summary>
    /// Group 1 is the name: "shader": "Standard" gives Standard. An empty name does not match,
    /// because the group needs at least one character.
    /// </summary>
    [GeneratedRegex("\"shader\"\\s*:\\s*\"([^\"]+)\"")]
    private static partial Regex ShaderField();
}
