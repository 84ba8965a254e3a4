namespace Morvane.Engine.Navigation;

/// <summary>".navmesh": a navigation mesh that the packer baked into a scene's bundle.</summary>
public sealed class NavMeshDataImporter : IAssetImporter
{
    public const string Suffix = ".navmesh";

    public ImportResult Import(AssetFile file, IAssetResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(file);
        return new ImportResult(NavMeshData.FromBytes(file.Bytes, file.AssetName));
    }
}
