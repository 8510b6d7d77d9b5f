/*
 * Horizontal placement of a label's text; `Label` starts at Center, not the zero value Left.
 */
namespace Ringfall.Engine.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
