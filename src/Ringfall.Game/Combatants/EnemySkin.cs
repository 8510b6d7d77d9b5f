using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Combatants;

/// <summary>Gives an enemy a random look: one of its index-aligned body and head variants.</summary>
public sealed class EnemySkin : Behaviour
{
    public GameObject[] bodies = [];
    public GameObject[] heads = [];
    public DamageIndicator? damageIndicator;

    /// <summary>The variant shown, -1 before the start step.</summary>
    public int SkinIndex { get; private set; } = -1;

    /// <summary>Builds variant i into its head and body objects, which stay empty until chosen; set by the builder.</summary>
    public Action<int>? Dress { get; set; }

    protected override void Start()
    {
        if (bodies.Length == 0)
        {
            return;
        }
        SkinIndex = Random.Range(0, bodies.Length);
        Dress?.Invoke(SkinIndex);
        bodies[SkinIndex].SetActive(true);
        heads[SkinIndex].SetActive(true);
        damageIndicator = GetComponent<DamageIndicator>();
        damageIndicator?.InitializeCharacterParts(heads[SkinIndex], bodies[SkinIndex]);
    }
}
