using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Ringfall.Engine.Diagnostics;
using Ringfall.Engine.Storage;
using Ringfall.Engine.Timing;

namespace Ringfall.Engine.Scenes;

/// <summary>A part attached to a <see cref="Scenes.GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    // The throw lives in its own method, so this getter is small enough to be inlined wherever it is read.
    public GameObject GameObject
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _gameObject ?? NotAttached();
    }
    public Transform Transform => GameObject.Transform;
    public Scene Scene => GameObject.Scene;
    public GameRuntime Runtime
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => GameObject.Scene.Runtime;
    }
    public GameClock Time => Runtime.Clock;
    public GameRandom Random => Runtime.Random;
    public ISettingsStore Settings => Runtime.Settings;
    public Log Log => Runtime.Log;

    internal void Attach(GameObject owner) => _gameObject = owner;

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static GameObject NotAttached() => throw new InvalidOperationException("Component is not attached.");

    /// <summary>The object, or none while the component is not yet added to one.</summary>
    internal GameObject? AttachedObject => _gameObject;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => $"{GameObject.Name} ({GetType().Name})";
}
