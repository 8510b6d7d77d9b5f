namespace Ringfall.Engine.Physics;

/// <summary>
/// A component that carries the solid volumes on its object and below it: while it does, they move with it
/// (kept as kinematic or dynamic) instead of standing as arena geometry, and they never meet one another.
/// Components outside physics (an agent) take part by implementing this and telling the world through
/// <see cref="PhysicsWorld.OwnerChanged"/> when they come and go.
/// </summary>
internal interface IBodyOwner
{
    bool CarriesVolumes { get; }
}
