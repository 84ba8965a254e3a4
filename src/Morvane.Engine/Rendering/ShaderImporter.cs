using System.Runtime.CompilerServices;
using System.Text;

namespace Morvane.Engine.Rendering;

/// <summary>Reads a ".glsl" file of content into a shader and adds it to the loading run's registry, found by the name its source gives.</summary>
public sealed class ShaderImporter : IAssetImporter
{
    public const string Suffix = ".glsl";

    public ImportResult Import(AssetFile file, IAssetResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(file);
        var shader = new Shader(file.AssetName, Encoding.UTF8.GetString(file.Bytes)) { BundleName = file.BundleName };
        if (Runtime.CurrentOrNull is { } run)
        {
            // The registry belongs to the main thread; a loading thread hands the shader over.
            if (run.IsMainThread)
            {
                ShaderRegistry.Of(run).Add(shader);
            }
            else
            {
                run.Post(() => ShaderRegistry.Of(run).Add(shader));
            }
        }

        return new ImportResult(shader);
    }

#pragma warning disable CA2255 // Shaders in content must be found however early a bundle is read; adding an importer has no other effect.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => AssetImporters.Register(Suffix, new ShaderImporter());
}
