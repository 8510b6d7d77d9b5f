/*
 * Holds the tunable numbers for each blade kind as plain fields on one scene object, and hands
 * them out a row at a time by kind id. When a blade wakes, Sword finds this object in the scene
 * and passes its own id to TryGetRow; on success it copies the five values into its own fields.
 * From there the blade and its ring work on those copies, so damage scaling and spin bonuses leave
 * the catalogue as it was. The object must therefore be in the scene and filled before blades
 * wake, or they keep their authored values or copy zeros.
 */
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Weapons;

/// <summary>
/// The weapon catalogue: damage, price, shop length, spin rate and offset of the 16 blade kinds, row after row.
/// Authored with the scene (filled from the content) and never written by play. A blade copies the row of its kind id.
/// </summary>
public sealed class WeaponsStats : Behaviour
{
    /// <summary>
    /// Ids count from 1, unlike the template list, which is indexed from 0; the two numbers are not
    /// interchangeable.
    /// </summary>
    public const int FirstKind = 1;
    /// <summary>
    /// TryGetRow spells its cases out and does not read these bounds, so changing a bound alone
    /// neither adds nor removes a row.
    /// </summary>
    public const int LastKind = 16;

    /// <summary>
    /// Whole number, because an enemy blade multiplies its copy by a rounded factor: 10 at a
    /// multiplier of 0.7 stays 10, since 0.7 rounds to 1. A row left unfilled holds zeros and is
    /// still found, giving a blade that starts with 0 damage.
    /// </summary>
    public int Weapon1Damage;
    public int Weapon1Price;
    /// <summary>
    /// Copied to the blade but not used to place it; its distance from the ring's centre comes from
    /// the offset.
    /// </summary>
    public float Weapon1Length;
    /// <summary>
    /// The ring takes its starting spin from its first blade's copy, replacing the ring's own
    /// default; later speed bonuses add to the ring's value only.
    /// </summary>
    public float Weapon1RotationSpeed;
    /// <summary>
    /// Stored with the opposite sign to the blade's local X: an offset of 1.5 puts the blade at X =
    /// -1.5, and length bonuses then push it further that way.
    /// </summary>
    public float Weapon1Offset;

    public int Weapon2Damage;
    public int Weapon2Price;
    public float Weapon2Length;
    public float Weapon2RotationSpeed;
    public float Weapon2Offset;

    public int Weapon3Damage;
    public int Weapon3Price;
    public float Weapon3Length;
    public float Weapon3RotationSpeed;
    public float Weapon3Offset;

    public int Weapon4Damage;
    public int Weapon4Price;
    public float Weapon4Length;
    public float Weapon4RotationSpeed;
    public float Weapon4Offset;

    public int Weapon5Damage;
    public int Weapon5Price;
    public float Weapon5Length;
    public float Weapon5RotationSpeed;
    public float Weapon5Offset;

    public int Weapon6Damage;
    public int Weapon6Price;
    public float Weapon6Length;
    public float Weapon6RotationSpeed;
    public float Weapon6Offset;

    public int Weapon7Damage;
    public int Weapon7Price;
    public float Weapon7Length;
    public float Weapon7RotationSpeed;
    public float Weapon7Offset;

    public int Weapon8Damage;
    public int Weapon8Price;
    public float Weapon8Length;
    public float Weapon8RotationSpeed;
    public float Weapon8Offset;

    public int Weapon9Damage;
    public int Weapon9Price;
    public float Weapon9Length;
    public float Weapon9RotationSpeed;
    public float Weapon9Offset;

    public int Weapon10Damage;
    public int Weapon10Price;
    public float Weapon10Length;
    public float Weapon10RotationSpeed;
    public float Weapon10Offset;

    public int Weapon11Damage;
    public int Weapon11Price;
    public float Weapon11Length;
    public float Weapon11RotationSpeed;
    public float Weapon11Offset;

    public int Weapon12Damage;
    public int Weapon12Price;
    public float Weapon12Length;
    public float Weapon12RotationSpeed;
    public float Weapon12Offset;

    public int Weapon13Damage;
    public int Weapon13Price;
    public float Weapon13Length;
    public float Weapon13RotationSpeed;
    public float Weapon13Offset;

    public int Weapon14Damage;
    public int Weapon14Price;
    public float Weapon14Length;
    public float Weapon14RotationSpeed;
    public float Weapon14Offset;

