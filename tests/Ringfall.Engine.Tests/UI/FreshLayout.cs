using System.Numerics;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.UI;

namespace Ringfall.Engine.Tests.UI;

/// <summary>What the layout kept against a layout from scratch: every rectangle, every position and the draw list.</summary>
internal static class FreshLayout
{
    public static void AssertMatchesKept(GameHost host, Scene scene, IEnumerable<UIRect> rects, string when)
    {
        var kept = rects.Where(r => r.IsAlive).Select(r => (r, r.ScreenRect, r.Transform.Position)).ToList();
        var keptDraw = host.Runtime.UI.DrawList.ToList();
        host.Runtime.UI.StructureChanged();
        host.Runtime.UI.Layout(scene, host.Runtime.Screen);
        Assert.Equal(host.Runtime.UI.DrawList, keptDraw);
        foreach (var (r, rect, position) in kept)
        {
            Assert.True(rect == r.ScreenRect, $"{when}: {r.GameObject.Name} kept {rect}, fresh {r.ScreenRect}");
            // Screen-space elements sit where their rectangle is, to within the round trip through their parents.
            Assert.True(Vector3.Distance(position, r.Transform.Position) < 1e-3f, $"{when}: {r.GameObject.Name} at {position}, fresh {r.Transform.Position}");
        }
    }
}
