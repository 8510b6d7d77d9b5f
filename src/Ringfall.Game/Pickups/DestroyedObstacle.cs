using System.Numerics;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Weapons;

namespace Ringfall.Game.Pickups;

/// <summary>A breakable obstacle: the first blade that touches it, any blade from the first frame on, swaps it for its broken version.</summary>
public class DestroyedObstacle : Behaviour
{
    public Template? destroyedPrefab;

    protected override void OnTriggerEnter(Collider other)
    {
        // Several blades can touch it in one step; it breaks once, at the first.
        if (!GameObject.IsDestroying && other.GameObject.GetComponent<Sword>() is not null)
        {
            _OnDestroy();
        }
    }

    public virtual void _OnDestroy() => SpawnDestroyedPrefab();

    public void SpawnDestroyedPrefab()
    {
        Scene.Instantiate(destroyedPrefab!, Transform.Position, Quaternion.Identity);
        Scene.Destroy(GameObject);
    }
}
