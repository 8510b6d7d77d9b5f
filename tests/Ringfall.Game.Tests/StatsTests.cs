/*
 * Checks what combatants look like and how their numbers move once an arena is loaded: ids, names,
 * heal points, levels, carts, fleeing, canvases and skins. A test puts any stored choice or seed
 * in place first, then calls LoadArena, because the combatants take their cart, skin and random
 * draws during that load. It then changes a Stats object directly or steps the clock, and compares
 * fields, labels and sliders, which must agree with each other. Timed tests measure from the clock
 * reading taken after the load, so the length of the load does not matter.
 */
using System.Numerics;
using Ringfall.Engine.Navigation;
using Ringfall.Game.Ai;
using Ringfall.Game.Combatants;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Tests;

public sealed class StatsTests : GameTest
{
    private void LoadWithAgents(int enemies = 5) => LoadArena(enemies);

    [Fact]
    public void Owner_ids_are_drawn_from_111111_to_999998()
    {
        // Ids are gathered across the arenas because six from one load would say little about the
        // range. Reseeding before each load gives every arena its own repeatable draws.
        var ids = new List<int>();
        for (ulong seed = 1; seed <= 15; seed++)
        {
            Runtime.Random.Reseed(seed);
            LoadArena();
            ids.AddRange(Scene.FindAll<Stats>().Select(s => s.Owner_ID));
        }
        // Each arena holds the player and five enemies, so fifteen loads give 90 ids.
        Assert.Equal(15 * 6, ids.Count);
        Assert.All(ids, id => Assert.InRange(id, 111111, 999998));
        // Ids are random and may collide, so full uniqueness is not demanded: at least 81 of the
        // 90 must differ, which leaves room for nine repeats.
        Assert.True(ids.Distinct().Count() > 80, "ids should differ between combatants");
    }

    [Fact]
    public void Identity_heal_points_and_labels_come_from_the_carts_and_the_nickname_list()
    {
        // The cart id has to be stored before the load, since the player's maximum is taken from
        // that cart while the arena is built.
        Store.SetInt(PrefsKeys.CurrentFloaterID, 4);
        LoadArena();

        var player = Player!;
        Assert.Equal("ruvek", player.Name);
        Assert.True(player.isPlayer);
        Assert.Equal(Content.Carts[4].HealPoints, player.maxHp);
        Assert.Equal(player.maxHp, player.HealPoints);
        Assert.Equal($"{player.maxHp}/{player.maxHp}", player.healpointsText!.Text);
        Assert.Equal(player.maxHp, player.healPointsSlider!.MaxValue);
        Assert.Equal(1, player.level);
        Assert.Equal("1", player.levelText!.Text);

        foreach (var enemy in EnemiesAlive)
        {
            Assert.False(enemy.isPlayer);
            Assert.Contains(enemy.Name, Content.NickNames.NickNames);
            Assert.Equal(enemy.Name, enemy.nickNameText!.Text);
            Assert.Equal($"{enemy.HealPoints}/{enemy.maxHp}", enemy.healpointsText!.Text);
            Assert.Equal(enemy.maxHp, enemy.healPointsSlider!.Value);
            // The space after the index matters: without it the prefix for cart 1 would also
            // accept a name beginning with "Cart 10".
            Assert.StartsWith($"Cart {enemy.CartIndex} ", enemy.floaterParent!.Transform.GetChild(0).GameObject.Name);
        }
    }

    /// <summary>
    /// A level adds 25 to both the current and the maximum heal points, so 40 of 100 becomes 65 of
    /// 125 and not a full bar. Player and enemy follow the same arithmetic and differ only in the
    /// round's counter.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_up_at_40_of_100_gives_65_of_125_and_level_2(bool player)
    {
        var round = LoadArena();
        Stats stats = player ? Player! : EnemiesAlive[0];
        stats.HealPoints = 40;
        stats.maxHp = 100;

        stats.UpgradeLevel();

        Assert.Equal(65, stats.HealPoints);
        Assert.Equal(125, stats.maxHp);
        Assert.Equal(2, stats.level);
        Assert.Equal("2", stats.levelText!.Text);
        Assert.Equal("65/125", stats.healpointsText!.Text);
        Assert.Equal(125f, stats.healPointsSlider!.MaxValue);
        Assert.Equal(65f, stats.healPointsSlider.Value);
        // Levelling the player also raises the round's count of destroyed enemies by one; an
        // enemy's level leaves it at 0.
        Assert.Equal(player ? 1 : 0, round.destroyedEnemies);
    }

