/*
 * Replaces the wing on a model's anchor: SetPlayerWing clears the anchor and outdates loads still
 * under way, and LoadWing looks up the model name, loads it and seats it there if no later request
 * has come.
 */
using Morvane.Actions;

namespace Morvane.Objects;

/// <summary>The wing on the model's "wing" anchor.</summary>
public sealed partial class ObjectManager
{
    public const string WingTable = "wingData";
    public const string WingAnchor = "wing";

    private const string WingSlot = "wing";

    /// <summary>Wings lie along the back.</summary>
    private static readonly Vector3 WingTurn = new(90, 0, 0);

    public void SetPlayerWing(Entity? obj, AnimatorController? pac, long uid, byte wingID, bool bLingtong)
    {
        if (!pac.Exists() || pac.Transform.Find(WingAnchor) is not { } wing)
        {
            return;
        }

        DestroyFirstChild(wing);
        // Needed for wing 0 as well: LoadWing is not called then, and a wing still loading would
        // otherwise appear after its removal.
        avatarSlots.Take(wing.Entity, WingSlot);
        if (wingID != 0)
        {
            LoadWing(wing.Entity, wingID, bLingtong, callback: null);
        }
    }

    /// <summary>
    /// Does not clear the anchor itself. The callback runs at once for wing 0, else after the wing
    /// is seated; a missing anchor, row or model name, or an outdated load, ends without it.
    /// </summary>
    public void LoadWing(Entity? wingPoint, int wingID, bool bLingtong, Action? callback)
    {
        if (wingID == 0)
        {
            callback?.Invoke();
            return;
        }

        if (!wingPoint.Exists())
        {
            return;
        }

        string? assetName;
        using (var row = AvatarRow(wingID, TableFor(WingTable, bLingtong)))
        {
            if (row is null)
            {
                return;
            }

            assetName = ModelAssetName(RowInt(row, "model_id"));
        }

        if (assetName is null)
        {
            return;
        }

        var ticket = avatarSlots.Take(wingPoint, WingSlot);
        RequestAsset(ModelFolder, assetName, asset =>
        {
            if (!avatarSlots.IsLatest(wingPoint, WingSlot, ticket) || Spawn(asset) is not { } instance)
            {
                return;
            }

            GameTool.OptimizeEffect(instance);
            Seat(instance.Transform, wingPoint.Transform, WingTurn);
            callback?.Invoke();
        });
    }
}
