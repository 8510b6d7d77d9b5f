using System.Diagnostics.CodeAnalysis;
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Progress;

/// <summary>Holds the preview's blade objects. Its two start-up calls leave them as authored: the preview switches renderers itself.</summary>
public sealed class HideSwords : Behaviour
{
    public List<GameObject> swords = [];

    [SuppressMessage("Performance", "CA1822", Justification = "Called on the preview's holder, as its other start-up call.")]
    public void FirstWeaponHide()
    {
    }

    [SuppressMessage("Performance", "CA1822", Justification = "Called on the preview's holder, as its other start-up call.")]
    public void HideWeapons()
    {
    }
}
