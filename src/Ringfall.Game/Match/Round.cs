using System.Globalization;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Timing;
using Ringfall.Engine.UI;
using Ringfall.Game.Analytics;
using Ringfall.Game.Player;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Match;

/// <summary>
/// One round in one arena: the registry of living enemies, the alive count, the player's kills and picked
/// coins, and the end of the round with its reward, result screen and stored progress.
/// </summary>
/// <remarks>Starts early so that <see cref="round"/> is set before anything else starts.</remarks>
[ExecutionOrder(-100)]
public sealed partial class Round : Behaviour
{
    public const int KillReward = 500;
    public const int CoinReward = 100;
    public const int SurvivalBonus = 1500;
    public const float LayerInterval = 0.7f;
    public const string LostBonusText = "\u2014";

    public delegate void Attacked(string attackerName, string victimName);

    /// <summary>The first live round; a second one in the scene is a set-up fault.</summary>
    public static Round? instance;

    /// <summary>The round whose start-up ran last; every class-wide operation acts on it.</summary>
    public static Round? round;

    private static readonly WaitForSeconds s_layerWait = new(LayerInterval);

    public event Attacked? OnGetDamage;

    public Label? alivePlayerText;
    public Label? coinCountText;
    public GameObject? gameOverPanel;
    public GameObject? gamePanel;
    public int destroyedEnemies;
    public int startCoinsCount;
    public Label? destroyedEnemiesText;
    public Label? destroyedEnemiesCountText;
    public Label? pickedCoinsText;
    public Label? pickedCoinsCountText;
    public Label? winText;
    public Label? totalCoinsText;
    public GameObject? wonPanel;
    public GameObject? loosePanel;
    public Zone? zone;
    public PlayerMovement? playerMovement;
    public GameObject? Layer1;
    public GameObject? Layer2;
    public GameObject? Layer3;
    public GameObject? Layer4;
    public GameObject? Layer5;
    public GameObject? Layer6;
    public int pickedCoins;
    public bool isGameEnded;
    public Shop? shop;
    public List<GameObject?> Enemies = [];
    public bool isPlayerAlive;
    public HandlerSDK? handlerSDK;

    protected override void Awake()
    {
        if (instance.Alive())
        {
            Log.Error("More then 1 Round scripts in Scene");
            Runtime.RequestDebugPause("More then 1 Round scripts in Scene");
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        isPlayerAlive = true;
        round = this;
        startCoinsCount = Settings.GetInt(PrefsKeys.Coins);
        // Looked up before the check: a round that ends during start-up needs both at once.
        if (!zone.Alive())
        {
            zone = Scene.FindFirst<Zone>();
        }
        shop = Scene.FindFirst<Shop>();
        Log.Info($"Round started in scene {Scene.BuildIndex} '{Scene.Name}': {Number(Enemies.Count)} enemies, balance {Number(startCoinsCount)}.");
        CheckPlayersCount();
        handlerSDK?.OnGameStarted(Settings.GetInt(PrefsKeys.TotalPlayedGames), Scene.BuildIndex);
    }

    public void DisplayAlivePlayersCount()
    {
        if (alivePlayerText is not null)
        {
            // The added one is the player, alive or not.
            alivePlayerText.Text = "Alive: " + (Enemies.Count + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Loads a random arena, build index 1 to 5.</summary>
    public void Restart() => Runtime.LoadScene(Random.Range(1, 6));

    public void Menu() => Runtime.LoadScene(0);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
