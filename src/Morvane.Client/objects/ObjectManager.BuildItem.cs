/*
 * Builds an item lying on the ground from queued data. LoadItem reads the item's row, creates and
 * registers the root, starts the model load, and adds the Item data and pick-up trigger without
 * waiting for the model. ItemModelStep hangs the model under the root and requests a glow for some
 * qualities. A build flag is taken once the leave mark has been checked, and each way out after
 * that gives it back, reports through ended, or hands ended on to the load.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Physics;
using Morvane.Hud;
using Morvane.World;

namespace Morvane.Objects;

/// <summary>Ground items: the root with its pick-up trigger at once, the model and its quality glow after.</summary>
public sealed partial class ObjectManager
{
    /// <summary>
    /// Half the trigger's height of 1, so the capsule reaches from the root's origin up to 1.
    /// </summary>
    private static readonly Vector3 PickUpCentre = new(0, 0.5f, 0);

    /// <summary>The glow under a dropped item of quality 3, 4 or 5; other qualities have none.</summary>
    internal static string? QualityEffect(int quality) => quality switch
    {
        3 => "fx_diaoluo_p",
        4 => "fx_diaoluo_y",
        5 => "fx_diaoluo_r",
        _ => null,
    };

    /// <summary>Builds a queued ground item.</summary>
    public void LoadItem(E_ItemData data)
    {
        var uid = data.uid;
        // Comes before the flag is taken, so a marked item can return with nothing to give back.
        if (TakeLeaveMark(uid))
        {
            return;
        }

        var ticket = TakeFlag(BuildKind.Item);
        var ended = EndEarly(BuildKind.Item, ticket, "item " + Dec(uid));
        int modelDrop;
        string name;
        int quality;
        using (var row = LuaHelper.GetDataTableManager()?.GetData(data.tempID, ItemTable))
        {
            if (row is null)
            {
                ended("item " + data.tempID + " has no row in " + ItemTable);
                return;
            }

            modelDrop = SceneManager.Int(row, "model_drop");
            name = SceneManager.Text(row, "name");
            quality = SceneManager.Int(row, "quality");
        }

        var place = new Vector3(data.curPosX, data.curPosY, data.curPosZ);
        // Checked before the root is created, so a bad position leaves no root behind and no entry
        // in itemDic.
        if (!IsFinite(place))
        {
            ended("its position is not finite");
            return;
        }

        if (CreateRoot(Dec(modelDrop) + "_" + Dec(uid), itemPoint, GameLayers.Layer(GameLayers.Item), GameTags.Friend) is not { } root)
        {
            ended("there is no ItemPoint");
            return;
        }

        root.Transform.Position = place;
        itemDic[uid] = root;
        LoadStep(ModelFolder, Dec(modelDrop), root, asset => ItemModelStep(root, uid, quality, ticket, asset, ended), ended);
        var item = root.AddComponent<Item>();
        item.uid = uid;
        item.objectType = EnumType.ObjectType.ITEM;
        item.name = Util.ItemName(quality, name, data.itemNum);
        item.tempID = data.tempID;
        item.modelID = modelDrop;
        item.groupType = EnumType.GroupType.Friend;
        var pickUp = root.AddComponent<CapsuleCollider>();
        pickUp.height = 1f;
        pickUp.radius = 0.25f;
        pickUp.centre = PickUpCentre;
        pickUp.isTrigger = true;
        // The trigger is added either way, but it only reacts while the data's state is true.
        pickUp.Enabled = data.state;
    }

    private void ItemModelStep(Entity root, long uid, int quality, int ticket, Asset asset, Action<string> ended)
    {
        if (asset is not Template template)
        {
            ended("the model " + asset.Name + " is not an object template");
            return;
        }

        // An item keeps the scale and layer its model was made with, and carries no anchor.
        var model = EngineObject.Instantiate(template.Root);
        model.Name = ModelName;
        model.Transform.SetParent(root.Transform, false);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        // The glow has an ended of its own, so the build does not wait for it: the flag goes back
        // below even if the glow is still loading. Quality 4 asks for fx_diaoluo_y, quality 2 for
        // nothing.
        if (QualityEffect(quality) is { } glow)
        {
            LoadStep(CommonEffectFolder, glow, model, effect =>
            {
                if (root.Exists())
                {
                    PlaceEffect(effect, model.Transform);
                }
            }, Ended("item " + Dec(uid)));
        }

        HideWhenMarked(root, uid);
        GiveFlagBack(BuildKind.Item, ticket);
    }
}
