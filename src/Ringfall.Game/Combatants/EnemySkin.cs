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

    protected override void Start()
    {
        if (bodies.Length == 0)
        {
            return;
        }
        SkinIndex = Random.Range(0, bodies.Length);
        bodies[SkinIndex].SetActive(true);
        heads[SkinIndex].SetActive(true);
        damageIndicator = GetComponent<DamageIndicator>();
        damageIndicator?.InitializeCharacterParts(heads[SkinIndex], bodies[SkinIndex]);
    }
}