    /// <summary>
    /// The sum is capped, not the gain: 90 + 25 = 115 is held at 100, while 50 gives 75. A negative
    /// start is not lifted to zero first, so -10 gives 15.
    /// </summary>
    [Theory]
    [InlineData(90, 100, 100)]
    [InlineData(50, 100, 75)]
    [InlineData(100, 100, 100)]
    [InlineData(-10, 100, 15)]
    public void A_heal_adds_25_up_to_the_maximum(int healPoints, int maxHp, int expected)
    {
        LoadArena();
        var stats = EnemiesAlive[0];
        stats.HealPoints = healPoints;
        stats.maxHp = maxHp;

        stats.AddHealPoints();

        Assert.Equal(expected, stats.HealPoints);
        Assert.Equal($"{expected}/{maxHp}", stats.healpointsText!.Text);
        Assert.Equal(expected, stats.healPointsSlider!.Value);
    }

    /// <summary>
    /// The range is the player's index minus seven to plus one, both ends included, held to the
    /// carts that exist. Cart 3 gives -4 to 4, cut to 0 to 4; cart 9 gives 2 to 10, cut to 2 to 9.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(3, 0, 4)]
    [InlineData(5, 0, 6)]
    [InlineData(9, 2, 9)]
    public void Enemies_ride_carts_from_seven_below_to_one_above_the_players(int playerCart, int low, int high)
    {
        Store.SetInt(PrefsKeys.CurrentFloaterID, playerCart);
        // Ten arenas of five enemies give 50 draws, enough under these fixed seeds for both ends
        // of the range to turn up, which the last two assertions require.
        var carts = new List<int>();
        for (ulong seed = 1; seed <= 10; seed++)
        {
            Runtime.Random.Reseed(seed);
            LoadWithAgents();
            foreach (var enemy in EnemiesAlive)
            {
                var cart = Content.Carts[enemy.CartIndex];
                carts.Add(enemy.CartIndex);
                Assert.Equal(cart.HealPoints, enemy.maxHp);
                // The two factors multiply to 0.245, so a cart speed of 10 would give 2.45. The
                // enemy's own limit and its NavAgent must both carry this value, compared to five
                // decimals because of float rounding.
                var expectedSpeed = cart.Speed * 0.35f * 0.7f;
                Assert.Equal(expectedSpeed, enemy.AgentMaxSpeed, 5);
                Assert.Equal(expectedSpeed, enemy.GetComponent<NavAgent>()!.Speed, 5);
                Assert.Equal(1, enemy.floaterParent!.Transform.ChildCount);
            }
        }
        Assert.All(carts, c => Assert.InRange(c, low, high));
        Assert.Contains(low, carts);
        Assert.Contains(high, carts);
    }

    /// <summary>
    /// The second flight does not extend the first. Both share one isFleeing flag, and the first
    /// clears it at 0.6 s although the second, begun at 0.3 s, would run to 0.9 s by itself.
    /// </summary>
    [Fact]
    public void Two_flights_started_0_3_s_apart_end_0_6_s_after_the_first()
    {
        LoadWithAgents();
        var enemy = EnemiesAlive[0];
        var agent = enemy.GetComponent<NavPathAgent>()!;
        var t0 = Runtime.Clock.Time;

        enemy.StartRoutine(enemy.StartFleeing());
        // No frame has passed since StartRoutine, so the routine must set the flag in its opening
        // stretch, before it first waits.
        Assert.True(enemy.targetSetter!.isFleeing);
        StepUntil(t0 + 0.3);
        enemy.StartRoutine(enemy.StartFleeing());
        StepUntil(t0 + 0.58);
        Assert.True(enemy.targetSetter.isFleeing);
        StepUntil(t0 + 0.62);
        Assert.False(enemy.targetSetter.isFleeing);
        StepUntil(t0 + 1.0);
        Assert.False(enemy.targetSetter.isFleeing);
        // Each start asks for its own path, even when another flight is still under way.
        Assert.Equal(2, agent.SearchRequests);
    }

    [Fact]
    public void Flights_run_one_after_another_each_set_fleeing_and_ask_for_a_path_from_their_own_start()
    {
        LoadWithAgents();
        var enemy = EnemiesAlive[0];
        var agent = enemy.GetComponent<NavPathAgent>()!;
        var t0 = Runtime.Clock.Time;
        // More flights than are kept ready, each after the last one ended, so ended ones are run again.
        for (var i = 0; i < 4; i++)
        {
            // Starts lie one second apart and each flight is over by 0.62 s, so no two overlap and
            // the request count rises by exactly one per turn.
            var start = t0 + i;
            StepUntil(start);
            enemy.StartRoutine(enemy.StartFleeing());
            Assert.True(enemy.targetSetter!.isFleeing);
            Assert.Equal(i + 1, agent.SearchRequests);
            StepUntil(start + 0.62);
            Assert.False(enemy.targetSetter.isFleeing);
        }
    }

