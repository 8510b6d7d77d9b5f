using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ringfall.Engine.Physics;

namespace Ringfall.Engine.Scenes;

/// <summary>
/// The behaviours of one scene in execution order, and the hooks owed to them: creation hooks held back while
/// a batch is open, before-first-frame hooks waiting for the next start point, and removals waiting for the
/// next flush. Creation and start passes walk a list taken out of the way, and frame-hook passes walk their list in
/// place, which meanwhile only gains behaviours that have not started; so a hook may add, enable, disable or destroy
/// behaviours without disturbing a pass, and the buffers are reused from frame to frame. Each per-frame
/// hook has its own list of the behaviours whose class has that hook, in the same order as the whole list, so
/// a pass never wades through the many behaviours (renderers, labels) that have none; and every type a search
/// has asked for keeps the list of its behaviours, so the searches done every frame look only at those.
/// </summary>
internal sealed class BehaviourList
{
    private static readonly Comparison<Behaviour> s_byOrder = CompareOrder;
    private static readonly Predicate<Behaviour> s_isRemoved = static b => b.RemovalPending || !b.IsAlive;

    private readonly Scene _scene;
    private readonly List<Behaviour> _items = [];
    private readonly List<Behaviour> _updates = [];
    private readonly List<Behaviour> _fixedUpdates = [];
    private readonly List<Behaviour> _lateUpdates = [];
    private readonly List<TypeIndex> _indices = [];

    // For each class of behaviour added since the first type list was made, the type lists it belongs in.
    private readonly Dictionary<Type, Matches> _indicesOf = [];
    private TypeIndex?[] _byType = [];
    // Sized for a crate's fragments and a character going in one frame, so a busy flush does not grow it.
    private readonly List<Behaviour> _removals = new(256);
    private readonly Stack<List<Behaviour>> _spareLists = new();
    private readonly SnapshotStack<Component> _components = new();
    private readonly SnapshotStack<GameObject> _children = new();
    // Past this many execution orders in one list, it is sorted.
    private const int MaxOrderPasses = 16;

    // The orders met in a list being put in order; the list in its new order and each one's order among those,
    // shared by the scenes of a thread (a scene's build would otherwise make them anew for every round).
    private readonly List<int> _orders = new(MaxOrderPasses + 1);
    [ThreadStatic]
    private static Behaviour[]? s_ordering;
    [ThreadStatic]
    private static int[]? s_places;
    private List<Behaviour> _awaitingAwake = [];
    private List<Behaviour> _awaitingStart = [];
    private int _batchDepth;

    // Destroyed behaviours still listed in the ordered lists, waiting for a compaction, and those of them in each
    // frame-hook list: a round's spent particle bursts and taken pick-ups make up a good share of the every-frame
    // list long before they do of the whole.
    private int _dead;
    private int _deadUpdates;
    private int _deadFixedUpdates;
    private int _deadLateUpdates;

    // Frame-hook passes going on now (a hook may start another), and behaviours listed so far.
    private int _passes;
    private long _inserts;
    private long _sequence;

    public BehaviourList(Scene scene) => _scene = scene;

    public int Count => _items.Count;

    public Behaviour this[int index] => _items[index];

    public bool InBatch => _batchDepth > 0;

    // ---- adding and removing ---------------------------------------------------------------

    /// <summary>A behaviour just added to an object: listed at once, its creation hook now or when the batch closes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(Behaviour b)
    {
        (b.Hooks, b.Order, var pictureOnly) = HookMaskCache.For(b);
        if (!_scene.Runtime.FramesDrawn)
        {
            b.Hooks &= ~pictureOnly;
        }
        b.Sequence = ++_sequence;
        InsertEverywhere(b);
        if (_batchDepth > 0)
        {
            AwaitAwake(b);
        }
        else if (b.GameObject.ActiveInHierarchy)
        {
            Awake(b);
        }
    }

    /// <summary>A survivor of the previous scene, with the start it was still owed there.</summary>
    public void Adopt(Behaviour b)
    {
        InsertEverywhere(b);
        if (b.PendingStart)
        {
            _awaitingStart.Add(b);
        }
    }

