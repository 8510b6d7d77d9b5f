namespace Ringfall.Engine.Scenes;

public enum LifecycleState
{
    /// <summary>Added, creation hook not yet run (its object has never been active).</summary>
    Created,
    /// <summary>Creation hook has run; waiting for its first frame.</summary>
    Awake,
    /// <summary>Before-first-frame hook has run.</summary>
    Started,
    /// <summary>Destruction applied; the behaviour reads as not alive.</summary>
    Destroyed,
}
