/*
 * Runs the game on a real settings file whose saves fail, then lets them succeed again. The start
 * helper writes a valid file, blocks the temporary path and builds a host of its own on that
 * store. Each test plays on, deletes the blocking folder, and changes something in the shop so
 * that a save takes place. Until then, values live only in the store's memory.
 */
using Ringfall.Engine.Diagnostics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Storage;
using Ringfall.Engine.UI;
using Ringfall.Game.Combatants;
using Ringfall.Game.Content;
using Ringfall.Game.Match;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Tests;

/// <summary>
/// Playing on while progress cannot reach the disk. A folder where the store's temporary file must go refuses every
/// save, for root as for anyone else.
/// </summary>
public sealed class SaveFaultTests : GameTest, IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps tests from meeting in one folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ringfall-save-fault-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The store writes to its own log, so its error can be counted apart from the host's lines.
    /// </summary>
    private readonly MemoryLogSink _storeLines = new();

    public SaveFaultTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Blocker => Path.Combine(_dir, JsonFileSettingsStore.FileName + ".tmp");

    /// <summary>
    /// The order matters: the settings file must exist before the store is created on the folder,
    /// and the blocker before anything tries to save. The tests must use the returned host, not the
    /// inherited one, which does not run on this store.
    /// </summary>
    private (GameHost Host, JsonFileSettingsStore Store) Start(int coins)
    {
        File.WriteAllText(Path.Combine(_dir, JsonFileSettingsStore.FileName),
            $"{{\"PlayerCoinsCount\": {coins}, \"CurrentSkinID\": 0, \"CurrentWeaponID\": 0, \"CurrentFloaterID\": 0, " +
            "\"AvailiableSkins\": \"0; 1;\", \"AvailiableWeapons\": \"0; 1;\", \"AvailiableFloaters\": \"0; 1;\"}");
        Directory.CreateDirectory(Blocker);
        var store = new JsonFileSettingsStore(_dir, new Log().AddSink(_storeLines));
        var host = new GameHost(7, store);
        SceneList.RegisterAll(host.Runtime, Services);
        host.Runtime.RegisterScene(TestArena, "Test Arena", scene => ArenaScene.Build(scene, Services, Content.Arenas[0], 3, true));
        return (host, store);
    }

    private static GameObject? Notice(GameHost host) => host.Runtime.ActiveScene.FindObject(SaveNotice.ObjectName);

    [Fact]
    public void The_menu_says_progress_cannot_be_saved_until_a_save_works_again()
    {
        var (host, store) = Start(coins: 1200);
        host.Load(SceneList.Menu);
        host.Step(2);

        var notice = Notice(host);
        Assert.True(Shown(notice));
        Assert.Equal(SaveNotice.Text, notice!.Transform.GetChild(0).GameObject.GetComponent<Label>()!.Text);
        Assert.Equal("1200", host.Runtime.ActiveScene.FindObject("Coin Count Text")!.GetComponent<Label>()!.Text);

        // The disk takes writes again: the next change is saved, and the notice goes.
        Directory.Delete(Blocker);
        var shop = host.Runtime.ActiveScene.FindFirst<Shop>()!;
        // Paging through the skins and closing the shop supplies the change that is saved.
        shop.OpenShop("Skins");
        shop.NextPage();
        shop.CloseShop();
        host.Step();

        Assert.Null(store.SaveProblem);
        Assert.False(Shown(Notice(host)));
        // The store reports the whole outage with one error line, however many saves were refused.
        Assert.Single(_storeLines.Of(LogLevel.Error));
    }

    [Fact]
    public void A_round_ends_with_its_result_screen_the_balance_is_kept_in_memory_and_saved_once_the_disk_takes_it()
    {
        var (host, store) = Start(coins: 250);
        host.Load(TestArena);
        host.Step();
        var scene = host.Runtime.ActiveScene;
        var round = scene.FindFirst<Round>()!;
        new TestKills(scene).KillNearestEnemy();
        host.Step();
        // The list is copied first, because the loop destroys what it finds. The enemy killed
        // above may still be on its way out and is skipped, and each removal is reported, since
        // destruction alone would not end the round.
        foreach (var enemy in scene.FindAll<EnemyStats>().Where(e => !e.GameObject.IsDestroying).ToList())
        {
            scene.Destroy(enemy.GameObject);
            Round.RemoveEnemyFromList(enemy.GameObject);
        }
        host.Step();
        host.Run(4.3f);

        Assert.True(round.isGameEnded);
        // One credited kill gives 500 and the win 1500; with the 250 at the start, the balance in
        // memory is 2250.
        Assert.Equal("2000", round.totalCoinsText!.Text);
        Assert.All(new[] { round.Layer1, round.Layer2, round.Layer3, round.Layer4, round.Layer5, round.Layer6 }, l => Assert.True(Shown(l)));
        Assert.True(scene.FindObject("Menu Button")!.GetComponent<Button>()!.IsActiveAndEnabled);
        Assert.Equal(2250, store.GetInt(PrefsKeys.Coins));
        Assert.Equal(1, store.GetInt(PrefsKeys.TotalPlayedGames));
        Assert.Single(_storeLines.Of(LogLevel.Error));
        // A refused save must not surface as an error in the game itself.
        Assert.Empty(host.LogLines.Of(LogLevel.Error));

        Directory.Delete(Blocker);
        host.Load(SceneList.Menu);
        host.Step(2);
        var shop = host.Runtime.ActiveScene.FindFirst<Shop>()!;
        shop.OpenShop("Floaters");
        shop.NextPage();
        shop.CloseShop();

        // A second store on the same folder sees only what reached the disk, so this proves that
        // balance and count from the outage were written with the later shop change.
        var reopened = new JsonFileSettingsStore(_dir, new Log());
        Assert.Equal(2250, reopened.GetInt(PrefsKeys.Coins));
        Assert.Equal(1, reopened.GetInt(PrefsKeys.TotalPlayedGames));
    }
}
