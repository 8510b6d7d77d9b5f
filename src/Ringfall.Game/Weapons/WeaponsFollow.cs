using System.Numerics;
using System.Runtime.CompilerServices;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Combatants;

namespace Ringfall.Game.Weapons;

/// <summary>Keeps a detached ring group on its combatant (position only; the spin is the ring's own) and knows whose ring it is.</summary>
public sealed class WeaponsFollow : Behaviour
{
    public static readonly Vector3 Lift = new(0, 1, 0);

    public GameObject? target;
    public EnemyStats? enemyStats;
    public PlayerStats? playerStats;
    public Vector3 targetPos;

    // Runs every frame: compiled when first called, not ahead of time, so the engine's small getters are inlined.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void LateUpdate()
    {
        try
        {
            // A combatant on its way out counts as gone, so its ring leaves in the same frame.
            if (!target.Alive() || target.IsDestroying)
            {
                Scene.Destroy(GameObject);
                return;
            }
            targetPos = target.Transform.Position + Lift;
            Transform.Position = targetPos;
        }
        catch (Exception)
        {
            // A ring that cannot follow this frame stays where it is; the frame goes on.
        }
    }

    /// <summary>The owning enemy flees for a moment; the routine is this ring's, so it ends with the ring.</summary>
    public void StartFleeing()
    {
        if (!enemyStats.Alive())
        {
            return;
        }
        StartRoutine(enemyStats.StartFleeing());
        Log.Info("Start Fleeing");
    }
}
