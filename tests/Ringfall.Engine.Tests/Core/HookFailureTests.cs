/*
 * Shows what happens when game code throws: the engine logs the exception as an error line and
 * carries on with the frame. The test host adds a check of its own, throwing
 * UnexpectedErrorLogException from a step when new error lines have appeared, unless ExpectErrors
 * was called on it. Tests that read the log therefore call ExpectErrors first, and the others
 * expect the exception.
 */
using Ringfall.Engine.Diagnostics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Core;

public class HookFailureTests
{
    private sealed class Thrower : Behaviour
    {
        public bool Armed = true;
        protected internal override void Update()
        {
            if (Armed)
            {
                throw new InvalidOperationException("content set-up fault");
            }
        }
    }

    [Fact]
    public void A_throwing_hook_is_logged_with_its_stack_and_the_frame_goes_on()
    {
        Probe before = null!, after = null!;
        // Without ExpectErrors the first step would throw and the log could not be examined.
        var host = new GameHost().ExpectErrors();
        host.Runtime.RegisterScene(0, "t", s =>
        {
            before = s.CreateObject("before").AddComponent<Probe>();
            s.CreateObject("thrower").AddComponent<Thrower>();
            after = s.CreateObject("after").AddComponent<Probe>();
        });
        host.Load(0);
        host.Step(2);

        var errors = host.LogLines.Of(LogLevel.Error).ToList();
        // One line for each of the two frames: a behaviour that throws is not switched off and is
        // called again next frame.
        Assert.Equal(2, errors.Count);
        Assert.Contains("Thrower.Update on 'thrower'", errors[0]);
        Assert.Contains("content set-up fault", errors[0]);
        Assert.Contains(" at ", errors[0]); // the stack
        Assert.Equal(2, before.Updates);
        // Created after the thrower, so its count shows that the pass went on beyond the failure.
        Assert.Equal(2, after.Updates);
    }

    [Fact]
    public void In_the_test_host_an_unexpected_error_line_fails_the_step()
    {
        // The fixture's host does not expect errors, so the logged fault comes back as an
        // exception from Step.
        var host = EngineFixture.WithScene(s => s.CreateObject("thrower").AddComponent<Thrower>());
        var e = Assert.Throws<UnexpectedErrorLogException>(() => host.Step());
        Assert.Contains("content set-up fault", e.Message);
    }

    [Fact]
    public void Failures_in_routines_delayed_calls_and_start_are_caught_alike()
    {
        var host = new GameHost().ExpectErrors();
        Probe survivor = null!;
        host.Runtime.RegisterScene(0, "t", s =>
        {
            var go = s.CreateObject("x");
            survivor = go.AddComponent<Probe>();
            go.AddComponent<FailingEverywhere>();
        });
        host.Load(0);
        host.Run(1f);
        var errors = host.LogLines.Of(LogLevel.Error).ToList();
        Assert.Contains(errors, e => e.Contains("FailingEverywhere.Start"));
        Assert.Contains(errors, e => e.Contains("routine of FailingEverywhere"));
        Assert.Contains(errors, e => e.Contains("delayed call Boom"));
        // One second at 60 frames a second, with no frame lost to the three failures.
        Assert.Equal(60, survivor.Updates);
    }

    private sealed class FailingEverywhere : Behaviour
    {
        protected internal override void Start()
        {
            // The routine and the delayed call are set up before the throw, and both must still
            // run although Start failed.
            StartRoutine(Routine());
            Invoke(Boom, 0.2f);
            throw new InvalidOperationException("start");
        }

        private static System.Collections.IEnumerator Routine()
        {
            // The wait makes the routine fail when it is resumed in a later frame, and not inside
            // Start.
            yield return new Timing.WaitForSeconds(0.1f);
            throw new InvalidOperationException("routine");
        }

        private void Boom() => throw new InvalidOperationException("call");
    }

    [Fact]
    public void The_test_host_fails_once_per_new_error_naming_the_first()
    {
        var host = EngineFixture.WithScene(_ => { });
        host.Runtime.Log.Error("first fault");
        host.Runtime.Log.Error("second fault");
        // Two errors are waiting but one exception is thrown, and it names the first.
        Assert.Contains("first fault", Assert.Throws<UnexpectedErrorLogException>(() => host.Step()).Message);
        // Passes because the second fault counts as reported along with the first.
        host.Step(3);
        host.Runtime.Log.Error("third fault");
        Assert.Contains("third fault", Assert.Throws<UnexpectedErrorLogException>(() => host.Step()).Message);
    }
}
