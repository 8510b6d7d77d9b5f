using Ringfall.Engine.Hosting;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Core;

/// <summary>
/// Frame hooks marked as the picture's alone run where frames are drawn and are never called where they are not,
/// while the same behaviour's other hooks, and a subclass's unmarked override of a marked hook, run either way.
/// </summary>
public class PictureOnlyHookTests
{
    private class Spinner : Behaviour
    {
        public int Starts, Updates, FixedUpdates, LateUpdates;

        protected internal override void Start() => Starts++;

        [PictureOnly]
        protected internal override void Update() => Updates++;

        [PictureOnly]
        protected internal override void FixedUpdate() => FixedUpdates++;

        protected internal override void LateUpdate() => LateUpdates++;
    }

    private sealed class CountingSpinner : Spinner
    {
        protected internal override void Update() => Updates++;
    }

    [Theory]
    [InlineData(true, 10, 10, 10, 10)]
    [InlineData(false, 0, 0, 10, 10)]
    public void Marked_hooks_run_only_where_frames_are_drawn(bool drawn, int updates, int fixedUpdates, int lateUpdates, int subclassUpdates)
    {
        var host = new GameHost(framesDrawn: drawn);
        Spinner spinner = null!;
        CountingSpinner counting = null!;
        host.Runtime.RegisterScene(0, "test", s =>
        {
            spinner = s.CreateObject("spinner").AddComponent<Spinner>();
            counting = s.CreateObject("counting").AddComponent<CountingSpinner>();
        });
        host.Load(0);

        // Frames of exactly one physics step each.
        host.Step(10, 0.02f);

        Assert.Equal((1, updates, fixedUpdates, lateUpdates), (spinner.Starts, spinner.Updates, spinner.FixedUpdates, spinner.LateUpdates));
        Assert.Equal((1, subclassUpdates, fixedUpdates, lateUpdates), (counting.Starts, counting.Updates, counting.FixedUpdates, counting.LateUpdates));
    }
}
