using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.UI;

/// <summary>Anything the UI draws inside its <see cref="UIRect"/>.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether it stops the pointer from reaching what lies beneath.</summary>
    public bool BlocksPointer { get; set; } = true;

    public UIRect? Rect => GetComponent<UIRect>();
}
