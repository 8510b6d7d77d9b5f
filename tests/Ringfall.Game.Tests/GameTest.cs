using Ringfall.Engine;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Storage;
using Ringfall.Engine.UI;
using Ringfall.Game.Analytics;
using Ringfall.Game.Combatants;
using Ringfall.Game.Content;
using Ringfall.Game.Match;
using Ringfall.Game.Progress;
using Ringfall.Game.Weapons;

namespace Ringfall.Game.Tests;

/// <summary>A fresh headless game per test: its own host, store and analytics outbox, and no round left over.</summary>
[Collection(ClassWideState.Name)]
public abstract class GameTest
{
    public const int TestArena = 3;
    public static readonly DateTime FixedTime = new(2025, 3, 14, 15, 9, 26, 535, DateTimeKind.Utc);

    /// <param name="pastFirstStart">False for a store as a fresh install has it: no keys at all.</param>
    protected GameTest(ulong seed = 7, bool pastFirstStart = true)
    {
        Round.instance = null;
        Round.round = null;
        SafeZone.safeZone = null;
        EnemyBalancer.instance = null;
        EnemyBalancer.EnemyDamageMultipler = 0;
        EnemyBalancer.EnemySpeedBoosterMultipler = 0;
        EnemyBalancer.EnemyWeaponSizeBoosterMultipler = 0;
        FBSDK.fbsdk = null;
        HealPointsUI.instance = null;
        // A store past its first start, as every store is once the menu has shown: the preview in each scene would
        // otherwise write the first-start values over what a test puts in. Tests of the first start ask for a fresh store.
        Store = new MemorySettingsStore();
        if (pastFirstStart)
        {
            Store.SetInt(PrefsKeys.CurrentSkinID, 0);
        }
        Host = new GameHost(seed, Store);
        Outbox = new AnalyticsOutbox(() => null, () => FixedTime);
        Services = GameServices.Local(Content, Outbox);
        SceneList.RegisterAll(Runtime, Services);
    }

    protected GameHost Host { get; }
    protected MemorySettingsStore Store { get; }
    protected AnalyticsOutbox Outbox { get; }
    protected GameServices Services { get; }
    protected GameRuntime Runtime => Host.Runtime;
    protected Scene Scene => Runtime.ActiveScene;
    protected Round TheRound => Scene.FindFirst<Round>()!;
    protected PlayerStats? Player => Scene.FindFirst<PlayerStats>();
    protected List<EnemyStats> EnemiesAlive => Scene.FindAll<EnemyStats>().Where(e => !e.GameObject.IsDestroying).ToList();
    internal TestKills Killer => new(Scene);
    /// <summary>The tests' fixture content, read once for the whole test run (nothing in it is written).</summary>
    protected static GameContent Content => FixtureContent.Value;

    /// <summary>Loads an arena with the given cast as build index <see cref="TestArena"/> and runs its first frame.</summary>
    protected Round LoadArena(int enemies = 5, bool withPlayer = true, Action<Scene>? extra = null, bool devKeys = false)
    {
        var services = devKeys ? new GameServices(Content, Services.Analytics, Services.Social) { DevKeys = true } : Services;
        Runtime.RegisterScene(TestArena, "Test Arena", scene =>
        {
            ArenaScene.Build(scene, services, Content.Arenas[0], enemies, withPlayer);
            extra?.Invoke(scene);
        });
        Host.Load(TestArena);
        Host.Step();
        return TheRound;
    }

    protected string Text(string objectName) =>
        Scene.FindObject(objectName)?.GetComponent<Label>()?.Text ?? throw new InvalidOperationException($"No label '{objectName}'.");

    protected static bool Shown(GameObject? go) => go is not null && go.ActiveInHierarchy;

    /// <summary>An enemy dying without a killer (another enemy's blade, the zone): same death path, no credit for the player.</summary>
    protected void KillUncredited(EnemyStats enemy)
    {
        Scene.Destroy(enemy.GameObject);
        Round.RemoveEnemyFromList(enemy.GameObject);
    }

    /// <summary>Steps frames until the scaled clock has reached <paramref name="time"/>.</summary>
    protected void StepUntil(double time)
    {
        while (Runtime.Clock.Time + 1e-9 < time)
        {
            Host.Step();
        }
    }

    protected IEnumerable<RecordedEvent> EventsNamed(string name) => Outbox.Events.Where(e => e.Name == name);
}
