namespace Morvane.Objects;

/// <summary>A player's pet and flying pet, kept under the pet point of the owner's kind.</summary>
public sealed partial class ObjectManager
{
    public void SetPlayerPet(long uid, byte oldPetID, byte petID, bool bFlyPet, Entity owner)
    {
        var petPoint = IsMainPlayer(uid) ? mainPlayerPoint : playerPoint;
        if (!petPoint.Exists())
        {
            return;
        }

        var prefix = bFlyPet ? FlyPetPrefix : PetPrefix;
        var old = petPoint.Transform.Find(PetName(prefix, oldPetID, uid));
        if (petID != 0 && petID != oldPetID)
        {
            // The owner's earlier pets go, the one shown and any hidden by an id of 0 alike.
            var suffix = "_" + uid.ToString(System.Globalization.CultureInfo.InvariantCulture);
            for (var i = petPoint.Transform.ChildCount - 1; i >= 0; i--)
            {
                var child = petPoint.Transform.GetChild(i).Entity;
                if (child.Name.StartsWith(prefix, StringComparison.Ordinal) && child.Name.EndsWith(suffix, StringComparison.Ordinal))
                {
                    EngineObject.DestroyImmediate(child);
                }
            }

            (bFlyPet ? flyPetDic : petDic).Remove(uid);
            LoadPet(petPoint, uid, petID, bFlyPet, owner);
        }
        else if (petID != 0)
        {
            old?.Entity.SetActive(true);
        }
        else
        {
            old?.Entity.SetActive(false);
        }
    }

    /// <summary>
    /// Whether a pet that has just loaded is still the one its owner's show data asks for; an older pet that
    /// arrives after a newer request is not placed.
    /// </summary>
    public static bool IsPetWanted(int petID, bool bFlyPet, Entity owner)
    {
        if (!owner.Exists())
        {
            return false;
        }

        var player = owner.GetComponent<Hud.Player>();
        return player is null || (bFlyPet ? player.flyPetID : player.petID) == petID;
    }

    private static string PetName(string prefix, int petID, long uid) =>
        FormattableString.Invariant($"{prefix}{petID}_{uid}");
}
