using Jitter2.Collision;

namespace Ringfall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly Comparison<ColliderProxy> s_byId = static (a, b) => a.Id.CompareTo(b.Id);

    private readonly TriggerGrid _movingGrid = new();
    private readonly TriggerGrid _staticGrid = new();
    private readonly List<ColliderProxy> _movers = [];
    private readonly List<ColliderProxy> _candidates = [];
    private int _staticGridVersion = -1;
    private readonly List<ColliderProxy> _hits = [];
    private List<TriggerPair> _pairs = [];
    private List<TriggerPair> _nextPairs = [];
    private HashSet<ulong> _pairKeys = [];
    private HashSet<ulong> _nextKeys = [];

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
        DeliverExits();
        DeliverEntersAndStays();
        KeepPairs();
    }

    /// <summary>This step's pairs become the ones the next step compares against.</summary>
    private void KeepPairs()
    {
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        (_pairKeys, _nextKeys) = (_nextKeys, _pairKeys);
        _nextPairs.Clear();
        _nextKeys.Clear();
    }

    internal long CandidateCount;
    internal long NarrowCount;

    private void FindPairs()
    {
        var matrix = _scene.Runtime.LayerMatrix;
        _nextPairs.Clear();
        _nextKeys.Clear();
        // Arena geometry is sorted in only when it changes; everything that moves, every step.
        if (_staticGridVersion != StaticVersion)
        {
            _staticGrid.Build(_statics, filterLayers: false);
            _staticGridVersion = StaticVersion;
        }
        _movers.Clear();
        _movers.AddRange(_triggers);
        _movers.AddRange(_kinematics);
        foreach (var rb in _bodies)
        {
            _movers.AddRange(rb.Shapes);
        }
        _movingGrid.Build(_movers, filterLayers: true);
        _movers.Clear();
        foreach (var trigger in _triggers)
        {
            var layer = trigger.GameObject.Layer;
            var meets = matrix.MaskOf(layer);
            _candidates.Clear();
            _movingGrid.Query(trigger.TriggerBox, trigger.Id, meets, _candidates);
            var moving = _candidates.Count;
            _staticGrid.Query(trigger.TriggerBox, trigger.Id, meets, _candidates);
            CandidateCount += _candidates.Count;
            _hits.Clear();
            for (var k = 0; k < _candidates.Count; k++)
            {
                var other = _candidates[k];
                // The moving grid has checked the layers; the kept one cannot, as layers change.
                if (!SameOwner(trigger, other) && (k < moving || matrix.Meet(layer, other.GameObject.Layer)))
                {
                    _hits.Add(other);
                }
            }
            if (_hits.Count > 1)
            {
                _hits.Sort(s_byId);
            }
            NarrowCount += _hits.Count;
            foreach (var other in _hits)
            {
                if (Overlap(trigger, other))
                {
                    var pair = new TriggerPair(trigger, other);
                    if (_nextKeys.Add(pair.Key))
                    {
                        _nextPairs.Add(pair);
                    }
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

    private void DeliverExits()
    {
        foreach (var pair in _pairs)
        {
            if (!pair.Dropped && !_nextKeys.Contains(pair.Key))
            {
                Send(TriggerPhase.Exit, pair);
            }
        }
    }

    private void DeliverEntersAndStays()
    {
        for (var i = 0; i < _nextPairs.Count; i++)
        {
            var pair = _nextPairs[i];
            var stay = _pairKeys.Contains(pair.Key);
            if (!pair.A.Registered || !pair.B.Registered)
            {
                // A callback earlier in this step took a volume out: a new pair never starts, an old one exits next step.
                if (!stay)
                {
                    pair.Dropped = true;
                    _nextPairs[i] = pair;
                    _nextKeys.Remove(pair.Key);
                }
                continue;
            }
            Send(stay ? TriggerPhase.Stay : TriggerPhase.Enter, pair);
        }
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
