namespace Ringfall.Engine.Navigation;

/// <summary>
/// What the grid's searches keep about one cell, side by side so a step to a neighbour touches one place:
/// the search that last saw it (twice that search's number while open, one more once done), its cost so far
/// and the cell it was reached from.
/// </summary>
internal struct SearchCell
{
    public int Mark;
    public float Cost;
    public int Parent;
}