    [Fact]
    public void Stats_canvases_face_the_main_camera_after_every_frame()
    {
        LoadArena();
        // The canvases are turned as frames run, so some must pass before their direction can be
        // judged.
        Host.Step(2);
        var camera = Scene.MainCamera!.Transform.Position;
        foreach (var stats in Scene.FindAll<Stats>())
        {
            var canvas = stats.StatsCanvas!.Transform;
            var toCamera = Vector3.Normalize(camera - canvas.Position);
            // A dot product of unit vectors above 0.999 allows an error of about 2.5 degrees.
            Assert.True(Vector3.Dot(canvas.Forward, toCamera) > 0.999f, $"{stats.Name} canvas does not face the camera");
        }
    }

    [Fact]
    public void An_enemy_shows_exactly_one_random_skin_and_the_flash_covers_it()
    {
        LoadArena();
        var looks = new HashSet<int>();
        foreach (var skin in Scene.FindAll<EnemySkin>())
        {
            var shown = Enumerable.Range(0, skin.bodies.Length).Where(i => skin.bodies[i].ActiveSelf).ToList();
            // Comparing the whole list of active indices catches both a second visible body and
            // none at all. The heads are then held to the same index, so head and body cannot come
            // from different skins.
            Assert.Equal([skin.SkinIndex], shown);
            Assert.Equal(shown, Enumerable.Range(0, skin.heads.Length).Where(i => skin.heads[i].ActiveSelf));
            var indicator = skin.GetComponent<DamageIndicator>()!;
            // The order in characterModels is fixed: the head's renderer comes first and the
            // body's second.
            Assert.Same(skin.heads[skin.SkinIndex].GetComponent<Engine.Rendering.MeshRenderer>(), indicator.characterModels[0]);
            Assert.Same(skin.bodies[skin.SkinIndex].GetComponent<Engine.Rendering.MeshRenderer>(), indicator.characterModels[1]);
            looks.Add(skin.SkinIndex);
        }
        Assert.True(looks.Count > 1, "five enemies should not all look alike");
    }

    [Fact]
    public void Every_combatant_builds_only_the_skin_it_shows()
    {
        Store.SetInt(Progress.PrefsKeys.CurrentSkinID, 7);
        LoadArena();
        var combatants = Scene.FindAll<Stats>();
        Assert.Equal(6, combatants.Count);
        foreach (var stats in combatants)
        {
            var mesh = stats.Transform.Find("Mesh")!;
            // Only direct children of Mesh that carry a MeshRenderer count as built, so a head or
            // body object without a renderer is ignored.
            var built = Enumerable.Range(0, mesh.ChildCount).Select(mesh.GetChild)
                .Where(t => t.GameObject.Name.StartsWith("Head ", StringComparison.Ordinal) || t.GameObject.Name.StartsWith("Body ", StringComparison.Ordinal))
                .Where(t => t.GameObject.GetComponent<Engine.Rendering.MeshRenderer>() is not null)
                .ToList();
            Assert.Equal(2, built.Count);
            Assert.All(built, t => Assert.True(t.GameObject.ActiveSelf, $"{stats.Name}: {t.GameObject.Name} is built but hidden"));
            // Enemies pick their skin at random and record it in EnemySkin; the player has to wear
            // the stored skin 7.
            var index = stats is EnemyStats ? stats.GetComponent<EnemySkin>()!.SkinIndex : 7;
            // Order sorts by name, which puts Body before Head whatever the order of the children.
            Assert.Equal([$"Body {index}", $"Head {index}"], built.Select(t => t.GameObject.Name).Order());
            var skin = Content.Skins[index];
            Assert.Equal(skin.HeadColor, built.Single(t => t.GameObject.Name.StartsWith('H')).GameObject.GetComponent<Engine.Rendering.MeshRenderer>()!.Material.Color);
            Assert.Equal(skin.BodyColor, built.Single(t => t.GameObject.Name.StartsWith('B')).GameObject.GetComponent<Engine.Rendering.MeshRenderer>()!.Material.Color);
        }
    }
}
