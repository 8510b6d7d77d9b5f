using System.Numerics;
using Ringfall.Engine.Navigation;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Combatants;
using Ringfall.Game.Content;
using Ringfall.Game.Pickups;

namespace Ringfall.Game.Tests;

/// <summary>An arena with the player and one enemy (held in place and bladeless unless asked) and no loose bonuses, for handing out pick-ups by hand.</summary>
public abstract class PickupTest : GameTest
{
    protected PickupTest(ulong seed = 7) : base(seed)
    {
    }

    protected static PickupKit Kit => Content.Pickups;

    protected EnemyStats Enemy => EnemiesAlive[0];

    protected void LoadQuietArena(bool holdStill = true, bool blades = false)
    {
        LoadArena(enemies: 1, extra: scene =>
        {
            foreach (var bonus in scene.FindAll<Bonus>())
            {
                scene.Destroy(bonus.GameObject);
            }
        });
        foreach (var agent in Scene.FindAll<NavAgent>())
        {
            agent.Enabled = !holdStill;
        }
        // The enemy stands beside the player, close enough to share a bonus between them.
        Enemy.Transform.Position = Player!.Transform.Position + new Vector3(1.6f, 0, 0);
        if (!blades)
        {
            foreach (var ring in Scene.FindAll<Weapons.Weapons>())
            {
                ring.Swords.ForEach(s => s.DisableSworld());
            }
        }
    }

    protected Bonus Drop(Template template, Vector3 at) => Scene.Instantiate(template, at, Quaternion.Identity).GetComponent<Bonus>()!;

    protected int Sparkles => Scene.Roots.Count(r => r.Name == "Pick Sparkle" && r.IsAlive);
}
