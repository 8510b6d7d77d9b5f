/*
 * Names three trigger phases; a default, zeroed value reads as Enter.
 */
namespace Ringfall.Engine.Physics;

public enum TriggerPhase
{
    Enter,
    Stay,
    Exit,
}
