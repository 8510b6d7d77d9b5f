using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Timing;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Weapons;

/// <summary>
/// A combatant's blade ring. The ring group is authored as a child and detached when created, so it spins on its
/// own while its follower keeps it on the combatant. Four holders are cloned at set-up, one shown; bonuses show
/// more (evenly spaced), push the blades outward and speed the spin up.
/// </summary>
/// <remarks>Starts after the combatant states, so the player's name is set before the set-up copies it onto the blades.</remarks>
[ExecutionOrder(10)]
public abstract class Weapons : Behaviour
{
    public const int HolderCount = 4;
    public const float SpacerDelay = 0.3f;
    public const int SurplusBladeCoins = 100;

    private static readonly WaitForSeconds s_spacerWait = new(SpacerDelay);
    private static readonly int[] s_setUpAngles = [0, 90, 180, 270];

    public List<GameObject> SwordsGameobjects = [];
    public List<Template> weaponsPrefabs = [];
    public List<Sword> Swords = [];
    public GameObject? weponsGroup;
    public Vector3 weapon1DefaultRotation;
    public Vector3 weapon2DefaultRotation;
    public Vector3 weapon1StarRotation;
    public Vector3 weapon2StarRotation;
    public float RotationSpeed = 140f;
    public int collectedWeapons = 1;
    public int pickedWeaponSizeBonuses;

    // The ring's turn per step, worked out again only when the spin speeds up.
    private YawTurn _spin;

    protected override void Awake()
    {
        weponsGroup?.Transform.SetParent(null, worldPositionStays: true);
        weapon1DefaultRotation = new Vector3(0, 0, 0);
        weapon2DefaultRotation = new Vector3(0, 180, 0);
        weapon1StarRotation = new Vector3(0, -30, 0);
        weapon2StarRotation = new Vector3(0, 210, 0);
    }

    // Runs every frame: compiled when first called, not ahead of time, so the engine's small getters are inlined.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void FixedUpdate()
    {
        if (weponsGroup.Alive())
        {
            weponsGroup.Transform.Rotate(_spin.For(RotationSpeed * Time.DeltaTime));
        }
    }

    /// <summary>Shows the next blade and spaces the shown ones evenly; with four already out, the bonus pays coins instead.</summary>
    public void AddAdditionalWeapon()
    {
        if (collectedWeapons > 3)
        {
            PaySurplusBlade();
            return;
        }
        SwordsGameobjects[collectedWeapons].SetActive(true);
        collectedWeapons++;
        var three = collectedWeapons == 3;
        TurnHolder(0, three ? weapon1StarRotation : weapon1DefaultRotation);
        TurnHolder(1, three ? weapon2StarRotation : weapon2DefaultRotation);
        StartRoutine(MakeLongSpacer());
    }

    /// <summary>Resizes every spacer, shown or hidden, to the length bonuses taken by the time it runs.</summary>
    public IEnumerator MakeLongSpacer()
    {
        yield return s_spacerWait;
        foreach (var sword in Swords)
        {
            sword.SetSpacerSize(pickedWeaponSizeBonuses);
        }
    }

    public virtual void AddLenght(float multipler)
    {
        pickedWeaponSizeBonuses++;
        for (var i = 0; i < HolderCount; i++)
        {
            Swords[i].AddSize(-multipler);
        }
        StartRoutine(MakeLongSpacer());
    }

    public virtual void UpgradeRotationSpeed(float upSpeed) => RotationSpeed += upSpeed;

    /// <summary>A fifth blade has nowhere to go; what it is worth depends on whose ring it is.</summary>
    protected abstract void PaySurplusBlade();

    /// <summary>
    /// Clones the four holders of <paramref name="template"/> under the ring group, at 0, 90, 180 and 270 degrees,
    /// shows the first and orders the children 0, 180, 90, 270, so holders 0 and 1 are the opposite pair.
    /// <paramref name="template"/> is asked again for every holder.
    /// </summary>
    protected void CloneHolders(Func<Template> template, Action<Sword>? label)
    {
        var group = weponsGroup!.Transform;
        foreach (var angle in s_setUpAngles)
        {
            var holder = Scene.Instantiate(template(), group);
            holder.Transform.Rotation = Rotations.FromEuler(0, angle, 0);
            var sword = holder.GetComponentInChildren<Sword>(includeInactive: true)!;
            label?.Invoke(sword);
            Swords.Add(sword);
            if (angle != 0)
            {
                holder.SetActive(false);
            }
            if (angle == 180)
            {
                holder.Transform.SetSiblingIndex(1);
            }
        }
    }

    protected void CollectHolders()
    {
        SwordsGameobjects.Clear();
        for (var i = 0; i < HolderCount; i++)
        {
            SwordsGameobjects.Add(weponsGroup!.Transform.GetChild(i).GameObject);
        }
    }

    /// <summary>The stored weapon index, kept inside the template list so a stale store cannot break the set-up.</summary>
    protected int StoredWeaponIndex() => Math.Clamp(Settings.GetInt(PrefsKeys.CurrentWeaponID), 0, Math.Max(0, weaponsPrefabs.Count - 1));

    private void TurnHolder(int holder, Vector3 turn) =>
        SwordsGameobjects[holder].Transform.LocalRotation = Rotations.FromEuler(0, turn.Y, 0);
}
