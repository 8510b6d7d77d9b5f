/*
 * Holds the one hit material and the two templates that CombatantBuilder assigns to each combatant
 * it builds, so combatants made from the same kit share them. The constructor creates all three
 * from the given content, and the templates receive the static build methods, which furnish
 * whatever root object is passed in. Pick-ups are read through from the content, not stored again.
 */
using System.Numerics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;
using Ringfall.Game.Combatants;

namespace Ringfall.Game.Content;

/// <summary>What every combatant of an arena shares: the hit flash, the floating number, the death burst and the drops.</summary>
public sealed class CombatantKit
{
    public CombatantKit(GameContent content)
    {
        Content = content;
        HitMaterial = new Material("Hit Flash", Color.White) { Unlit = true };
        DamageNumber = new Template("Damage Number", BuildDamageNumber);
        DeathEffect = new Template("Death Burst", BuildDeathEffect);
    }

    public GameContent Content { get; }
    public Material HitMaterial { get; }
    public Template DamageNumber { get; }
    public Template DeathEffect { get; }

    /// <summary>The drops a combatant scatters when it dies, and the arena's other pick-ups.</summary>
    public PickupKit Pickups => Content.Pickups;

    private static void BuildDamageNumber(GameObject root)
    {
        var rect = root.AddComponent<UIRect>().At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 30));
        var label = root.AddComponent<Label>();
        label.FontSize = 24;
        label.Color = new Color(255, 82, 82);
        label.Outline = CombatantBuilder.TextRim;
        label.Shadow = false;
        label.Bold = true;
        // Added after the rect and the label because it is handed references to both.
        var number = root.AddComponent<DamageCountUI>();
        number.text = label;
        number.damageCountRect = rect;
    }

    private static void BuildDeathEffect(GameObject root)
    {
        var burst = root.AddComponent<ParticleSystem>();
        burst.Burst = 48;
        // Room for the whole burst of 48; raise this along with Burst.
        burst.MaxParticles = 64;
        burst.Speed = 6f;
        burst.Lifetime = 0.9f;
        burst.StartSize = 0.25f;
        burst.Color = new Color(255, 236, 179);
        burst.PlayOnStart = true;
        // The delay of 1.5 outlasts the particles' Lifetime of 0.9; keep it the longer of the two.
        root.AddComponent<DestoyDelay>().delay = 1.5f;
    }
}