    /// <summary>Taken out at the next <see cref="ApplyRemovals"/>: destroyed, or leaving with a survivor.</summary>
    public void Remove(Behaviour b)
    {
        if (!b.RemovalPending)
        {
            b.RemovalPending = true;
            _removals.Add(b);
        }
    }

    /// <summary>
    /// Takes the removed behaviours out of the pending lists. Destroyed ones may stay in the ordered lists a while,
    /// where every pass and search already skips what is not alive; those lists are compacted once the dead make
    /// up a good share of them, so a frame that destroys one damage number does not walk thousands of entries.
    /// Behaviours that leave alive (with a survivor) are always taken out at once.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ApplyRemovals()
    {
        if (_removals.Count == 0)
        {
            return;
        }
        var leaving = false;
        foreach (var b in _removals)
        {
            leaving |= b.IsAlive;
            _deadUpdates += (b.Hooks & HookMask.Update) != 0 ? 1 : 0;
            _deadFixedUpdates += (b.Hooks & HookMask.FixedUpdate) != 0 ? 1 : 0;
            _deadLateUpdates += (b.Hooks & HookMask.LateUpdate) != 0 ? 1 : 0;
        }
        _dead += _removals.Count;
        var all = leaving || _dead * 8 > _items.Count;
        if (all)
        {
            _items.RemoveAll(s_isRemoved);
            foreach (var index in _indices)
            {
                index.Members.RemoveAll(s_isRemoved);
            }
            _dead = 0;
        }
        // A pass walks its list in place: it is compacted once no pass is going.
        if (_passes == 0)
        {
            Compact(_updates, ref _deadUpdates, all);
            Compact(_fixedUpdates, ref _deadFixedUpdates, all);
            Compact(_lateUpdates, ref _deadLateUpdates, all);
        }
        if (_awaitingAwake.Count > 0)
        {
            _awaitingAwake.RemoveAll(s_isRemoved);
        }
        if (_awaitingStart.Count > 0)
        {
            _awaitingStart.RemoveAll(s_isRemoved);
        }
        foreach (var b in _removals)
        {
            b.RemovalPending = false;
        }
        _removals.Clear();
    }

