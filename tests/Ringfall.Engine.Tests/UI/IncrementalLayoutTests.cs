/*
 * Checks that a layout which recomputes only what changed gives the same result as a full one. One
 * test makes several hundred rounds of random changes to a fixed set of canvases and their
 * elements. The other moves a single element every frame while more and more is attached to it.
 * Both step the host, which updates the kept layout, and then call FreshLayout, which copies the
 * result, forces a full layout and compares the two.
 */
using System.Numerics;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Tests.Core;
using Ringfall.Engine.UI;

namespace Ringfall.Engine.Tests.UI;

/// <summary>Layout keeps what did not change; after any change it must read as a full layout from scratch would.</summary>
public class IncrementalLayoutTests
{
    [Fact]
    public void After_every_kind_of_change_the_kept_layout_equals_a_fresh_one()
    {
        Scene scene = null!;
        var host = EngineFixture.WithScene(s => scene = s);
        // Several random draws make up one change, so inserting a draw alters the rest of the run.
        // The step number in the failure text tells how far to replay.
        var random = host.Runtime.Random;
        var rects = new List<UIRect>();
        var canvases = new List<Canvas>();
        Vector2 V(float range) => new(random.Range(-range, range), random.Range(-range, range));
        UIRect NewRect(Transform parent)
        {
            var go = scene.CreateObject($"r{rects.Count}", parent);
            var r = go.AddComponent<UIRect>().At(new Vector2(random.Range(0f, 1f), random.Range(0f, 1f)), V(50f), new Vector2(random.Range(10f, 200f), random.Range(10f, 200f)));
            rects.Add(r);
            return r;
        }
        for (var c = 0; c < 3; c++)
        {
            var go = scene.CreateObject($"canvas {c}");
            var canvas = go.AddComponent<Canvas>();
            canvas.Mode = c == 2 ? CanvasMode.WorldSpace : CanvasMode.ScreenSpace;
            // The sort orders come out as 0, 1, 0: the first and third canvases tie, so the
            // hierarchy has to decide between them.
            canvas.SortOrder = c % 2;
            // Unlike the elements, this rectangle is not added to rects. The canvases are thus
            // never a target of Change, stay alive as roots, and their list needs no pruning.
            go.AddComponent<UIRect>().Fill();
            canvases.Add(canvas);
            for (var i = 0; i < 6; i++)
            {
                var r = NewRect(go.Transform);
                NewRect(r.Transform);
            }
        }
        host.Step();

        for (var step = 0; step < 600; step++)
        {
            // One to three changes fall into the same step, so a layout may have to deal with a
            // move, a hiding and a new parent together.
            for (var changes = random.Range(1, 4); changes > 0; changes--)
            {
                Change();
            }
            host.Step();

            // Laid out again from scratch: every rectangle and the draw list must come out as they were kept.
            FreshLayout.AssertMatchesKept(host, scene, rects, $"step {step}");
        }

        void Change()
        {
            var target = rects[random.Range(0, rects.Count)];
            // 0 to 8 have their own cases, and 9 falls to default.
            switch (random.Range(0, 10))
            {
                case 0: target.AnchoredPosition += V(20f); break;
                case 1: target.SizeDelta = new Vector2(random.Range(5f, 300f), random.Range(5f, 300f)); break;
                case 2: target.AnchorMin = new Vector2(random.Range(0f, 0.5f), random.Range(0f, 0.5f)); break;
                case 3: target.Pivot = new Vector2(random.Range(0f, 1f), random.Range(0f, 1f)); break;
                case 4: target.GameObject.SetActive(!target.GameObject.ActiveSelf); break;
                case 5:
                    var parent = rects[random.Range(0, rects.Count)].Transform;
                    // Skipped when the new parent lies under the target, as the hierarchy would
                    // become a loop.
                    if (!parent.IsChildOf(target.Transform))
                    {
                        target.Transform.SetParent(parent, worldPositionStays: false);
                    }
                    break;
                case 6: NewRect(target.Transform); break;
                case 7: canvases[random.Range(0, canvases.Count)].SortOrder = random.Range(0, 3); break;
                case 8: host.Runtime.Screen.Width = random.Range(0, 2) == 0 ? 1280 : 1024; break;
                default:
                    // Destroying waits until more than 20 elements exist, so the run does not
                    // steadily empty the canvases.
                    if (rects.Count > 20)
                    {
                        scene.Destroy(target.GameObject);
                        // The subtree leaves the list at once, because another change in the same
                        // step could otherwise pick an element that is gone.
                        rects.RemoveAll(r => r.Transform.IsChildOf(target.Transform));
                    }
                    break;
            }
        }
    }

    // Moving damage numbers take a short way: only their own rectangle, while their object holds no canvas and
    // nothing under it. Whatever is added to such an element, what it shows must stay as a fresh layout has it.
    [Theory]
    [InlineData(CanvasMode.ScreenSpace)]
    [InlineData(CanvasMode.WorldSpace)]
    public void An_element_moved_every_frame_reads_as_a_fresh_layout_whatever_is_added_to_it(CanvasMode mode)
    {
        Scene scene = null!;
        var host = EngineFixture.WithScene(s => scene = s);
        var root = scene.CreateObject("plate");
        var canvas = root.AddComponent<Canvas>();
        canvas.Mode = mode;
        canvas.Size = new Vector2(200, 80);
        root.AddComponent<UIRect>().Fill();
        var spot = scene.CreateObject("spot", root.Transform).AddComponent<UIRect>().At(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(80, 30));
        var number = scene.CreateObject("number", spot.Transform).AddComponent<UIRect>().At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 30));
        host.Step();
        UIRect? child = null;

        for (var frame = 0; frame < 12; frame++)
        {
            // The move comes before the switch, so in frames 3, 6 and 9 one layout sees both the
            // move and the addition. The frames in between move the element with the addition
            // already in place.
            number.AnchoredPosition -= new Vector2(0, 0.4f);
            switch (frame)
            {
                // An object without a rectangle, which ends the state of having nothing beneath
                // while adding nothing to lay out.
                case 3: scene.CreateObject("bare", number.Transform); break;
                // Anchored to the number's corner, so its rectangle has to follow each later move.
                case 6: child = scene.CreateObject("child", number.Transform).AddComponent<UIRect>().At(new Vector2(1, 1), new Vector2(5, 5), new Vector2(10, 10)); break;
                // The moving element becomes a nested canvas itself while it still has its
                // children.
                case 9: number.GameObject.AddComponent<Canvas>().Mode = mode; break;
            }
            host.Step();

            // Until frame 6 child is null, and OfType leaves nulls out.
            FreshLayout.AssertMatchesKept(host, scene, new[] { number, child }.OfType<UIRect>(), $"frame {frame}");
        }
    }
}
