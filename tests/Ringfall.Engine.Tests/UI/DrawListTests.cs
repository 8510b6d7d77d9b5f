using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Tests.Core;
using Ringfall.Engine.UI;

namespace Ringfall.Engine.Tests.UI;

/// <summary>The draw list is made when asked for: whenever that is, it must be the one the last layout calls for.</summary>
public class DrawListTests
{
    private static (UIRect Canvas, List<UIRect> Elements) AddCanvas(Scene scene, string name, CanvasMode mode)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<Canvas>().Mode = mode;
        var own = go.AddComponent<UIRect>().Fill();
        var elements = new List<UIRect>();
        for (var i = 0; i < 3; i++)
        {
            elements.Add(scene.CreateObject($"{name} {i}", go.Transform).AddComponent<UIRect>()
                .At(new Vector2(0.5f, 0.5f), new Vector2(0, 10 * i), new Vector2(40, 20)));
        }
        return (own, elements);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_draw_list_first_asked_for_several_layouts_after_a_change_is_the_last_layouts(int framesUnread)
    {
        (UIRect Canvas, List<UIRect> Elements) hud = (null!, null!), plate = (null!, null!);
        var host = EngineFixture.WithScene(scene =>
        {
            hud = AddCanvas(scene, "hud", CanvasMode.ScreenSpace);
            plate = AddCanvas(scene, "plate", CanvasMode.WorldSpace);
        });
        var scene = host.Scene();
        Assert.Equal(8, host.Runtime.UI.DrawList.Count);

        // Each frame changes another canvas's list; nobody looks until the end.
        var numbers = new List<UIRect>();
        for (var frame = 0; frame < framesUnread; frame++)
        {
            if (frame % 2 == 0)
            {
                numbers.Add(scene.CreateObject($"number {frame}", plate.Canvas.Transform).AddComponent<UIRect>()
                    .At(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(30, 12)));
            }
            else
            {
                hud.Elements[frame % 3].GameObject.SetActive(false);
            }
            host.Step();
        }
        host.Step();

        var drawn = host.Runtime.UI.DrawList.Select(e => e.Rect).ToList();
        Assert.Equal(8 + numbers.Count - framesUnread / 2, drawn.Count);
        Assert.All(numbers, n => Assert.Contains(n, drawn));
        FreshLayout.AssertMatchesKept(host, scene, [hud.Canvas, plate.Canvas, .. hud.Elements, .. plate.Elements, .. numbers],
            $"{framesUnread} frames unread");
    }

    [Fact]
    public void A_draw_list_not_asked_for_before_the_scene_goes_holds_nothing_of_it()
    {
        var host = EngineFixture.WithScene(scene => AddCanvas(scene, "old", CanvasMode.ScreenSpace));
        host.Runtime.RegisterScene(1, "next", scene => AddCanvas(scene, "new", CanvasMode.WorldSpace));
        var scene = host.Scene();
        // The old scene's list changes and is never read.
        scene.CreateObject("late", scene.FindAll<Canvas>()[0].Transform).AddComponent<UIRect>();
        host.Step();

        host.Runtime.LoadSceneNow(1);
        Assert.Equal(["new"], host.Runtime.UI.DrawList.Select(e => e.Canvas.GameObject.Name).Distinct());

        scene = host.Scene();
        scene.CreateObject("late", scene.FindAll<Canvas>()[0].Transform).AddComponent<UIRect>();
        host.Step();
        host.Runtime.Shutdown();
        Assert.Empty(host.Runtime.UI.DrawList);
    }

