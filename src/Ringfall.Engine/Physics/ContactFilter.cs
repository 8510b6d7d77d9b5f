using Jitter2.Collision;

namespace Ringfall.Engine.Physics;

/// <summary>Keeps triggers, volumes of one body owner and layers that do not meet out of collision response.</summary>
internal sealed class ContactFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => world.CanCollide(proxyA, proxyB);
}
