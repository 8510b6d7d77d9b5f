/*
 * Checks two duties of the runtime outside ordinary scene hooks: running calls posted from other
 * threads, and ending objects at shutdown. Both tests register a scene on a GameHost directly and
 * load it before stepping. Posted calls queue up until a step drains them on the stepping thread,
 * and a call posted during the drain stays queued for the following step.
 */
using Ringfall.Engine.Diagnostics;
using Ringfall.Engine.Hosting;

namespace Ringfall.Engine.Tests.Core;

public class MainThreadTests
{
    [Fact]
    public void Calls_posted_from_other_threads_run_in_order_on_the_main_thread_at_the_top_of_the_next_frame()
    {
        var host = new GameHost().ExpectErrors();
        var journal = new List<string>();
        host.Runtime.RegisterScene(0, "s", s => s.CreateObject("p").AddComponent(new Probe { Journal = journal, Id = "p" }));
        host.Load(0);
        host.Step();
        var main = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        var scaleSeen = -1f;

        var worker = new Thread(() =>
        {
            host.Runtime.MainThread.Post(() => ranOn.Add(Environment.CurrentManagedThreadId));
            // Placed between working calls to show that a failure is logged as an error and does
            // not keep the later ones from running.
            host.Runtime.MainThread.Post(() => throw new InvalidOperationException("posted failure"));
            host.Runtime.MainThread.Post(() => host.Runtime.Clock.TimeScale = 0f);
            host.Runtime.MainThread.Post(() =>
            {
                // Posted while draining: waits for the next frame.
                host.Runtime.MainThread.Post(() => journal.Add("second frame"));
                journal.Add("first frame");
            });
        });
        worker.Start();
        // Joining guarantees that the four calls are queued before the assertions, so the empty
        // list proves that posting alone runs nothing.
        worker.Join();
        Assert.Empty(ranOn);
        var time = host.Runtime.Clock.Time;

        host.Step();
        scaleSeen = host.Runtime.Clock.TimeScale;

        Assert.Equal([main], ranOn);
        Assert.Equal(0f, scaleSeen);
        // The time scale set by a posted call already holds for the frame it ran in.
        Assert.Equal(time, host.Runtime.Clock.Time);
        Assert.Contains("first frame", journal);
        Assert.DoesNotContain("second frame", journal);
        Assert.Contains(host.LogLines.Of(LogLevel.Error), l => l.Contains("posted failure", StringComparison.Ordinal));

        host.Step();
        Assert.Contains("second frame", journal);
        Assert.Equal(0, host.Runtime.MainThread.Count);
    }

    [Fact]
    public void Shutting_down_ends_every_object_survivors_included_with_their_disable_and_destroy_hooks()
    {
        var journal = new List<string>();
        var host = new GameHost();
        host.Runtime.RegisterScene(0, "s", s =>
        {
            s.CreateObject("a").AddComponent(new Probe { Journal = journal, Id = "a" });
            var keeper = s.CreateObject("k").AddComponent(new Probe { Journal = journal, Id = "k" });
            // Surviving scene loads must not exempt the object from shutdown.
            keeper.GameObject.DontDestroyOnLoad();
        });
        host.Load(0);
        host.Step();

        host.Runtime.Shutdown();

        foreach (var id in new[] { "a", "k" })
        {
            // The prefix "a:OnD" matches OnDisable and OnDestroy but not OnEnable, so the
            // comparison checks both the order of the two hooks and that each ran once.
            Assert.Equal([id + ":OnDisable", id + ":OnDestroy"], journal.Where(j => j.StartsWith(id + ":OnD", StringComparison.Ordinal)));
        }
        Assert.Empty(host.Runtime.ActiveScene.Roots);
    }
}
