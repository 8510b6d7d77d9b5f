using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Match;

/// <summary>Remembers the screen's size when the scene starts and lowers the render resolution to a percentage of it.</summary>
[ExecutionOrder(-300)]
public sealed class GraphicsSettings : Behaviour
{
    public int startWidth;
    public int startHeight;

    protected override void Start()
    {
        startWidth = Runtime.Screen.Width;
        startHeight = Runtime.Screen.Height;
    }

    /// <summary>
    /// Each side is the start size's whole hundredths times <paramref name="percents"/>, dividing first: 1080 × 2340
    /// at 50 gives 500 × 1150. Always from the start size, so calls never compound.
    /// </summary>
    public void SetResolution(int percents) =>
        Runtime.Screen.SetResolution(startWidth / 100 * percents, startHeight / 100 * percents, true);
}
