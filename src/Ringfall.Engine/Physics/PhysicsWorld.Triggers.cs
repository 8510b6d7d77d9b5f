using Jitter2.Collision;

namespace Ringfall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly Comparison<ColliderProxy> s_byId = static (a, b) => a.Id.CompareTo(b.Id);

    private readonly TriggerGrid _movingGrid = new();
    private readonly TriggerGrid _staticGrid = new();
    private readonly List<ColliderProxy> _movers = [];
    private readonly List<ColliderProxy> _candidates = [];
    private readonly List<ColliderProxy> _hits = [];
    private readonly List<int> _exits = [];
    private List<TriggerPair> _pairs = [];
    private List<TriggerPair> _nextPairs = [];
    private int _staticGridVersion = -1;

    /// <summary>
    /// Finds every overlapping pair with at least one trigger and delivers, in this order: exits of the pairs
    /// that parted (or lost a volume) in the order they were found last step, then enters and stays in the
    /// order found now (triggers by registration, their partners by registration). The order never depends on
    /// where things stand in the broad phase.
    /// </summary>
    private void RunTriggerPass()
    {
        SyncTriggers();
        FindPairs();
        MatchPairs();
        DeliverExits();
        DeliverEntersAndStays();
        KeepPairs();
    }

    /// <summary>
    /// Grows the trigger pass's lists with the world rather than when a step first needs the room, so steps do
    /// not allocate: room for every volume as a candidate and for two pairs a volume.
    /// </summary>
    private void ReserveTriggerPass(int volumes)
    {
        if (_candidates.Capacity >= volumes)
        {
            return;
        }
        var room = Math.Max(volumes, _candidates.Capacity * 2);
        _candidates.Capacity = room;
        _hits.Capacity = room;
        _movers.Capacity = room;
        _exits.Capacity = Math.Max(_exits.Capacity, room * 2);
        _pairs.Capacity = Math.Max(_pairs.Capacity, room * 2);
        _nextPairs.Capacity = Math.Max(_nextPairs.Capacity, room * 2);
    }

    private void FindPairs()
    {
        var matrix = _scene.Runtime.LayerMatrix;
        _nextPairs.Clear();
        // Arena geometry is sorted in only when it changes; everything that moves, every step.
        if (_staticGridVersion != StaticVersion)
        {
            _staticGrid.Build(_statics);
            _staticGridVersion = StaticVersion;
        }
        _movers.Clear();
        _movers.AddRange(_triggers);
        _movers.AddRange(_kinematics);
        foreach (var rb in _bodies)
        {
            _movers.AddRange(rb.Shapes);
        }
        _movingGrid.Build(_movers);
        _movers.Clear();
        foreach (var trigger in _triggers)
        {
            var meets = matrix.MaskOf(trigger.Layer);
            _candidates.Clear();
            _movingGrid.Query(trigger.TriggerBox, trigger.Id, meets, _candidates);
            _staticGrid.Query(trigger.TriggerBox, trigger.Id, meets, _candidates);
            _hits.Clear();
            foreach (var other in _candidates)
            {
                // The grids have checked the layers.
                if (!SameOwner(trigger, other))
                {
                    _hits.Add(other);
                }
            }
            if (_hits.Count > 1)
            {
                _hits.Sort(s_byId);
            }
            foreach (var other in _hits)
            {
                if (Overlap(trigger, other))
                {
                    _nextPairs.Add(new TriggerPair(trigger, other));
                }
            }
        }
        _candidates.Clear();
        _hits.Clear();
    }

    private static bool Overlap(ColliderProxy a, ColliderProxy b)
    {
        if (OverlapTests.TryOverlap(a, b, out var overlap))
        {
            return overlap;
        }
        return NarrowPhase.Overlap(a.Shape, b.Shape, a.WorldOrientation, b.WorldOrientation, a.WorldPosition, b.WorldPosition);
    }

    /// <summary>Both steps list their pairs in the same order, so one walk over the two tells the enters, stays and exits apart.</summary>
    private void MatchPairs()
    {
        _exits.Clear();
        int i = 0, j = 0;
        while (i < _pairs.Count || j < _nextPairs.Count)
        {
            var order = i == _pairs.Count ? 1 : j == _nextPairs.Count ? -1 : TriggerPair.Compare(_pairs[i], _nextPairs[j]);
            if (order < 0)
            {
                if (!_pairs[i].Dropped)
                {
                    _exits.Add(i);
                }
                i++;
            }
            else if (order > 0)
            {
                j++;
            }
            else
            {
                // A pair whose enter was withheld enters now.
                var pair = _nextPairs[j];
                pair.Stay = !_pairs[i].Dropped;
                _nextPairs[j] = pair;
                i++;
                j++;
            }
        }
    }

    private void DeliverExits()
    {
        foreach (var index in _exits)
        {
            Send(TriggerPhase.Exit, _pairs[index]);
        }
        _exits.Clear();
    }

    private void DeliverEntersAndStays()
    {
        for (var i = 0; i < _nextPairs.Count; i++)
        {
            var pair = _nextPairs[i];
            if (!pair.A.Registered || !pair.B.Registered)
            {
                // A callback earlier in this step took a volume out: a new pair never starts, an old one exits next step.
                if (!pair.Stay)
                {
                    pair.Dropped = true;
                    _nextPairs[i] = pair;
                }
                continue;
            }
            Send(pair.Stay ? TriggerPhase.Stay : TriggerPhase.Enter, pair);
        }
    }

    /// <summary>This step's pairs become the ones the next step compares against.</summary>
    private void KeepPairs()
    {
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        _nextPairs.Clear();
    }

    private void Send(TriggerPhase phase, TriggerPair pair)
    {
        Send(phase, pair.A, pair.B);
        Send(phase, pair.B, pair.A);
    }

    /// <summary>Destroyed or hidden objects hear nothing; the other side is still told.</summary>
    private void Send(TriggerPhase phase, ColliderProxy self, ColliderProxy other)
    {
        var go = self.GameObject;
        if (go.IsAlive && go.ActiveInHierarchy)
        {
            _scene.SendTrigger(phase, self.Collider, other.Collider);
        }
    }
}
