using System.Numerics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Audio;

namespace Ringfall.Game.Combatants;

/// <summary>A combatant's upgrade, heal and damage effects (the newest request wins) and its death effect.</summary>
public sealed class ParticlesManager : Behaviour
{
    public ParticleSystem? upgradeParticles;
    public ParticleSystem? healParticles;
    public ParticleSystem? damageParticles;
    public Template? deathParticlesGameobject;

    public void StopAllParticles()
    {
        upgradeParticles?.Stop();
        healParticles?.Stop();
        damageParticles?.Stop();
    }

    public void RunUpgrade()
    {
        StopAllParticles();
        upgradeParticles?.Play();
    }

    public void RunHealing()
    {
        StopAllParticles();
        healParticles?.Play();
    }

    public void RunGetDamage()
    {
        StopAllParticles();
        damageParticles?.Play();
        Runtime.Sounds.Play(GameSounds.Hit);
    }

    /// <summary>Spawned with no parent so the effect outlives the combatant.</summary>
    public void RunDeath()
    {
        Runtime.Sounds.Play(GameSounds.Death);
        if (deathParticlesGameobject is not null)
        {
            Scene.Instantiate(deathParticlesGameobject, Transform.Position, Quaternion.Identity);
        }
    }
}
