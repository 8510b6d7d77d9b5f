using System.Numerics;
using System.Runtime.CompilerServices;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tweening;

/// <summary>
/// Runs the position shakes of one object after every other after-frame hook (so a camera that follows its
/// target in the same hook is shaken where it ends up). The shakes share one centre: the position the object
/// would have without them.
/// </summary>
[ExecutionOrder(int.MaxValue)]
internal sealed class PositionShaker : Behaviour
{
    // Room for a few at once from the start, and a few made ready, so a hit that shakes the camera makes nothing
    // mid-round.
    private const int Ready = 4;
    private readonly List<Shake> _shakes = new(Ready);
    private readonly Stack<Shake> _spare = new(Ready);
    private Vector3 _centre;
    private Vector3 _written;
    private int _nextId;

    public PositionShaker()
    {
        for (var i = 0; i < Ready; i++)
        {
            _spare.Push(new Shake());
        }
    }

    internal ShakeHandle Begin(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        if (_shakes.Count == 0)
        {
            _centre = Transform.LocalPosition;
            _written = _centre;
        }
        var shake = _spare.Count > 0 ? _spare.Pop() : new Shake();
        shake.Start(++_nextId, Math.Max(duration, 0f), strength, vibrato, randomness, fadeOut, Random);
        _shakes.Add(shake);
        return new ShakeHandle(this, shake.Id);
    }

    internal bool IsPlaying(int id) => IsAlive && IndexOf(id) >= 0;

    internal void Kill(int id)
    {
        if (!IsAlive)
        {
            return;
        }
        var i = IndexOf(id);
        if (i < 0)
        {
            return;
        }
        Follow();
        _spare.Push(_shakes[i]);
        _shakes.RemoveAt(i);
        Apply();
    }

    private int IndexOf(int id)
    {
        for (var i = 0; i < _shakes.Count; i++)
        {
            if (_shakes[i].Id == id)
            {
                return i;
            }
        }
        return -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected internal override void LateUpdate()
    {
        if (_shakes.Count == 0)
        {
            return;
        }
        Follow();
        var dt = Time.DeltaTime;
        for (var i = _shakes.Count - 1; i >= 0; i--)
        {
            if (_shakes[i].Advance(dt))
            {
                _spare.Push(_shakes[i]);
                _shakes.RemoveAt(i);
            }
        }
        Apply();
    }

    /// <summary>Someone else moved the object since our last write: that is the new centre.</summary>
    private void Follow()
    {
        var now = Transform.LocalPosition;
        if (_shakes.Count > 0 && now != _written)
        {
            _centre = now;
        }
    }

    private void Apply()
    {
        var offset = Vector3.Zero;
        foreach (var s in _shakes)
        {
            offset += s.Offset;
        }
        // With no shake left the centre itself is written, not centre plus a sum of zeros.
        _written = _shakes.Count == 0 ? _centre : _centre + offset;
        Transform.LocalPosition = _written;
    }
}
