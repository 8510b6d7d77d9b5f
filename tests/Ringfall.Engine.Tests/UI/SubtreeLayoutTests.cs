using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Tests.Core;
using Ringfall.Engine.UI;

namespace Ringfall.Engine.Tests.UI;

/// <summary>
/// Elements shown, hidden or reordered under an element their canvas last reached lay out and list just that
/// element's part of the canvas; the rest of the canvas is left as it was, and the whole must still read as a
/// layout from scratch would.
/// </summary>
public class SubtreeLayoutTests
{
    // No layout ever writes this: a rectangle still holding it was not laid out again.
    private static readonly Rect s_untouched = new(-12345, -12345, 1, 1);

    /// <summary>A plate as a combatant carries: a bar with its text, and a group holding the spot the numbers rise from.</summary>
    private sealed class Plate
    {
        public UIRect Root = null!;
        public UIRect Bar = null!;
        public UIRect BarText = null!;
        public UIRect Group = null!;
        public UIRect Spot = null!;
        public UIRect Name = null!;
        public readonly List<UIRect> Numbers = [];

        public IEnumerable<UIRect> All => [Root, Bar, BarText, Group, Spot, Name, .. Numbers];
    }

    private static UIRect Element(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size) =>
        scene.CreateObject(name, parent).AddComponent<UIRect>().At(anchor, offset, size);

