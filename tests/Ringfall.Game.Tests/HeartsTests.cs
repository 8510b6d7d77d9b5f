/*
 * Checks the row of hearts that shows the player's heal points, first as a bare display and then
 * inside a real round. LoadRow builds displays in a small scene with two known colours, and
 * Pattern turns the hearts into text to compare. The round test goes through LoadArena instead and
 * reads the row with LitPattern, since the game's own colours apply there.
 */
using Ringfall.Engine.Diagnostics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.UI;
using Ringfall.Game.Combatants;
using Ringfall.Game.Content;

namespace Ringfall.Game.Tests;

public sealed class HeartsTests : GameTest
{
    private static readonly Color s_lit = new(255, 0, 0);
    private static readonly Color s_dim = new(40, 40, 40);

    /// <summary>
    /// Steps one frame before reading HealPointsUI.instance, which GameTest's constructor has reset
    /// to null. With several rows the registered one is returned.
    /// </summary>
    private HealPointsUI LoadRow(int rows = 1)
    {
        Runtime.RegisterScene(9, "Hearts", scene =>
        {
            for (var i = 0; i < rows; i++)
            {
                var display = scene.CreateObject($"Hearts {i}").AddComponent<HealPointsUI>();
                display.gridGroup = scene.CreateObject($"Grid {i}");
                display.heartPrefab = new Engine.Scenes.Template("Heart", root =>
                {
                    root.AddComponent<Image>();
                    var heart = root.AddComponent<HeartUI>();
                    heart.enabledColor = s_lit;
                    heart.disabledColor = s_dim;
                });
            }
        });
        Host.Load(9);
        Host.Step();
        return HealPointsUI.instance!;
    }

    /// <summary>
    /// A heart in neither colour becomes '?', so one that was never coloured cannot pass as dim.
    /// </summary>
    private static string Pattern(HealPointsUI row) =>
        string.Concat(row.hearts.Select(h => h.GetComponent<Image>()!.Color == s_lit ? 'x' : h.GetComponent<Image>()!.Color == s_dim ? '.' : '?'));

    /// <summary>
    /// Counts outside the row are clamped: 9 lights all five and -3 lights none.
    /// </summary>
    [Theory]
    [InlineData(5, "xxxxx")]
    [InlineData(0, ".....")]
    [InlineData(2, "xx...")]
    [InlineData(9, "xxxxx")]
    [InlineData(-3, ".....")]
    public void Five_hearts_light_as_many_as_the_count_within_the_row(int count, string pattern)
    {
        var row = LoadRow();
        row.InitializeHeartsInUI(5);

        // Lit in the frame they are built, before the hearts' own start step.
        row.DisplayHealCount(count);
        Assert.Equal(pattern, Pattern(row));
        // Shown again after the hearts have had a frame, so their start step must not spoil the
        // colours.
        Host.Step();
        row.DisplayHealCount(count);
        Assert.Equal(pattern, Pattern(row));
        Assert.Equal(5, row.gridGroup!.Transform.ChildCount);
    }

    [Fact]
    public void A_second_row_logs_the_info_line_and_leaves_the_first_registered_and_a_rebuild_keeps_the_old_hearts()
    {
        var first = LoadRow(rows: 2);

        Assert.Equal(HealPointsUI.SecondDisplayLine, Assert.Single(Host.LogLines.Of(LogLevel.Info), l => l == HealPointsUI.SecondDisplayLine));
        Assert.Equal("Hearts 0", first.GameObject.Name);
        first.InitializeHeartsInUI(3);
        first.InitializeHeartsInUI(2);
        Assert.Equal(2, first.hearts.Count);
        // The list holds the last build's 2 hearts, while the grid still has the 3 from before as
        // well, 5 in all.
        Assert.Equal(5, first.gridGroup!.Transform.ChildCount);
    }

    [Fact]
    public void The_round_shows_the_players_heal_points_in_hearts_of_25_and_the_row_goes_with_the_in_round_screen()
    {
        LoadArena();
        Host.Step();
        var player = Player!;
        var row = player.HealPointsUI!;
        var hearts = PlayerHeartsFeed.Hearts(player.maxHp);
        Assert.Equal(Content.Carts[0].HealPoints / 25, hearts);
        Assert.Equal(new string('x', hearts), LitPattern(row));

        // A loss of 26 tells rounding up from rounding down: a cart of 100 is left with 74, which
        // is 2.96 hearts and lights 3.
        player.HealPoints -= 26;
        Host.Step();
        Assert.Equal(new string('x', hearts - 1) + ".", LitPattern(row));

        player.UpgradeLevel();
        Host.Step(2);
        Assert.Equal(hearts + 1, row.hearts.Count);
        // The grid has as many children as the new row, so the level-up must also clear the old
        // hearts, which InitializeHeartsInUI alone leaves in place.
        Assert.Equal(hearts + 1, Scene.FindObject(HeartsHud.GridName)!.Transform.ChildCount);
        Assert.Equal(new string('x', hearts) + ".", LitPattern(row));

        Killer.KillPlayer();
        Host.Step(2);
        Assert.False(Shown(row.GameObject));
    }

    /// <summary>
    /// The points per heart grow once 25 would need more than twenty hearts: 500 / 25 is exactly
    /// 20, but 501 / 25 rounds up to 21, so 50 is used and gives 11.
    /// </summary>
    [Theory]
    [InlineData(100, 25, 4)]
    [InlineData(500, 25, 20)]
    [InlineData(501, 50, 11)]
    [InlineData(2500, 125, 20)]
    public void A_heart_stands_for_25_heal_points_or_more_so_the_strongest_cart_fills_at_most_twenty(int strongest, int perHeart, int hearts)
    {
        Assert.Equal(perHeart, HeartsHud.PointsPerHeart(strongest));
        Assert.Equal(hearts, PlayerHeartsFeed.Hearts(strongest, perHeart));
        // Rounding up keeps one heart lit down to the last heal point; zero lights none.
        Assert.Equal(1, PlayerHeartsFeed.Hearts(1, perHeart));
        Assert.Equal(0, PlayerHeartsFeed.Hearts(0, perHeart));
    }

    private static string LitPattern(HealPointsUI row) =>
        string.Concat(row.hearts.Select(h => h.GetComponent<Image>()!.Color == HeartsHud.Lit ? 'x' : '.'));
}
