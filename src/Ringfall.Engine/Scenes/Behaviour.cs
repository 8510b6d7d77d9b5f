using System.Collections;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Timing;

namespace Ringfall.Engine.Scenes;

/// <summary>
/// A component with an enabled flag and the engine's hooks.
/// </summary>
/// <remarks>
/// Hook order, written once here and kept by <see cref="GameRuntime.Tick"/>:
/// <list type="number">
/// <item><see cref="Awake"/>: when the behaviour is added to an active object, or when its object first
/// becomes active. During a scene build or a template clone every creation hook runs at the end of
/// the build, in execution order, so authored references set by the builder are already in place.</item>
/// <item><see cref="OnEnable"/>: right after <see cref="Awake"/> and whenever the behaviour becomes enabled and active again.</item>
/// <item><see cref="Start"/>: once, at the next start point (the top of a frame or of a physics step) at which
/// it is enabled and active; always after every creation hook of the same build.</item>
/// <item><see cref="FixedUpdate"/>: every physics step (0.02 s of scaled time), then the physics step and the trigger hooks.</item>
/// <item><see cref="Update"/>: every frame; then due routines and delayed calls; then <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDisable"/> and <see cref="OnDestroy"/>: when disabled or deactivated, and when the destruction
/// is applied (end of the current physics step or frame). A destroyed behaviour still gets the rest of the
/// hooks of the step in which it was destroyed.</item>
/// </list>
/// A hook that throws is logged as an error with its stack and the frame goes on with the next hook.
/// </remarks>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal LifecycleState State = LifecycleState.Created;
    internal long Sequence;
    internal int Order;
    internal HookMask Hooks;
    internal bool PendingStart;

    public LifecycleState Lifecycle => State;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (State is LifecycleState.Awake or LifecycleState.Started && GameObject.ActiveInHierarchy)
            {
                if (value)
                {
                    Scene.EnableBehaviour(this);
                }
                else
                {
                    Scene.Invoke(this, HookKind.OnDisable);
                }
            }
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAlive && State != LifecycleState.Created && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Starts a timed routine; its first step runs at once. It waits scaled time, pauses
    /// while the object is inactive and stops when the behaviour is destroyed.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Scene.Scheduler.StartRoutine(this, routine);

    public bool StopRoutine(RoutineHandle handle) => Scene.Scheduler.Stop(this, handle);

    public void StopAllRoutines() => Scene.Scheduler.StopAllRoutines(this);

    /// <summary>Runs <paramref name="method"/> after <paramref name="seconds"/> of scaled time.</summary>
    public RoutineHandle Invoke(Action method, float seconds) => Scene.Scheduler.Invoke(this, method, seconds);

    /// <summary>Cancels every pending delayed call of this behaviour to <paramref name="method"/>.</summary>
    public void CancelInvoke(Action method) => Scene.Scheduler.CancelInvoke(this, method);

    public void CancelAllInvokes() => Scene.Scheduler.CancelInvoke(this, null);

    public bool IsInvoking(Action method) => Scene.Scheduler.IsInvoking(this, method);
}