    private static void Compact(List<Behaviour> list, ref int dead, bool anyway)
    {
        if (dead > 0 && (anyway || dead * 8 > list.Count))
        {
            list.RemoveAll(s_isRemoved);
            dead = 0;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void InsertEverywhere(Behaviour b)
    {
        _inserts++;
        InsertSorted(_items, b);
        if ((b.Hooks & HookMask.Update) != 0)
        {
            InsertSorted(_updates, b);
        }
        if ((b.Hooks & HookMask.FixedUpdate) != 0)
        {
            InsertSorted(_fixedUpdates, b);
        }
        if ((b.Hooks & HookMask.LateUpdate) != 0)
        {
            InsertSorted(_lateUpdates, b);
        }
        if (_indices.Count == 0)
        {
            return;
        }
        foreach (var index in IndicesOf(b.GetType()))
        {
            InsertSorted(index.Members, b);
        }
    }

    /// <summary>
    /// The type lists a behaviour of this class belongs in: worked out once per class for the scene, where a build
    /// adds a couple of thousand behaviours of a hundred or so classes, and kept up to date as type lists are made.
    /// </summary>
    private TypeIndex[] IndicesOf(Type type)
    {
        if (!_indicesOf.TryGetValue(type, out var matches))
        {
            matches = new Matches(Matching(type));
            _indicesOf[type] = matches;
        }
        return matches.Indices;
    }

    /// <summary>The type lists a behaviour of this class belongs in; most classes are searched for by none.</summary>
    private TypeIndex[] Matching(Type type)
    {
        var count = 0;
        foreach (var index in _indices)
        {
            count += index.Matches(type) ? 1 : 0;
        }
        if (count == 0)
        {
            return [];
        }
        var matching = new TypeIndex[count];
        count = 0;
        foreach (var index in _indices)
        {
            if (index.Matches(type))
            {
                matching[count++] = index;
            }
        }
        return matching;
    }

    /// <summary>
    /// Every listed behaviour that is a <typeparamref name="T"/>, in execution order; destroyed ones may still be
    /// in it until the next compaction. The list is made at the first ask and kept up to date from then on.
    /// </summary>
    public List<Behaviour> OfType<T>() where T : class
    {
        var slot = TypeSlot<T>.Id;
        if (slot >= _byType.Length)
        {
            Array.Resize(ref _byType, Math.Max(slot + 1, _byType.Length * 2));
        }
        if (_byType[slot] is { } known)
        {
            return known.Members;
        }
        var index = new TypeIndex(typeof(T));
        foreach (var b in _items)
        {
            if (b is T && !b.RemovalPending && b.IsAlive)
            {
                index.Members.Add(b);
            }
        }
        _byType[slot] = index;
        _indices.Add(index);
        foreach (var (type, matches) in _indicesOf)
        {
            if (index.Matches(type))
            {
                matches.Indices = [.. matches.Indices, index];
            }
        }
        return index.Members;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void InsertSorted(List<Behaviour> items, Behaviour b)
    {
        // Stable: after every behaviour with the same or a lower order. Most behaviours share order 0 and
        // arrive in order, so the end is checked first.
        var count = items.Count;
        if (count == 0 || items[count - 1].Order <= b.Order)
        {
            items.Add(b);
            return;
        }
        int lo = 0, hi = count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (items[mid].Order <= b.Order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        items.Insert(lo, b);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int CompareOrder(Behaviour a, Behaviour b)
    {
        var c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    // ---- batches -----------------------------------------------------------------------------

    public void BeginBatch() => _batchDepth++;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void EndBatch()
    {
        if (--_batchDepth > 0)
        {
            return;
        }
        _batchDepth = 0;
        if (_awaitingAwake.Count == 0)
        {
            return;
        }
        // Taken out of the way: a creation hook that clones a template runs that clone's batch on its own list.
        var batch = TakeOut(ref _awaitingAwake);
        foreach (var b in batch)
        {
            b.AwaitingAwake = false;
        }
        for (var i = 0; i < batch.Count; i++)
        {
            var b = batch[i];
            if (b.MayAwake)
            {
                Awake(b);
            }
        }
        PutBack(batch);
    }

    private void AwaitAwake(Behaviour b)
    {
        if (!b.AwaitingAwake)
        {
            b.AwaitingAwake = true;
            _awaitingAwake.Add(b);
        }
    }

    private List<Behaviour> TakeOut(ref List<Behaviour> pending)
    {
        var taken = pending;
        pending = _spareLists.Count > 0 ? _spareLists.Pop() : [];
        PutInOrder(taken);
        return taken;
    }

    /// <summary>
    /// Sorts by execution order, then by when each was made. Order and making tell any two behaviours apart, so
    /// there is one right answer whichever way it is reached, and a scene's build (a couple of thousand behaviours,
    /// listed as they were made, in a handful of orders) is put in order by counting rather than sorted.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PutInOrder(List<Behaviour> list)
    {
        var items = CollectionsMarshal.AsSpan(list);
        if (items.Length < 2)
        {
            return;
        }
        var inOrder = true;
        var asMade = true;
        var orders = _orders;
        orders.Clear();
        orders.Add(items[0].Order);
        for (var i = 1; i < items.Length; i++)
        {
            Behaviour a = items[i - 1], b = items[i];
            inOrder &= CompareOrder(a, b) < 0;
            asMade &= a.Sequence < b.Sequence;
            if (b.Order != a.Order && !orders.Contains(b.Order))
            {
                orders.Add(b.Order);
            }
        }
        if (inOrder)
        {
            return;
        }
        if (!asMade || orders.Count > MaxOrderPasses)
        {
            list.Sort(s_byOrder);
            return;
        }
        // Listed as made: each order's behaviours taken in turn, as listed, stay by when made.
        orders.Sort();
        var ordering = s_ordering ?? [];
        var places = s_places ?? [];
        if (ordering.Length < items.Length)
        {
            var room = Math.Max(items.Length, ordering.Length * 2);
            s_ordering = ordering = new Behaviour[room];
            s_places = places = new int[room];
        }
        Span<int> starts = stackalloc int[MaxOrderPasses + 1];
        starts.Clear();
        var known = CollectionsMarshal.AsSpan(orders);
        for (var i = 0; i < items.Length; i++)
        {
            var bucket = known.IndexOf(items[i].Order);
            places[i] = bucket;
            starts[bucket + 1]++;
        }
        for (var k = 1; k < known.Length; k++)
        {
            starts[k] += starts[k - 1];
        }
        for (var i = 0; i < items.Length; i++)
        {
            ordering[starts[places[i]]++] = items[i];
        }
        ordering.AsSpan(0, items.Length).CopyTo(items);
        // Holds no behaviour of a scene that has gone.
        Array.Clear(ordering, 0, items.Length);
    }

    private void PutBack(List<Behaviour> list)
    {
        list.Clear();
        _spareLists.Push(list);
    }

    // ---- lifecycle steps ---------------------------------------------------------------------

    private void Awake(Behaviour b)
    {
        b.State = LifecycleState.Awake;
        Invoke(b, HookKind.Awake);
        if (b.MayEnable)
        {
            Enable(b);
        }
    }

    /// <summary>The enable hook, unless it has already run with no disable hook since.</summary>
    public void Enable(Behaviour b)
    {
        if (b.EnableHookRan)
        {
            return;
        }
        b.EnableHookRan = true;
        Invoke(b, HookKind.OnEnable);
        if (b.State == LifecycleState.Awake && b.Rewound)
        {
            // Started again as if just made: after every behaviour made before now.
            b.Rewound = false;
            b.Sequence = ++_sequence;
        }
        if (b.State == LifecycleState.Awake && !b.PendingStart)
        {
            b.PendingStart = true;
            _awaitingStart.Add(b);
        }
    }

    /// <summary>
    /// A behaviour of a hidden object back to before its first frame: no frame hooks, no routines or delayed calls,
    /// and the before-first-frame hook owed again once it is enabled and shown.
    /// </summary>
    public void Rewind(Behaviour b)
    {
        if (b.State is not (LifecycleState.Awake or LifecycleState.Started))
        {
            return;
        }
        b.State = LifecycleState.Awake;
        b.Rewound = true;
        _scene.Scheduler.StopAllFor(b);
    }

    /// <summary>The disable hook, only ever as the answer to an enable hook.</summary>
    public void Disable(Behaviour b)
    {
        if (!b.EnableHookRan)
        {
            return;
        }
        b.EnableHookRan = false;
        Invoke(b, HookKind.OnDisable);
    }

    /// <summary>The disable and destroy hooks of a behaviour whose destruction is being applied.</summary>
    public void End(Behaviour b)
    {
        if (b.State is LifecycleState.Awake or LifecycleState.Started)
        {
            Disable(b);
            Invoke(b, HookKind.OnDestroy);
        }
        b.State = LifecycleState.Destroyed;
        _scene.Scheduler.StopAllFor(b);
        Remove(b);
    }

    /// <summary>
    /// An object became shown or hidden in the hierarchy: its behaviours and those of its shown children are
    /// created, enabled or disabled. While a batch is open, creation hooks wait for it to close.
    /// </summary>
    public void ApplyActive(GameObject go, bool active)
    {
        var mark = _components.Count;
        _components.PushAll(go.ComponentList);
        var end = _components.Count;
        for (var i = mark; i < end; i++)
        {
            if (_components[i] is not Behaviour b || !b.IsAlive)
            {
                continue;
            }
            if (!active)
            {
                Disable(b);
            }
            else if (b.State != LifecycleState.Created)
            {
                if (b.Enabled && b.State != LifecycleState.Destroyed)
                {
                    Enable(b);
                }
            }
            else if (_batchDepth > 0)
            {
                AwaitAwake(b);
            }
            else
            {
                Awake(b);
            }
        }
        _components.PopTo(mark);

        mark = _children.Count;
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            _children.Push(go.Transform.GetChild(i).GameObject);
        }
        end = _children.Count;
        for (var i = mark; i < end; i++)
        {
            var child = _children[i];
            // A hook may have moved the child elsewhere meanwhile; its move told it what it needed to hear.
            if (child.ActiveSelf && child.Transform.Parent == go.Transform)
            {
                ApplyActive(child, active);
            }
        }
        _children.PopTo(mark);
    }

    // ---- hook passes -------------------------------------------------------------------------

    /// <summary>Runs the before-first-frame hooks that are owed, in execution order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RunPendingStarts()
    {
        while (_awaitingStart.Count > 0)
        {
            var batch = TakeOut(ref _awaitingStart);
            for (var i = 0; i < batch.Count; i++)
            {
                var b = batch[i];
                b.PendingStart = false;
                if (b.MayStart)
                {
                    b.State = LifecycleState.Started;
                    Invoke(b, HookKind.Start);
                }
            }
            PutBack(batch);
        }
    }

    /// <summary>One every-frame, every-step or after-frame pass over the behaviours listed when it began.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RunHook(HookKind kind)
    {
        var list = kind switch
        {
            HookKind.Update => _updates,
            HookKind.FixedUpdate => _fixedUpdates,
            HookKind.LateUpdate => _lateUpdates,
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        if (list.Count == 0)
        {
            return;
        }
        // Every object of the scene answers to this runtime; its version is read afresh for each behaviour, since a
        // hook may show or hide objects.
        var runtime = _scene.Runtime;
        // Walked in place rather than copied: a hook may add behaviours, but none added has started, so none would
        // get this hook; and the lists are not compacted while a pass is going. A behaviour added ahead of the one
        // just called moves that one along, and the walk goes on after it.
        _passes++;
        try
        {
            var inserts = _inserts;
            for (var i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (!b.FrameHooksIdle && b.MayRunFrameHooksAt(runtime.HierarchyVersion))
                {
                    Invoke(b, kind);
                    if (_inserts != inserts)
                    {
                        inserts = _inserts;
                        var at = list.IndexOf(b, i);
                        i = at >= 0 ? at : i;
                    }
                }
            }
        }
        finally
        {
            _passes--;
        }
    }

    /// <summary>Trigger hooks go to every behaviour on the collider's own object that may hear them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SendTrigger(TriggerPhase phase, Collider self, Collider other)
    {
        var go = self.GameObject;
        var hook = phase switch
        {
            TriggerPhase.Enter => HookMask.TriggerEnter,
            TriggerPhase.Stay => HookMask.TriggerStay,
            _ => HookMask.TriggerExit,
        };
        if ((go.TriggerHooks & hook) == 0)
        {
            return;
        }
        var listeners = go.TriggerListeners;
        // Components are only ever appended between flushes, so the count taken here is a snapshot.
        var count = listeners.Count;
        for (var i = 0; i < count; i++)
        {
            var b = listeners[i];
            if (!b.MayHearTriggers || (b.Hooks & hook) == 0)
            {
                continue;
            }
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter: b.OnTriggerEnter(other); break;
                    case TriggerPhase.Stay: b.OnTriggerStay(other); break;
                    case TriggerPhase.Exit: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                _scene.Runtime.Log.Exception(e, $"{b.GetType().Name}.OnTrigger{phase} on '{go.Name}'");
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Invoke(Behaviour b, HookKind kind)
    {
        try
        {
            switch (kind)
            {
                case HookKind.Awake: b.Awake(); break;
                case HookKind.OnEnable: b.OnEnable(); break;
                case HookKind.Start: b.Start(); break;
                case HookKind.Update: b.Update(); break;
                case HookKind.FixedUpdate: b.FixedUpdate(); break;
                case HookKind.LateUpdate: b.LateUpdate(); break;
                case HookKind.OnDisable: b.OnDisable(); break;
                case HookKind.OnDestroy: b.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            _scene.Runtime.Log.Exception(e, $"{b.GetType().Name}.{kind} on '{b.GameObject.Name}'");
        }
    }

    /// <summary>
    /// The type lists a class of behaviour belongs in, held in a box of its own so a new type list can join it while
    /// the classes are walked.
    /// </summary>
    private sealed class Matches(TypeIndex[] indices)
    {
        public TypeIndex[] Indices = indices;
    }

    /// <summary>The behaviours of one searched-for type, and which behaviour classes are of it.</summary>
    private sealed class TypeIndex(Type type)
    {
        private readonly Dictionary<Type, bool> _matches = [];

        public List<Behaviour> Members { get; } = [];

        public bool Matches(Type behaviourType)
        {
            if (!_matches.TryGetValue(behaviourType, out var match))
            {
                match = type.IsAssignableFrom(behaviourType);
                _matches[behaviourType] = match;
            }
            return match;
        }
    }
}