    [Fact]
    public void The_keys_move_the_sticks_drawn_now_whether_made_shown_hidden_or_gone_since_the_last_frame()
    {
        Canvas hud = null!;
        var host = EngineFixture.WithScene(scene =>
        {
            hud = scene.CreateObject("hud").AddComponent<Canvas>();
            hud.GameObject.AddComponent<UIRect>().Fill();
        });
        var scene = host.Scene();
        Joystick NewStick(string name)
        {
            var go = scene.CreateObject(name, hud.Transform);
            go.AddComponent<UIRect>().At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
            return go.AddComponent<Joystick>();
        }
        var input = host.Runtime.Input;
        // Held for two frames: a stick is reached from the frame after the one that first lays it out.
        void Press(float h)
        {
            input.StickOverride = new Vector2(h, 0);
            host.Step(2);
        }

        // A stick made after the sticks were last gathered follows the keys once it is drawn.
        Press(0.5f);
        var first = NewStick("first");
        Press(0.25f);
        Assert.Equal(0.25f, first.Horizontal);

        // Hidden, it is left alone; shown again, it follows once more, as does a second one made meanwhile.
        first.GameObject.SetActive(false);
        Press(1f);
        Assert.Equal(0.25f, first.Horizontal);
        var second = NewStick("second");
        first.GameObject.SetActive(true);
        Press(-1f);
        Assert.Equal(-1f, first.Horizontal);
        Assert.Equal(-1f, second.Horizontal);

        // A stick switched off stays where it was at once; one moved out of every canvas once a layout has left it out.
        second.Enabled = false;
        first.Transform.SetParent(null);
        host.Step();
        Press(0.75f);
        Assert.Equal(-1f, first.Horizontal);
        Assert.Equal(-1f, second.Horizontal);
        second.Enabled = true;
        Press(0.5f);
        Assert.Equal(0.5f, second.Horizontal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Where_frames_are_not_drawn_world_space_canvases_are_never_listed_and_screens_lay_out_as_ever(bool framesDrawn)
    {
        (UIRect Canvas, List<UIRect> Elements) hud = (null!, null!), plate = (null!, null!), badge = (null!, null!);
        Joystick stick = null!;
        var host = new GameHost(framesDrawn: framesDrawn);
        host.Runtime.RegisterScene(0, "test", scene =>
        {
            hud = AddCanvas(scene, "hud", CanvasMode.ScreenSpace);
            stick = hud.Elements[0].GameObject.AddComponent<Joystick>();
            plate = AddCanvas(scene, "plate", CanvasMode.WorldSpace);
            badge = AddCanvas(scene, "badge", CanvasMode.WorldSpace);
        });
        host.Load(0);
        var scene = host.Scene();
        var ui = host.Runtime.UI;
        bool Listed((UIRect Canvas, List<UIRect> Elements) c) => ui.DrawList.Any(e => e.Rect == c.Canvas);
        void Check(string when, bool plateListed, bool badgeListed, bool hudListed = true)
        {
            Assert.True(Listed(hud) == hudListed, $"{when}: the hud");
            Assert.True(Listed(plate) == plateListed, $"{when}: the plate");
            Assert.True(Listed(badge) == badgeListed, $"{when}: the badge");
            FreshLayout.AssertMatchesKept(host, scene, [hud.Canvas, plate.Canvas, badge.Canvas, .. hud.Elements, .. plate.Elements, .. badge.Elements], when);
        }
        Check("loaded", framesDrawn, framesDrawn);

        // What a plate goes through in a fight: numbers shown, moved and hidden under it.
        var number = scene.CreateObject("number", plate.Canvas.Transform).AddComponent<UIRect>()
            .At(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(30, 12));
        host.Step();
        number.AnchoredPosition = new Vector2(0, -24);
        plate.Elements[1].GameObject.SetActive(false);
        hud.Elements[2].GameObject.SetActive(false);
        host.Step();
        Check("a fight", framesDrawn, framesDrawn);

        // A canvas switched to the screen joins the lists; the hud switched to the world leaves them where frames are not drawn.
        badge.Canvas.GetComponent<Canvas>()!.Mode = CanvasMode.ScreenSpace;
        hud.Canvas.GetComponent<Canvas>()!.Mode = CanvasMode.WorldSpace;
        host.Step();
        Check("switched", framesDrawn, badgeListed: true, hudListed: framesDrawn);

        // Back on the screen, the hud's stick follows the keys again.
        hud.Canvas.GetComponent<Canvas>()!.Mode = CanvasMode.ScreenSpace;
        host.Runtime.Input.StickOverride = new Vector2(0.5f, 0);
        host.Step(2);
        Check("back", framesDrawn, badgeListed: true);
        Assert.Equal(0.5f, stick.Horizontal);
    }
}
