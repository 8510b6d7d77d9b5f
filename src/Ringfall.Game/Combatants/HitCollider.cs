using System.Collections;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Timing;
using Ringfall.Game.Match;
using Ringfall.Game.Pickups;
using Ringfall.Game.Weapons;

namespace Ringfall.Game.Combatants;

/// <summary>
/// A combatant's body volume, on a direct child of its root: takes blade damage once the start grace is over, takes
/// zone damage while outside the safe area, and runs the death at zero heal points or below.
/// </summary>
public abstract class HitCollider : Behaviour
{
    public const float GraceSeconds = 0.4f;
    public const float ZoneTickSeconds = 1f;
    public const int ZoneDamage = 25;

    private static readonly WaitForSeconds s_zoneTick = new(ZoneTickSeconds);

    public Stats? stats;
    public ParticlesManager? particlesManager;
    public BonusesAfterDestroy? bonusesAfterDestroy;
    public RoutineHandle isPlayerInZone;
    public bool isGameStarted;

    // Leaving the zone happens again and again; the zone damage routine is made with the body and run again once it is over.
    private readonly ZoneDamageRoutine _zoneDamage;
    private RoutineHandle _zoneDamageHandle = RoutineHandle.None;

    protected HitCollider() => _zoneDamage = new ZoneDamageRoutine(this);

    /// <summary>
    /// Set by the first death. The root goes only at the end of the step, and contacts and zone ticks still arrive
    /// until then; a body dies once, so none of them credits, drops or reports again.
    /// </summary>
    public bool IsDead { get; private set; }

    protected override void Start()
    {
        particlesManager = GetComponentInParent<ParticlesManager>();
        bonusesAfterDestroy = GetComponentInParent<BonusesAfterDestroy>();
        isPlayerInZone = RoutineHandle.None;
        Invoke(AllowGetDamage, GraceSeconds);
    }

    public void AllowGetDamage() => isGameStarted = true;

    /// <summary>Shows a hit of <paramref name="damage"/> points.</summary>
    public virtual void OnGetDamage(int damage)
    {
    }

    /// <summary>Death effect, drops, and the combatant's root (this body's parent) destroyed with everything on it.</summary>
    public virtual void OnDeath()
    {
        particlesManager?.RunDeath();
        bonusesAfterDestroy?.Spawn();
        Scene.Destroy(Transform.Parent?.GameObject);
    }

    /// <summary>
    /// A death from outside a blade or the zone (the development keys, tests): heal points to zero, the level-up of
    /// <paramref name="killer"/> when given, then the death. False when the body has already died.
    /// </summary>
    public bool Knockout(Stats? killer)
    {
        if (IsDead || stats is null)
        {
            return false;
        }
        stats.HealPoints = Math.Min(stats.HealPoints, 0);
        stats.DisplayHealPoints();
        IsDead = true;
        killer?.UpgradeLevel();
        OnDeath();
        return true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (go.GetComponent<Sword>() is { } sword && stats is not null && sword.Name != stats.Name && isGameStarted && !IsDead)
        {
            TakeBlade(sword);
        }
        // Back in the safe area: the zone stops hurting. Stopping a finished routine again does nothing.
        if (go.GetComponent<ZoneCollider>() is not null && isPlayerInZone.IsValid)
        {
            StopRoutine(isPlayerInZone);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.GetComponent<ZoneCollider>() is not null)
        {
            // Leaving again while the last zone damage still runs starts a second one beside it, as it always has.
            isPlayerInZone = IsRoutineRunning(_zoneDamageHandle)
                ? StartRoutine(new ZoneDamageRoutine(this))
                : _zoneDamageHandle = StartRoutine(_zoneDamage.Restart());
        }
    }

    /// <summary>25 heal points a second outside the safe area, the first tick a second after leaving; credits nobody.</summary>
    public IEnumerator minusHealPointsInZone() => new ZoneDamageRoutine(this);

    /// <summary>One zone tick after its wait; false once the routine ends (the body is dead, or died of it).</summary>
    internal bool ZoneTick()
    {
        if (IsDead || stats is null)
        {
            return false;
        }
        stats.HealPoints -= ZoneDamage;
        OnGetDamage(ZoneDamage);
        if (stats.HealPoints >= 1)
        {
            particlesManager?.RunGetDamage();
        }
        if (stats.HealPoints <= 0)
        {
            // The death plays the death effect itself; one burst, not two.
            IsDead = true;
            OnDeath();
            return false;
        }
        return true;
    }

    internal static WaitForSeconds ZoneTickWait => s_zoneTick;

    private void TakeBlade(Sword sword)
    {
        stats!.HealPoints -= sword.Damage;
        OnGetDamage(sword.Damage);
        if (stats.HealPoints >= 1)
        {
            particlesManager?.RunGetDamage();
        }
        if (stats.HealPoints <= 0)
        {
            IsDead = true;
            sword.ToKiller();
            OnDeath();
        }
    }
}
