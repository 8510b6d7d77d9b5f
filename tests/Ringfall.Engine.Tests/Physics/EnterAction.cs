using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Physics;

/// <summary>Runs its action when a trigger enters, so a test can change the world in the middle of a step's callbacks.</summary>
internal sealed class EnterAction : Behaviour
{
    public Action<Collider>? Action { get; set; }

    protected internal override void OnTriggerEnter(Collider other) => Action?.Invoke(other);
}
