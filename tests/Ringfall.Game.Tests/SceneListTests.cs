/*
 * Builds the menu and each arena as the game registers them, and checks that they run, that the
 * play button leads to an arena, and that key and stick input reach the player and the round.
 * Input is placed on the runtime and takes effect in the steps that follow. The knock-out keys
 * work only in an arena loaded with the development option.
 */
using Ringfall.Engine.UI;
using Ringfall.Game.Combatants;
using Ringfall.Game.Content;
using Ringfall.Game.Match;

namespace Ringfall.Game.Tests;

public sealed class SceneListTests : GameTest
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_scene_builds_and_runs_a_second_without_an_error_line(int index)
    {
        Host.Load(index);
        Host.Run(1f);

        Assert.Equal(index, Scene.BuildIndex);
        Assert.NotNull(Scene.MainCamera);
        // The menu has no round or combatants, so the arena checks below do not apply to it.
        if (index == SceneList.Menu)
        {
            Assert.NotNull(Scene.FindObject("Play Button"));
            return;
        }
        Assert.Equal("Alive: 6", TheRound.alivePlayerText!.Text);
        Assert.Single(Scene.FindAll<PlayerStats>());
        Assert.Equal(5, Scene.FindAll<EnemyStats>().Count);
        Assert.False(TheRound.isGameEnded);
        Assert.True(Shown(TheRound.gamePanel));
        Assert.False(Shown(TheRound.gameOverPanel));
        Assert.All(Scene.FindAll<Stats>(), s => Assert.NotNull(s.GameObject.Transform.Find(CombatantBuilder.BodyName)));
        Assert.All(Scene.FindAll<Stats>(), s => Assert.Equal(CanvasMode.WorldSpace, s.StatsCanvas!.GetComponent<Canvas>()!.Mode));
    }

    [Fact]
    public void The_menu_play_button_loads_an_arena()
    {
        Host.Load(SceneList.Menu);
        Host.Step();
        Scene.FindObject("Play Button")!.GetComponent<Button>()!.Click();
        Host.Step(2);
        Assert.InRange(Scene.BuildIndex, 1, 5);
        Assert.NotNull(Round.round);
    }

    [Fact]
    public void K_knocks_out_the_nearest_enemy_for_the_player_and_P_knocks_out_the_player()
    {
        var round = LoadArena(devKeys: true);
        var player = Player!;
        // The target is picked before the key press, because the knocked-out enemy no longer
        // counts among the living afterwards.
        var nearest = EnemiesAlive.MinBy(e => System.Numerics.Vector3.Distance(e.Transform.Position, player.Transform.Position))!;

        Runtime.Input.PressKey("K");
        Host.Step();

        Assert.False(nearest.IsAlive);
        Assert.Equal("Alive: 5", round.alivePlayerText!.Text);
        // The key's kill is credited: it raises the player's level to 2 and is worth 500 at the
        // end. P then loses the round, so no bonus is added, and the label stays at 5.
        Assert.Equal(1, round.destroyedEnemies);
        Assert.Equal(2, player.level);

        Runtime.Input.PressKey("P");
        Host.Step();

        Assert.False(player.IsAlive);
        Assert.Equal("Alive: 5", round.alivePlayerText.Text);
        Assert.True(Shown(round.loosePanel));
        Assert.Equal("500", round.totalCoinsText!.Text);
    }

    [Fact]
    public void Without_the_development_option_K_and_P_do_nothing()
    {
        var round = LoadArena();

        Runtime.Input.PressKey("K");
        Runtime.Input.PressKey("P");
        Host.Step();

        // Without the option the component that listens to the keys is not in the scene at all, so
        // the presses have no receiver.
        Assert.Null(Scene.FindFirst<DebugKillKeys>());
        Assert.Equal(5, EnemiesAlive.Count);
        Assert.NotNull(Player);
        Assert.False(round.isGameEnded);
    }

    [Fact]
    public void The_stick_drives_the_player_at_the_carts_speed()
    {
        var round = LoadArena();
        var movement = round.playerMovement!;
        var start = movement.Transform.Position;
        // Movement speed is 0.35 of the first cart's speed value.
        Assert.Equal(Content.Carts[0].Speed * 0.35f, movement.Speed, 5);

        Runtime.Input.StickOverride = new System.Numerics.Vector2(1, 0);
        Host.Run(1f);

        var moved = movement.Transform.Position - start;
        // One second with the stick fully to the right covers as many units as the speed says, to
        // one decimal place, with no drift in z.
        Assert.Equal(movement.Speed, moved.X, 1);
        Assert.Equal(0f, moved.Z, 3);
    }
}
