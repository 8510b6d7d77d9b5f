using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Storage;
using Ringfall.Game.Weapons;

namespace Ringfall.Game.Progress;

/// <summary>
/// The customisation preview: the player's model showing the skin, weapon and cart in use. It writes the
/// first-start values, stores every change of the item in use at once, and answers the weapon figures the shop
/// shows and charges (read from the catalogue row each preview blade copied when it was created).
/// </summary>
/// <remarks>
/// Starts before the shop and the round, so the first-start values are in place before anyone reads them.
/// Weapons are shown and hidden by their renderers only: a weapon's mesh is child 0 of its entry (the part
/// objects below it included), except weapon 13, whose two meshes are children 0 and 1 of child 0.
/// </remarks>
[ExecutionOrder(-210)]
public sealed class PlayerCustomizationMenu : Behaviour
{
    public const int TwoMeshWeapon = 13;
    public const string FirstStartList = "0; 1;";

    public List<GameObject> Heads = [];
    public List<GameObject> Bodies = [];
    public List<GameObject> Weapons = [];
    public HideSwords? hideSwords;
    public List<Floater> floaters = [];
    public GameObject? floater;
    public Transform? floaterTransfrom;

    protected override void Start()
    {
        floaters = Scene.FindFirst<FloatersData>()?.Floaters ?? [];
        if (ApplyFirstStart(Settings))
        {
            hideSwords?.FirstWeaponHide();
        }
        else
        {
            hideSwords?.HideWeapons();
        }
        SetSkin(Settings.GetInt(PrefsKeys.CurrentSkinID));
        SetWeapon(Settings.GetInt(PrefsKeys.CurrentWeaponID));
        SetFloater(Settings.GetInt(PrefsKeys.CurrentFloaterID));
    }

    /// <summary>
    /// Writes the values of a first start into a store that has none; true when the skin's part was written
    /// (a fresh install). The headless runner asks for this too, before its worker processes copy the store.
    /// </summary>
    public static bool ApplyFirstStart(ISettingsStore settings)
    {
        var fresh = !settings.HasKey(PrefsKeys.CurrentSkinID);
        if (fresh)
        {
            settings.SetInt(PrefsKeys.CurrentSkinID, 0);
            settings.SetInt(PrefsKeys.CurrentWeaponID, 0);
            settings.SetInt(PrefsKeys.Coins, 0);
            settings.SetString(PrefsKeys.AvailiableSkins, FirstStartList);
            settings.SetString(PrefsKeys.AvailiableWeapons, FirstStartList);
        }
        if (!settings.HasKey(PrefsKeys.CurrentFloaterID))
        {
            settings.SetInt(PrefsKeys.CurrentFloaterID, 0);
            settings.SetString(PrefsKeys.AvailiableFloaters, FirstStartList);
        }
        return fresh;
    }

    public void SetSkin(int id)
    {
        if (!Covers(Heads, id) || !Covers(Bodies, id))
        {
            Log.Warning($"The preview has no skin {id}; the skin in use stays as it was.");
            return;
        }
        var old = Settings.GetInt(PrefsKeys.CurrentSkinID);
        if (Covers(Heads, old) && Covers(Bodies, old))
        {
            Heads[old].SetActive(false);
            Bodies[old].SetActive(false);
        }
        Settings.SetInt(PrefsKeys.CurrentSkinID, id);
        var shown = Settings.GetInt(PrefsKeys.CurrentSkinID);
        Heads[shown].SetActive(true);
        Bodies[shown].SetActive(true);
    }

    public void SetWeapon(int id)
    {
        if (!Covers(Weapons, id))
        {
            Log.Warning($"The preview has no weapon {id}; the weapon in use stays as it was.");
            return;
        }
        SwitchWeapon(Settings.GetInt(PrefsKeys.CurrentWeaponID), false);
        Settings.SetInt(PrefsKeys.CurrentWeaponID, id);
        SwitchWeapon(Settings.GetInt(PrefsKeys.CurrentWeaponID), true);
    }

    public void SetFloater(int id)
    {
        if (!Covers(floaters, id))
        {
            Log.Warning($"There is no cart {id}; the cart in use stays as it was.");
            return;
        }
        if (floater is not null)
        {
            Scene.Destroy(floater);
            floater = null;
        }
        if (floaters[id].MeshPrefab is { } model && floaterTransfrom is not null)
        {
            floater = Scene.Instantiate(model, floaterTransfrom);
        }
        Settings.SetInt(PrefsKeys.CurrentFloaterID, id);
    }

    public int GetWeaponDamage(int id) => BladeOf(id)?.Damage ?? 0;

    public int GetWeaponPrice(int id) => BladeOf(id)?.Price ?? 0;

    public float GetWeaponLenght(int id) => BladeOf(id)?.Length ?? 0f;

    public float GetRotationSpeed(int id) => BladeOf(id)?.RotationSpeed ?? 0f;

    /// <summary>Whether the preview has a blade to price weapon <paramref name="id"/> with.</summary>
    public bool HasWeapon(int id) => BladeOf(id) is not null;

    /// <summary>The first blade depth first in the entry: the entry itself, then its descendants.</summary>
    private Sword? BladeOf(int id) => Covers(Weapons, id) ? Weapons[id].GetComponentInChildren<Sword>(includeInactive: true) : null;

    private void SwitchWeapon(int id, bool on)
    {
        if (!Covers(Weapons, id))
        {
            return;
        }
        var entry = Weapons[id].Transform;
        if (entry.ChildCount == 0)
        {
            return;
        }
        if (id == TwoMeshWeapon)
        {
            var meshes = entry.GetChild(0);
            SwitchMesh(meshes.GetChild(0), on);
            SwitchMesh(meshes.GetChild(1), on);
        }
        else
        {
            SwitchMesh(entry.GetChild(0), on);
        }
    }

    /// <summary>A mesh here is a group of primitives: the renderers on the object and on its part objects below it.</summary>
    private static void SwitchMesh(Transform mesh, bool on)
    {
        foreach (var r in mesh.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            r.Enabled = on;
        }
    }

    private static bool Covers<T>(List<T> list, int id) => id >= 0 && id < list.Count;
}
