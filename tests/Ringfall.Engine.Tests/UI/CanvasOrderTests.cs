using System.Numerics;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Tests.Core;
using Ringfall.Engine.UI;

namespace Ringfall.Engine.Tests.UI;

public class CanvasOrderTests
{
    private static Canvas AddCanvas(Scene scene, string name, int sortOrder)
    {
        var go = scene.CreateObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        go.AddComponent<UIRect>();
        return canvas;
    }

    [Fact]
    public void Canvases_draw_by_sort_order_then_hierarchy_order_whatever_order_they_were_made_in()
    {
        // Made in one order, then the hierarchy is turned round: registration order and hierarchy order disagree.
        // Enough canvases that a sort which is not stable would shuffle the equal ones.
        var made = new List<Canvas>();
        var host = EngineFixture.WithScene(scene =>
        {
            for (var i = 0; i < 40; i++)
            {
                made.Add(AddCanvas(scene, $"canvas {i}", sortOrder: i % 3 == 0 ? 5 : 0));
            }
            foreach (var c in made)
            {
                c.Transform.SetSiblingIndex(0);
            }
            // A canvas nested inside another draws right after its parent canvas.
            var inner = scene.CreateObject("inner", made[7].Transform);
            inner.AddComponent<UIRect>();
            var nested = inner.AddComponent<Canvas>();
            made.Add(nested);
        });
        host.Step();

        var drawn = host.Runtime.UI.DrawList.Select(e => e.Canvas).Distinct().ToList();
        var hierarchy = made.Take(40).Reverse().ToList();
        hierarchy.Insert(hierarchy.IndexOf(made[7]) + 1, made[40]);
        var expected = hierarchy.Where(c => c.SortOrder == 0).Concat(hierarchy.Where(c => c.SortOrder == 5)).ToList();
        Assert.Equal(expected.Select(c => c.GameObject.Name), drawn.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void Of_two_overlapping_buttons_on_canvases_of_equal_sort_order_the_one_drawn_on_top_takes_the_click()
    {
        var clicks = new List<string>();
        var host = EngineFixture.WithScene(scene =>
        {
            foreach (var name in new[] { "first made", "second made" })
            {
                var canvas = AddCanvas(scene, name, sortOrder: 2);
                var b = scene.CreateObject(name + " button", canvas.Transform);
                b.AddComponent<UIRect>().Fill();
                b.AddComponent<Button>().OnClick += () => clicks.Add(name);
            }
            // The second one made now stands first in the hierarchy, so the first one made is drawn over it.
            scene.FindObject("second made")!.Transform.SetSiblingIndex(0);
        });
        host.Step();

        var centre = new Vector2(host.Runtime.Screen.Width / 2f, host.Runtime.Screen.Height / 2f);
        host.Runtime.Input.Press(centre);
        host.Step();
        host.Runtime.Input.Release(centre);
        host.Step();

        Assert.Equal(["first made"], clicks);
        Assert.Equal("first made", host.Runtime.UI.DrawList[^1].Canvas.GameObject.Name);
    }
}
