using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Ringfall.Engine.Physics;

/// <summary>Keeps triggers, volumes of one body owner and layers that do not meet out of collision response.</summary>
internal sealed class ContactFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    /// <remarks>
    /// A pair without a dynamic body is let through at once: the library drops such a pair straight after this
    /// filter anyway, and most pairs it asks about (characters on the floor, crates by the walls) are of that kind.
    /// </remarks>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        !MayTouch(proxyA, proxyB) || world.CanCollide(proxyA, proxyB);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool MayTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape { RigidBody: { } a } || proxyB is not RigidBodyShape { RigidBody: { } b })
        {
            return true;
        }
        return a.MotionType == MotionType.Dynamic || b.MotionType == MotionType.Dynamic;
    }
}
