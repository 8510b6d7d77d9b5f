/*
 * Tests routines, delayed calls and delayed destruction, which run on the scene's scaled clock.
 * Setup makes a scene with one Timer, whose routines record clock times in Marks or frame numbers
 * in Steps; the tests then advance the host and compare those records. A routine runs up to its
 * first wait inside StartRoutine, so one mark is usually there before any frame passes. Several
 * tests also check that the scheduler's PendingCount returns to zero, which shows that ended work
 * leaves nothing behind.
 */
using System.Collections;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Timing;

namespace Ringfall.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Timer : Behaviour
    {
        /// <summary>
        /// A single wait object serves all these routines, even two running at the same time, so
        /// progress must be kept per routine and not in the wait.
        /// </summary>
        private static readonly WaitForSeconds s_wait = new(0.5f);
        public List<double> Marks = [];

        /// <summary>
        /// Leaves count + 1 marks: one before each wait and one at the end. Ticks(3) gives four
        /// marks at 0, 0.5, 1 and 1.5, and Ticks(0) gives one without waiting.
        /// </summary>
        public IEnumerator Ticks(int count)
        {
            for (var i = 0; i < count; i++)
            {
                Marks.Add(Time.Time);
                yield return s_wait;
            }
            Marks.Add(Time.Time);
        }

        public void Mark() => Marks.Add(Time.Time);

        /// <summary>Marks, runs <paramref name="inner"/> to its end, marks again.</summary>
        public IEnumerator Around(IEnumerator inner)
        {
            Marks.Add(Time.Time);
            yield return inner;
            Marks.Add(Time.Time);
        }

        public List<string> Steps = [];

        /// <summary>
        /// Stamps steps with the frame number rather than the time, which shows exactly whether two
        /// steps shared a frame.
        /// </summary>
        private void Note(string step) => Steps.Add($"{step}@{Time.FrameCount}");

        public IEnumerator Chain()
        {
            Note("outer 1");
            yield return Leaf("inner", 1);
            Note("outer 2");
            yield return Middle();
            Note("outer 3");
        }

        private IEnumerator Middle()
        {
            Note("middle 1");
            yield return Leaf("deep", 0);
            Note("middle 2");
            yield return null;
            Note("middle 3");
        }

        /// <summary>
        /// With zero waits it ends without yielding at all, the case where a caller must carry on
        /// in the same frame.
        /// </summary>
        private IEnumerator Leaf(string name, int waits)
        {
            Note(name + " 1");
            for (var i = 0; i < waits; i++)
            {
                yield return s_wait;
            }
            Note(name + " end");
        }
    }

    private static (Engine.Hosting.GameHost Host, Timer Timer) Setup()
    {
        Timer timer = null!;
        var host = EngineFixture.WithScene(s => timer = s.CreateObject("t").AddComponent<Timer>());
        // Takes the timer through its first frame, so the tests begin with a started behaviour.
        host.Step();
        return (host, timer);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void A_routine_waits_scaled_time_and_runs_its_first_step_at_once(float timeScale)
    {
        var (host, timer) = Setup();
        host.Runtime.Clock.TimeScale = timeScale;
        var start = host.Runtime.Clock.Time;
        timer.StartRoutine(timer.Ticks(3));
        Assert.Single(timer.Marks);
        // Real seconds divided by the scale cover at least 2 scaled seconds, beyond the last mark
        // at 1.5. At scale 0.5 that is 4.1 real and 2.05 scaled seconds.
        host.Run(2f / timeScale + 0.1f, 0.01f);
        Assert.Equal(4, timer.Marks.Count);
        for (var i = 1; i < timer.Marks.Count; i++)
        {
            // Each wait of 0.5 scaled seconds resumes on the first frame at or after it is due.
            Assert.InRange(timer.Marks[i] - start - 0.5 * i, -1e-6, 0.01 * timeScale + 1e-6);
        }
    }

    [Fact]
    public void Time_scale_zero_holds_routines_and_delayed_calls()
    {
        var (host, timer) = Setup();
        timer.StartRoutine(timer.Ticks(1));
        timer.Invoke(timer.Mark, 0.2f);
        host.Runtime.Clock.TimeScale = 0;
        host.Run(5f);
        Assert.Single(timer.Marks);
        host.Runtime.Clock.TimeScale = 1;
        // 0.6 s passes both the 0.2 s call and the 0.5 s wait, adding two marks to the one made
        // before time stopped.
        host.Run(0.6f);
        Assert.Equal(3, timer.Marks.Count);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_delay_and_can_be_cancelled()
    {
        var (host, timer) = Setup();
        timer.Invoke(timer.Mark, 0.4f);
        // The checks straddle the 0.4 s delay, at 0.35 s and 0.45 s.
        host.Run(0.35f);
        Assert.Empty(timer.Marks);
        Assert.True(timer.IsInvoking(timer.Mark));
        host.Run(0.1f);
        Assert.Single(timer.Marks);
        Assert.False(timer.IsInvoking(timer.Mark));

        timer.Invoke(timer.Mark, 0.2f);
        timer.CancelInvoke(timer.Mark);
        host.Run(1f);
        Assert.Single(timer.Marks);
    }

    [Fact]
    public void A_routine_counts_as_running_until_it_ends_or_is_stopped()
    {
        var (host, timer) = Setup();
        var ending = timer.StartRoutine(timer.Ticks(2));
        var stopped = timer.StartRoutine(timer.Ticks(10));
        Assert.True(timer.IsRoutineRunning(ending));
        Assert.True(timer.IsRoutineRunning(stopped));
        timer.StopRoutine(stopped);
        Assert.False(timer.IsRoutineRunning(stopped));
        Assert.True(timer.IsRoutineRunning(ending));
        host.Run(2f);
        // Three marks from the one that ended, one from the one stopped after its first step.
        Assert.Equal(4, timer.Marks.Count);
        Assert.False(timer.IsRoutineRunning(ending));
        // The empty handle must read as not running.
        Assert.False(timer.IsRoutineRunning(RoutineHandle.None));
    }

    [Fact]
    public void Routines_stop_by_handle_and_a_stale_handle_stops_nothing()
    {
        var (host, timer) = Setup();
        var first = timer.StartRoutine(timer.Ticks(10));
        Assert.True(timer.StopRoutine(first));
        // Started once the first has stopped, so a handle that merely named a reusable slot would
        // now match this routine. Stopping by the old handle must return false and leave the
        // second one to finish.
        var second = timer.StartRoutine(timer.Ticks(2));
        Assert.False(timer.StopRoutine(first));
        host.Run(1.2f);
        Assert.Equal(4, timer.Marks.Count); // one from the stopped routine, three from the second
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void Routines_and_delayed_calls_end_with_their_owner()
    {
        var (host, timer) = Setup();
        timer.StartRoutine(timer.Ticks(10));
        timer.Invoke(timer.Mark, 0.3f);
        host.Scene().Destroy(timer.GameObject);
        host.Step();
        // Long enough for the 0.3 s call and several 0.5 s waits to show up, had either outlived
        // the owner.
        host.Run(2f);
        Assert.Single(timer.Marks);
        Assert.Equal(0, host.Scene().Scheduler.PendingCount);
    }

    [Fact]
    public void What_is_scheduled_after_earlier_routines_and_calls_ended_still_answers_to_cancels_stops_and_the_owner_ending()
    {
        var (host, timer) = Setup();
        // Ends inside StartRoutine after one mark, and the call below runs out too, so what
        // follows is scheduled on a scheduler that has already finished and released work.
        timer.StartRoutine(timer.Ticks(0));
        timer.Invoke(timer.Mark, 0.1f);
        host.Run(0.3f);
        Assert.Equal(2, timer.Marks.Count);
        Assert.Equal(0, host.Scene().Scheduler.PendingCount);

        timer.Invoke(timer.Mark, 0.2f);
        Assert.True(timer.IsInvoking(timer.Mark));
        timer.CancelInvoke(timer.Mark);
        Assert.False(timer.IsInvoking(timer.Mark));
        var stopped = timer.StartRoutine(timer.Ticks(5));
        Assert.True(timer.StopRoutine(stopped));
        timer.StartRoutine(timer.Ticks(5));
        timer.Invoke(timer.Mark, 0.2f);
        host.Scene().Destroy(timer.GameObject);
        host.Step();
        host.Run(2f);
        // The first steps of the two routines, and nothing after the cancel, the stop or the destruction.
        Assert.Equal(4, timer.Marks.Count);
        Assert.Equal(0, host.Scene().Scheduler.PendingCount);
    }

    [Fact]
    public void A_routine_pauses_while_its_object_is_inactive()
    {
        var (host, timer) = Setup();
        timer.StartRoutine(timer.Ticks(1));
        timer.GameObject.SetActive(false);
        host.Run(2f);
        Assert.Single(timer.Marks);
        timer.GameObject.SetActive(true);
        // One frame is enough to resume: the 0.5 s wait ran out while the object was hidden, and
        // only the resumption was held back.
        host.Step();
        Assert.Equal(2, timer.Marks.Count);
    }

    [Fact]
    public void Delayed_destruction_waits_scaled_time()
    {
        var (host, timer) = Setup();
        host.Scene().Destroy(timer.GameObject, 0.5f);
        // Stops at 0.45 s, just short of the 0.5 s delay; the next run crosses it.
        host.Run(0.45f);
        Assert.True(timer.IsAlive);
        host.Run(0.1f);
        Assert.False(timer.IsAlive);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void A_yielded_routine_runs_to_its_end_on_scaled_time_before_the_outer_one_resumes(float timeScale)
    {
        var (host, timer) = Setup();
        host.Runtime.Clock.TimeScale = timeScale;
        var start = host.Runtime.Clock.Time;
        timer.StartRoutine(timer.Around(timer.Ticks(2)));
        // Yielding the inner routine runs its first step at once, so the outer and the inner mark
        // both exist before any frame.
        Assert.Equal(2, timer.Marks.Count);

        host.Run(1.5f / timeScale, 0.01f);

        Assert.Equal(5, timer.Marks.Count);
        // In order: outer start, inner start, inner after one wait, inner end, outer end. The
        // tolerance is one scaled frame, as in the plain routine test.
        double[] wanted = [0, 0, 0.5, 1, 1];
        for (var i = 0; i < wanted.Length; i++)
        {
            Assert.InRange(timer.Marks[i] - start - wanted[i], -1e-6, 0.01 * timeScale + 1e-6);
        }
        // The outer routine resumes in the very step the inner one ends.
        Assert.Equal(timer.Marks[3], timer.Marks[4]);
        Assert.Equal(0, host.Scene().Scheduler.PendingCount);
    }

    [Fact]
    public void Nested_routines_resume_their_callers_at_once_and_wait_for_what_they_yield()
    {
        var (host, timer) = Setup();
        // Taken before the start, because "outer 1" and "inner 1" are noted inside StartRoutine,
        // in this same frame.
        var f = host.Runtime.Clock.FrameCount;
        timer.StartRoutine(timer.Chain());
        host.Run(1f);
        // 0.5 s at 60 frames a second is 30 frames.
        Assert.Equal(
            [$"outer 1@{f}", $"inner 1@{f}", $"inner end@{f + 30}", $"outer 2@{f + 30}", $"middle 1@{f + 30}",
             $"deep 1@{f + 30}", $"deep end@{f + 30}", $"middle 2@{f + 30}", $"middle 3@{f + 31}", $"outer 3@{f + 31}"],
            timer.Steps);
    }

    public enum Ending { StopOuterHandle, StopAllRoutines, DestroyOwner }

    [Theory]
    [InlineData(Ending.StopOuterHandle)]
    [InlineData(Ending.StopAllRoutines)]
    [InlineData(Ending.DestroyOwner)]
    public void Stopping_the_outer_routine_stops_the_one_it_waits_on(Ending how)
    {
        var (host, timer) = Setup();
        // The marks are outer and inner at 0 and inner at 0.5, three by 0.6 s. Left alone, the
        // pair would reach seven.
        var handle = timer.StartRoutine(timer.Around(timer.Ticks(4)));
        host.Run(0.6f);
        Assert.Equal(3, timer.Marks.Count);

        switch (how)
        {
            case Ending.StopOuterHandle: Assert.True(timer.StopRoutine(handle)); break;
            case Ending.StopAllRoutines: timer.StopAllRoutines(); break;
            // Takes effect during the run below rather than in this call, still well ahead of the
            // inner routine's next mark at 1 s.
            case Ending.DestroyOwner: host.Scene().Destroy(timer.GameObject); break;
        }
        host.Run(3f);

        Assert.Equal(3, timer.Marks.Count);
        Assert.Equal(0, host.Scene().Scheduler.PendingCount);
    }
}
