using System.Numerics;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Pickups;

/// <summary>Scatters a dead combatant's four drops, one to each side: a bonus, a heart or a coin, one chance in three each.</summary>
public sealed class BonusesAfterDestroy : Behaviour
{
    public const float DropHeight = 0.6f;

    public Template[] bonuses = [];
    public Template? coin;
    public Template? heal;
    public GameObject? spawner;
    public GameObject? spawnedObject;
    public float force = 750f;

    public void Spawn()
    {
        for (var yaw = 0; yaw < 360; yaw += 90)
        {
            spawner!.Transform.EulerAngles = new Vector3(0, yaw, 0);
            var position = Transform.Position + new Vector3(0, DropHeight, 0);
            if (Random.Range(1, 4) == 1)
            {
                SpawnBonus(position);
            }
            else if (Random.Range(0, 2) != 0)
            {
                SpawnHeart(position);
            }
            else
            {
                SpawnCoin(position);
            }
            spawnedObject!.GetComponent<Rigidbody>()?.AddForce(spawnedObject.Transform.Forward * force);
        }
    }

    /// <summary>The first template one time in three, else any of the others.</summary>
    public void SpawnBonus(Vector3 position)
    {
        var index = Random.Range(0, 3) == 0 ? 0 : Random.Range(1, bonuses.Length);
        SpawnAt(bonuses[index], position);
    }

    public void SpawnCoin(Vector3 position) => SpawnAt(coin!, position);

    public void SpawnHeart(Vector3 position) => SpawnAt(heal!, position);

    private void SpawnAt(Template template, Vector3 position) =>
        spawnedObject = Scene.Instantiate(template, position, spawner!.Transform.Rotation);
}
