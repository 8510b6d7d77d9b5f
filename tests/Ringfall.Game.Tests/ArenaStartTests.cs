using System.Numerics;
using System.Reflection;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;
using Ringfall.Game.Content;
using Ringfall.Game.Match;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Tests;

public sealed class ArenaStartTests : GameTest
{
    [Fact]
    public void A_single_start_point_always_places_the_player_there()
    {
        for (ulong seed = 1; seed <= 6; seed++)
        {
            var start = PlaceWithSeed(seed, new Vector3(4, 0, -3));
            Assert.Equal(0, start.id);
            Assert.Equal(new Vector3(4, 0, -3), start.playerPos);
            Assert.Equal(new Vector3(4, 0, -3), start.Transform.Position);
        }
    }

    [Fact]
    public void The_player_is_placed_on_a_start_point_drawn_from_all_of_them_before_anything_starts()
    {
        Vector3[] points = [new(4, 0, -3), new(-6, 0, 2), new(0, 0, 9), new(7, 0, 7)];
        var drawn = new HashSet<int>();
        for (ulong seed = 1; seed <= 40; seed++)
        {
            var start = PlaceWithSeed(seed, points);
            Assert.InRange(start.id, 0, points.Length - 1);
            Assert.Equal(points[start.id], start.playerPos);
            Assert.Equal(points[start.id], start.Transform.Position);
            drawn.Add(start.id);
        }
        Assert.Equal(4, drawn.Count);
    }

    [Fact]
    public void In_the_arena_the_player_starts_on_one_of_its_authored_points_and_the_camera_with_it()
    {
        var starts = Content.Arenas[0].PlayerStarts.Select(GameContent.ToVector).ToList();
        var seen = new HashSet<Vector3>();
        for (ulong seed = 1; seed <= 12; seed++)
        {
            Runtime.Random.Reseed(seed);
            LoadArena();
            var at = Player!.GetComponent<PlayerStartPosition>()!;
            Assert.Contains(Player.Transform.Position, starts);
            Assert.Equal(starts[at.id], at.playerPos);
            Assert.Equal(Player.Transform.Position + ArenaCamera.Offset, Scene.MainCamera!.Transform.Position);
            seen.Add(Player.Transform.Position);
        }
        Assert.True(seen.Count > 1, "twelve rounds should not all start on the same point");
    }

    [Fact]
    public void Play_loads_a_random_arena_never_the_menu_and_the_same_one_may_come_twice_in_a_row()
    {
        var loaded = new List<int>();
        for (var i = 0; i < 30; i++)
        {
            Host.Load(SceneList.Menu);
            Scene.FindFirst<ChooseMap>()!.Play();
            Host.Step();
            loaded.Add(Scene.BuildIndex);
        }
        Assert.All(loaded, index => Assert.InRange(index, SceneList.FirstArena, SceneList.LastArena));
        Assert.Equal([1, 2, 3, 4, 5], loaded.Distinct().Order());
        Assert.Contains(loaded.Zip(loaded.Skip(1)), pair => pair.First == pair.Second);
    }

    /// <summary>Whole hundredths of the start size times the percentage, always from the start size.</summary>
    [Theory]
    [InlineData(1080, 2340, new[] { 50 }, 500, 1150)]
    [InlineData(1080, 2340, new[] { 100 }, 1000, 2300)]
    [InlineData(1080, 2340, new[] { 50, 50, 50 }, 500, 1150)]
    [InlineData(1080, 2340, new[] { 50, 100 }, 1000, 2300)]
    [InlineData(1280, 720, new[] { 75 }, 900, 525)]
    [InlineData(1200, 700, new[] { 100 }, 1200, 700)] // both sides multiples of 100: the screen's own size
    public void SetResolution_divides_first_and_never_compounds(int width, int height, int[] calls, int renderWidth, int renderHeight)
    {
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        Host.Load(SceneList.Menu);
        Host.Step();
        var graphics = Scene.FindFirst<GraphicsSettings>()!;
        Assert.Equal((width, height), (graphics.startWidth, graphics.startHeight));

        foreach (var percents in calls)
        {
            graphics.SetResolution(percents);
        }

        var screen = Runtime.Screen;
        Assert.Equal((renderWidth, renderHeight), (screen.RenderWidth, screen.RenderHeight));
        Assert.True(screen.FullScreen);
        Assert.Equal((width, height), (screen.Width, screen.Height));
    }

    [Fact]
    public void The_render_scale_control_sets_the_resolution_and_every_later_scene_applies_the_remembered_choice()
    {
        Host.Load(SceneList.Menu);
        Host.Step();
        Assert.Equal((0, 0), (Runtime.Screen.RenderWidth, Runtime.Screen.RenderHeight));

        Scene.FindObject("Render Scale 50%")!.GetComponent<Button>()!.Click();
        Assert.Equal((600, 350), (Runtime.Screen.RenderWidth, Runtime.Screen.RenderHeight));
        Assert.Equal(50, Store.GetInt(RenderScaleSetting.Key));
        var progressKeys = typeof(PrefsKeys).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetValue(null)!);
        Assert.DoesNotContain(RenderScaleSetting.Key, progressKeys);

        // A new launch: the window's own size until a scene applies the remembered choice.
        Runtime.Screen.SetResolution(0, 0, false);
        Runtime.Screen.Width = 1920;
        Runtime.Screen.Height = 1080;
        LoadArena();
        Assert.Equal((950, 500), (Runtime.Screen.RenderWidth, Runtime.Screen.RenderHeight));

        Host.Load(SceneList.Menu);
        Host.Step();
        var chosen = Scene.FindObject("Render Scale 50%")!.GetComponent<Button>()!;
        var other = Scene.FindObject("Render Scale 100%")!.GetComponent<Button>()!;
        Assert.Equal(RenderScaleSetting.Chosen, chosen.TargetGraphic!.Color);
        Assert.Equal(RenderScaleSetting.NotChosen, other.TargetGraphic!.Color);
        other.Click();
        Assert.Equal((1900, 1000), (Runtime.Screen.RenderWidth, Runtime.Screen.RenderHeight));
        Assert.Equal(RenderScaleSetting.Chosen, other.TargetGraphic!.Color);
    }

    private PlayerStartPosition PlaceWithSeed(ulong seed, params Vector3[] points)
    {
        Runtime.Random.Reseed(seed);
        PlayerStartPosition start = null!;
        Runtime.RegisterScene(9, "Start", scene =>
        {
            var positions = new GameObject[points.Length];
            for (var i = 0; i < points.Length; i++)
            {
                positions[i] = scene.CreateObject($"Start Point {i + 1}");
                positions[i].Transform.Position = points[i];
            }
            var player = scene.CreateObject("Player");
            start = player.AddComponent<PlayerStartPosition>();
            start.positions = positions;
        });
        Host.Load(9);
        // Placed while the scene was created, before any start-up step.
        Assert.Equal(0, Runtime.Clock.FrameCount);
        return start;
    }
}
