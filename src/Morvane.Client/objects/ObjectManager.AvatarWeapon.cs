/*
 * Hangs weapon models, and an effect on each when one is named, on up to four bones of a player's
 * model. AddLeftOrRightEquip reads the weapon row, empties the bones and picks which parts to
 * load; the private LoadEquip then loads each model and, after it, its effect. The parts of one
 * weapon share a ticket on the owner's weapon slot, so parts of an earlier weapon that arrive late
 * are not placed.
 */
using Morvane.Actions;
using Morvane.Core;

namespace Morvane.Objects;

/// <summary>Weapons: up to four models on the weapon bones, each with its effect.</summary>
public sealed partial class ObjectManager
{
    public const string WeaponTable = "weaponData";
    public const string WeaponEffectFolder = "effect/binghun/";
    public const string LeftHand = "WP_L";
    public const string RightHand = "WP_R";
    public const string BackBone = "WP_B";
    public const string LeftArm = "WP_L_01";

    private const string WeaponSlot = "weapon";

    /// <summary>The bones a new weapon clears, in order.</summary>
    private static readonly string[] WeaponBones = [LeftHand, RightHand, BackBone, LeftArm];

    public void SetPlayerWeapon(Entity? obj, AnimatorController? pac, long uid, int job, int sex, byte weaponID, bool weaponWaken, bool bLingtong)
    {
        if (pac.Exists())
        {
            AddLeftOrRightEquip(pac.Entity, job, weaponID, binhun: false, bLingtong, callback: null);
        }
    }

    /// <summary>Puts the weapon's models on the bones of <paramref name="obj"/>; the callback follows the last one placed.</summary>
    public void AddLeftOrRightEquip(Entity? obj, int job, int weaponID, bool binhun, bool bLingtong, Action? callback)
    {
        if (!obj.Exists())
        {
            return;
        }

        string l, r, b, a, fxL = "", fxR = "", fxB = "", fxA = "";
        using (var row = AvatarRow(weaponID, TableFor(WeaponTable, bLingtong)))
        {
            if (row is null)
            {
                Util.LogError("weapon配置表不存在 weaponID:" + weaponID);
                return;
            }

            // Columns are chosen by job: job 2 reads wp_l_2 and fx_l_2, while bLingtong reads the
            // columns ending in 1 whatever the job. Weapon 0 also needs a row, but its effect
            // names stay empty.
            var j = bLingtong ? "1" : job.ToString(System.Globalization.CultureInfo.InvariantCulture);
            string Column(string prefix) => RowText(row, prefix + j).ToLowerInvariant();
            l = Column("wp_l_");
            r = Column("wp_r_");
            b = Column("wp_b_");
            a = Column("wp_a_");
            if (weaponID != 0)
            {
                fxL = Column("fx_l_");
                fxR = Column("fx_r_");
                fxB = Column("fx_b_");
                fxA = Column("fx_a_");
            }
        }

        // Done after the row was found, so an unknown weapon leaves the old one in place.
        foreach (var bone in WeaponBones)
        {
            if (obj.Transform.Find(bone) is { Parent: var parent } point && parent == obj.Transform)
            {
                DestroyFirstChild(point);
            }
        }

        // One ticket serves all the parts; a new ticket for each would make every part outdate the
        // one before.
        var ticket = avatarSlots.Take(obj, WeaponSlot);
        bool hasL = l.Length > 0, hasR = r.Length > 0;
        if (hasL && !hasR)
        {
            LoadEquip(obj, l, fxL, LeftHand, callback, ticket);
        }
        else if (hasR && !hasL)
        {
            LoadEquip(obj, r, fxR, RightHand, callback, ticket);
        }
        else if (hasL && hasR)
        {
            // Arm and back models load only as a pair, and only beside both hands. The callback
            // goes with the right hand's request and does not wait for the other parts.
            if (a.Length > 0 && b.Length > 0)
            {
                LoadEquip(obj, a, fxA, LeftArm, null, ticket);
                LoadEquip(obj, b, fxB, BackBone, null, ticket);
            }

            LoadEquip(obj, l, fxL, LeftHand, null, ticket);
            LoadEquip(obj, r, fxR, RightHand, callback, ticket);
        }
        else
        {
            // With neither hand named nothing loads, even when the arm or back is named.
            callback?.Invoke();
        }
    }

    /// <summary>One weapon model, and its effect when named, onto one bone of <paramref name="obj"/>.</summary>
    public void LoadEquip(Entity obj, string resName, string fxName, string partName, Action? callback) =>
        LoadEquip(obj, resName, fxName, partName, callback, avatarSlots.Take(obj, WeaponSlot));

    private void LoadEquip(Entity obj, string resName, string fxName, string partName, Action? callback, int ticket)
    {
        RequestAsset(ModelFolder, resName, asset =>
        {
            // A weapon asked for after this one owns the bones now.
            if (!avatarSlots.IsLatest(obj, WeaponSlot, ticket) || Spawn(asset) is not { } weapon)
            {
                return;
            }

            Seat(weapon.Transform, obj.Transform.Find(partName));
            if (fxName.Length == 0)
            {
                callback?.Invoke();
                return;
            }

            RequestAsset(WeaponEffectFolder, fxName, fx =>
            {
                // The effect hangs on the weapon, so the weapon's own existence is the test here,
                // not the ticket. When it is gone, neither the effect nor the callback follows.
                if (!weapon.Exists() || Spawn(fx) is not { } effect)
                {
                    return;
                }

                GameTool.OptimizeEffect(effect);
                Seat(effect.Transform, weapon.Transform);
                callback?.Invoke();
            });
        });
    }
}
