/*
 * Gives the lifecycle tests a behaviour whose hooks can be observed. Creation, enable, start,
 * disable and destroy hooks append to the journal; the frame hooks write nothing there and instead
 * run optional callbacks, two of them also counting calls.
 */
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Core;

/// <summary>Records every hook it gets into a shared journal, as "name:Hook".</summary>
internal class Probe : Behaviour
{
    /// <summary>
    /// Probes given the same list record one order across objects.
    /// </summary>
    public List<string> Journal { get; set; } = [];
    public string Id { get; set; } = "p";
    public int Updates;
    public int FixedUpdates;
    public Action? OnUpdate;
    public Action? OnLateUpdate;
    public Action? OnFixedUpdate;

    private void Note(string hook) => Journal.Add($"{Id}:{hook}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update()
    {
        // Counted before the callback, which therefore sees the current call included.
        Updates++;
        OnUpdate?.Invoke();
    }
    protected internal override void FixedUpdate()
    {
        FixedUpdates++;
        OnFixedUpdate?.Invoke();
    }
    protected internal override void LateUpdate() => OnLateUpdate?.Invoke();
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
