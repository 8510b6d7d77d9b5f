using System.Numerics;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Physics;

public readonly record struct TriggerEvent(long Step, TriggerPhase Phase, string Self, string Other);

/// <summary>Writes every trigger hook its object hears, with the physics step it came in.</summary>
internal sealed class TriggerLog : Behaviour
{
    public List<TriggerEvent> Events { get; set; } = [];

    public int Count(TriggerPhase phase, string? other = null) =>
        Events.Count(e => e.Phase == phase && (other is null || e.Other == other));

    public List<TriggerPhase> Phases(string other) => Events.Where(e => e.Other == other).Select(e => e.Phase).ToList();

    protected internal override void OnTriggerEnter(Collider other) => Add(TriggerPhase.Enter, other);

    protected internal override void OnTriggerStay(Collider other) => Add(TriggerPhase.Stay, other);

    protected internal override void OnTriggerExit(Collider other) => Add(TriggerPhase.Exit, other);

    private void Add(TriggerPhase phase, Collider other) =>
        Events.Add(new TriggerEvent(Time.FixedStepCount, phase, GameObject.Name, other.GameObject.Name));
}

/// <summary>Turns its object about the vertical axis every physics step, like a blade ring.</summary>
internal sealed class Spinner : Behaviour
{
    public float DegreesPerStep { get; set; } = 3f;

    protected internal override void FixedUpdate() => Transform.Rotate(new Vector3(0f, DegreesPerStep, 0f));
}

/// <summary>Shrinks its object's local scale on x and z every physics step, like the zone.</summary>
internal sealed class Shrinker : Behaviour
{
    public float Step { get; set; } = 0.1f;

    protected internal override void FixedUpdate()
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X - Step, s.Y, s.Z - Step);
    }
}

/// <summary>Moves its object by a fixed displacement every physics step.</summary>
internal sealed class StepMover : Behaviour
{
    public Vector3 PerStep { get; set; }

    protected internal override void FixedUpdate() => Transform.Position += PerStep;
}

/// <summary>Destroys its own object when a trigger enters.</summary>
internal sealed class DestroyOnEnter : Behaviour
{
    protected internal override void OnTriggerEnter(Collider other) => Scene.Destroy(GameObject);
}
