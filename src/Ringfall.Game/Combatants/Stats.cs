using System.Runtime.CompilerServices;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Timing;
using Ringfall.Engine.UI;
using Ringfall.Game.Match;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Combatants;

/// <summary>
/// A combatant's identity, heal points and level, and its stats canvas (bar, heal-point and level labels,
/// the spot for damage numbers). The one place where heal points are restored and hits are shown.
/// </summary>
public abstract class Stats : Behaviour
{
    public const int OwnerIdMin = 111111;
    public const int OwnerIdMaxExclusive = 999999;
    public const int HealAmount = 25;
    public const int LevelUpAmount = 25;

    public Round? Round;
    public string Name = "";
    public int HealPoints;
    public int Owner_ID;
    public bool isPlayer;
    public Template? damageCountUIObject;
    public UIRect? damagesUI;
    public Label? healpointsText;
    public Label? levelText;
    public Slider? healPointsSlider;
    /// <summary>How many damage numbers a combatant keeps room for, shown and spare, before its lists grow.</summary>
    public const int NumberRoom = 16;

    public GameObject? StatsCanvas;
    public int maxHp;
    public int level;
    public DamageIndicator? damageIndicator;
    public ParticlesManager? particlesManager;
    public Floater[] floaters = [];

    // Numbers whose time is up, hidden under the damage spot until the next hit shows one of them again, and the
    // numbers shown now, moved here every frame. Room for a crowd's hits, so they do not grow mid-round.
    private readonly Stack<DamageCountUI> _spareNumbers = new(NumberRoom);
    private readonly List<DamageCountUI> _shownNumbers = new(NumberRoom);
    // No started number shown falls due before this: where frames are not drawn, the frames before it leave the
    // numbers alone, since all they would do is put away those whose time is up.
    private double _firstDue = double.PositiveInfinity;

    protected override void Awake() => Owner_ID = Random.Range(OwnerIdMin, OwnerIdMaxExclusive);

    protected override void Start()
    {
        Round = Scene.FindFirst<Round>();
        damageIndicator = GetComponent<DamageIndicator>();
        particlesManager = GetComponent<ParticlesManager>();
        floaters = Scene.FindFirst<FloatersData>()?.Floaters.ToArray() ?? [];
        level = 1;
    }

    // A dead combatant must not stay on the round's damage event: the round would keep its whole object tree
    // alive and flash a body that is gone.
    protected override void OnDestroy()
    {
        if (Round is not null)
        {
            Round.OnGetDamage -= OnGetDamage;
        }
    }

    /// <summary>Handler of the round's damage event: a flash, whoever the names are.</summary>
    public virtual void OnGetDamage(string attackerName, string victimName) => damageIndicator?.DisplayHit();

    public void AddHealPoints()
    {
        HealPoints = Math.Min(maxHp, HealPoints + HealAmount);
        DisplayHealPoints();
    }

    public void DisplayHealPoints()
    {
        if (healpointsText is not null)
        {
            healpointsText.SetText(HealPoints, maxHp, NumberTexts.Fraction);
        }
        if (healPointsSlider is not null)
        {
            healPointsSlider.Value = HealPoints;
        }
    }

    public void RunHealParticles() => particlesManager?.RunHealing();

    public void RunUpgradingParticles() => particlesManager?.RunUpgrade();

    public virtual void UpgradeLevel()
    {
        HealPoints += LevelUpAmount;
        maxHp += LevelUpAmount;
        level += 1;
        if (levelText is not null)
        {
            levelText.SetText(level, NumberTexts.Of);
        }
        if (healPointsSlider is not null)
        {
            healPointsSlider.MaxValue = maxHp;
        }
        DisplayHealPoints();
    }

