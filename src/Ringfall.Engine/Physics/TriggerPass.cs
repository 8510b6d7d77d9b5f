using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Physics;

/// <summary>
/// The engine's own trigger pass, run after every step of the dynamics: triggers take their objects' pose, a grid
/// of arena geometry (rebuilt only when it changes) and each trigger's list of possible partners among what moves
/// find the candidates, exact tests keep the overlapping pairs, and each pair's phase, kept on its entry in the
/// finding trigger's list, tells exits, enters and stays apart. Pairs last for many steps and things move little in
/// one, so a partner list is kept between steps and looked up again, in a grid of slack boxes, only around volumes
/// that moved out of theirs. Triggers stay out of the library's world: its solver would only filter them out.
/// </summary>
internal sealed class TriggerPass
{
    // How far a volume may move before its neighbours are looked up again: a walking combatant a dozen steps or so.
    private const float Slack = 1f;

    // A volume that leaves its slack box within this many passes of getting it gets this much room instead.
    private const int FastMoverPasses = 10;
    private const float FastSlack = 2f;

    // Every this many passes the objects' hooks are looked at again, so stays go unsent again once their listeners are gone.
    private const int HooksRecount = 64;

    // Room in a trigger's partner list when it is taken in.
    private const int NearRoom = 40;

    // A kept exact answer is trusted only this far from the edge of overlap: far above rounding, far below a step's move.
    private const double SureMargin = 0.01;

    // A change of shape drifts a volume this far, past any kept answer.
    private const double ShapeChangeDrift = 1e9;

    // Volumes of one owner stay apart for this much drift: an owner changes only as a volume is built anew, with a
    // shape of its own that drifts it past this, and no walk or swing comes near it.
    private const double OwnersDrift = 1e8;

    private readonly Scene _scene;
    private readonly StaticGeometry _statics;
    private readonly List<ColliderProxy> _kinematics;
    private readonly List<Rigidbody> _bodies;
    private readonly List<ColliderProxy> _triggers = [];

    // Every trigger given a partner list here, taken in now or before, whose list goes back on the shelf with the pass.
    private readonly List<ColliderProxy> _listed = [];
    private readonly TriggerGrid _movingGrid = new();
    private readonly TriggerGrid _staticGrid = new();
    private readonly List<ColliderProxy> _movers = [];
    private readonly List<ColliderProxy> _candidates = [];
    private readonly List<ColliderProxy> _hits = [];
    // This step's exits, the pairs of last step's that parted; enters (and stays, when someone may hear them) in the order found.
    private readonly List<TriggerPair> _exits = [];
    private readonly List<TriggerPair> _nextPairs = [];

    // Pairs of triggers taken out since the last pass (their lists go with them), exiting at the next one.
    private readonly List<TriggerPair> _pendingExits = [];

    // Stays materialised for a step in which someone started listening to them partway through, and those of
    // triggers taken out during this step's delivery, while someone listens to stays.
    private readonly List<TriggerPair> _lateStays = [];
    private readonly List<TriggerPair> _removedStays = [];
    private bool _delivering;
    private bool _exitsUnsorted;
    private int _pairCount;
    private readonly List<ColliderProxy> _movedOut = [];

    // Whether every volume in the grid of what moves is still in the pass and every one that stayed in its slack box is in the grid.
    private bool _movingGridWhole;
    private NearEntry[] _oldNear = new NearEntry[NearRoom];

    // What the pass reads of every volume taking part, side by side by slot, so a walk over a partner list reads
    // one compact array rather than a proxy scattered in memory for every entry. A slot is let go of when its
    // volume sits a pass out, after every slot of that pass was given, so it is given again only in a later pass,
    // once every list that named it has been walked and has dropped it.
    private NearView[] _views = new NearView[NearRoom];
    private StepView[] _steps = new StepView[NearRoom];
    private ColliderProxy?[] _slotted = new ColliderProxy?[NearRoom];
    private int _slotsUsed;
    private int _liveSlots;
    // Slots let go of, the last one given first; as long as the views, so letting go never grows it mid-round.
    private int[] _freeSlots = new int[NearRoom];
    private int _freeCount;
    private int _slotOwner = NextEpoch();
    private int _staticGridVersion = -1;
    private int _pass;

    // Epochs are unique across passes, so a volume's slack box and partner list from another world never count here.
    private static int s_epochs;
    private static readonly Comparison<TriggerPair> s_byFinder = (x, y) => TriggerPair.Compare(in x, in y);
    private int _epoch = NextEpoch();
    private LayerMatrix? _matrix;
    private int _matrixVersion;
    private bool _staleLists;

    // Whether some volume's object listened to stays when the pass began, and the count of stay listeners added then;
    // the hooks of the volumes' objects, and when every object was last looked at.
    private bool _staysHeard;
    private int _listenersAdded = -1;
    private HookMask _hooks;
    private int _hooksStamp;
    private int _hooksPass;
    private int _staticStamp;

