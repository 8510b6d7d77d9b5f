namespace Ringfall.Engine.Physics;

/// <summary>
/// One possible partner in a trigger's list, with what its last exact test left: the answer, and the drift the two
/// volumes may add up to before that answer could change (the distance the test found from the edge).
/// </summary>
internal struct NearEntry(ColliderProxy other)
{
    public readonly ColliderProxy Other = other;

    /// <summary>The answer holds while the two volumes' <see cref="ColliderProxy.Drift"/> sum stays below this.</summary>
    public double Limit = double.NegativeInfinity;

    public bool Overlap;
}
