using System.Globalization;
using Ringfall.Engine;
using Ringfall.Engine.UI;
using Ringfall.Game.Content;
using Ringfall.Game.Match;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Autoplay;

/// <summary>
/// One round played by the <see cref="Autopilot"/> with no window, in a runtime of its own seeded for the round, so
/// a round replays alike whatever ran before it in the process. The round enters the arena as a player does (the
/// menu's play action draws it, unless one is given), steps fixed frames of <see cref="FrameSeconds"/> until the
/// result screen comes up or the time runs out, and leaves for the menu, where the shop is.
/// </summary>
public sealed class AutopilotRound
{
    /// <summary>One physics step a frame, so every frame moves the world alike.</summary>
    public const int FramesPerSecond = 50;

    public const float FrameSeconds = 1f / FramesPerSecond;

    // Keeps the autopilot's choices off the game's own stream of draws.
    private const ulong AutopilotStream = 0xA0761D6478BD642FUL;

    private readonly RoundSettings _settings;
    private readonly Autopilot _pilot;
    private readonly long _maxFrames;

    private AutopilotRound(RoundSettings settings, GameRuntime runtime, Round round, Autopilot pilot)
    {
        _settings = settings;
        Runtime = runtime;
        Round = round;
        _pilot = pilot;
        _maxFrames = (long)Math.Ceiling(settings.MaxSeconds * FramesPerSecond - 1e-6);
        var store = settings.Store;
        Arena = runtime.ActiveScene.BuildIndex;
        BalanceBefore = store.GetInt(PrefsKeys.Coins);
        Weapon = store.GetInt(PrefsKeys.CurrentWeaponID);
        Cart = store.GetInt(PrefsKeys.CurrentFloaterID);
    }

    public GameRuntime Runtime { get; }
    public Round Round { get; }
    public Autopilot Pilot => _pilot;
    public int Arena { get; }
    public int BalanceBefore { get; }
    public int Weapon { get; }
    public int Cart { get; }
    public long Frames { get; private set; }
    public bool Ended => Round.isGameEnded;
    public bool TimedOut => !Ended && Frames >= _maxFrames;
    public bool Running => !Ended && !TimedOut;
    public double SimSeconds => Frames / (double)FramesPerSecond;

    /// <summary>The seed of round <paramref name="round"/> of a run seeded with <paramref name="runSeed"/>.</summary>
    public static ulong RoundSeed(ulong runSeed, int round)
    {
        var z = runSeed + 0x9E3779B97F4A7C15UL * (ulong)(uint)round;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Builds the round's runtime and enters the arena; the round's first frame is the first <see cref="Step"/>.</summary>
    public static AutopilotRound Start(RoundSettings settings, ulong seed)
    {
        // The arena's first frame would write a fresh store's first-start values (a balance of 0 among them);
        // writing them now makes the balance read below the one the round's reward is added to.
        PlayerCustomizationMenu.ApplyFirstStart(settings.Store);
        var runtime = new GameRuntime(settings.Store, settings.Log, seed) { DataPath = settings.DataPath, FramesDrawn = settings.FramesDrawn };
        SceneList.RegisterAll(runtime, settings.Services);
        if (settings.Arena is int arena)
        {
            runtime.LoadSceneNow(arena);
        }
        else
        {
            runtime.LoadSceneNow(SceneList.Menu);
            var play = runtime.ActiveScene.FindFirst<ChooseMap>()
                ?? throw new InvalidOperationException("The menu has no play action.");
            play.Play();
            // The menu's one frame, at whose end the drawn arena is loaded.
            runtime.Tick(FrameSeconds);
        }
        var round = runtime.ActiveScene.FindFirst<Round>()
            ?? throw new InvalidOperationException($"Scene {runtime.ActiveScene.BuildIndex} is not an arena: it has no round.");
        return new AutopilotRound(settings, runtime, round, new Autopilot(seed ^ AutopilotStream));
    }

    /// <summary>Plays a whole round and leaves for the menu.</summary>
    public static RoundOutcome Play(RoundSettings settings, ulong seed)
    {
        var round = Start(settings, seed);
        while (round.Step())
        {
        }
        return round.Finish();
    }

    /// <summary>One frame with the autopilot's hand on the stick; false once the round has ended or timed out.</summary>
    public bool Step()
    {
        if (!Running)
        {
            return false;
        }
        _pilot.Drive(Runtime);
        Runtime.Tick(FrameSeconds);
        Frames++;
        return Running;
    }

    /// <summary>Reads the result screen and the store, then goes to the menu as the result menu's menu action does.</summary>
    public RoundOutcome Finish()
    {
        var store = _settings.Store;
        RoundOutcome outcome;
        if (Ended)
        {
            var r = Round;
            outcome = new RoundOutcome(Arena, r.wonPanel?.ActiveSelf ?? r.isPlayerAlive, false,
                Shown(r.destroyedEnemiesCountText, r.destroyedEnemies), Shown(r.pickedCoinsCountText, r.pickedCoins),
                Shown(r.totalCoinsText, Round.KillReward * r.destroyedEnemies + Round.CoinReward * r.pickedCoins), BalanceBefore, store.GetInt(PrefsKeys.Coins),
                store.GetInt(PrefsKeys.TotalPlayedGames), SimSeconds, Weapon, Cart);
        }
        else
        {
            // Picked coins raised the running balance; a round without a result is counted nowhere.
            if (store.GetInt(PrefsKeys.Coins) != BalanceBefore)
            {
                store.SetInt(PrefsKeys.Coins, BalanceBefore);
            }
            outcome = new RoundOutcome(Arena, false, true, Round.destroyedEnemies, Round.pickedCoins, 0, BalanceBefore,
                BalanceBefore, store.GetInt(PrefsKeys.TotalPlayedGames), SimSeconds, Weapon, Cart);
        }
        Runtime.LoadSceneNow(SceneList.Menu);
        return outcome;
    }

    /// <summary>A number as the result screen shows it.</summary>
    private static int Shown(Label? label, int fallback) =>
        label is not null && int.TryParse(label.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : fallback;
}