    public void DisplayDamage(int damage)
    {
        if (damageCountUIObject is null || damagesUI is null)
        {
            return;
        }
        while (_spareNumbers.TryPop(out var spare))
        {
            // One that was moved elsewhere or destroyed meanwhile is not this spot's any more.
            if (spare.IsAlive && !spare.GameObject.IsDestroying && spare.Transform.Parent == damagesUI.Transform)
            {
                spare.ShowAgain(damage);
                _shownNumbers.Add(spare);
                return;
            }
        }
        var number = Scene.Instantiate(damageCountUIObject, damagesUI.Transform);
        if (number.GetComponent<DamageCountUI>() is { } shown)
        {
            shown.SetDamage(damage);
            shown.Owner = this;
            _shownNumbers.Add(shown);
        }
    }

    /// <summary>A number of this spot has started and falls due at <paramref name="due"/>.</summary>
    internal void NumberStarted(double due) => _firstDue = Math.Min(_firstDue, due);

    /// <summary>A number of this spot whose time is up, hidden, kept for a later hit.</summary>
    internal void KeepNumber(DamageCountUI number)
    {
        _shownNumbers.Remove(number);
        _spareNumbers.Push(number);
    }

    // What the numbers' own frame hook and delayed call did: a number moves from the frame its start has run in,
    // while it is shown, and is put away once its time is up. Undrawn frames only put them away: which numbers
    // are spare decides what a later hit shows again and what it makes anew.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AdvanceNumbers()
    {
        var drawn = Runtime.FramesDrawn;
        var now = Time.Time;
        if (!drawn && now + Scheduler.DueSlack < _firstDue)
        {
            return;
        }
        var dt = Time.DeltaTime;
        var firstDue = double.PositiveInfinity;
        // Numbers that start meanwhile say so themselves.
        _firstDue = double.PositiveInfinity;
        // The numbers stand straight under the damage spot: whether they are shown is asked of the spot once.
        var spot = damagesUI?.Transform;
        var spotShown = drawn && damagesUI is not null && damagesUI.GameObject.ActiveInHierarchy;
        for (var i = 0; i < _shownNumbers.Count;)
        {
            var number = _shownNumbers[i];
            if (!number.IsAlive)
            {
                _shownNumbers.RemoveAt(i);
                continue;
            }
            var started = number.Lifecycle == LifecycleState.Started;
            if (started && number.IsDue(now))
            {
                // Its time is up: hidden, and kept for a later hit.
                _shownNumbers.RemoveAt(i);
                Scene.Retire(number.GameObject);
                _spareNumbers.Push(number);
                continue;
            }
            if (started)
            {
                firstDue = Math.Min(firstDue, number.Due);
            }
            if (drawn)
            {
                var go = number.GameObject;
                var shown = number.Transform.Parent == spot ? spotShown && go.ActiveSelf : go.ActiveInHierarchy;
                if (shown && started && number.Enabled)
                {
                    number.Advance(dt);
                }
            }
            i++;
        }
        _firstDue = Math.Min(_firstDue, firstDue);
    }

    public void DisplayHit(int damage)
    {
        damageIndicator?.DisplayHit();
        particlesManager?.RunGetDamage();
        DisplayDamage(damage);
        DisplayHealPoints();
    }

    /// <summary>Sets heal points and the bar from a cart, as both start steps do.</summary>
    protected void TakeHealPointsFrom(Floater cart)
    {
        HealPoints = maxHp = cart.HealPoints;
        if (healPointsSlider is not null)
        {
            healPointsSlider.MaxValue = maxHp;
            healPointsSlider.Value = HealPoints;
        }
    }

    // Runs every frame: compiled when first called, not ahead of time, so the engine's small getters are inlined.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void LateUpdate()
    {
        if (_shownNumbers.Count > 0)
        {
            AdvanceNumbers();
        }
        // The plate faces the camera for the picture alone.
        if (!Runtime.FramesDrawn)
        {
            return;
        }
        try
        {
            var camera = Scene.MainCamera;
            if (camera is not null && StatsCanvas.Alive())
            {
                StatsCanvas.Transform.LookAt(camera.Transform.Position);
            }
        }
        catch (Exception)
        {
            // A canvas that cannot turn this frame is not worth a frame.
        }
    }
}