    public int Weapon15Damage;
    public int Weapon15Price;
    public float Weapon15Length;
    public float Weapon15RotationSpeed;
    public float Weapon15Offset;

    /// <summary>
    /// Last row the lookup can reach. A further kind needs five more fields, its own case and a
    /// higher LastKind.
    /// </summary>
    public int Weapon16Damage;
    public int Weapon16Price;
    public float Weapon16Length;
    public float Weapon16RotationSpeed;
    public float Weapon16Offset;

    /// <summary>The row of kind <paramref name="id"/>; false for an id outside 1 to 16, which selects no row.</summary>
    public bool TryGetRow(int id, out WeaponsStatsRow row)
    {
        // An id of 0, which a blade has when none was set, matches no case and falls to the
        // default.
        switch (id)
        {
            case 1:
                // Argument order matters: damage and price share one type, and length, spin and
                // offset another, so a swapped pair would still compile and give wrong values.
                row = new WeaponsStatsRow(ref Weapon1Damage, ref Weapon1Price, ref Weapon1Length, ref Weapon1RotationSpeed, ref Weapon1Offset);
                return true;
            case 2:
                row = new WeaponsStatsRow(ref Weapon2Damage, ref Weapon2Price, ref Weapon2Length, ref Weapon2RotationSpeed, ref Weapon2Offset);
                return true;
            case 3:
                row = new WeaponsStatsRow(ref Weapon3Damage, ref Weapon3Price, ref Weapon3Length, ref Weapon3RotationSpeed, ref Weapon3Offset);
                return true;
            case 4:
                row = new WeaponsStatsRow(ref Weapon4Damage, ref Weapon4Price, ref Weapon4Length, ref Weapon4RotationSpeed, ref Weapon4Offset);
                return true;
            case 5:
                row = new WeaponsStatsRow(ref Weapon5Damage, ref Weapon5Price, ref Weapon5Length, ref Weapon5RotationSpeed, ref Weapon5Offset);
                return true;
            case 6:
                row = new WeaponsStatsRow(ref Weapon6Damage, ref Weapon6Price, ref Weapon6Length, ref Weapon6RotationSpeed, ref Weapon6Offset);
                return true;
            case 7:
                row = new WeaponsStatsRow(ref Weapon7Damage, ref Weapon7Price, ref Weapon7Length, ref Weapon7RotationSpeed, ref Weapon7Offset);
                return true;
            case 8:
                row = new WeaponsStatsRow(ref Weapon8Damage, ref Weapon8Price, ref Weapon8Length, ref Weapon8RotationSpeed, ref Weapon8Offset);
                return true;
            case 9:
                row = new WeaponsStatsRow(ref Weapon9Damage, ref Weapon9Price, ref Weapon9Length, ref Weapon9RotationSpeed, ref Weapon9Offset);
                return true;
            case 10:
                row = new WeaponsStatsRow(ref Weapon10Damage, ref Weapon10Price, ref Weapon10Length, ref Weapon10RotationSpeed, ref Weapon10Offset);
                return true;
            case 11:
                row = new WeaponsStatsRow(ref Weapon11Damage, ref Weapon11Price, ref Weapon11Length, ref Weapon11RotationSpeed, ref Weapon11Offset);
                return true;
            case 12:
                row = new WeaponsStatsRow(ref Weapon12Damage, ref Weapon12Price, ref Weapon12Length, ref Weapon12RotationSpeed, ref Weapon12Offset);
                return true;
            case 13:
                row = new WeaponsStatsRow(ref Weapon13Damage, ref Weapon13Price, ref Weapon13Length, ref Weapon13RotationSpeed, ref Weapon13Offset);
                return true;
            case 14:
                row = new WeaponsStatsRow(ref Weapon14Damage, ref Weapon14Price, ref Weapon14Length, ref Weapon14RotationSpeed, ref Weapon14Offset);
                return true;
            case 15:
                row = new WeaponsStatsRow(ref Weapon15Damage, ref Weapon15Price, ref Weapon15Length, ref Weapon15RotationSpeed, ref Weapon15Offset);
                return true;
            case 16:
                row = new WeaponsStatsRow(ref Weapon16Damage, ref Weapon16Price, ref Weapon16Length, ref Weapon16RotationSpeed, ref Weapon16Offset);
                return true;
            default:
                // The out parameter must be assigned even on failure. Callers have to test the
                // result before reading the row, as Sword does by returning early, which keeps the
                // blade's authored numbers and position.
                row = default;
                return false;
        }
    }
}
