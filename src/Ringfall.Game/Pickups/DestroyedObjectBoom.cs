using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Pickups;

/// <summary>On a broken object: blows its pieces apart once, before its first frame.</summary>
public sealed class DestroyedObjectBoom : Behaviour
{
    public Rigidbody[] rigidbodies = [];
    public float explodeForce = 40f;
    public float radius = 1f;

    protected override void Start()
    {
        var center = Transform.Position;
        foreach (var rb in rigidbodies)
        {
            rb.AddExplosionForce(explodeForce, center, radius);
        }
    }
}
