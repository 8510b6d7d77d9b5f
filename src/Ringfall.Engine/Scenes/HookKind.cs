/*
 * Tells apart the lifecycle and frame hooks; trigger hooks have no value here.
 */
namespace Ringfall.Engine.Scenes;

internal enum HookKind
{
    Awake,
    OnEnable,
    Start,
    Update,
    FixedUpdate,
    LateUpdate,
    OnDisable,
    OnDestroy,
}
