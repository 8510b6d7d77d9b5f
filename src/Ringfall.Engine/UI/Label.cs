namespace Ringfall.Engine.UI;

/// <summary>A text label drawn with the game font.</summary>
public sealed class Label : Graphic
{
    public Label() => BlocksPointer = false;

    private string _text = "";

    // Numbers waiting to be written out, with what writes them; at most one of the two is set.
    private Func<int, string>? _formatOne;
    private Func<int, int, string>? _formatTwo;
    private int _first;
    private int _second;

    public string Text
    {
        get
        {
            if (_formatOne is not null)
            {
                _text = _formatOne(_first);
                _formatOne = null;
            }
            else if (_formatTwo is not null)
            {
                _text = _formatTwo(_first, _second);
                _formatTwo = null;
            }
            return _text;
        }
        set
        {
            _text = value;
            _formatOne = null;
            _formatTwo = null;
        }
    }

    /// <summary>
    /// The text of a number, as <paramref name="format"/> writes it, made only when the text is read: a label that
    /// changes at every hit but is never drawn (in a headless round) makes no text at all.
    /// </summary>
    public void SetText(int value, Func<int, string> format)
    {
        _first = value;
        _formatOne = format;
        _formatTwo = null;
    }

    /// <summary>The text of two numbers, as <paramref name="format"/> writes them, made only when the text is read.</summary>
    public void SetText(int first, int second, Func<int, int, string> format)
    {
        _first = first;
        _second = second;
        _formatOne = null;
        _formatTwo = format;
    }

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get; set; } = 24;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>A dark drop shadow for legibility over the 3D scene.</summary>
    public bool Shadow { get; set; } = true;

    /// <summary>The bold face at any size (large text is bold anyway): small labels over the scene read better thick.</summary>
    public bool Bold { get; set; }

    /// <summary>
    /// A rim drawn all round the glyphs, transparent for none: text over the arena floor needs it, since a floor
    /// may be as light as the text or as dark as its shadow.
    /// </summary>
    public Rendering.Color Outline { get; set; } = Rendering.Color.Clear;
}
