/*
 * Fills a scene with tiny behaviours, dealt out by index modulo five, so that frame hooks, fixed
 * steps, routines, delayed calls and activation all carry load at once. After their start the
 * behaviours reuse their wait objects and delegates and create nothing per frame, which leaves any
 * steady allocation to the engine.
 */
using System.Collections;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Timing;

namespace Ringfall.Bench;

/// <summary>The behaviours of <see cref="FrameLoopBenchmark"/>: each does a little of what game components do.</summary>
internal static class FrameLoopScene
{
    public static void Build(Scene scene, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var go = scene.CreateObject("b" + i);
            switch (i % 5)
            {
                case 0: go.AddComponent<Counter>(); break;
                case 1: go.AddComponent<StepCounter>(); break;
                case 2: go.AddComponent<Waiter>(); break;
                case 3: go.AddComponent<Caller>(); break;
                default:
                    // The target must be set before the first Update, which dereferences it. The
                    // child gets a Counter so that toggling it switches a behaviour too: a count
                    // of 100 makes 20 blinkers and 40 counters in all.
                    go.AddComponent<Blinker>().Target = scene.CreateObject("blinked", go.Transform);
                    go.Transform.GetChild(0).GameObject.AddComponent<Counter>();
                    break;
            }
        }
    }

    private sealed class Counter : Behaviour
    {
        public int Frames;
        protected internal override void Update() => Frames++;
        /// <summary>
        /// Undoes Update's increment, so Frames returns to 0 once both hooks have run.
        /// </summary>
        protected internal override void LateUpdate() => Frames--;
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    /// <summary>One routine that waits in a loop, and one that yields it from inside another.</summary>
    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// One instance serves every Waiter, so a turn of the loop allocates no new wait.
        /// </summary>
        private static readonly WaitForSeconds s_wait = new(0.1f);
        public int Wakes;

        protected internal override void Start()
        {
            StartRoutine(Loop());
            StartRoutine(Outer());
        }

        private IEnumerator Loop()
        {
            while (true)
            {
                // Raised by both of the Waiter's loops, the direct one and the nested one.
                Wakes++;
                yield return s_wait;
                yield return null;
            }
        }

        private IEnumerator Outer()
        {
            // Loop never returns, so Outer stays suspended here and the nested routine runs for
            // the life of the scene.
            yield return Loop();
        }
    }

    private sealed class Caller : Behaviour
    {
        private Action _again = null!;
        public int Calls;

        protected internal override void Start()
        {
            // Kept in a field because passing the method itself would create a new delegate at
            // each re-arm.
            _again = Again;
            Invoke(_again, 0.05f);
        }

        private void Again()
        {
            Calls++;
            Invoke(_again, 0.05f);
        }
    }

    private sealed class Blinker : Behaviour
    {
        public GameObject? Target;
        /// <summary>
        /// The target is a child, so the object that holds this behaviour is not the one switched
        /// off.
        /// </summary>
        protected internal override void Update() => Target!.SetActive(!Target.ActiveSelf);
    }
}