    /// <param name="kinematics">The world's kinematic solids, read at every pass.</param>
    /// <param name="bodies">The world's dynamic bodies, whose shapes are read at every pass.</param>
    public TriggerPass(Scene scene, StaticGeometry statics, List<ColliderProxy> kinematics, List<Rigidbody> bodies)
    {
        _scene = scene;
        _statics = statics;
        _kinematics = kinematics;
        _bodies = bodies;
    }

    /// <summary>Overlapping pairs found by the last pass.</summary>
    public int PairCount => _pairCount;

    /// <summary>Takes a trigger in at its place by registration, so the pass keeps finding pairs in that order.</summary>
    public void Add(ColliderProxy trigger)
    {
        var i = _triggers.Count;
        while (i > 0 && _triggers[i - 1].Id > trigger.Id)
        {
            i--;
        }
        _triggers.Insert(i, trigger);
        trigger.NearEpoch = 0;
        _staleLists = true;
        // Room for a crowd around it, made now, so a list that fills up as the crowd gathers does not grow mid-round.
        if (trigger.Near.Length < NearRoom)
        {
            trigger.Near = NearShelf.Take(NearRoom);
            _listed.Add(trigger);
        }
    }

    /// <summary>Its pairs exit at the next pass (or never enter, when they were found in this one).</summary>
    public void Remove(ColliderProxy trigger)
    {
        _triggers.Remove(trigger);
        for (var k = 0; k < trigger.NearCount; k++)
        {
            if (trigger.Near[k].Paired)
            {
                _pendingExits.Add(new TriggerPair(trigger, trigger.Near[k].Other));
                if (_delivering && _staysHeard && !trigger.Near[k].Entered)
                {
                    // Listed, were anyone to hear it: kept for a listener added later in this delivery.
                    _removedStays.Add(new TriggerPair(trigger, trigger.Near[k].Other) { Stay = true });
                }
            }
        }
        Array.Clear(trigger.Near, 0, trigger.NearCount);
        trigger.NearCount = 0;
        trigger.NearEpoch = 0;
    }

    public void Clear()
    {
        foreach (var trigger in _triggers)
        {
            Array.Clear(trigger.Near, 0, trigger.NearCount);
            trigger.NearCount = 0;
        }
        // The world goes with the pass: every list it handed out is done with.
        foreach (var trigger in _listed)
        {
            NearShelf.Give(trigger.Near);
            trigger.Near = [];
            trigger.NearCount = 0;
        }
        _listed.Clear();
        _epoch = NextEpoch();
        _slotOwner = NextEpoch();
        Array.Clear(_slotted);
        _slotsUsed = 0;
        _liveSlots = 0;
        _freeCount = 0;
        _triggers.Clear();
        _exits.Clear();
        _nextPairs.Clear();
        _pendingExits.Clear();
        _lateStays.Clear();
        _removedStays.Clear();
        _pairCount = 0;
    }

    /// <summary>A trigger's pose and box in the library's types, from its last synced pose.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Place(ColliderProxy p)
    {
        p.TriggerPosition = p.Position.ToJ();
        p.TriggerOrientation = p.Rotation.ToJ();
        ShapeBox.Calculate(p.Shape, p.TriggerOrientation, p.TriggerPosition, out p.TriggerBox);
        p.Placed = true;
    }

    /// <summary>Collider settings reach the pass when they change (<paramref name="settingsChanged"/>), so a step reads only transforms.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Sync(ColliderProxy p, bool settingsChanged)
    {
        p.GetWorldPose(out var position, out var rotation, out var scale);
        var resized = settingsChanged || scale != p.Scale;
        if (!resized && position == p.Position && rotation == p.Rotation)
        {
            return;
        }
        if (resized)
        {
            var c = p.Collider;
            c.ResizeShape(p.Shape, scale);
            p.Scale = scale;
            p.Version = c.Version;
        }
        p.Position = position;
        p.Rotation = rotation;
        Place(p);
    }

    /// <summary>
    /// Grows the pass's lists with the world rather than when a step first needs the room, so steps do not
    /// allocate: room for every volume as a candidate and for two pairs a volume.
    /// </summary>
    public void Reserve(int volumes)
    {
        if (_candidates.Capacity >= volumes)
        {
            return;
        }
        var room = Math.Max(volumes, _candidates.Capacity * 2);
        _candidates.Capacity = room;
        _hits.Capacity = room;
        _movers.Capacity = room;
        _movedOut.Capacity = room;
        _exits.Capacity = Math.Max(_exits.Capacity, room * 2);
        _nextPairs.Capacity = Math.Max(_nextPairs.Capacity, room * 2);
        _movingGrid.Reserve(room);
        _staticGrid.Reserve(room);
        // Slots and the copy of a partner list grow here, as volumes join, rather than in the middle of a step.
        if (_views.Length < room)
        {
            Array.Resize(ref _views, room);
            Array.Resize(ref _steps, room);
            Array.Resize(ref _slotted, room);
            Array.Resize(ref _freeSlots, room);
        }
        if (_oldNear.Length < room)
        {
            _oldNear = new NearEntry[room];
        }
    }

