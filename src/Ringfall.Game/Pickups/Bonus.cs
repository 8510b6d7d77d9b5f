using System.Numerics;
using System.Runtime.CompilerServices;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Combatants;

namespace Ringfall.Game.Pickups;

/// <summary>
/// A spinning pick-up. It becomes pickable a moment after it appears, so a drop is not taken in the very step it
/// is thrown; then the first combatant standing in its volume takes it, and it is gone whatever the effect did.
/// </summary>
public class Bonus : Behaviour
{
    /// <summary>Fresh pick-ups: enemies' detection ranges do not see them yet.</summary>
    public const int FreshLayer = 12;
    public const int PickableLayer = 11;

    public GameObject? mesh;
    public float rotationSpeed = 120f;
    public bool canPick;
    public float timeBeforeBonusCanBePicked = 0.5f;
    public bool isPicked;
    public Template? particlesEffect;

    // Made with the pick-up rather than when it starts, so its first frame allocates nothing.
    private readonly Action _allowPicking;

    // The same turn every frame at a steady frame time: worked out once.
    private YawTurn _spin;

    public Bonus() => _allowPicking = AllowPicking;

    protected override void Start()
    {
        isPicked = false;
        GameObject.Layer = FreshLayer;
        Invoke(_allowPicking, timeBeforeBonusCanBePicked);
    }

    public void AllowPicking()
    {
        canPick = true;
        GameObject.Layer = PickableLayer;
    }

    // Runs every frame: compiled when first called, not ahead of time, so the engine's small getters are inlined.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    [PictureOnly]
    protected override void Update()
    {
        // The spin is only seen; the pick-up's volume is its root's, which stays put.
        if (Runtime.FramesDrawn)
        {
            mesh?.Transform.Rotate(_spin.For(rotationSpeed * Time.DeltaTime));
        }
    }

    /// <summary>A stay, not an enter: whoever already stands on a fresh drop takes it once the delay is over.</summary>
    // Runs every frame: compiled when first called, not ahead of time, so the engine's small getters are inlined.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnTriggerStay(Collider other)
    {
        // The flags first: they cost less than the search, and a fresh or taken pick-up needs no picker.
        if (!canPick || isPicked || other.GameObject.GetComponent<Stats>() is not { } stats)
        {
            return;
        }
        var picker = other.GameObject;
        // Set before the effect, so a second picker in the same step gets nothing.
        isPicked = true;
        OnPicked(stats, picker.GetComponent<Weapons.Weapons>()!);
        Runtime.Sounds.Play(Audio.GameSounds.Pick);
        if (particlesEffect is not null)
        {
            Scene.Instantiate(particlesEffect, Transform.Position, Quaternion.Identity);
        }
        Scene.Destroy(GameObject);
    }

    /// <summary>What the bonus does to its picker's state and blade ring; a plain bonus does nothing.</summary>
    public virtual void OnPicked(Stats stats, Weapons.Weapons weapons)
    {
    }
}