    private static Plate BuildPlate(Scene scene, string name, CanvasMode mode)
    {
        var go = scene.CreateObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.Mode = mode;
        canvas.Size = new Vector2(160, 60);
        var plate = new Plate { Root = go.AddComponent<UIRect>().Fill() };
        plate.Bar = Element(scene, "bar", go.Transform, new Vector2(0.5f, 1f), new Vector2(10, -5), new Vector2(120, 18));
        plate.BarText = Element(scene, "bar text", plate.Bar.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 18));
        plate.Group = Element(scene, "group", go.Transform, new Vector2(0.5f, 0f), new Vector2(0, -2), new Vector2(100, 40));
        plate.Spot = Element(scene, "spot", plate.Group.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(80, 30));
        for (var i = 0; i < 4; i++)
        {
            plate.Numbers.Add(Element(scene, $"number {i}", plate.Spot.Transform, new Vector2(0.5f, 1f), new Vector2(3 * i, -i), new Vector2(30, 12)));
        }
        plate.Name = Element(scene, "name", go.Transform, new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(140, 16));
        return plate;
    }

    private static List<UIRect> Drawn(GameHost host) => host.Runtime.UI.DrawList.Select(e => e.Rect).ToList();

    [Theory]
    [InlineData(CanvasMode.WorldSpace)]
    [InlineData(CanvasMode.ScreenSpace)]
    public void A_number_shown_hidden_or_reordered_lays_out_only_its_spot_and_lists_it_where_a_whole_layout_would(CanvasMode mode)
    {
        Plate plate = null!, other = null!;
        var host = EngineFixture.WithScene(scene =>
        {
            plate = BuildPlate(scene, "plate", mode);
            other = BuildPlate(scene, "other", mode);
        });
        var scene = host.Scene();
        host.Step();
        var rest = new List<UIRect> { plate.Root, plate.Bar, plate.BarText, plate.Group, plate.Name, other.Root, other.Spot };
        void Untouch()
        {
            foreach (var r in rest)
            {
                r.ScreenRect = s_untouched;
            }
        }
        void AssertRestUntouched(string when) =>
            Assert.All(rest, r => Assert.True(r.ScreenRect == s_untouched, $"{when}: {r.GameObject.Name} was laid out again"));
        // The draw list and every rectangle laid out again, against a layout from scratch.
        void AssertFresh(string when) =>
            FreshLayout.AssertMatchesKept(host, scene, plate.All.Concat(other.All).Except(rest), when);

        // Hidden: gone from the list, and nothing but the spot laid out again.
        Untouch();
        plate.Numbers[1].GameObject.SetActive(false);
        plate.Numbers[3].GameObject.SetActive(false);
        host.Step();
        AssertRestUntouched("two hidden");
        Assert.Equal([plate.Numbers[0], plate.Numbers[2]], Drawn(host).Intersect(plate.Numbers));
        AssertFresh("two hidden");

        // Shown again in front of the others, as a reused number is, while another one moves.
        Untouch();
        plate.Numbers[1].AnchoredPosition = new Vector2(-7, 3);
        plate.Numbers[1].Transform.SetAsLastSibling();
        plate.Numbers[1].GameObject.SetActive(true);
        plate.Numbers[0].AnchoredPosition += new Vector2(0, -5);
        host.Step();
        AssertRestUntouched("one shown in front");
        Assert.Equal([plate.Numbers[0], plate.Numbers[2], plate.Numbers[1]], Drawn(host).Intersect(plate.Numbers));
        Assert.Equal(new Vector2(-7, 3), plate.Numbers[1].AnchoredPosition);
        AssertFresh("one shown in front");

        // The list of the plate after it is right where it was: the spot's part grew and shrank within the plate's.
        var otherStart = Drawn(host).IndexOf(other.Root);
        Assert.Equal(Drawn(host).IndexOf(plate.Root) + 5 + 3 + 1, otherStart);

        // The group the spot stands in lays out its part when the spot hides and shows: the counts kept for the
        // parts above a spot must have followed its numbers, or the group's part is cut in the wrong place.
        rest.Remove(plate.Group);
        Untouch();
        plate.Spot.GameObject.SetActive(false);
        host.Step();
        AssertRestUntouched("spot hidden");
        Assert.DoesNotContain(plate.Spot, Drawn(host));
        AssertFresh("spot hidden");
        Untouch();
        plate.Spot.GameObject.SetActive(true);
        host.Step();
        AssertRestUntouched("spot shown");
        AssertFresh("spot shown");
        rest.Add(plate.Group);
        Untouch();
        plate.Numbers[3].GameObject.SetActive(true);
        host.Step();
        AssertRestUntouched("the last number shown");
        Assert.Equal([plate.Numbers[0], plate.Numbers[2], plate.Numbers[3], plate.Numbers[1]], Drawn(host).Intersect(plate.Numbers));
        AssertFresh("the last number shown");

        // What is hidden keeps the rectangle and place it had until it is shown again, as it would if its whole canvas
        // had been laid out: moved while hidden, or moved in the very frame the part above it is hidden.
        var hidden = plate.Numbers[2];
        hidden.GameObject.SetActive(false);
        host.Step();
        var (hiddenRect, hiddenAt) = (hidden.ScreenRect, hidden.Transform.Position);
        hidden.AnchoredPosition += new Vector2(4, -9);
        host.Step();
        Assert.Equal((hiddenRect, hiddenAt), (hidden.ScreenRect, hidden.Transform.Position));

        var moving = plate.Numbers[0];
        var (movingRect, movingAt) = (moving.ScreenRect, moving.Transform.Position);
        moving.AnchoredPosition += new Vector2(0, -5);
        moving.GameObject.AddComponent<Probe>().Enabled = false;
        plate.Spot.GameObject.SetActive(false);
        host.Step();
        Assert.Equal((movingRect, movingAt), (moving.ScreenRect, moving.Transform.Position));

        plate.Spot.GameObject.SetActive(true);
        hidden.GameObject.SetActive(true);
        host.Step();
        Assert.NotEqual(hiddenRect, hidden.ScreenRect);
        Assert.NotEqual(movingRect, moving.ScreenRect);
        rest.Clear();
        AssertFresh("shown again");
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(4UL)]
    public void After_any_mix_of_shown_hidden_reordered_moved_and_destroyed_elements_the_kept_layout_equals_a_fresh_one(ulong seed)
    {
        var plates = new List<Plate>();
        var host = EngineFixture.WithScene(scene =>
        {
            plates.Add(BuildPlate(scene, "world", CanvasMode.WorldSpace));
            plates.Add(BuildPlate(scene, "screen", CanvasMode.ScreenSpace));
            plates.Add(BuildPlate(scene, "world 2", CanvasMode.WorldSpace));
        }, seed);
        var scene = host.Scene();
        var random = host.Runtime.Random;
        host.Step();
        T Pick<T>(IReadOnlyList<T> list) => list[random.Range(0, list.Count)];
        List<UIRect> Rects() => plates.SelectMany(p => p.All).Where(r => r.IsAlive).ToList();

        for (var step = 0; step < 300; step++)
        {
            for (var changes = random.Range(1, 5); changes > 0; changes--)
            {
                var plate = Pick(plates);
                var candidates = plate.All.Where(r => r.IsAlive && r != plate.Root).ToList();
                if (candidates.Count == 0)
                {
                    continue;
                }
                var target = Pick(candidates);
                switch (random.Range(0, 12))
                {
                    case 0:
                    case 1:
                    case 2:
                        target.GameObject.SetActive(!target.GameObject.ActiveSelf);
                        break;
                    case 3:
                    case 4:
                        target.Transform.SetSiblingIndex(random.Range(0, 4));
                        break;
                    case 5:
                        target.AnchoredPosition += new Vector2(random.Range(-5f, 5f), random.Range(-5f, 5f));
                        break;
                    case 6:
                        // A new number under any element of the plate.
                        plate.Numbers.Add(Element(scene, "late", target.Transform, new Vector2(0.5f, 1f), new Vector2(random.Range(-9f, 9f), 0), new Vector2(20, 10)));
                        break;
                    case 7:
                        var parent = Pick(Pick(plates).All.Where(r => r.IsAlive).ToList()).Transform;
                        if (!parent.IsChildOf(target.Transform))
                        {
                            target.Transform.SetParent(parent, worldPositionStays: false);
                        }
                        break;
                    case 8:
                        if (plate.Numbers.Contains(target))
                        {
                            scene.Destroy(target.GameObject);
                        }
                        break;
                    case 9:
                        // A component switched on the element itself, which lays out its own part.
                        var probe = target.GetComponent<Probe>() ?? target.GameObject.AddComponent<Probe>();
                        probe.Enabled = !probe.Enabled;
                        break;
                    case 10:
                        target.GameObject.SetActive(false);
                        target.GameObject.SetActive(true);
                        break;
                    default:
                        target.SizeDelta = new Vector2(random.Range(5f, 150f), random.Range(5f, 40f));
                        break;
                }
            }
            host.Step();

            FreshLayout.AssertMatchesKept(host, scene, Rects(), $"seed {seed} step {step}");
        }
    }
}
