namespace Ringfall.Engine.Physics;

/// <summary>
/// One possible partner in a trigger's list, with what its last exact test left: the answer, and the drift the two
/// volumes may add up to before that answer could change (the distance the test found from the edge); and the
/// pair's phase, so the pass tells enters, stays and exits apart without listing the pairs that simply go on.
/// </summary>
internal struct NearEntry(ColliderProxy other)
{
    public readonly ColliderProxy Other = other;

    /// <summary>Where the pass keeps what it reads of the partner.</summary>
    public readonly int Slot = other.Slot;

    /// <summary>The answer holds while the two volumes' <see cref="StepView.Drift"/> sum stays below this.</summary>
    public double Limit = double.NegativeInfinity;

    /// <summary>
    /// One past the pass that last found the partner to be one that may meet the trigger (slack boxes touching, a
    /// layer it meets, a solid or a younger trigger): that holds while neither slack box is made anew.
    /// </summary>
    public int Known;

    public bool Overlap;

    /// <summary>The two were a pair at the last pass that looked at the entry (heard as one, or waiting to be).</summary>
    public bool Paired;

    /// <summary>The pair started at that pass.</summary>
    public bool Entered;
}
