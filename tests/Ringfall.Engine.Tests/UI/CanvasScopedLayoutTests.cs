/*
 * Tests of how far a change reaches: laying out one canvas must leave the others as they were, and
 * what is kept must equal a layout from scratch. The first two tests write the s_untouched
 * rectangle into the hud's element after a first step, make changes elsewhere, step again and look
 * for the mark. The third reads the order of the canvases from the draw list after they are
 * hidden, nested, destroyed and reordered. The last makes random changes step by step and hands
 * each result to FreshLayout, which forces a full layout and compares. In each test a host step
 * must come between a change and the check that reads it.
 */
using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Tests.Core;
using Ringfall.Engine.UI;

namespace Ringfall.Engine.Tests.UI;

/// <summary>A change lays out only the canvases it is under, and the result still reads as a full layout would.</summary>
public class CanvasScopedLayoutTests
{
    // No layout ever writes this: a rectangle still holding it was not laid out again.
    private static readonly Rect s_untouched = new(-12345, -12345, 1, 1);

    /// <summary>
    /// Makes a root object with a canvas and one 40 by 20 element centred under it. Nothing is laid
    /// out here: both rectangles get their values at the next layout, so callers step the host
    /// before reading or marking them.
    /// </summary>
    private static (Canvas Canvas, UIRect Element) AddCanvas(Scene scene, string name, CanvasMode mode = CanvasMode.ScreenSpace)
    {
        var go = scene.CreateObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.Mode = mode;
        go.AddComponent<UIRect>().Fill();
        var element = scene.CreateObject(name + " element", go.Transform).AddComponent<UIRect>()
            .At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 20));
        return (canvas, element);
    }

    [Fact]
    public void A_change_under_one_canvas_lays_out_that_canvas_and_leaves_the_others_alone()
    {
        (Canvas Canvas, UIRect Element) hud = (null!, null!), plate = (null!, null!);
        // The builder callback fills in the tuples, which is why they start as null! and may be
        // read only after WithScene has returned.
        var host = EngineFixture.WithScene(scene =>
        {
            hud = AddCanvas(scene, "hud");
            plate = AddCanvas(scene, "plate", CanvasMode.WorldSpace);
        });
        host.Step();
        var scene = host.Scene();
        // The mark goes in after the first step, since that step lays the hud out and would
        // overwrite it. From here on, a layout that visits this element replaces the mark.
        hud.Element.ScreenRect = s_untouched;

        // A number rises on the plate: a new element, another one hidden.
        var number = scene.CreateObject("number", plate.Canvas.Transform).AddComponent<UIRect>()
            .At(new Vector2(0.5f, 0f), new Vector2(0, -10), new Vector2(30, 12));
        // Hiding an element and adding one both change what the plate draws, so this covers the
        // draw list as well as the rectangles.
        plate.Element.GameObject.SetActive(false);
        host.Step();

        Assert.Equal(s_untouched, hud.Element.ScreenRect);
        // The new element hangs from the middle of the plate's top edge: half its width of 30 to
        // the left of the centre gives x = -15. This shows the plate really was laid out while the
        // hud was skipped.
        Assert.Equal(new Rect(-15, -40, 30, 12), number.ScreenRect);
        var drawn = host.Runtime.UI.DrawList.Select(e => e.Rect).ToList();
        Assert.Contains(number, drawn);
        Assert.DoesNotContain(plate.Element, drawn);
        // A canvas that was not laid out again must still keep its entries in the draw list.
        Assert.Contains(hud.Element, drawn);
    }

    [Fact]
    public void Objects_coming_and_going_outside_every_canvas_lay_out_nothing()
    {
        (Canvas Canvas, UIRect Element) hud = (null!, null!);
        GameObject crate = null!;
        var host = EngineFixture.WithScene(scene =>
        {
            hud = AddCanvas(scene, "hud");
            crate = scene.CreateObject("crate");
            scene.CreateObject("lid", crate.Transform);
        });
        host.Step();
        var scene = host.Scene();
        // ToList takes a copy, so the last assertion compares the entries from before the changes
        // with those after them, not a list with itself.
        var drawn = host.Runtime.UI.DrawList.ToList();
        hud.Element.ScreenRect = s_untouched;

        var debris = scene.CreateObject("debris");
        // A UIRect with no canvas above it: having the component must not be enough to set off a
        // layout.
        scene.CreateObject("shard", debris.Transform).AddComponent<UIRect>();
        crate.Transform.GetChild(0).GameObject.SetActive(false);
        crate.AddComponent<Probe>().Enabled = false;
        // The crate and the hud are both roots, so this shifts the hud's sibling index without
        // changing anything under it.
        crate.Transform.SetSiblingIndex(0);
        host.Step();
        // Destroyed only after a step, so that the arrival and the removal are each seen by a
        // frame of their own.
        scene.Destroy(debris);
        scene.Destroy(crate);
        host.Step();

        Assert.Equal(s_untouched, hud.Element.ScreenRect);
        Assert.Equal(drawn, host.Runtime.UI.DrawList);
    }

    [Fact]
    public void Canvases_shown_hidden_made_destroyed_or_moved_draw_in_the_order_a_fresh_sort_gives()
    {
        var canvases = new List<Canvas>();
        var host = EngineFixture.WithScene(scene =>
        {
            for (var i = 0; i < 4; i++)
            {
                canvases.Add(AddCanvas(scene, $"canvas {i}").Canvas);
            }
        });
        host.Step();
        var scene = host.Scene();

        // Two ways of hiding a canvas, by its component and by its object; both must take it out
        // of the list.
        canvases[0].Enabled = false;
        canvases[1].GameObject.SetActive(false);
        canvases[3].Transform.SetSiblingIndex(0);
        var late = AddCanvas(scene, "late").Canvas;
        late.SortOrder = -1;
        host.Step();
        // "late" comes first through its sort order of -1. The other two tie, so the hierarchy
        // decides: canvas 3 was moved to the front of the roots and precedes canvas 2.
        Assert.Equal(["late", "canvas 3", "canvas 2"], DrawnCanvases(host));

        canvases[0].Enabled = true;
        canvases[1].GameObject.SetActive(true);
        scene.Destroy(canvases[2].GameObject);
        // Now "late" ties with the others and is nested in canvas 3, so it must follow its parent
        // directly and come before canvas 0, though it was made last.
        late.Transform.SetParent(canvases[3].Transform);
        late.SortOrder = 0;
        host.Step();
        Assert.Equal(["canvas 3", "late", "canvas 0", "canvas 1"], DrawnCanvases(host));
    }

    /// <summary>
    /// Each element has its own entry, so names repeat. Distinct keeps the first of each, which
    /// leaves the canvases in drawing order.
    /// </summary>
    private static List<string> DrawnCanvases(GameHost host) =>
        host.Runtime.UI.DrawList.Select(e => e.Canvas.GameObject.Name).Distinct().ToList();

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void After_changes_to_canvases_elements_and_loose_objects_the_kept_layout_equals_a_fresh_one(ulong seed)
    {
        Scene scene = null!;
        var host = EngineFixture.WithScene(s => scene = s, seed);
        // The choices below come from the host's own generator, and the failure text carries the
        // seed and the step, so a failing run can be repeated. Adding or reordering a draw changes
        // everything that follows it.
        var random = host.Runtime.Random;
        var rects = new List<UIRect>();
        var canvases = new List<Canvas>();
        var loose = new List<GameObject>();
        Vector2 V(float range) => new(random.Range(-range, range), random.Range(-range, range));
        // The list must not be empty, so callers check the count of canvases or loose objects
        // first; rects is refilled at the top of Change.
        T Pick<T>(List<T> list) => list[random.Range(0, list.Count)];
        UIRect NewRect(Transform parent)
        {
            var go = scene.CreateObject($"r{rects.Count}", parent);
            var r = go.AddComponent<UIRect>().At(new Vector2(random.Range(0f, 1f), random.Range(0f, 1f)), V(50f), new Vector2(random.Range(10f, 200f), random.Range(10f, 200f)));
            rects.Add(r);
            return r;
        }
        void NewCanvas()
        {
            var go = scene.CreateObject($"canvas {canvases.Count}");
            var canvas = go.AddComponent<Canvas>();
            canvas.Mode = random.Range(0, 2) == 0 ? CanvasMode.WorldSpace : CanvasMode.ScreenSpace;
            canvas.SortOrder = random.Range(0, 3);
            // The canvas's own rectangle joins the list too, so the changes below can also move,
            // hide, reparent or destroy a whole canvas.
            rects.Add(go.AddComponent<UIRect>().Fill());
            canvases.Add(canvas);
            for (var i = 0; i < 4; i++)
            {
                // An element with a child, four times over: with its own rectangle a canvas adds
                // 9, and the four made at the start give 36, enough for the destroying cases,
                // which need more than 30.
                NewRect(NewRect(go.Transform).Transform);
            }
        }
        for (var c = 0; c < 4; c++)
        {
            NewCanvas();
        }
        for (var i = 0; i < 5; i++)
        {
            loose.Add(scene.CreateObject($"loose {i}"));
        }
        // There must be a finished layout before the first change, or there would be nothing kept
        // to compare.
        host.Step();

        for (var step = 0; step < 400; step++)
        {
            // One to four changes share a single step, so that their effects have to combine
            // correctly within one layout.
            for (var changes = random.Range(1, 5); changes > 0; changes--)
            {
                Change();
            }
            host.Step();

            // The check ends in a full layout, so every step starts from a fresh state and a
            // mismatch comes from that step's own changes.
            FreshLayout.AssertMatchesKept(host, scene, rects, $"seed {seed} step {step}");
        }

        void Change()
        {
            // Destroying an object takes its descendants along, and those may be in any of the
            // three lists. The dead are dropped before anything is picked.
            rects.RemoveAll(r => !r.IsAlive);
            canvases.RemoveAll(c => !c.IsAlive);
            loose.RemoveAll(g => !g.IsAlive);
            if (rects.Count == 0)
            {
                NewCanvas();
            }
            var target = Pick(rects);
            // The upper end is exclusive: 0 to 14 have a case each and 15 goes to default.
            switch (random.Range(0, 16))
            {
                case 0: target.AnchoredPosition += V(20f); break;
                case 1: target.SizeDelta = new Vector2(random.Range(5f, 300f), random.Range(5f, 300f)); break;
                case 2: target.GameObject.SetActive(!target.GameObject.ActiveSelf); break;
                case 3:
                    // About one time in four the new parent is a loose object, which takes the
                    // element out of every canvas; a later move can bring it back.
                    var parent = random.Range(0, 4) == 0 && loose.Count > 0 ? Pick(loose).Transform : Pick(rects).Transform;
                    // A parent from inside the target's own subtree would close the hierarchy into
                    // a loop, so that pick is dropped.
                    if (!parent.IsChildOf(target.Transform))
                    {
                        target.Transform.SetParent(parent, worldPositionStays: random.Range(0, 2) == 0);
                    }
                    break;
                case 4: NewRect(target.Transform); break;
                case 5: target.Transform.SetSiblingIndex(random.Range(0, 4)); break;
                case 6:
                    if (rects.Count > 30)
                    {
                        // Only the rectangle component goes; the object and its children stay, so
                        // elements can be left under a parent that has no rectangle.
                        scene.Destroy(target);
                    }
                    break;
                case 7:
                    if (rects.Count > 30)
                    {
                        // Here the whole object goes with everything under it, and that may be a
                        // canvas. This is why the canvas cases check for an empty list.
                        scene.Destroy(target.GameObject);
                    }
                    break;
                case 8:
                    if (canvases.Count > 0)
                    {
                        var c = Pick(canvases);
                        c.Enabled = !c.Enabled;
                    }
                    break;
                case 9:
                    if (canvases.Count > 0)
                    {
                        Pick(canvases).SortOrder = random.Range(0, 3);
                    }
                    break;
                case 10:
                    if (canvases.Count > 0)
                    {
                        var c = Pick(canvases);
                        c.Size = new Vector2(random.Range(50f, 300f), random.Range(20f, 100f));
                        c.Mode = c.Mode == CanvasMode.ScreenSpace ? CanvasMode.WorldSpace : CanvasMode.ScreenSpace;
                    }
                    break;
                case 11:
                    // With more than two canvases, one time in three destroys one; otherwise one
                    // is added while there are fewer than seven. This keeps the number moving
                    // without letting it run away.
                    if (canvases.Count > 2 && random.Range(0, 3) == 0)
                    {
                        scene.Destroy(Pick(canvases).GameObject);
                    }
                    else if (canvases.Count < 7)
                    {
                        NewCanvas();
                    }
                    break;
                case 12:
                    // A canvas nested under another canvas's element, or back out to the root.
                    if (canvases.Count > 0)
                    {
                        var c = Pick(canvases);
                        var under = random.Range(0, 2) == 0 ? target.Transform : null;
                        // The target may lie inside the picked canvas, and nesting the canvas
                        // there would make a loop. Null means the root, which needs no such check.
                        if (under is null || !under.IsChildOf(c.Transform))
                        {
                            c.Transform.SetParent(under, worldPositionStays: false);
                        }
                    }
                    break;
                case 13: host.Runtime.Screen.Width = random.Range(0, 2) == 0 ? 1280 : 1024; break;
                case 14:
                    // Debris has neither rectangle nor canvas of its own, but as a loose object it
                    // can later receive elements through case 3.
                    var go = scene.CreateObject("debris", loose.Count > 0 && random.Range(0, 2) == 0 ? Pick(loose).Transform : null);
                    go.AddComponent<Probe>();
                    loose.Add(go);
                    break;
                default:
                    // Destroying or toggling a loose object also acts on the elements and canvases
                    // that were moved under it.
                    if (loose.Count > 3)
                    {
                        var g = Pick(loose);
                        if (random.Range(0, 2) == 0)
                        {
                            scene.Destroy(g);
                        }
                        else
                        {
                            g.SetActive(!g.ActiveSelf);
                        }
                    }
                    break;
            }
        }
    }
}
