using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.UI;

/// <summary>
/// What Esc (or the gamepad's B) does while this object's panel is shown. The top-most shown one of the scene
/// answers; none shown, and the key is left to the game.
/// </summary>
public sealed class BackAction : Behaviour
{
    public event Action? OnBack;

    internal void Invoke() => OnBack?.Invoke();
}
