using Ringfall.Engine.Scenes;
using Ringfall.Game.Combatants;

namespace Ringfall.Game.Progress;

/// <summary>Dresses the round's player once, before its first frame, in the stored skin and cart.</summary>
public sealed class PlayerSkin : Behaviour
{
    public GameObject[] bodies = [];
    public GameObject[] heads = [];
    public Transform? floaterParent;
    public DamageIndicator? damageIndicator;
    public List<Floater> floaters = [];

    /// <summary>Builds the parts of a skin into its slots before it is shown (the slots start empty).</summary>
    public Action<int>? Dress { get; set; }

    protected override void Start()
    {
        floaters = Scene.FindFirst<FloatersData>()?.Floaters ?? [];
        var skin = Settings.GetInt(PrefsKeys.CurrentSkinID);
        if (skin >= 0 && skin < bodies.Length && skin < heads.Length)
        {
            Dress?.Invoke(skin);
            bodies[skin].SetActive(true);
            heads[skin].SetActive(true);
            damageIndicator = GetComponent<DamageIndicator>();
            // The hit flash works on the parts that are shown.
            damageIndicator?.InitializeCharacterParts(heads[skin], bodies[skin]);
        }
        else
        {
            Log.Warning($"The player has no skin {skin} to wear.");
        }
        var cart = Settings.GetInt(PrefsKeys.CurrentFloaterID);
        if (cart >= 0 && cart < floaters.Count && floaters[cart].MeshPrefab is { } model && floaterParent is not null)
        {
            Scene.Instantiate(model, floaterParent);
        }
    }
}
