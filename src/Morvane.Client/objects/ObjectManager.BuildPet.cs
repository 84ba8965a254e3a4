/*
 * Builds pets and flying pets for any player, the main player included. LoadPet reads the pet's
 * rows and loads the model; PetModelStep then makes the object, registers it in petDic or
 * flyPetDic and gives it its components, while a last load brings the animator controller and
 * shows it. Owner and pet choice can change during a load, so they are tested again when an asset
 * arrives.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Hud;
using Morvane.World;

namespace Morvane.Objects;

/// <summary>Pets and flying pets: one object each, no root, following their owner. They are neither queued nor flagged.</summary>
public sealed partial class ObjectManager
{
    public const string PetPrefix = "pet_";
    public const string FlyPetPrefix = "flyPet_";

    /// <summary>Builds the pet (or flying pet) <paramref name="petID"/> of player <paramref name="uid"/> under <paramref name="petPoint"/>.</summary>
    public void LoadPet(Entity petPoint, long uid, int petID, bool bFlyPet, Entity owner)
    {
        var own = IsMainPlayer(uid);
        // A hidden player's pet is not built; the main player's own pet is built even while its
        // owner is hidden. An owner that no longer exists passes this test and is caught after the
        // model load.
        if (!own && owner.Exists() && !owner.ActiveSelf)
        {
            return;
        }

        var what = (bFlyPet ? "flying pet " : "pet ") + petID + " of " + Dec(uid);
        int biologyID;
        string name;
        // The row is a script table held only inside this block, so the two values the later
        // callbacks need are copied out first.
        using (var row = LuaHelper.GetDataTableManager()?.GetData(petID, bFlyPet ? FlyPetTable : PetTable))
        {
            if (row is null)
            {
                Ended(what)("it has no row in " + (bFlyPet ? FlyPetTable : PetTable));
                return;
            }

            biologyID = SceneManager.Int(row, "biology_id");
            name = SceneManager.Text(row, "name");
        }

        if (ReadBiologyRow(biologyID) is not { } bio || ReadModelRow(bio.modelID) is not { } model)
        {
            Ended(what)("biology " + biologyID + " has no biology or model row");
            return;
        }

        LoadStep(ModelFolder, model.model, petPoint, asset =>
        {
            if (!owner.Exists())
            {
                Ended(what)("its owner went while it loaded");
                return;
            }

            PetModelStep(petPoint, uid, petID, bFlyPet, owner, bio, model, name, asset, what);
        }, Ended(what));
    }

    private void PetModelStep(Entity petPoint, long uid, int petID, bool bFlyPet, Entity owner, BiologyRow bio, ModelRow row, string name,
        Asset asset, string what)
    {
        // An older pet that arrives after its owner asked for another is not placed.
        if (!IsPetWanted(petID, bFlyPet, owner))
        {
            return;
        }

        var show = mainPlayerData.baseData.showData;
        var own = IsMainPlayer(uid);
        // An id of 0 in the main player's show data means no pet of this kind is out now, so the
        // one that just loaded is dropped without a report.
        if (own && (bFlyPet ? show.flyPetID : show.petID) == 0)
        {
            return;
        }

        if (asset is not Template template)
        {
            Ended(what)("the model " + row.model + " is not an object template");
            return;
        }

        var pet = EngineObject.Instantiate(template.Root);
        // Stays hidden until its controller arrives, so it is not seen without animation.
        pet.SetActive(false);
        var dic = bFlyPet ? flyPetDic : petDic;
        dic.TryAdd(uid, pet);
        LoadStep(AnimatorFolder, row.animation, pet, controller =>
        {
            // Tested a second time because the point or the owner can also go during this second
            // load.
            if (!petPoint.Exists() || !owner.Exists())
            {
                Ended(what)("its owner went while it loaded");
                return;
            }

            SetAnimatorController(pet, controller);
            pet.SetActive(true);
        }, Ended(what));
        // Pet 12 of player 7 is named "pet_12_7", or "flyPet_12_7" when it flies.
        pet.Name = (bFlyPet ? FlyPetPrefix : PetPrefix) + petID + "_" + Dec(uid);
        PlaceChild(pet, petPoint.Transform, Vector3.One * bio.scale);
        pet.Layer = GameLayers.Layer(GameLayers.Pet);
        // The main player's pets are also kept in mainPlayerData, one field for each kind.
        if (own)
        {
            if (bFlyPet)
            {
                mainPlayerData.flyPetObj = pet;
            }
            else
            {
                mainPlayerData.petObj = pet;
            }
        }

        GameTool.OptimizeEffect(pet);
        AddShadow(pet);
        AddAgent(pet, enabled: false);
        var type = bFlyPet ? EnumType.ObjectType.FLYPET : EnumType.ObjectType.PET;
        var unit = pet.AddComponent<Pet>();
        unit.uid = uid;
        unit.objectType = type;
        unit.name = name;
        unit.modelID = bio.modelID;
        unit.groupType = EnumType.GroupType.Friend;
        unit.headOffset = bio.headOffset;
        var controllerComponent = pet.AddComponent<PetAniController>();
        controllerComponent.objectType = type;
        controllerComponent.uid = uid;
        // The link by which the pet knows whom to follow. LoadPet has just checked that the owner
        // still exists.
        controllerComponent.ownerTrans = owner.Transform;
    }
}
