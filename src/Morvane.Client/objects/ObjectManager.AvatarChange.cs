using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Animation;
using Morvane.Hud;

namespace Morvane.Objects;

/// <summary>The transformation: the player's model is hidden and one fixed model stands in its place.</summary>
public sealed partial class ObjectManager
{
    /// <summary>Every transformation shows this model, whatever its id.</summary>
    public const int ChangeModelID = 120151;

    private static readonly Vector3 ChangeModelScale = new(0.8f);

    public void SetPlayerModelChange(Transform? model, Entity obj, long uid, byte modelChangeID)
    {
        if (!obj.Exists())
        {
            return;
        }

        // A transformed rider stands on the ground.
        if (IsMainPlayer(uid))
        {
            // The record learns a ride of this same block only after it is applied: a rider it does not know of yet gets off too.
            var rider = InterruptMainPlayerRide();
            if (rider.Exists() && rider.rideID != 0)
            {
                SetMainPlayerRide(0, rider);
            }
        }
        else if (model is not null)
        {
            SetPlayeRide(obj, FirstController(model.Entity), uid, 0, bLingtong: false, bDead: false);
        }

        model?.Entity.SetActive(modelChangeID == 0);
        var changeModel = obj.Transform.Find(ChangeModelName);
        changeModel?.Entity.SetActive(modelChangeID != 0);
        if (modelChangeID != 0 && changeModel is null)
        {
            LoadModelChange(obj, uid, modelChangeID);
        }

        if (IsMainPlayer(uid))
        {
            obj.GetComponent<MainPlayerMoveCtrl>()?.ReGetAniController();
        }
        else
        {
            obj.GetComponent<PlayerMoveCtrl>()?.ReGetAniController();
        }
    }

    /// <summary>Builds the transformation model under the root; <paramref name="modelID"/> only switches it on.</summary>
    public void LoadModelChange(Entity obj, long uid, int modelID)
    {
        string assetName, animation, action;
        using (var row = AvatarRow(ChangeModelID, ModelTable))
        {
            if (row is null)
            {
                return;
            }

            assetName = RowText(row, "model");
            animation = RowText(row, "animation");
            action = RowText(row, "action");
        }

        RequestAsset(ModelFolder, assetName, asset =>
        {
            // A second request made while the first was loading finds the first one built.
            if (!obj.Exists() || obj.Transform.Find(ChangeModelName) is not null || Spawn(asset, active: false) is not { } instance)
            {
                return;
            }

            instance.Name = ChangeModelName;
            instance.Transform.SetParent(obj.Transform, worldPositionStays: false);
            instance.Transform.SetLocalPlacement(Vector3.Zero, Quaternion.Identity, ChangeModelScale);
            RequestAsset(AnimatorFolder, animation, controller =>
            {
                if (!instance.Exists())
                {
                    return;
                }

                if (instance.GetComponent<Animator>() is { } animator)
                {
                    animator.Controller = controller as AnimationController;
                }

                RequestAsset(ActionFolder, action, actions => FinishModelChange(obj, instance, uid, actions));
            });
        });
    }

    private void FinishModelChange(Entity obj, Entity instance, long uid, Asset actions)
    {
        if (!instance.Exists())
        {
            return;
        }

        if (actions is not ActionAgent agent)
        {
            Util.LogError("not an action list: " + actions.Name);
            return;
        }

        var controller = instance.AddComponent<AnimatorController>();
        controller.uid = uid;
        controller.objectType = EnumType.ObjectType.PLAYER;
        controller.SetActionList(agent.actionList);

        // Switched off while it loaded: it stays hidden until the next transformation.
        var player = obj.Exists() ? obj.GetComponent<Player>() : null;
        instance.SetActive(player is null || player.modelChangeID != 0);
        if (IsMainPlayer(uid))
        {
            SetShadowProjector(ChangeModelID, instance);
        }
    }
}
