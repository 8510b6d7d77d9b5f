using System.Collections;
using System.Runtime.CompilerServices;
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
/// is applied (end of the current physics step or frame, or of the scene build that asked for it). A destroyed
/// behaviour still gets the rest of the hooks of the step in which it was destroyed.</item>
/// </list>
/// <see cref="OnDisable"/> only ever answers an earlier <see cref="OnEnable"/>: a behaviour switched off in its own
/// creation hook hears neither. Disable and destroy hooks may add components or children to their dying object;
/// what they add is ended with it.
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

    /// <summary>Put back to before its first frame by <see cref="Scene.Retire"/>; takes a new place in the start order when shown again.</summary>
    internal bool Rewound;

    /// <summary>Its enable hook has run and no disable hook has answered it yet.</summary>
    internal bool EnableHookRan;

    /// <summary>Listed for its creation hook at the end of the open batch.</summary>
    internal bool AwaitingAwake;

    /// <summary>Listed to leave the scene's behaviours at the next flush.</summary>
    internal bool RemovalPending;

    /// <summary>Routines and delayed calls of this behaviour still in a scheduler's list, so one with none is not looked for.</summary>
    internal int ScheduledEntries;

    /// <summary>
    /// Its every-frame, every-step and after-frame hooks would return at once as things stand (an engine behaviour
    /// that sits idle most of the time says so), so the passes need not call them.
    /// </summary>
    internal bool FrameHooksIdle;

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
            if (AttachedObject is { } go)
            {
                go.Scene.Runtime.UI.ObjectChanged(go.Transform);
                if (this is UI.Canvas)
                {
                    go.Scene.Runtime.UI.CanvasesChanged();
                }
            }
            if (State is LifecycleState.Awake or LifecycleState.Started && GameObject.ActiveInHierarchy)
            {
                if (value)
                {
                    Scene.Behaviours.Enable(this);
                }
                else
                {
                    Scene.Behaviours.Disable(this);
                }
            }
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAlive && State != LifecycleState.Created && GameObject.ActiveInHierarchy;

    // When a behaviour may be given a hook. The five differ on purpose; each is named for the moment it guards.

    /// <summary>Its creation hook may run at the end of a batch: not yet created, and its object shown and not dying.</summary>
    internal bool MayAwake => IsAlive && State == LifecycleState.Created && !GameObject.IsDestroying && GameObject.ActiveInHierarchy;

    /// <summary>Its creation hook has just run and may be followed by the enable hook: still enabled, shown and not dying.</summary>
    internal bool MayEnable => IsAlive && _enabled && !GameObject.IsDestroying && GameObject.ActiveInHierarchy;

    /// <summary>Its before-first-frame hook may run at this start point.</summary>
    internal bool MayStart => IsAlive && State == LifecycleState.Awake && _enabled && GameObject.ActiveInHierarchy;

    /// <summary>It may get the every-frame, every-step and after-frame hooks.</summary>
    internal bool MayRunFrameHooks => IsAlive && State == LifecycleState.Started && _enabled && GameObject.ActiveInHierarchy;

    /// <summary><see cref="MayRunFrameHooks"/> for a pass that reads the runtime's hierarchy version itself.</summary>
    internal bool MayRunFrameHooksAt(long hierarchyVersion) =>
        IsAlive && State == LifecycleState.Started && _enabled && GameObject.ActiveInHierarchyAt(hierarchyVersion);

    /// <summary>It may hear trigger hooks, from its creation on (physics only sends to shown, live objects).</summary>
    internal bool MayHearTriggers
    {
        // Read for every listener of every contact delivered.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => IsAlive && _enabled && State is LifecycleState.Awake or LifecycleState.Started;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Starts a timed routine; its first step runs at once. It waits scaled time, pauses
    /// while the object is inactive and stops when the behaviour is destroyed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public RoutineHandle StartRoutine(IEnumerator routine) => Scene.Scheduler.StartRoutine(this, routine);

    public bool StopRoutine(RoutineHandle handle) => Scene.Scheduler.Stop(this, handle);

    /// <summary>Whether the routine started with <paramref name="handle"/> is still going (not ended, not stopped).</summary>
    public bool IsRoutineRunning(RoutineHandle handle) => Scene.Scheduler.IsRunning(this, handle);

    public void StopAllRoutines() => Scene.Scheduler.StopAllRoutines(this);

    /// <summary>Runs <paramref name="method"/> after <paramref name="seconds"/> of scaled time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public RoutineHandle Invoke(Action method, float seconds) => Scene.Scheduler.Invoke(this, method, seconds);

    /// <summary>Cancels every pending delayed call of this behaviour to <paramref name="method"/>.</summary>
    public void CancelInvoke(Action method) => Scene.Scheduler.CancelInvoke(this, method);

    public void CancelAllInvokes() => Scene.Scheduler.CancelInvoke(this, null);

    public bool IsInvoking(Action method) => Scene.Scheduler.IsInvoking(this, method);
}
