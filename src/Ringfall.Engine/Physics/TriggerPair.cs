namespace Ringfall.Engine.Physics;

/// <summary>Two overlapping volumes, at least one a trigger; <see cref="A"/> is the trigger whose query found it.</summary>
internal struct TriggerPair(ColliderProxy a, ColliderProxy b)
{
    public readonly ColliderProxy A = a;
    public readonly ColliderProxy B = b;

    // Kept here so comparing two steps' pairs reads only the pair lists.
    private readonly int _aId = a.Id;
    private readonly int _bId = b.Id;

    /// <summary>The pair overlapped last step too.</summary>
    public bool Stay;

    /// <summary>The order the pass finds pairs in: by the finding trigger, then by its partner.</summary>
    public static int Compare(in TriggerPair x, in TriggerPair y)
    {
        var c = x._aId.CompareTo(y._aId);
        return c != 0 ? c : x._bId.CompareTo(y._bId);
    }
}
