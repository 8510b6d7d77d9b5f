using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Physics;

/// <summary>A <see cref="TriggerLog"/> that does not listen to stays, so a world of them has nobody to hear one.</summary>
internal sealed class ChangeLog : Behaviour
{
    public List<TriggerEvent> Events { get; } = [];

    protected internal override void OnTriggerEnter(Collider other) => Add(TriggerPhase.Enter, other);

    protected internal override void OnTriggerExit(Collider other) => Add(TriggerPhase.Exit, other);

    private void Add(TriggerPhase phase, Collider other) =>
        Events.Add(new TriggerEvent(Time.FixedStepCount, phase, GameObject.Name, other.GameObject.Name));
}
