/*
 * Puts a rider's model on a mount and takes it off again. SetPlayeRide chooses between hiding,
 * reusing, replacing or first loading the mount found under the player's root; LoadMount reads the
 * ride and model rows and requests the model, then its animator controller; PlaceMount finishes
 * once both are there. The rider's model hangs on the mount's seat while riding and on the root
 * otherwise, so it has to be back on the root before a mount is hidden or destroyed. Tickets on
 * the rider's mount slot let an outdated load be recognised when it arrives.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Animation;

namespace Morvane.Objects;

/// <summary>Mounting, switching and leaving a mount, and re-seating the rider with its attachment points.</summary>
public sealed partial class ObjectManager
{
    public const string MountTable = "mountData";
    public const string MountName = "mount";
    public const string SeatName = "ride";

    private const string MountSlot = "mount";

    /// <summary>The four attachment points, in the order the rider's seat moves them.</summary>
    private static readonly string[] RidePointNames = ["lingYuPoint", "xianTiPoint", "shenFaPoint", "faBaoPoint"];

    /// <summary>Attachment points sink by this much while their owner rides.</summary>
    private static readonly Vector3 RidingPointOffset = new(0, -1, 0);

    public void SetMainPlayerRide(byte rideID, AnimatorController? controller) =>
        SetPlayeRide(mainPlayerData.mySelf, controller, mainPlayerData.baseData.showData.uid, rideID, bLingtong: false, bDead: false);

    /// <summary>
    /// The rider is the animator's entity and obj is the root above it. pac.rideID is written only
    /// at the end, so an early return leaves the recorded ride as it was.
    /// </summary>
    public void SetPlayeRide(Entity? obj, AnimatorController? pac, long uid, byte rideID, bool bLingtong, bool bDead)
    {
        if (!obj.Exists() || !pac.Exists())
        {
            return;
        }

        // A transformed player stands on the ground: its ride shows again only when a later ride is asked for.
        if (obj.GetComponent<Hud.Player>() is { modelChangeID: not 0 })
        {
            rideID = 0;
        }

        if (rideID != 0 && IsMainPlayer(uid) && mainPlayerData.rideFx.Exists())
        {
            mainPlayerData.rideFx.SetActive(false);
            mainPlayerData.rideFx.SetActive(true);
        }

        var owner = pac.Entity;
        // Inactive children count too, since getting off only hides the mount and the same ride
        // can then be shown again without loading.
        var mount = obj.GetComponentInChildren<MountAniController>(includeInactive: true);
        if (mount.Exists())
        {
            byte posture = 0;
            if (rideID != 0)
            {
                using var row = AvatarRow(rideID, TableFor(MountTable, bLingtong));
                if (row is null)
                {
                    // A ride with no row stops here, before the ticket is taken or the seat moved,
                    // so the present mount stays as it is.
                    return;
                }

                posture = (byte)RowInt(row, "posture");
            }

            pac.posture = posture;

            // Whatever happens to the mount now, a mount still loading for this rider is out of date.
            avatarSlots.Take(owner, MountSlot);
            if (rideID == 0)
            {
                // The rider leaves the seat first; still under the mount, it would be hidden along
                // with it.
                Seat(owner.Transform, obj.Transform);
                mount.Entity.SetActive(false);
                if (!bDead)
                {
                    pac.PlayIdle();
                }

                Messenger.Broadcast(EventName.E_UpdatePlayerRide, uid, (byte)0, false);
            }
            else if (mount.rideID == rideID)
            {
                mount.Entity.SetActive(true);
                mount.Entity.Layer = GameLayers.Layer(GameLayers.Mount);
                mount.PlayIdle();
                pac.PlayRide();
                if (mount.Transform.Find(SeatName) is { } seat)
                {
                    Seat(owner.Transform, seat);
                }

                Messenger.Broadcast(EventName.E_UpdatePlayerRide, uid, posture, true);
            }
            else
            {
                // DestroyImmediate takes the children with it, so the rider goes back to the root
                // first. PlaceMount also parents the new mount to the rider's parent, which must
                // therefore be the root and not the old seat.
                Seat(owner.Transform, obj.Transform);
                EngineObject.DestroyImmediate(mount.Entity);
                LoadMount(uid, rideID, owner, bLingtong);
                // The new mount is only requested at this point, so the flag is false; PlaceMount
                // sends the same event with true once the mount is shown.
                Messenger.Broadcast(EventName.E_UpdatePlayerRide, uid, posture, false);
            }
        }
        else if (rideID != 0)
        {
            LoadMount(uid, rideID, owner, bLingtong);
        }
        else
        {
            avatarSlots.Take(owner, MountSlot);
        }

        pac.rideID = rideID;
        foreach (var name in RidePointNames)
        {
            // The points sit under the model, whose path from the root differs on foot and on a
            // mount, so both are tried. A ride other than 0 puts a point at y -1, even while the
            // mount still loads; ride 0 puts it back at 0.
            var point = obj.Transform.Find(ModelPath + "/" + name) ?? obj.Transform.Find(RiddenModelPath + "/" + name);
            if (point is not null)
            {
                point.LocalPosition = rideID != 0 ? RidingPointOffset : Vector3.Zero;
            }
        }
    }

    /// <summary>Loads the mount of a ride for the rider's model; the mount is placed beside the model and seats it.</summary>
    public void LoadMount(long uid, byte rideID, Entity owner, bool bLingtong)
    {
        if (!owner.ActiveInHierarchy && !IsMainPlayer(uid))
        {
            return;
        }

        int modelID;
        byte posture;
        using (var row = AvatarRow(rideID, TableFor(MountTable, bLingtong)))
        {
            if (row is null)
            {
                return;
            }

            modelID = RowInt(row, "model_id");
            posture = (byte)RowInt(row, "posture");
        }

        string assetName, animation;
        using (var model = AvatarRow(modelID, ModelTable))
        {
            if (model is null)
            {
                return;
            }

            assetName = RowText(model, "model");
            animation = RowText(model, "animation");
        }

        // Taken only after both rows were found, so a ride without data does not outdate an
        // earlier load from here.
        var ticket = avatarSlots.Take(owner, MountSlot);
        RequestAsset(ModelFolder, assetName, asset =>
        {
            if (!avatarSlots.IsLatest(owner, MountSlot, ticket) || Spawn(asset, active: false) is not { } instance)
            {
                return;
            }

            RequestAsset(AnimatorFolder, animation, controller => PlaceMount(instance, controller, owner, uid, rideID, modelID, posture, ticket));
        });
    }

    private void PlaceMount(Entity instance, Asset controller, Entity owner, long uid, byte rideID, int modelID, byte posture, int ticket)
    {
        if (!instance.Exists())
        {
            return;
        }

        if (!owner.Exists() || !avatarSlots.IsLatest(owner, MountSlot, ticket))
        {
            // The ticket is checked again because a newer request may have come during the second
            // load; this mount was spawned for the outdated one and is destroyed.
            EngineObject.DestroyImmediate(instance);
            return;
        }

        if (instance.GetComponent<Animator>() is { } animator)
        {
            animator.Controller = controller as AnimationController;
        }

        // Paths such as RiddenBuffPointPath, mount/ride/model/buffPoint, reach the rider's points
        // through this name.
        instance.Name = MountName;
        instance.Transform.SetParent(owner.Transform.Parent, worldPositionStays: false);
        instance.Transform.LocalPosition = Vector3.Zero;
        instance.Transform.LocalRotation = Quaternion.Identity;
        instance.Layer = GameLayers.Layer(GameLayers.Mount);
        if (IsMainPlayer(uid))
        {
            SetShadowProjector(modelID, instance);
        }

        GameTool.OptimizeEffect(instance);
        var rider = owner.GetComponent<AnimatorController>();

        // The rider got off while the mount loaded: the mount waits hidden for the next time this ride is asked for.
        var gotOff = (rider.Exists() && rider.rideID != rideID) || (IsMainPlayer(uid) && mainPlayerData.baseData.showData.rideID == 0);
        var mac = instance.AddComponent<MountAniController>();
        // Stored even for a mount left hidden: SetPlayeRide compares it to choose between showing
        // this mount and loading another.
        mac.rideID = rideID;
        if (gotOff)
        {
            return;
        }

        instance.SetActive(true);
        mac.PlayIdle();
        if (rider.Exists())
        {
            if (posture != 0)
            {
                rider.PlayIdle();
            }
            else
            {
                rider.PlayRide();
            }
        }

        if (instance.Transform.Find(SeatName) is { } seat)
        {
            Seat(owner.Transform, seat);
        }

        Messenger.Broadcast(EventName.E_UpdatePlayerRide, uid, posture, true);
    }
}
