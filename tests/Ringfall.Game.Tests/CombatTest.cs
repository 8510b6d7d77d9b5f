using System.Numerics;
using Ringfall.Engine.Physics;
using Ringfall.Game.Combatants;
using Ringfall.Game.Weapons;

namespace Ringfall.Game.Tests;

/// <summary>An arena plus loose blades that can be put on a body for exactly one physics step.</summary>
public abstract class CombatTest : GameTest
{
    /// <summary>Far outside the arena, where nothing meets a blade.</summary>
    protected static readonly Vector3 Away = new(0, 1, 200);

    /// <summary>A corner of the arena floor, outside the zone's volume.</summary>
    protected static readonly Vector3 OutsideZone = new(13.5f, 0, 13.5f);

    protected static HitCollider BodyOf(Stats stats) => stats.GetComponentInChildren<HitCollider>()!;

    protected static WeaponsFollow RingOf(Stats stats) =>
        stats.GetComponent<Weapons.Weapons>()!.weponsGroup!.GetComponent<WeaponsFollow>()!;

    /// <summary>A blade of no kind (it keeps the damage given), parked away; <paramref name="owner"/> is whom its kills credit.</summary>
    protected Sword LooseBlade(string name, int damage, Stats? owner = null)
    {
        var go = Scene.CreateObject("Loose Blade");
        go.Transform.Position = Away;
        var volume = go.AddComponent<CylinderCollider>();
        volume.isTrigger = true;
        volume.Radius = 0.3f;
        volume.Height = 0.6f;
        var sword = go.AddComponent<Sword>();
        sword.Name = name;
        sword.Damage = damage;
        sword.isPlayer = owner is not EnemyStats;
        sword.weaponsFollow = owner is null ? null : RingOf(owner);
        sword.owner_id = owner is EnemyStats enemy ? enemy.Owner_ID : 0;
        return sword;
    }

    /// <summary>Puts the blades on the body for one physics step, then takes them away again for one more.</summary>
    protected void Touch(HitCollider body, params Sword[] blades)
    {
        foreach (var blade in blades)
        {
            blade.Transform.Position = body.Transform.Position;
        }
        StepPhysics();
        foreach (var blade in blades)
        {
            if (blade.IsAlive)
            {
                blade.Transform.Position = Away;
            }
        }
        StepPhysics();
    }

    /// <summary>Steps frames until at least one physics step has run; returns the time of that frame.</summary>
    protected double StepPhysics()
    {
        var steps = Runtime.Clock.FixedStepCount;
        while (Runtime.Clock.FixedStepCount == steps)
        {
            Host.Step();
        }
        return Runtime.Clock.Time;
    }

    /// <summary>Moves a combatant's root at once; its volumes follow at the next physics step.</summary>
    protected double Teleport(Stats stats, Vector3 to)
    {
        stats.Transform.Position = to;
        return StepPhysics();
    }

    protected int Count(string objectName) => Scene.Roots.Count(r => r.Name == objectName && r.IsAlive && !r.IsDestroying);
}
