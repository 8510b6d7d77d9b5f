using System.Diagnostics.CodeAnalysis;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Core;

/// <summary>
/// Which hooks a class overrides, which of them are for the picture alone, and its order, asked for classes by the hundred in turns, more of them than the
/// thread keeps at hand: each answer is that class's own, never the one of a class asked for before it.
/// </summary>
public class HookMaskCacheTests
{
    private sealed class Updater<T> : Behaviour
    {
        protected internal override void Update()
        {
        }
    }

    [ExecutionOrder(-7)]
    private sealed class Toucher<T> : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other)
        {
        }
    }

    private sealed class Idle<T> : Behaviour
    {
    }

    private class Painter<T> : Behaviour
    {
        [PictureOnly]
        protected internal override void Update()
        {
        }

        protected internal override void LateUpdate()
        {
        }
    }

    // Overrides the picture's hook again, unmarked: called undrawn too.
    private sealed class Repainter<T> : Painter<T>
    {
        protected internal override void Update()
        {
        }
    }

    private class Mover : Behaviour
    {
        protected internal override void FixedUpdate()
        {
        }
    }

    // Its parent's hook and its own; the parent's is sealed here.
    [ExecutionOrder(4)]
    private class SteadyMover : Mover
    {
        protected internal sealed override void FixedUpdate()
        {
        }

        protected internal override void LateUpdate()
        {
        }
    }

    // Everything from above: the hooks and the order.
    private sealed class QuietMover : SteadyMover
    {
    }

    [ExecutionOrder(-2)]
    private class Watcher : Behaviour
    {
        protected internal override void OnTriggerStay(Collider other)
        {
        }

        protected internal override void OnTriggerExit(Collider other)
        {
        }
    }

    // A nearer order than its parent's.
    [ExecutionOrder(9)]
    private sealed class LateWatcher : Watcher
    {
        protected internal override void Update()
        {
        }
    }

    // Masks as numbers: the mask's type is the engine's own.
    public static TheoryData<Type, int, int> Classes => new()
    {
        { typeof(Mover), (int)HookMask.FixedUpdate, 0 },
        { typeof(SteadyMover), (int)(HookMask.FixedUpdate | HookMask.LateUpdate), 4 },
        { typeof(QuietMover), (int)(HookMask.FixedUpdate | HookMask.LateUpdate), 4 },
        { typeof(Watcher), (int)(HookMask.TriggerStay | HookMask.TriggerExit), -2 },
        { typeof(LateWatcher), (int)(HookMask.Update | HookMask.TriggerStay | HookMask.TriggerExit), 9 },
    };

    [Theory]
    [MemberData(nameof(Classes))]
    public void A_class_has_the_hooks_it_and_its_base_classes_override_and_the_nearest_order(Type type, int mask, int order)
    {
        Assert.Equal(((HookMask)mask, order, HookMask.None), HookMaskCache.For(Make(type)));
    }

    private static Behaviour Make(Type type) => (Behaviour)Activator.CreateInstance(type, nonPublic: true)!;

    [Fact]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Tests run on the just-in-time compiler.")]
    public void Each_of_many_classes_asked_for_in_turns_gets_its_own_hooks_and_order()
    {
        // Two hundred distinct type arguments: arrays of arrays of a few element types.
        var arguments = new List<Type>();
        foreach (var element in new[] { typeof(int), typeof(string), typeof(double), typeof(byte) })
        {
            for (var (t, depth) = (element, 0); depth < 50; (t, depth) = (t.MakeArrayType(), depth + 1))
            {
                arguments.Add(t);
            }
        }
        var expected = new List<(Behaviour Behaviour, HookMask Mask, int Order, HookMask PictureOnly)>();
        const HookMask Painted = HookMask.Update | HookMask.LateUpdate;
        foreach (var t in arguments)
        {
            expected.Add((Make(typeof(Updater<>).MakeGenericType(t)), HookMask.Update, 0, HookMask.None));
            expected.Add((Make(typeof(Toucher<>).MakeGenericType(t)), HookMask.TriggerEnter, -7, HookMask.None));
            expected.Add((Make(typeof(Idle<>).MakeGenericType(t)), HookMask.None, 0, HookMask.None));
            expected.Add((Make(typeof(Painter<>).MakeGenericType(t)), Painted, 0, HookMask.Update));
            expected.Add((Make(typeof(Repainter<>).MakeGenericType(t)), Painted, 0, HookMask.None));
        }
        var random = new Random(9);
        for (var n = 0; n < 8000; n++)
        {
            var (behaviour, mask, order, pictureOnly) = expected[random.Next(expected.Count)];
            Assert.Equal((mask, order, pictureOnly), HookMaskCache.For(behaviour));
        }
    }
}
