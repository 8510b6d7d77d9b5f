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
        var expected = new List<(Type Type, HookMask Mask, int Order, HookMask PictureOnly)>();
        const HookMask Painted = HookMask.Update | HookMask.LateUpdate;
        foreach (var t in arguments)
        {
            expected.Add((typeof(Updater<>).MakeGenericType(t), HookMask.Update, 0, HookMask.None));
            expected.Add((typeof(Toucher<>).MakeGenericType(t), HookMask.TriggerEnter, -7, HookMask.None));
            expected.Add((typeof(Idle<>).MakeGenericType(t), HookMask.None, 0, HookMask.None));
            expected.Add((typeof(Painter<>).MakeGenericType(t), Painted, 0, HookMask.Update));
            expected.Add((typeof(Repainter<>).MakeGenericType(t), Painted, 0, HookMask.None));
        }
        var random = new Random(9);
        for (var n = 0; n < 8000; n++)
        {
            var (type, mask, order, pictureOnly) = expected[random.Next(expected.Count)];
            Assert.Equal((mask, order, pictureOnly), HookMaskCache.For(type));
        }
    }
}
