namespace Morvane.Engine.Animation;

/// <summary>".controller.json": a state machine or an override of one.</summary>
public sealed class ControllerAssetImporter : IAssetImporter
{
    public ImportResult Import(AssetFile file, IAssetResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(file);
        return new ImportResult(ControllerJson.Read(file.Path, file.AssetName, file.Bytes, resolver));
    }
}
