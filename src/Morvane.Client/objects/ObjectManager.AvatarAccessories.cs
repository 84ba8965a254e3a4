/*
 * Hangs one effect of each kind on a named point under a model and replaces it when the id
 * changes. The SetPlayer methods find or create the point, clear it and pass a nonzero id to
 * LoadAccessory, while the Load methods take a point from the caller. LoadAccessory resolves the
 * asset name through two tables, requests the asset and seats the instance when it arrives.
 * Tickets from avatarSlots, taken per point, decide whether an arriving asset is still wanted.
 */
using Morvane.Actions;
using Morvane.Actions.Effects;
using Morvane.Engine.Animation;

namespace Morvane.Objects;

/// <summary>The four attached effects (shenfa, lingyu, xianti, fabao), each on its own point under the model.</summary>
public sealed partial class ObjectManager
{
    /// <summary>The shared animator of every fabao but one.</summary>
    public const string FaBaoAnimatorFolder = "effect/tongyong/";
    public const string FaBaoAnimatorName = "fx_fabao_tongyong";

    /// <summary>The fabao that animates itself.</summary>
    private const int StillFaBaoID = 8;

    /// <summary>
    /// One name serves the four kinds, because tickets are held per point entity and each kind has
    /// its own point.
    /// </summary>
    private const string AccessorySlot = "accessory";

    /// <summary>One kind of attached effect: its point, its table and folder, and what the fabao adds.</summary>
    private sealed record Accessory(string Point, string Table, string Folder, bool Turns);

    private static readonly Accessory ShenFa = new("shenFaPoint", "shenfaData", "effect/shenfa/", Turns: false);
    private static readonly Accessory LingYu = new("lingYuPoint", "fieldData", "effect/lingyu/", Turns: false);
    private static readonly Accessory XianTi = new("xianTiPoint", "xiantiData", "effect/xianti/", Turns: false);
    private static readonly Accessory FaBao = new("faBaoPoint", "fabaoData", "effect/fabao/", Turns: true);

    public void SetPlayerShenFa(Transform? model, long uid, byte shenFaID, byte rideID, bool bLingtong) =>
        SetPlayerAccessory(ShenFa, model, shenFaID, rideID, bLingtong);

    public void SetPlayerLingYu(Transform? model, long uid, byte lingYuID, byte rideID, bool bLingtong) =>
        SetPlayerAccessory(LingYu, model, lingYuID, rideID, bLingtong);

    public void SetPlayerXianTi(Transform? model, long uid, byte xianTiID, byte rideID, bool bLingtong) =>
        SetPlayerAccessory(XianTi, model, xianTiID, rideID, bLingtong);

    public void SetPlayerFaBao(Transform? model, long uid, byte faBaoID, byte rideID, bool bLingtong) =>
        SetPlayerAccessory(FaBao, model, faBaoID, rideID, bLingtong);

    public void LoadShenFa(Entity point, int id, bool bLingtong, Action? callback) => LoadAccessory(ShenFa, point, id, bLingtong, callback);

    public void LoadLingYu(Entity point, int id, bool bLingtong, Action? callback) => LoadAccessory(LingYu, point, id, bLingtong, callback);

    public void LoadXianTi(Entity point, int id, bool bLingtong, Action? callback) => LoadAccessory(XianTi, point, id, bLingtong, callback);

    public void LoadFaBao(Entity point, int id, bool bLingtong, Action? callback) => LoadAccessory(FaBao, point, id, bLingtong, callback);

    private void SetPlayerAccessory(Accessory kind, Transform? model, byte id, byte rideID, bool bLingtong)
    {
        if (model is null || !model.Entity.Exists())
        {
            return;
        }

        var point = model.Find(kind.Point);
        if (point is null)
        {
            var made = new Entity(kind.Point);
            point = made.Transform;
            point.SetParent(model, worldPositionStays: false);
            // The riding offset is chosen when the point is made; a point that already exists
            // keeps its placement here.
            point.SetLocalPlacement(rideID != 0 ? RidingPointOffset : Vector3.Zero, Quaternion.Identity, Vector3.One);
            if (kind.Turns)
            {
                // The rotation sits on the point rather than on the effect, so it outlives each
                // replaced child.
                made.AddComponent<FixedRotate>();
            }
        }
        else
        {
            DestroyFirstChild(point);
        }

        // Taken even for id 0, so that removing an effect also cancels its pending load. If id 5
        // was requested with ticket 1, clearing takes ticket 2 and the late asset is dropped
        // instead of reappearing.
        avatarSlots.Take(point.Entity, AccessorySlot);
        if (id != 0)
        {
            LoadAccessory(kind, point.Entity, id, bLingtong, callback: null);
        }
    }

    private void LoadAccessory(Accessory kind, Entity point, int id, bool bLingtong, Action? callback)
    {
        if (id == 0)
        {
            callback?.Invoke();
            return;
        }

        string? assetName;
        // The kind's row gives a model id, and that model's row gives the asset name. A missing
        // row at either step ends the load before the point is cleared or a ticket taken.
        using (var row = AvatarRow(id, TableFor(kind.Table, bLingtong)))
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

        if (point.Exists())
        {
            // Repeated here because the Load methods reach this code without passing through
            // SetPlayerAccessory.
            DestroyFirstChild(point.Transform);
        }

        var ticket = avatarSlots.Take(point, AccessorySlot);
        RequestAsset(kind.Folder, assetName, asset =>
        {
            // The ticket is checked before Spawn, so a stale asset or a vanished point leaves no
            // stray instance in the scene.
            if (!avatarSlots.IsLatest(point, AccessorySlot, ticket) || Spawn(asset) is not { } instance)
            {
                return;
            }

            if (kind.Turns && id != StillFaBaoID)
            {
                RequestAsset(FaBaoAnimatorFolder, FaBaoAnimatorName, controller =>
                {
                    // A newer request may have destroyed the instance while its animator was
                    // loading.
                    if (!instance.Exists())
                    {
                        return;
                    }

                    var animator = instance.GetComponent<Animator>() ?? instance.AddComponent<Animator>();
                    animator.Controller = controller as AnimationController;
                    animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
                });
            }

            GameTool.OptimizeEffect(instance);
            Seat(instance.Transform, point.Transform);
        });
    }
}
