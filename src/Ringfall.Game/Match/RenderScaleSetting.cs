using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;

namespace Ringfall.Game.Match;

/// <summary>
/// The render-scale control's side of the game: a choice of 50, 75 or 100 per cent goes to the graphics settings
/// and is remembered, and every scene that holds one applies the remembered choice when it starts.
/// </summary>
/// <remarks>Starts after the graphics settings have read the screen's size.</remarks>
[ExecutionOrder(-290)]
public sealed class RenderScaleSetting : Behaviour
{
    /// <summary>The game's own key: the progress keys hold progress, not display settings.</summary>
    public const string Key = "RenderScalePercent";

    public static readonly int[] Choices = [50, 75, 100];

    public static readonly Color Chosen = new(255, 183, 3);
    public static readonly Color NotChosen = new(150, 160, 186);

    public GraphicsSettings? Graphics { get; set; }

    /// <summary>
    /// The controls' buttons, one per entry of <see cref="Choices"/> and in that order for each control showing them (the corner
    /// row, the settings panel); none in a scene that only applies the choice.
    /// </summary>
    public Button[] Buttons { get; set; } = [];

    /// <summary>The remembered choice; 100 until one is made.</summary>
    public int Current => Settings.HasKey(Key) && Array.IndexOf(Choices, Settings.GetInt(Key)) >= 0 ? Settings.GetInt(Key) : 100;

    protected override void Start()
    {
        // Until a choice is made the scene is drawn at the window's own size.
        if (Settings.HasKey(Key) && Graphics.Alive())
        {
            Graphics.SetResolution(Current);
        }
        Highlight();
    }

    public void Choose(int percents)
    {
        if (Array.IndexOf(Choices, percents) < 0)
        {
            return;
        }
        Graphics?.SetResolution(percents);
        Settings.SetInt(Key, percents);
        Log.Info($"Setting changed: {Key} = {percents}.");
        Highlight();
    }

    private void Highlight()
    {
        var current = Current;
        for (var i = 0; i < Buttons.Length; i++)
        {
            var color = Choices[i % Choices.Length] == current ? Chosen : NotChosen;
            Buttons[i].NormalColor = color;
            if (Buttons[i].TargetGraphic is { } image)
            {
                image.Color = color;
            }
        }
    }
}
