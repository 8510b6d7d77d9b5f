using System.Collections;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Timing;
using Ringfall.Engine.UI;
using Ringfall.Game.Ai;
using Ringfall.Game.Match;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Combatants;

/// <summary>An enemy's combatant state: a nickname from creation on, a cart near the player's, and the short flight after a strike.</summary>
public sealed class EnemyStats : Stats
{
    public const float EnemySpeedFactor = 0.7f;
    public const float FleeSeconds = 0.6f;

    private static readonly WaitForSeconds s_fleeWait = new(FleeSeconds);

    // Flights that ran to their end, ready for the next strike; the first few are made with the enemy. A flurry
    // of strikes runs several at once.
    private const int ReadyFlights = 8;
    private readonly Stack<FleeRoutine> _flights = new(4 * ReadyFlights);

    public EnemyTargetSetter? targetSetter;
    public GameObject? floaterParent;
    public Label? nickNameText;
    public EnemyNickNames? enemyNickNames;

    /// <summary>The cart this enemy rides, as an index into the cart list.</summary>
    public int CartIndex { get; private set; }

    /// <summary>The speed handed to the path-finding agent (kept here too, for an agent added later).</summary>
    public float AgentMaxSpeed { get; private set; }

    public IPathAgent? Agent => GetComponent<IPathAgent>();

    protected override void Awake()
    {
        base.Awake();
        while (_flights.Count < ReadyFlights)
        {
            _flights.Push(new FleeRoutine(this, _flights));
        }
        var names = enemyNickNames?.NickNames;
        if (names is { Count: > 0 })
        {
            Name = names[Random.Range(0, names.Count)];
        }
    }

    protected override void Start()
    {
        base.Start();
        var playerCart = Settings.GetInt(PrefsKeys.CurrentFloaterID);
        var n = floaters.Length;
        // From seven carts below the player's to one above, within the list.
        var low = Math.Clamp(playerCart - 7, 0, n);
        var high = Math.Clamp(playerCart + 2, 0, n);
        CartIndex = Random.Range(low, high);
        var cart = floaters[CartIndex];
        TakeHealPointsFrom(cart);

        Round = Scene.FindFirst<Round>();
        if (Round is not null)
        {
            Round.OnGetDamage += OnGetDamage;
        }

        var multipler = Scene.FindFirst<FloatersData>()?.multipler ?? 0;
        AgentMaxSpeed = cart.Speed * multipler * EnemySpeedFactor;
        if (Agent is { } agent)
        {
            agent.MaxSpeed = AgentMaxSpeed;
        }

        if (cart.MeshPrefab is not null && floaterParent is not null)
        {
            Scene.Instantiate(cart.MeshPrefab, floaterParent.Transform);
        }

        DisplayHealPoints();
        if (nickNameText is not null)
        {
            nickNameText.Text = Name;
        }
    }

    /// <summary>The flight after a strike; the caller runs it as a routine. Copies do not know of each other.</summary>
    public IEnumerator StartFleeing() => _flights.TryPop(out var flight) ? flight.Restart() : new FleeRoutine(this, _flights);

    internal static WaitForSeconds FleeWait => s_fleeWait;

    internal void BeginFlight()
    {
        if (targetSetter is not null)
        {
            targetSetter.isFleeing = true;
        }
        Agent?.SearchPath();
    }

    internal void EndFlight()
    {
        if (targetSetter is not null)
        {
            targetSetter.isFleeing = false;
        }
    }
}
