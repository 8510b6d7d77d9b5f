namespace Ringfall.Engine.Tweening;

/// <summary>A running position shake. A stale handle (the shake ended) does nothing.</summary>
public readonly struct ShakeHandle
{
    private readonly PositionShaker? _shaker;
    private readonly int _id;

    internal ShakeHandle(PositionShaker shaker, int id)
    {
        _shaker = shaker;
        _id = id;
    }

    public bool IsPlaying => _shaker is not null && _shaker.IsPlaying(_id);

    /// <summary>Stops the shake at once; its offset goes and the object returns to where the shakes are centred.</summary>
    public void Kill() => _shaker?.Kill(_id);
}
