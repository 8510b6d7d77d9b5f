using System.Runtime.CompilerServices;
using Ringfall.Engine.Audio;
using Ringfall.Engine.Diagnostics;
using Ringfall.Engine.Input;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Storage;
using Ringfall.Engine.Timing;
using Ringfall.Engine.UI;

namespace Ringfall.Engine;

/// <summary>
/// The engine: the active scene, the clock, the seeded random source, the settings store, the log, input,
/// the UI system and the scene list. The window and the headless host drive it the same way: set
/// <see cref="Input"/>, call <see cref="Tick"/>, then draw what the scene holds.
/// </summary>
public sealed class GameRuntime
{
    private readonly Dictionary<int, SceneBuilder> _scenes = [];
    private int? _pendingLoad;
    private readonly bool _framesDrawn = true;

    public GameRuntime(ISettingsStore settings, Log log, ulong seed)
    {
        Settings = settings;
        Log = log;
        Random = new GameRandom(seed);
        UI = new UISystem(log);
        ActiveScene = new Scene(this, -1, "empty");
    }

    public GameClock Clock { get; } = new();

    /// <summary>Bumped whenever an object is moved in the hierarchy; objects keep their shown state until it moves or they are told to forget it.</summary>
    internal long HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    /// <summary>Calls from other threads, run at the top of the next frame.</summary>
    public MainThreadDispatcher MainThread { get; } = new();
    public GameRandom Random { get; }
    public ISettingsStore Settings { get; }
    public Log Log { get; }
    public InputState Input { get; } = new();
    public Screen Screen { get; } = new();

    /// <summary>Sounds asked for during the current frame; cleared when the next frame starts.</summary>
    public SoundRequests Sounds { get; } = new();
    public UISystem UI { get; }
    public SceneLighting Lighting { get; set; } = new();

    /// <summary>Which object layers meet in physics; set once by content for the whole game.</summary>
    public LayerMatrix LayerMatrix { get; } = new();
    public Scene ActiveScene { get; private set; }

    /// <summary>
    /// Whether anyone looks at this runtime's frames: the window draws every one; headless rounds and benchmarks of
    /// the game's logic draw none, and there work that only serves the picture (plates turning to the camera, the
    /// zone's rim, moving damage numbers, particles' flight, spinning models) skips itself. Whatever such work
    /// takes from the seeded random source is still taken, so the game plays exactly alike either way. Fixed for
    /// the runtime's life, so a drawn frame never finds the picture some undrawn frames left behind.
    /// </summary>
    public bool FramesDrawn
    {
        get => _framesDrawn;
        init
        {
            _framesDrawn = value;
            UI.ListsWorldCanvases = value;
        }
    }

    /// <summary>The folder for the game's files (settings, log, outbox); null when nothing goes to disk (tests).</summary>
    public string? DataPath { get; set; }

    /// <summary>Set by game code that wants a developer to look (a set-up fault); the window may pause on it.</summary>
    public bool DebugPauseRequested { get; private set; }

    /// <summary>Raised after a scene has been built and its creation hooks have run.</summary>
    public event Action<Scene>? SceneLoaded;

    public IReadOnlyCollection<int> BuildIndices => _scenes.Keys;

    public void RegisterScene(SceneBuilder builder) => _scenes[builder.BuildIndex] = builder;

    public void RegisterScene(int buildIndex, string name, Action<Scene> build) =>
        RegisterScene(new SceneBuilder(buildIndex, name, build));

    public bool HasScene(int buildIndex) => _scenes.ContainsKey(buildIndex);

    public void RequestDebugPause(string reason)
    {
        DebugPauseRequested = true;
        Log.Warning("Debug pause requested: " + reason);
    }

    public void ClearDebugPause() => DebugPauseRequested = false;

    /// <summary>Why the game was asked to stop; null while it runs. The window closes after the frame.</summary>
    public string? QuitReason { get; private set; }

    public void RequestQuit(string reason) => QuitReason ??= reason;

    /// <summary>Replaces the scene at the end of the current frame; survivors move to the new scene.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_scenes.ContainsKey(buildIndex))
        {
            Log.Error($"No scene with build index {buildIndex}.");
            return;
        }
        _pendingLoad = buildIndex;
    }

    /// <summary>
    /// Replaces the scene at once; for start-up, before the first frame. The build is a batch: its creation hooks
    /// run when it ends, then the destructions they asked for are applied.
    /// </summary>
    public void LoadSceneNow(int buildIndex)
    {
        if (!_scenes.TryGetValue(buildIndex, out var builder))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene with build index {buildIndex}.");
        }
        _pendingLoad = null;
        var old = ActiveScene;
        var survivors = old.Unload();
        var scene = new Scene(this, builder.BuildIndex, builder.Name);
        ActiveScene = scene;
        UI.Reset();
        scene.BeginBatch();
        try
        {
            foreach (var s in survivors)
            {
                scene.Adopt(s, old.Scheduler);
            }
            builder.Build(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"building scene {builder.BuildIndex} '{builder.Name}'");
        }
        finally
        {
            scene.EndBatch();
        }
        // A build ends with the destructions its creation hooks asked for, as every other flush point does.
        scene.FlushDestroyed();
        scene.Navigation.PrepareForAgents();
        UI.Layout(scene, Screen);
        Log.Info($"Scene {builder.BuildIndex} '{builder.Name}' loaded.");
        Log.Flush();
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>
    /// Ends the game: every object of the active scene, survivors included, is destroyed, so disable and destroy
    /// hooks get their say (a screen that puts something back when it goes away) before the process exits.
    /// Nothing ticks afterwards.
    /// </summary>
    public void Shutdown()
    {
        _pendingLoad = null;
        var old = ActiveScene;
        old.Unload(keepSurvivors: false);
        ActiveScene = new Scene(this, -1, "empty");
        UI.Reset();
    }

    /// <summary>
    /// One frame:
    /// calls handed to the main thread since the last frame (before the clock moves, so a time scale they set
    /// applies to this frame);
    /// before-first-frame hooks that are owed;
    /// as many fixed physics steps as the scaled time owes, each: owed before-first-frame hooks, every-step hooks,
    /// the physics step with its trigger hooks, then the destructions requested so far;
    /// owed before-first-frame hooks again (objects made during the steps);
    /// pointer input to buttons and sticks; every-frame hooks; due routine steps and delayed calls;
    /// after-frame hooks; destructions; the UI layout; and last a pending scene load.
    /// <paramref name="frameSeconds"/> is clamped to [0, <see cref="GameClock.MaxFrameSeconds"/>].
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tick(float frameSeconds)
    {
        var scene = ActiveScene;
        var behaviours = scene.Behaviours;
        MainThread.Drain(Log);
        Clock.BeginFrame(frameSeconds);
        Sounds.BeginFrame();
        behaviours.RunPendingStarts();
        while (Clock.TryTakeFixedStep())
        {
            Clock.InFixedStep = true;
            try
            {
                behaviours.RunPendingStarts();
                behaviours.RunHook(HookKind.FixedUpdate);
                scene.Physics.Step(Clock.FixedDeltaTime);
                scene.FlushDestroyed();
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }
        behaviours.RunPendingStarts();
        UI.ProcessPointer(Input, Screen);
        behaviours.RunHook(HookKind.Update);
        scene.Scheduler.RunDue();
        behaviours.RunHook(HookKind.LateUpdate);
        scene.FlushDestroyed();
        UI.Layout(scene, Screen);
        Input.EndFrame();
        if (_pendingLoad is int index)
        {
            LoadSceneNow(index);
        }
    }
}