    /// <summary>
    /// Finds every overlapping pair with at least one trigger and delivers, in this order: exits of the pairs
    /// that parted (or lost a volume) in the order they were found last step, then enters and stays in the
    /// order found now (triggers by registration, their partners by registration). The order never depends on
    /// where things stand in the broad phase. A pair's phase is kept on its entry in the finding trigger's list,
    /// so a pair that simply goes on costs no more than its test, unless someone listens to stays.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Run()
    {
        SyncTriggers();
        FindPairs();
        DeliverExits();
        DeliverEntersAndStays();
    }

    /// <summary>
    /// Triggers take their objects' pose after the dynamics, so the pass sees exactly where everything is now. A
    /// trigger whose object and those above it have not changed since its pose was last taken keeps it (a pick-up
    /// lying on the floor); all are checked before any is marked, since triggers share the transforms above them:
    /// a mark made after a move must not pass for one made before it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SyncTriggers()
    {
        var triggers = _triggers;
        for (var i = 0; i < triggers.Count; i++)
        {
            var p = triggers[i];
            p.PoseKept = p.Transform.StillForTriggers;
        }
        for (var i = 0; i < triggers.Count; i++)
        {
            var p = triggers[i];
            if (!p.PoseKept)
            {
                Sync(p, settingsChanged: false);
                p.Transform.MarkStillForTriggers();
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindPairs()
    {
        var matrix = _scene.Runtime.LayerMatrix;
        _nextPairs.Clear();
        _exits.Clear();
        _exitsUnsorted = false;
        _pairCount = 0;
        _pass++;
        // Arena geometry is sorted in only when it changes, and then every list is made anew; what moves, when it leaves its slack box.
        if (_staticGridVersion != _statics.Version)
        {
            _staticGrid.Build(_statics.Members);
            _staticGridVersion = _statics.Version;
            _staticStamp = NextEpoch();
            _epoch = NextEpoch();
            foreach (var p in _statics.Members)
            {
                if (p.SlotOwner != _slotOwner)
                {
                    TakeSlot(p);
                }
                ref var view = ref _views[p.Slot];
                // The box the grid took, so the lists test what a query of the grid would.
                _steps[p.Slot].StepBox = view.SlackBox = p.Body is null ? p.TriggerBox : p.Shape.WorldBoundingBox;
                view.SlackPass = _pass;
                view.StaticStamp = _staticStamp;
                view.LayerBit = LayerMatrix.BitOf(p.Layer);
                view.IsTrigger = p.IsTrigger;
            }
        }
        if (!ReferenceEquals(matrix, _matrix) || matrix.Version != _matrixVersion)
        {
            _matrix = matrix;
            _matrixVersion = matrix.Version;
            _epoch = NextEpoch();
        }
        CollectMovers();
        if (_liveSlots > _movers.Count + _statics.Members.Count)
        {
            LetGoOfSlots();
        }
        RefreshNear(matrix);
        _movers.Clear();
        foreach (var trigger in _triggers)
        {
            // Many triggers are found by others and find nothing themselves (a blade, younger than all it meets).
            if (trigger.NearCount > 0)
            {
                GatherNear(trigger, matrix.MaskOf(trigger.Layer));
            }
        }
        // Pairs of triggers taken out that were not found again exit with the rest.
        foreach (var pair in _pendingExits)
        {
            AddExit(pair.A, pair.B);
        }
        _pendingExits.Clear();
        if (_exitsUnsorted)
        {
            _exits.Sort(s_byFinder);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddExit(ColliderProxy a, ColliderProxy b)
    {
        var pair = new TriggerPair(a, b);
        if (_exits.Count > 0 && TriggerPair.Compare(_exits[^1], pair) > 0)
        {
            _exitsUnsorted = true;
        }
        _exits.Add(pair);
    }

    /// <summary>
    /// Whether either side's object listens to stays. Only a listener added since the pass began gives an object a
    /// stay hook, and delivery then reads the stays off the lists (<see cref="DeliverWithLateStays"/>): a stay
    /// nobody listens to is not listed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool StayHeard(ColliderProxy trigger, ColliderProxy other) =>
        ((trigger.GameObject.TriggerHooks | other.GameObject.TriggerHooks) & HookMask.TriggerStay) != 0;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SettleChange(ColliderProxy trigger, ColliderProxy other, ref NearEntry entry, bool now)
    {
        entry.Entered = false;
        if (now == entry.Paired)
        {
            // Entered last step, goes on now.
            if (now && _staysHeard && StayHeard(trigger, other))
            {
                _nextPairs.Add(new TriggerPair(trigger, other) { Stay = true });
            }
            return;
        }
        entry.Paired = now;
        if (!now)
        {
            AddExit(trigger, other);
            return;
        }
        if (_pendingExits.Count > 0 && TakePending(trigger, other))
        {
            if (_staysHeard && StayHeard(trigger, other))
            {
                _nextPairs.Add(new TriggerPair(trigger, other) { Stay = true });
            }
            return;
        }
        entry.Entered = true;
        _nextPairs.Add(new TriggerPair(trigger, other));
    }

    /// <summary>Whether the pair was waiting to exit, its trigger having been taken out and put back; it no longer is.</summary>
    private bool TakePending(ColliderProxy a, ColliderProxy b)
    {
        for (var i = 0; i < _pendingExits.Count; i++)
        {
            if (ReferenceEquals(_pendingExits[i].A, a) && ReferenceEquals(_pendingExits[i].B, b))
            {
                _pendingExits.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    private static int NextEpoch() => Interlocked.Increment(ref s_epochs);

    /// <summary>A slot for a volume taking part that has none here (callers look), with nothing read of it yet.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TakeSlot(ColliderProxy p)
    {
        int slot;
        if (_freeCount > 0)
        {
            slot = _freeSlots[--_freeCount];
        }
        else
        {
            slot = _slotsUsed++;
            if (slot == _views.Length)
            {
                Array.Resize(ref _views, slot * 2);
                Array.Resize(ref _steps, slot * 2);
                Array.Resize(ref _slotted, slot * 2);
                Array.Resize(ref _freeSlots, slot * 2);
            }
        }
        p.Slot = slot;
        p.SlotOwner = _slotOwner;
        _slotted[slot] = p;
        _views[slot] = new NearView { Id = p.Id };
        _steps[slot] = default;
        _liveSlots++;
    }

    /// <summary>The slots of volumes that took no part in this pass go back, to be given again from the next one on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LetGoOfSlots()
    {
        for (var slot = 0; slot < _slotsUsed; slot++)
        {
            var p = _slotted[slot];
            ref readonly var view = ref _views[slot];
            if (p is null || view.MemberPass == _pass || view.StaticStamp == _staticStamp)
            {
                continue;
            }
            p.SlotOwner = 0;
            _slotted[slot] = null;
            // Every entry naming it is dropped in this pass: it meets nothing, and no kept answer about it holds.
            _steps[slot].Drift = double.NaN;
            _freeSlots[_freeCount++] = slot;
            _liveSlots--;
        }
    }

    /// <summary>
    /// Everything that moves, with its box of this step; those that left their slack box (or are new to the pass,
    /// or changed layer or trigger setting, or sat a step out) get a fresh one and are listed as moved out.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CollectMovers()
    {
        // Read before the hooks, so a listener added after this moves it. An object gains a stay hook only with a
        // listener added, so while none is, only volumes new to the pass are looked at; what went away still counts
        // until every object is looked at again, which only delivers stays to objects that check for themselves.
        var listenersAdded = GameObject.StayListenersAdded;
        var lookAtAll = listenersAdded != _listenersAdded || _staticStamp != _hooksStamp || _pass - _hooksPass >= HooksRecount;
        if (lookAtAll)
        {
            _hooksStamp = _staticStamp;
            _hooksPass = _pass;
            _hooks = HookMask.None;
            foreach (var p in _statics.Members)
            {
                var staticHooks = p.GameObject.TriggerHooks;
                _hooks |= staticHooks;
                if (p.SlotOwner == _slotOwner)
                {
                    _views[p.Slot].StayHooked = (staticHooks & HookMask.TriggerStay) != 0;
                }
            }
        }
        _listenersAdded = listenersAdded;
        var hooks = _hooks;
        _movers.Clear();
        _movers.AddRange(_triggers);
        _movers.AddRange(_kinematics);
        foreach (var rb in _bodies)
        {
            _movers.AddRange(rb.Shapes);
        }
        _movedOut.Clear();
        var gridStamp = _movingGrid.BuildStamp;
        var inGrid = 0;
        var whole = true;
        var movers = _movers;
        for (var i = 0; i < movers.Count; i++)
        {
            var p = movers[i];
            if (p.SlotOwner != _slotOwner)
            {
                TakeSlot(p);
            }
            ref var view = ref _views[p.Slot];
            ref var step = ref _steps[p.Slot];
            var stayed = view.MemberPass == _pass - 1;
            if (lookAtAll || !stayed)
            {
                var own = p.GameObject.TriggerHooks;
                hooks |= own;
                view.StayHooked = (own & HookMask.TriggerStay) != 0;
            }
            step.StepBox = p.Body is null ? p.TriggerBox : p.Shape.WorldBoundingBox;
            view.MemberPass = _pass;
            var layerBit = LayerMatrix.BitOf(p.Layer);
            if (view.LayerBit != layerBit || view.IsTrigger != p.IsTrigger)
            {
                // Who meets it, and who finds it, changed: no kept answer about it may be trusted.
                view.LayerBit = layerBit;
                view.IsTrigger = p.IsTrigger;
                step.Drift += ShapeChangeDrift;
            }
            step.Drift += Advance(p, stayed);
            var gridded = view.GridStamp == gridStamp;
            inGrid += gridded ? 1 : 0;
            if (stayed && p.SlackEpoch == _epoch && p.SlackLayer == p.Layer && p.SlackIsTrigger == p.IsTrigger
                && ReferenceEquals(p.SlackAttachment, p.Attachment) && Inside(in step.StepBox, in view.SlackBox))
            {
                whole &= gridded;
                continue;
            }
            // A volume that keeps leaving its slack box soon (a swung blade) is given more room.
            var room = stayed && _pass - view.SlackPass <= FastMoverPasses ? FastSlack : Slack;
            view.SlackPass = _pass;
            view.SlackBox = new JBoundingBox(step.StepBox.Min - new JVector(room), step.StepBox.Max + new JVector(room));
            p.SlackEpoch = _epoch;
            p.SlackLayer = p.Layer;
            p.SlackIsTrigger = p.IsTrigger;
            p.SlackAttachment = p.Attachment;
            _movedOut.Add(p);
        }
        _hooks = hooks;
        _staysHeard = (hooks & HookMask.TriggerStay) != 0;
        _movingGridWhole = whole && gridStamp != 0 && inGrid == _movingGrid.LiveCount;
    }

    /// <summary>
    /// A ball's, a capsule's or a cylinder's form for this pass, and its drift: how far any of its points may have
    /// moved since the last pass (answers need the last one; a volume back from a step away, or of another shape,
    /// drifts past all, and one of any other shape keeps no answers). A round volume's points lie within its radius
    /// of its segment, so they move no further than the segment's ends and the radius do; a cylinder's lie on its
    /// axis plus a spoke across it no longer than the radius, and a spoke also turns with the axis.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private double Advance(ColliderProxy p, bool stayed)
    {
        var shape = p.Shape;
        var cylinder = shape is CylinderShape;
        if (!cylinder && shape is not (SphereShape or CapsuleShape))
        {
            // No answer about it is kept; its form is worked out when a test needs it.
            return ShapeChangeDrift;
        }
        ref var form = ref p.Form;
        var known = stayed && p.FormPass == _pass - 1 && (form.IsRound || cylinder) && ReferenceEquals(form.Shape, shape);
        var placed = p.Placed;
        p.Placed = false;
        if (known && !placed && p.Body is null)
        {
            // A trigger neither moved nor resized: its form is the one worked out at the last pass.
            p.FormPass = _pass;
            return 0.0;
        }
        var from = form.From;
        var to = form.To;
        var radius = form.Radius;
        var axis = form.Axis;
        ExactForm.Set(p, ref form);
        p.FormPass = _pass;
        if (!known)
        {
            return ShapeChangeDrift;
        }
        // The farther end by one root: a root is exact and keeps the order of what it is taken of.
        var moved = MathF.Sqrt(Math.Max(Vector3.DistanceSquared(from, form.From), Vector3.DistanceSquared(to, form.To))) + Math.Abs(form.Radius - radius);
        return cylinder ? moved + Math.Max(radius, form.Radius) * Vector3.Distance(axis, form.Axis) : moved;
    }

    /// <summary>
    /// Keeps every trigger's partner list holding every volume it may meet whose slack box touches its own (arena
    /// geometry, kept still, has its box for a slack box): a volume that moved out is looked up among the slack
    /// boxes once, taking its own partners anew (a trigger) and joining the lists of the triggers that find it.
    /// When most moved, or the epoch began, every list is made anew.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RefreshNear(LayerMatrix matrix)
    {
        if (_movedOut.Count == 0 && !_staleLists)
        {
            return;
        }
        if (!MoveInMovingGrid())
        {
            _movingGrid.Build(_movers, _views);
        }
        if (_movedOut.Count * 2 > _movers.Count)
        {
            foreach (var trigger in _triggers)
            {
                LookUp(trigger, matrix.MaskOf(trigger.Layer));
            }
        }
        else
        {
            if (_staleLists)
            {
                foreach (var trigger in _triggers)
                {
                    if (trigger.NearEpoch != _epoch)
                    {
                        LookUp(trigger, matrix.MaskOf(trigger.Layer));
                    }
                }
            }
            foreach (var moved in _movedOut)
            {
                // The layers it meets are those of the triggers that find it too (the matrix is symmetric), but a
                // layer out of range meets everything, even one that meets nothing.
                var meets = matrix.MaskOf(moved.Layer);
                _candidates.Clear();
                _movingGrid.Query(_views[moved.Slot].SlackBox, int.MinValue, meets == 0 ? uint.MaxValue : meets, _candidates);
                var bit = LayerMatrix.BitOf(moved.Layer);
                foreach (var other in _candidates)
                {
                    if (other.IsTrigger && other.NearEpoch == _epoch && (!moved.IsTrigger || moved.Id > other.Id)
                        && (matrix.MaskOf(other.Layer) & bit) != 0 && !ColliderProxy.SameOwner(other, moved))
                    {
                        AddNear(other, moved);
                    }
                }
                if (moved.IsTrigger)
                {
                    _staticGrid.Query(_views[moved.Slot].SlackBox, moved.Id, meets, _candidates);
                    SetNear(moved, _candidates, moved.Id, meets);
                }
            }
        }
        _candidates.Clear();
        _hits.Clear();
        _staleLists = false;
    }

    /// <summary>
    /// The grid of what moves is built over slack boxes, which change only for the volumes that moved out: while
    /// the rest are as it took them, those take their new places apart, and the grid is built again only when
    /// too many did, or a volume left the pass.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool MoveInMovingGrid()
    {
        if (!_movingGridWhole || _movedOut.Count * 2 > _movers.Count)
        {
            return false;
        }
        foreach (var moved in _movedOut)
        {
            if (!_movingGrid.TryMove(moved, ref _views[moved.Slot]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A trigger's partner list made anew from both grids.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LookUp(ColliderProxy trigger, uint meets)
    {
        _candidates.Clear();
        ref readonly var slack = ref _views[trigger.Slot].SlackBox;
        _movingGrid.Query(slack, trigger.Id, meets, _candidates);
        _staticGrid.Query(slack, trigger.Id, meets, _candidates);
        SetNear(trigger, _candidates, trigger.Id, meets);
    }

    /// <summary>
    /// A trigger's partner list from a look-up: the volumes it finds (solids, younger triggers, on layers it meets, of
    /// another owner), by id. A volume whose owner changes is built anew and moves out of its slack box, so the lists
    /// it was left out of take it in again.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SetNear(ColliderProxy trigger, List<ColliderProxy> found, int selfId, uint meets)
    {
        _hits.Clear();
        foreach (var other in found)
        {
            if ((!other.IsTrigger || other.Id > selfId) && (meets & LayerMatrix.BitOf(other.Layer)) != 0 && !ColliderProxy.SameOwner(trigger, other))
            {
                InsertById(other);
            }
        }
        // Both lists run by id: a partner found again keeps its phase, and what its last test left if that was in
        // this epoch; one not found again cannot meet the trigger now, and exits if it was a pair.
        var oldCount = trigger.NearCount;
        var sameEpoch = trigger.NearEpoch == _epoch;
        if (_oldNear.Length < oldCount)
        {
            _oldNear = new NearEntry[Math.Max(oldCount, _oldNear.Length * 2)];
        }
        Array.Copy(trigger.Near, _oldNear, oldCount);
        var near = trigger.Near;
        if (near.Length < _hits.Count)
        {
            near = trigger.Near = new NearEntry[Math.Max(Math.Max(8, _hits.Count), near.Length * 2)];
        }
        var i = 0;
        for (var k = 0; k < _hits.Count; k++)
        {
            var other = _hits[k];
            while (i < oldCount && _oldNear[i].Other.Id < other.Id)
            {
                Part(trigger, in _oldNear[i++]);
            }
            if (i < oldCount && ReferenceEquals(_oldNear[i].Other, other))
            {
                ref readonly var old = ref _oldNear[i++];
                near[k] = sameEpoch && old.Slot == other.Slot ? old : new NearEntry(other) { Paired = old.Paired, Entered = old.Entered };
            }
            else
            {
                near[k] = new NearEntry(other);
            }
        }
        while (i < oldCount)
        {
            Part(trigger, in _oldNear[i++]);
        }
        Array.Clear(_oldNear, 0, oldCount);
        if (trigger.NearCount > _hits.Count)
        {
            Array.Clear(near, _hits.Count, trigger.NearCount - _hits.Count);
        }
        trigger.NearCount = _hits.Count;
        trigger.NearEpoch = _epoch;
        _hits.Clear();
    }

    /// <summary>An entry leaves a trigger's list: a pair exits.</summary>
    private void Part(ColliderProxy trigger, in NearEntry entry)
    {
        if (entry.Paired)
        {
            AddExit(trigger, entry.Other);
        }
    }

    /// <summary>Puts a volume into a trigger's partner list at its place by id, unless it is there already.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddNear(ColliderProxy trigger, ColliderProxy other)
    {
        var near = trigger.Near;
        var count = trigger.NearCount;
        int lo = 0, hi = count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            var id = near[mid].Other.Id;
            if (id == other.Id)
            {
                return;
            }
            if (id < other.Id)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        if (count == near.Length)
        {
            Array.Resize(ref near, Math.Max(8, count * 2));
            trigger.Near = near;
        }
        Array.Copy(near, lo, near, lo + 1, count - lo);
        near[lo] = new NearEntry(other);
        trigger.NearCount = count + 1;
    }

    /// <summary>
    /// A trigger's pairs of this step from its list, by id: the partners whose box touches its own and whose shape
    /// overlaps it. Entries that can no longer meet it while nothing moves out (gone from the pass, slack boxes
    /// apart, a layer it does not meet, an older trigger) leave the list; a change that could bring one back moves
    /// that volume out.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GatherNear(ColliderProxy trigger, uint meets)
    {
        var count = trigger.NearCount;
        // Nothing below grows the list or the slots, so the walk reads them without looking at their lengths.
        var near = trigger.Near.AsSpan(0, count);
        ref var steps = ref MemoryMarshal.GetArrayDataReference(_steps);
        ref var views = ref MemoryMarshal.GetArrayDataReference(_views);
        var kept = 0;
        var pairs = 0;
        ref readonly var own = ref Unsafe.Add(ref views, trigger.Slot);
        ref readonly var ownStep = ref Unsafe.Add(ref steps, trigger.Slot);
        var slack = own.SlackBox;
        var id = trigger.Id;
        var pass = _pass;
        var staticStamp = _staticStamp;
        var staysHeard = _staysHeard;
        var selfDrift = ownStep.Drift;
        var ownSlackPass = own.SlackPass;
        var ownStayHooked = own.StayHooked;
        StepView.Probe(in ownStep.StepBox, out var low, out var high);
        for (var k = 0; k < count; k++)
        {
            ref var current = ref near[k];
            var slot = current.Slot;
            ref readonly var step = ref Unsafe.Add(ref steps, slot);
            // Boxes that touch lie inside slack boxes that do.
            var touching = StepView.Touches(in step, low, high);
            // Not a number for a volume gone from the pass, failing every kept answer.
            var drift = selfDrift + step.Drift;
            // Read for every entry, so that the two common cases, a kept answer and boxes apart in slack boxes that
            // were found to touch, are told without a guess between them.
            ref readonly var view = ref Unsafe.Add(ref views, slot);
            var alive = (view.MemberPass == pass) | (view.StaticStamp == staticStamp);
            // Neither slack box was made anew since the entry was last found to be one that may meet the trigger:
            // it still is, as a change of layer or trigger setting makes a volume's slack box anew.
            var known = alive & (view.SlackPass < current.Known) & (ownSlackPass < current.Known);
            // A kept answer: the pair was tested as one that may meet, and a change of layer, trigger setting or
            // owner moves a volume past every kept answer, so only the answer is left to read.
            var keptAnswer = touching & (drift < current.Limit);
            bool now;
            if (keptAnswer | (known & !touching))
            {
                now = touching & current.Overlap;
            }
            else
            {
                if (!known)
                {
                    if (!alive || (!touching && !Touch(in view.SlackBox, in slack))
                        || (view.IsTrigger && view.Id <= id) || (meets & view.LayerBit) == 0)
                    {
                        Part(trigger, in current);
                        continue;
                    }
                    // Found now to be one that may meet the trigger; it stays so until a slack box is made anew.
                    current.Known = pass + 1;
                }
                now = touching && Answer(trigger, ref current, drift);
            }
            pairs += now ? 1 : 0;
            if (now != current.Paired || current.Entered)
            {
                SettleChange(trigger, current.Other, ref current, now);
            }
            else if (now && staysHeard && (ownStayHooked | view.StayHooked))
            {
                _nextPairs.Add(new TriggerPair(trigger, current.Other) { Stay = true });
            }
            if (kept != k)
            {
                near[kept] = current;
            }
            kept++;
        }
        _pairCount += pairs;
        if (kept < count)
        {
            near[kept..].Clear();
            trigger.NearCount = kept;
        }
    }

    /// <summary>The answer for an entry whose boxes touch and whose kept answer, if any, no longer holds: a test's, kept for as long as it is sure.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Answer(ColliderProxy trigger, ref NearEntry entry, double drift)
    {
        var other = entry.Other;
        if (ColliderProxy.SameOwner(trigger, other))
        {
            // Taken in before a change of owner: an answer kept like a test's, so it is not looked at again step after step.
            entry.Overlap = false;
            entry.Limit = drift + OwnersDrift;
            return false;
        }
        if (drift < entry.Limit)
        {
            return entry.Overlap;
        }
        var overlap = Overlap(trigger, other, out var edge);
        entry.Overlap = overlap;
        entry.Limit = drift + edge;
        return overlap;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Inside(in JBoundingBox box, in JBoundingBox outer) =>
        box.Min.X >= outer.Min.X && box.Min.Y >= outer.Min.Y && box.Min.Z >= outer.Min.Z
        && box.Max.X <= outer.Max.X && box.Max.Y <= outer.Max.Y && box.Max.Z <= outer.Max.Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Touch(in JBoundingBox a, in JBoundingBox b) =>
        (a.Min.X <= b.Max.X) & (a.Max.X >= b.Min.X) & (a.Min.Y <= b.Max.Y) & (a.Max.Y >= b.Min.Y) & (a.Min.Z <= b.Max.Z) & (a.Max.Z >= b.Min.Z);

    /// <summary>Partners are tested in registration order; a trigger meets only a handful, so sorting them in as they come is cheapest.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void InsertById(ColliderProxy other)
    {
        var i = _hits.Count;
        _hits.Add(other);
        while (i > 0 && _hits[i - 1].Id > other.Id)
        {
            _hits[i] = _hits[i - 1];
            i--;
        }
        _hits[i] = other;
    }

    /// <param name="edge">How much drift the answer is sure to survive: none, unless the test gave a distance to go by.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Overlap(ColliderProxy a, ColliderProxy b, out double edge)
    {
        ref readonly var fa = ref FormOf(a);
        ref readonly var fb = ref FormOf(b);
        if (OverlapTests.TryGap(in fa, in fb, out var overlap, out var gap))
        {
            // Kept clear of the edge by far more than rounding, so a kept answer is the one the test would give.
            edge = Math.Abs(gap) - SureMargin;
            return overlap;
        }
        edge = double.NegativeInfinity;
        if (OverlapTests.TryOverlap(in fa, in fb, out overlap))
        {
            return overlap;
        }
        return NarrowPhase.Overlap(a.Shape, b.Shape, a.WorldOrientation, b.WorldOrientation, a.WorldPosition, b.WorldPosition);
    }

    /// <summary>A volume in many pairs is read once a pass; nothing moves between the tests of one pass.</summary>
    private ref readonly ExactForm FormOf(ColliderProxy p)
    {
        if (p.FormPass != _pass)
        {
            ExactForm.Set(p, ref p.Form);
            p.FormPass = _pass;
        }
        return ref p.Form;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DeliverExits()
    {
        _delivering = true;
        foreach (var pair in _exits)
        {
            Send(TriggerPhase.Exit, pair);
        }
        _exits.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DeliverEntersAndStays()
    {
        for (var i = 0; i < _nextPairs.Count; i++)
        {
            if (GameObject.StayListenersAdded != _listenersAdded)
            {
                // Someone started listening to stays partway through: the stays from here on are heard as well.
                DeliverWithLateStays(i);
                _delivering = false;
                return;
            }
            Deliver(_nextPairs[i]);
        }
        if (GameObject.StayListenersAdded != _listenersAdded)
        {
            DeliverWithLateStays(_nextPairs.Count);
        }
        _delivering = false;
        _removedStays.Clear();
    }

    /// <summary>
    /// The pairs listed from <paramref name="from"/> on and, in their order among them, every other stay found
    /// after the last pair already delivered, read off the lists of the triggers still in the pass. Those of a
    /// trigger taken out since the pass are heard only if someone listened to stays when it began, as then they
    /// would have been listed had anyone heard them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DeliverWithLateStays(int from)
    {
        _lateStays.Clear();
        var after = from > 0 ? _nextPairs[from - 1] : default;
        foreach (var trigger in _triggers)
        {
            for (var k = 0; k < trigger.NearCount; k++)
            {
                ref readonly var entry = ref trigger.Near[k];
                if (entry.Paired && !entry.Entered)
                {
                    AddLateStay(new TriggerPair(trigger, entry.Other) { Stay = true }, from, in after);
                }
            }
        }
        if (_removedStays.Count > 0)
        {
            foreach (var stay in _removedStays)
            {
                AddLateStay(stay, from, in after);
            }
            _removedStays.Clear();
            _lateStays.Sort(s_byFinder);
        }
        int i = from, j = 0;
        while (i < _nextPairs.Count || j < _lateStays.Count)
        {
            var order = j == _lateStays.Count ? -1 : i == _nextPairs.Count ? 1 : TriggerPair.Compare(_nextPairs[i], _lateStays[j]);
            if (order <= 0)
            {
                // A stay someone heard when the pass began is listed already.
                j += order == 0 ? 1 : 0;
                Deliver(_nextPairs[i++]);
            }
            else
            {
                Deliver(_lateStays[j++]);
            }
        }
        _lateStays.Clear();
    }

    private void AddLateStay(TriggerPair stay, int from, in TriggerPair after)
    {
        if (from == 0 || TriggerPair.Compare(in stay, in after) > 0)
        {
            _lateStays.Add(stay);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Deliver(TriggerPair pair)
    {
        if (pair.Stay && !_staysHeard && GameObject.StayListenersAdded == _listenersAdded)
        {
            // Nobody can hear it: no object listened to stays when the pass began, and none has started since.
            return;
        }
        if (!pair.A.Registered || !pair.B.Registered)
        {
            // A callback earlier in this step took a volume out: a new pair never starts, an old one exits next step.
            if (!pair.Stay)
            {
                Withhold(pair.A, pair.B);
            }
            return;
        }
        Send(pair.Stay ? TriggerPhase.Stay : TriggerPhase.Enter, pair);
    }

    /// <summary>A pair whose enter was withheld is no pair: it does not exit, and enters should it be found again.</summary>
    private void Withhold(ColliderProxy a, ColliderProxy b)
    {
        var near = a.Near;
        for (var k = 0; k < a.NearCount; k++)
        {
            if (ReferenceEquals(near[k].Other, b))
            {
                near[k].Paired = false;
                near[k].Entered = false;
                return;
            }
        }
        // Its trigger was taken out, and put the pair among those waiting to exit.
        TakePending(a, b);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Send(TriggerPhase phase, TriggerPair pair)
    {
        Send(phase, pair.A, pair.B);
        Send(phase, pair.B, pair.A);
    }

    /// <summary>Destroyed or hidden objects hear nothing; the other side is still told.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Send(TriggerPhase phase, ColliderProxy self, ColliderProxy other)
    {
        var go = self.GameObject;
        // Most pairs only stay, and hardly anything listens to stays: an object with no one to tell costs one test.
        if ((go.TriggerHooks & HookOf(phase)) != 0 && go.IsAlive && go.ActiveInHierarchy)
        {
            _scene.SendTrigger(phase, self.Collider, other.Collider);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static HookMask HookOf(TriggerPhase phase) => phase switch
    {
        TriggerPhase.Enter => HookMask.TriggerEnter,
        TriggerPhase.Stay => HookMask.TriggerStay,
        _ => HookMask.TriggerExit,
    };
}
