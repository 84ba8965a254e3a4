namespace Morvane.Engine.Navigation;

/// <summary>Reads a baked navigation mesh file of a bundle (written by <see cref="NavMeshData.Write"/>).</summary>
public sealed class NavMeshDataImporter : IAssetImporter
{
    /// <summary>The suffix the packer gives navigation mesh files.</summary>
    public const string Suffix = ".navmesh";

    public ImportResult Import(AssetFile file, IAssetResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(file);
        return new ImportResult(NavMeshData.FromBytes(file.Bytes, file.AssetName));
    }
}
