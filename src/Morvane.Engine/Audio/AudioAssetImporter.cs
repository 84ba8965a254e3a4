/*
 * Hands the file's bytes to AudioFiles.Read, then replaces the path that the clip got as its name
 * with the asset's name.
 */
namespace Morvane.Engine.Audio;

/// <summary>".wav" and ".ogg": a sound clip.</summary>
public sealed class AudioAssetImporter : IAssetImporter
{
    public ImportResult Import(AssetFile file, IAssetResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(file);
        var clip = AudioFiles.Read(file.Path, file.Bytes);
        clip.Name = file.AssetName;
        return new ImportResult(clip);
    }
}
