/*
 * Dresses an avatar by borrowing the mesh and materials of a fashion model, leaving the avatar's
 * own object and renderer in place. SetPlayerClothes resolves the asset name, takes a ticket and
 * requests the asset; SwapClothes then does the exchange on a temporary hidden instance. The
 * callback runs after a successful swap, not after a missing row, a stale asset or a missing
 * renderer.
 */
using Morvane.Engine.Rendering;

namespace Morvane.Objects;

/// <summary>Fashion clothes: the avatar's skinned mesh and materials are swapped for those of a fashion model.</summary>
public sealed partial class ObjectManager
{
    public const string FashionTable = "fashionData";

    private const string ClothesSlot = "clothes";

    public void SetPlayerClothes(Entity? obj, int job, int sex, int clothesID, bool bLingtong, bool bUseUI, Action? callback)
    {
        if (!obj.Exists())
        {
            return;
        }

        string? assetName;
        using (var row = AvatarRow(clothesID, TableFor(FashionTable, bLingtong)))
        {
            if (row is null)
            {
                return;
            }

            // Job 1 and sex 2 read the column model_id_1_2; a companion has a single model_id in
            // its own table.
            var column = bLingtong ? "model_id" : FormattableString.Invariant($"model_id_{job}_{sex}");
            assetName = ModelAssetName(RowInt(row, column));
        }

        if (assetName is null)
        {
            return;
        }

        var ticket = avatarSlots.Take(obj, ClothesSlot);
        RequestAsset(ModelFolder, assetName, asset =>
        {
            if (!avatarSlots.IsLatest(obj, ClothesSlot, ticket))
            {
                return;
            }

            if (SwapClothes(obj, asset, bUseUI))
            {
                callback?.Invoke();
            }
        });
    }

    private static bool SwapClothes(Entity obj, Asset asset, bool bUseUI)
    {
        // Aims at the player's own model, so a transformation model under the same root is not
        // dressed.
        var target = ModelController(obj)?.Entity ?? obj;
        if (Spawn(asset, active: false) is not { } fashion)
        {
            return false;
        }

        var from = fashion.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        var to = target.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        if (from is null || to is null)
        {
            EngineObject.DestroyImmediate(fashion);
            return false;
        }

        var materials = new Material[from.SharedMaterials.Length];
        for (var i = 0; i < materials.Length; i++)
        {
            // Each material is copied, so the shader set below does not change the one shared with
            // the fashion asset.
            materials[i] = from.SharedMaterials[i].Copy();
            if (!bUseUI)
            {
                materials[i].Shader = SimpleShader;
            }
        }

        to.Materials = materials;
        to.Mesh = from.Mesh;
        EngineObject.DestroyImmediate(fashion);
        return true;
    }
}
