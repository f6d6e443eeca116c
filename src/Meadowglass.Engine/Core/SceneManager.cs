using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
namespace Meadowglass.Engine;

/// <summary>
/// The loaded scene: its root objects, the components that take part in the frame, deferred
/// destruction and scene loads. Owned by the runtime.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _rt;
    private readonly List<SceneObject> _roots = new();
    private readonly List<FrameEntry> _live = new();      // sorted by (ExecutionOrder, Sequence)
    private readonly List<Component> _added = new();
    // The live components with each frame hook, in the same order: a frame phase visits only those
    // that take part in it, not every component. Each entry carries the component's place in the rest
    // table, so that a phase passes a resting component without reaching it.
    private readonly List<FrameEntry> _fixedUpdating = new();
    private readonly List<FrameEntry> _updating = new();
    private readonly List<FrameEntry> _lateUpdating = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<FrameEntry> _startQueue = new();
    private bool _liveDirty;
    private string? _pendingLoad;

    internal SceneManager(Runtime rt) { _rt = rt; }

    /// <summary>Name of the scene last loaded ("" before the first).</summary>
    public string CurrentScene { get; private set; } = "";

    /// <summary>The scene asked for by <see cref="Load"/> that has not loaded yet, or null.</summary>
    public string? PendingScene => _pendingLoad;

    /// <summary>Raised after a scene's objects exist and have woken, with the scene's name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>The scene's root objects in drawing order, as they are at each read.</summary>
    public IReadOnlyList<SceneObject> Roots => _rootsView ??= new RootsView(this);

    private RootsView? _rootsView;

    private sealed class RootsView(SceneManager scenes) : IReadOnlyList<SceneObject>
    {
        public SceneObject this[int index] => scenes.RootList[index];
        public int Count => scenes.RootList.Count;
        public IEnumerator<SceneObject> GetEnumerator() => scenes.RootList.GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    // A layout let go of puts thousands of objects at the root and destroys them the same frame: each removal
    // would shift every root after it. A removed root that is not the last is only marked, and the list drops the
    // marked ones in one pass before it is next read.
    private int _rootsGone;

    /// <summary>The roots, without any removed since the last read.</summary>
    private List<SceneObject> RootList
    {
        get
        {
            if (_rootsGone > 0)
            {
                _roots.RemoveAll(static r =>
                {
                    if (!r._rootGone) return false;
                    r._rootGone = false;
                    return true;
                });
                _rootsGone = 0;
            }
            return _roots;
        }
    }

    /// <summary>Loads "Scenes/&lt;name&gt;" at the end of the current frame; non-persistent objects go.</summary>
    public void Load(string name) => _pendingLoad = name;

    /// <summary>Loads a scene now (hosts and tests; game code uses <see cref="Load"/>).</summary>
    public bool LoadImmediately(string name)
    {
        _pendingLoad = null;
        var tree = _rt.Resources.LoadSceneTree(name);
        if (tree == null)
        {
            Log.Error($"Scene '{name}' could not be loaded.");
            return false;
        }
        foreach (var r in RootList.ToArray())
            if (!r.IsPersistent) DestroyNow(r);
        CurrentScene = name;
        // The scene file's top object only groups the scene's roots.
        var children = tree.Children.ToArray();
        foreach (var c in children)
        {
            c.DetachFromParent();
            AddRoot(c);
        }
        foreach (var c in children) OnAttachedToScene(c);
        _rt.MarkHierarchyChanged();
        SceneLoaded?.Invoke(name);
        return true;
    }

    // ---------------------------------------------------------------- roots

    internal void AddRoot(SceneObject o)
    {
        // Back at the root before the list dropped it: it is dropped now, so that it is listed once.
        var roots = o._rootGone ? RootList : _roots;
        o._isSceneRoot = true;
        roots.Add(o);
        _rt.MarkHierarchyChanged();
    }

    internal void RemoveRoot(SceneObject o)
    {
        var listed = o._isSceneRoot && !o._rootGone;
        o._isSceneRoot = false;
        if (listed)
        {
            if (ReferenceEquals(_roots[^1], o)) _roots.RemoveAt(_roots.Count - 1);
            else
            {
                o._rootGone = true;
                _rootsGone++;
            }
        }
        _rt.MarkHierarchyChanged();
    }

    internal int RootIndexOf(SceneObject o) => RootList.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        var roots = RootList;
        var at = o.PlaceIn(roots);
        if (at < 0) return;
        roots.RemoveAt(at);
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
        _rt.MarkHierarchyChanged();
    }

    /// <summary>Creates a root object without waking anything (loaders build trees with it).</summary>
    public SceneObject CreateDetached(string name) => new(_rt, name);

    public SceneObject? FindByName(string name)
    {
        foreach (var r in RootList)
        {
            if (!r.ActiveSelf) continue;
            if (r.Name == name) return r;
            var f = FindActive(r, name);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        foreach (var c in o.ChildList)
        {
            if (!c.ActiveSelf) continue;
            if (c.Name == name) return c;
            var f = FindActive(c, name);
            if (f != null) return f;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in RootList)
        {
            var found = FindTagged(r, tag, null);
            if (found != null) return found;
        }
        return null;
    }

    public IReadOnlyList<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var r in RootList) FindTagged(r, tag, list);
        return list;
    }

    /// <summary>Depth first without an iterator: the first active object with the tag, or all of them into <paramref name="all"/>.</summary>
    private static SceneObject? FindTagged(SceneObject o, string tag, List<SceneObject>? all)
    {
        if (o.Tag == tag && o.ActiveInHierarchy)
        {
            if (all == null) return o;
            all.Add(o);
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindTagged(children[i], tag, all);
            if (found != null) return found;
        }
        return null;
    }

    // ---------------------------------------------------------------- instantiation

    // A level's build copies and wakes, and its next frame destroys, hundreds of objects, a few times
    // in a whole session: too few runs for the JIT's tiers to reach these paths, which are
    // therefore compiled optimized from the first call.

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal SceneObject Instantiate(SceneObject original, SceneObject? parent)
    {
        var copy = CloneDetached(original);
        if (parent == null) AddRoot(copy);
        else parent.AttachChild(copy, parent.ChildCount);
        if (copy.IsInScene) OnAttachedToScene(copy);
        return copy;
    }

    /// <summary>A deep copy that is not in the scene and has woken nothing (loaders nest templates with it).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal SceneObject CloneDetached(SceneObject original)
    {
        // A level's build copies dozens of templates: the map from originals to copies is lent
        // from a pool, one per nesting depth, and emptied before it goes back.
        var maps = t_cloneMaps ??= new Stack<Dictionary<object, object>>();
        var map = maps.Count > 0 ? maps.Pop() : new Dictionary<object, object>(32, ReferenceEqualityComparer.Instance);
        try
        {
            var copy = CloneTree(original, map);
            ComponentCopier.CopyAll(map);
            return copy;
        }
        finally
        {
            // A huge tree's map would make every later clear slow; it is let go.
            var keep = map.Count <= MaxPooledCloneMap;
            map.Clear();
            if (keep) maps.Push(map);
        }
    }

    private const int MaxPooledCloneMap = 512;
    [ThreadStatic] private static Stack<Dictionary<object, object>>? t_cloneMaps;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private SceneObject CloneTree(SceneObject src, Dictionary<object, object> map)
    {
        var o = new SceneObject(_rt, src.Name)
        {
            Tag = src.Tag,
            LocalPosition = src.LocalPosition,
            LocalAngle = src.LocalAngle,
            LocalScale = src.LocalScale,
            Size = src.Size,
            Pivot = src.Pivot,
        };
        if (!src.ActiveSelf) o.SetActiveRaw(false);
        map[src] = o;
        var components = src.ComponentList;
        o.ReserveFor(components.Count, src.ChildList.Count);
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.DestroyedFlag) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            nc.Owner = o;
            nc.Sequence = _rt.NextComponentSequence();
            nc.Enabled = c.Enabled;
            o.AddComponentRaw(nc);
            map[c] = nc;
        }
        var children = src.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            if (ch.IsDestroyed) continue;
            var cc = CloneTree(ch, map);
            o.AttachChild(cc, o.ChildCount);
        }
        return o;
    }

    /// <summary>An object tree just became part of the scene: register and wake its components.</summary>
    internal void OnAttachedToScene(SceneObject tree)
    {
        RegisterTree(tree);
        if (tree.ActiveInHierarchy) WakeTree(tree);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RegisterTree(SceneObject o)
    {
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++) Register(components[i]);
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) RegisterTree(children[i]);
    }

    // Depth first, in drawing order. An object's components, and then its children, are taken as
    // they are once it is reached, into pooled copies, as a hook may add or remove some.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WakeTree(SceneObject o)
    {
        var count = o.ComponentList.Count;
        if (count > 0 && o.ActiveInHierarchy)
        {
            using var components = new PooledCopy<Component>(o.ComponentList);
            for (var i = 0; i < count; i++) AwakeAndEnable(components[i]);
        }
        if (o.ChildList.Count == 0) return;
        using var children = new PooledCopy<SceneObject>(o.ChildList);
        for (var i = 0; i < children.Count; i++) WakeTree(children[i]);
    }

    // ---------------------------------------------------------------- component registry

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Register(Component c)
    {
        if (!c.Owner.IsInScene || c.DestroyedFlag || c.Registered) return;
        c.Registered = true;
        c.FrameHooks = FrameHookTable.Of(c.GetType());
        _added.Add(c);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void AwakeAndEnable(Component c)
    {
        if (c.DestroyedFlag) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, "Awake", static c => c.Awake());
        }
        if (c.Enabled && !c.EnabledCalled && c.Owner.ActiveInHierarchy && !c.DestroyedFlag)
        {
            c.EnabledCalled = true;
            Guard(c, "OnEnable", static c => c.OnEnable());
        }
    }

    internal void RefreshEnabledState(Component c)
    {
        if (!c.Owner.ActiveInHierarchy || c.DestroyedFlag) return;
        if (c.Enabled) AwakeAndEnable(c);
        else if (c.EnabledCalled)
        {
            Wake(c);
            c.EnabledCalled = false;
            Guard(c, "OnDisable", static c => c.OnDisable());
        }
    }

    internal void OnActiveChanged(SceneObject o, bool active)
    {
        ActiveChangedIn(o, active);
        _rt.MarkHierarchyChanged();
    }

    // Depth first, in drawing order. The components and then the children are each taken as they
    // are when reached, into pooled copies, as a hook may add or remove some.
    private void ActiveChangedIn(SceneObject d, bool active)
    {
        var count = d.ComponentList.Count;
        if (count > 0 && (!active || d.ActiveInHierarchy))
        {
            using var components = new PooledCopy<Component>(d.ComponentList);
            for (var i = 0; i < count; i++)
            {
                var c = components[i];
                if (active) AwakeAndEnable(c);
                else if (c.EnabledCalled)
                {
                    // Out of the frame now: it comes back to it awake.
                    Wake(c);
                    c.EnabledCalled = false;
                    Guard(c, "OnDisable", static c => c.OnDisable());
                }
            }
        }
        if (d.ChildList.Count == 0) return;
        using var children = new PooledCopy<SceneObject>(d.ChildList);
        for (var i = 0; i < children.Count; i++) ActiveChangedIn(children[i], active);
    }

    // The components registered since the last merge, in frame order, and one frame list's share of them.
    private readonly List<FrameEntry> _merging = new();
    private readonly List<FrameEntry> _mergingHook = new();

    /// <summary>Takes the components registered since the last frame into the frame lists; true when there were any.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool MergeAdded()
    {
        if (_added.Count == 0 && !_liveDirty) return false;
        var merged = _added.Count > 0;
        if (merged)
        {
            // A layout's build registers thousands at once: they are put in frame order among themselves and
            // merged into each list in one pass, instead of each one inserted on its own. Each is reached once
            // here; the sort, the merges and later the removal of the destroyed read the entries alone.
            _merging.Clear();
            foreach (var c in _added)
            {
                if (c.DestroyedFlag) continue;
                // The order is taken once, as the lists are in it.
                c.RestSlot = TakeRestSlot();
                _merging.Add(new FrameEntry(c, c.RestSlot, c.ExecutionOrder, c.Sequence, c.FrameHooks));
            }
            _added.Clear();
            SortNearlySorted(_merging);
            MergeSorted(_live, _merging, EntryOrder.Instance);
            MergeHook(_fixedUpdating, FrameHooks.FixedUpdate);
            MergeHook(_updating, FrameHooks.Update);
            MergeHook(_lateUpdating, FrameHooks.LateUpdate);
            // Kept in frame order as it grows, so the frame never sorts it (components that wait,
            // inactive, for their start stay in it frame after frame). One with neither a start nor a frame step
            // has nothing to wait for: most of a layout's components (images, boxes) never join it.
            MergeHook(_startQueue, FrameHooks.All);
            _merging.Clear();
        }
        DropDestroyed();
        return merged;
    }

    /// <summary>Takes the destroyed components out of the frame lists.</summary>
    private void DropDestroyed()
    {
        if (!_liveDirty) return;
        DropGone(_fixedUpdating);
        DropGone(_updating);
        DropGone(_lateUpdating);
        // Out of every frame list now: their rest slots serve the next components.
        var live = CollectionsMarshal.AsSpan(_live);
        var kept = 0;
        for (var i = 0; i < live.Length; i++)
        {
            var slot = live[i].Slot;
            if (_rest[slot] != RestState.Gone) live[kept++] = live[i];
            else GiveBackRestSlot(slot);
        }
        _live.RemoveRange(kept, live.Length - kept);
        _liveDirty = false;
    }

    // By the rest table, without reaching the components: an old layout's thousands leave in one pass.
    private void DropGone(List<FrameEntry> list)
    {
        var items = CollectionsMarshal.AsSpan(list);
        var kept = 0;
        for (var i = 0; i < items.Length; i++)
            if (_rest[items[i].Slot] != RestState.Gone) items[kept++] = items[i];
        list.RemoveRange(kept, items.Length - kept);
    }

    private void MergeHook(List<FrameEntry> list, FrameHooks hook)
    {
        _mergingHook.Clear();
        foreach (var e in _merging)
            if ((e.Hooks & hook) != 0) _mergingHook.Add(e);
        MergeSorted(list, _mergingHook, EntryOrder.Instance);
        _mergingHook.Clear();
    }

    // Registration follows creation, so the list is in order but for the few with an order of their own:
    // an insertion sort does it in about one pass, and without allocating.
    private static void SortNearlySorted(List<FrameEntry> list)
    {
        var order = EntryOrder.Instance;
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            if (order.Compare(list[j], item) <= 0) continue;
            while (j >= 0 && order.Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    /// <summary>Merges <paramref name="adds"/>, in frame order, into <paramref name="list"/>, in frame order, from the back.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MergeSorted<T>(List<T> list, List<T> adds, IComparer<T> order)
    {
        if (adds.Count == 0) return;
        var n = list.Count;
        // Most come after all the others (created last, in the default order): one look at the end.
        if (n == 0 || order.Compare(list[n - 1], adds[0]) < 0)
        {
            list.AddRange(adds);
            return;
        }
        CollectionsMarshal.SetCount(list, n + adds.Count);
        var items = CollectionsMarshal.AsSpan(list);
        // From the last new one back: the old ones after its place move up in one block, each old one once.
        var end = n;
        for (var j = adds.Count - 1; j >= 0; j--)
        {
            var add = adds[j];
            var lo = end;
            if (end > 0 && order.Compare(items[end - 1], add) >= 0)
            {
                // Its place is near the last one's (a layout's components go in together): looked for back from
                // there in doubling steps, then halved, instead of halving the whole list each time.
                var above = end - 1;
                var below = 0;
                for (var step = 1; ; step <<= 1)
                {
                    var probe = above - step;
                    if (probe < 0) break;
                    if (order.Compare(items[probe], add) < 0) { below = probe + 1; break; }
                    above = probe;
                }
                lo = below;
                var hi = above;
                while (lo < hi)
                {
                    var mid = (lo + hi) >>> 1;
                    if (order.Compare(items[mid], add) < 0) lo = mid + 1;
                    else hi = mid;
                }
            }
            items[lo..end].CopyTo(items[(lo + j + 1)..]);
            items[lo + j] = add;
            end = lo;
        }
    }

    private sealed class EntryOrder : IComparer<FrameEntry>
    {
        public static readonly EntryOrder Instance = new();
        public int Compare(FrameEntry a, FrameEntry b)
        {
            var o = a.Order.CompareTo(b.Order);
            return o != 0 ? o : a.Sequence.CompareTo(b.Sequence);
        }
    }

    /// <summary>The components that take part in the frame, in frame order (tests and tools).</summary>
    public IReadOnlyList<Component> LiveComponents => _liveView ??= new LiveView(this);

    private LiveView? _liveView;

    private sealed class LiveView(SceneManager scenes) : IReadOnlyList<Component>
    {
        public Component this[int index] => scenes._live[index].Component;
        public int Count => scenes._live.Count;
        public IEnumerator<Component> GetEnumerator() => scenes._live.Select(e => e.Component).GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    // The live components as they are now, for a walk whose hooks may add or remove some.
    private Component[] LiveNow()
    {
        var all = new Component[_live.Count];
        for (var i = 0; i < all.Length; i++) all[i] = _live[i].Component;
        return all;
    }

    // ---------------------------------------------------------------- frame phases

    // The structure version the start queue was last looked through at: a component that waits, inactive or
    // disabled, can only become ready to start by a change that moves it on.
    private long _startsLookedAt = -1;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void RunStarts()
    {
        var merged = MergeAdded();
        if (_startQueue.Count == 0) return;
        var version = _rt.StructureVersion;
        if (!merged && version == _startsLookedAt) return;
        _startsLookedAt = version;
        // Starts can add components; those start next frame (the queue itself only grows by a merge). Those that
        // still wait close up as the pass goes, so that a layout's thousands are not gone over twice.
        var kept = 0;
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var e = _startQueue[i];
            var c = e.Component;
            if (c.Started || c.DestroyedFlag) continue;
            if (!c.IsActiveAndEnabled)
            {
                _startQueue[kept++] = e;
                continue;
            }
            c.Started = true;
            Call(c, Hook.Start);
        }
        _startQueue.RemoveRange(kept, _startQueue.Count - kept);
    }

    internal void RunFixedUpdate()
    {
        for (var i = 0; i < _fixedUpdating.Count; i++)
        {
            var e = _fixedUpdating[i];
            if (_rest[e.Slot] != RestState.Awake) continue;
            var c = e.Component;
            if (c.Started && c.IsActiveAndEnabled) Call(c, Hook.FixedUpdate);
        }
    }

    internal void RunUpdate()
    {
        for (var i = 0; i < _updating.Count; i++)
        {
            var e = _updating[i];
            if (_rest[e.Slot] != RestState.Awake)
            {
                // Its clock goes on at its place in the frame, as its step would have moved it.
                ref var clock = ref _clocks[e.Slot];
                if (_rest[e.Slot] == RestState.Resting && !float.IsNaN(clock.Rate)) clock.Step(_rt.Clock.DeltaTime * clock.Rate);
                continue;
            }
            var c = e.Component;
            if (c.Started && c.IsActiveAndEnabled) Call(c, Hook.Update);
        }
    }

    internal void RunLateUpdate()
    {
        for (var i = 0; i < _lateUpdating.Count; i++)
        {
            var e = _lateUpdating[i];
            if (_rest[e.Slot] != RestState.Awake) continue;
            var c = e.Component;
            if (c.Started && c.IsActiveAndEnabled) Call(c, Hook.LateUpdate);
        }
    }

    // ---------------------------------------------------------------- resting components

    // By rest slot, one per component with a frame hook: whether it rests (or is gone), and the clock kept for it meanwhile.
    private RestState[] _rest = new RestState[64];
    private RestClock[] _clocks = new RestClock[64];
    private int _restSlots;
    private readonly Stack<int> _freeRestSlots = new();

    private int TakeRestSlot()
    {
        var slot = _freeRestSlots.Count > 0 ? _freeRestSlots.Pop() : _restSlots++;
        if (slot >= _rest.Length)
        {
            Array.Resize(ref _rest, _rest.Length * 2);
            Array.Resize(ref _clocks, _clocks.Length * 2);
        }
        _rest[slot] = RestState.Awake;
        _clocks[slot] = RestClock.None;
        return slot;
    }

    // The component itself is not reached: being destroyed, it never rests or wakes again.
    private void GiveBackRestSlot(int slot)
    {
        _rest[slot] = RestState.Awake;
        _freeRestSlots.Push(slot);
    }

    internal bool IsResting(Component c) => c.RestSlot >= 0 && !c.DestroyedFlag && _rest[c.RestSlot] == RestState.Resting;

    /// <summary>Leaves a component out of the frame steps until it is woken; one not in the frame yet is left as it is.</summary>
    internal void Rest(Component c, RestClock clock)
    {
        if (c.RestSlot < 0 || c.DestroyedFlag) return;
        _rest[c.RestSlot] = RestState.Resting;
        _clocks[c.RestSlot] = clock;
    }

    /// <summary>Puts a resting component back into the frame steps from its next place in them, with the clock kept for it.</summary>
    internal void Wake(Component c)
    {
        if (!IsResting(c)) return;
        _rest[c.RestSlot] = RestState.Awake;
        var clock = _clocks[c.RestSlot];
        _clocks[c.RestSlot] = RestClock.None;
        if (!float.IsNaN(clock.Rate)) c.WokenWithClock(clock);
    }

    /// <summary>The clock kept for a resting component, as it stands.</summary>
    internal bool TryGetRestClock(Component c, out RestClock clock)
    {
        clock = IsResting(c) ? _clocks[c.RestSlot] : RestClock.None;
        return !float.IsNaN(clock.Rate);
    }

    internal void DispatchFocus(bool hasFocus)
    {
        MergeAdded();
        foreach (var c in LiveNow())
            if (c.IsActiveAndEnabled) Guard(c, "OnApplicationFocus", x => x.OnApplicationFocus(hasFocus));
    }

    internal void DispatchPause(bool paused)
    {
        MergeAdded();
        foreach (var c in LiveNow())
            if (c.IsActiveAndEnabled) Guard(c, "OnApplicationPause", x => x.OnApplicationPause(paused));
    }

    private enum Hook { Start, FixedUpdate, Update, LateUpdate }

    /// <summary>The per-frame hooks, without a delegate per call.</summary>
    private void Call(Component c, Hook hook)
    {
        if (!_rt.CatchComponentExceptions) { Dispatch(c, hook); return; }
        try { Dispatch(c, hook); }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}.{hook} on '{c.Owner?.Name}' failed: {e}");
        }
    }

    private static void Dispatch(Component c, Hook hook)
    {
        switch (hook)
        {
            case Hook.Start: c.Start(); break;
            case Hook.FixedUpdate: c.FixedUpdate(); break;
            case Hook.Update: c.Update(); break;
            case Hook.LateUpdate: c.LateUpdate(); break;
        }
    }

    /// <summary>
    /// A hook that throws is logged with its component and the frame goes on. The hook takes its
    /// component, so that the lifetime hooks pass a static lambda rather than a new delegate per call.
    /// </summary>
    private void Guard(Component c, string hook, Action<Component> action)
    {
        if (!_rt.CatchComponentExceptions) { action(c); return; }
        try { action(c); }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}.{hook} on '{c.Owner?.Name}' failed: {e}");
        }
    }

    // ---------------------------------------------------------------- destruction

    internal void QueueDestroy(SceneObject o)
    {
        o.IsDestroyPending = true;
        _destroyObjects.Add(o);
    }

    internal void QueueDestroy(Component c) => _destroyComponents.Add(c);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void ProcessDestroyQueue()
    {
        if (_destroyComponents.Count > 0)
        {
            foreach (var c in _destroyComponents.ToArray()) DestroyComponentNow(c);
            _destroyComponents.Clear();
        }
        if (_destroyObjects.Count > 0)
        {
            var list = _destroyObjects.ToArray();
            _destroyObjects.Clear();
            foreach (var o in list) DestroyNow(o);
        }
        // What was destroyed is let go of now, not at the next frame's merge or the next read of the roots: a
        // layout destroyed as the next one is built would otherwise be held, and copied by the collector, with it.
        DropDestroyed();
        if (_rootsGone > 0) _ = RootList;
    }

    internal void ProcessPendingLoad()
    {
        if (_pendingLoad == null) return;
        var name = _pendingLoad;
        LoadImmediately(name);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DestroyComponentNow(Component c)
    {
        if (c.DestroyedFlag) return;
        Wake(c);
        if (c.EnabledCalled) { c.EnabledCalled = false; Guard(c, "OnDisable", static c => c.OnDisable()); }
        c.DestroyedFlag = true;
        if (c.RestSlot >= 0) _rest[c.RestSlot] = RestState.Gone;
        if (c.Awoken) Guard(c, "OnDestroy", static c => c.OnDestroy());
        c.Owner.RemoveComponentEntry(c);
        _liveDirty = true;
        _rt.MarkHierarchyChanged();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // The whole tree as it stands is taken first: a component's last hooks may move objects.
        var all = _destroyTrees.Count > 0 ? _destroyTrees.Pop() : new List<SceneObject>();
        try
        {
            CollectTree(o, all);
            foreach (var d in all)
            {
                var count = d.ComponentList.Count;
                if (count == 0) continue;
                using var components = new PooledCopy<Component>(d.ComponentList);
                for (var i = 0; i < count; i++) DestroyComponentNow(components[i]);
            }
            o.DetachFromParent();
            foreach (var d in all) { d.IsDestroyed = true; d.IsDestroyPending = true; }
        }
        finally
        {
            all.Clear();
            _destroyTrees.Push(all);
        }
    }

    // One list per nesting depth: a last hook may destroy another tree at once.
    private readonly Stack<List<SceneObject>> _destroyTrees = new();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CollectTree(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) CollectTree(children[i], into);
    }

    // A list taken as it is, into a pooled array, for a walk whose hooks may add or remove items. Most of a
    // layout's lists hold one item: that one is kept in the copy itself, without an array.
    private readonly struct PooledCopy<T> : IDisposable where T : class
    {
        private readonly T[]? _items;
        private readonly T? _only;
        public readonly int Count;

        public PooledCopy(List<T> list)
        {
            Count = list.Count;
            if (Count == 1)
            {
                _only = list[0];
                return;
            }
            _items = ArrayPool<T>.Shared.Rent(Count);
            list.CopyTo(_items);
        }

        public T this[int i] => _items != null ? _items[i] : _only!;

        public void Dispose()
        {
            if (_items == null) return;
            Array.Clear(_items, 0, Count);
            ArrayPool<T>.Shared.Return(_items);
        }
    }
}

/// <summary>
/// Which per-frame hooks a component class overrides, found once per class: most components (images,
/// texts, colliders) have none, and the frame need not call an empty method on each of them.
/// </summary>
[Flags]
internal enum FrameHooks : byte
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    Start = 8,

    /// <summary>Until registration finds them, every hook is called.</summary>
    All = FixedUpdate | Update | LateUpdate | Start,
}

internal static class FrameHookTable
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameHooks> s_byType = new();

    public static FrameHooks Of(Type type) => s_byType.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.FixedUpdate)) ? FrameHooks.FixedUpdate : FrameHooks.None)
        | (Overrides(t, nameof(Component.Update)) ? FrameHooks.Update : FrameHooks.None)
        | (Overrides(t, nameof(Component.LateUpdate)) ? FrameHooks.LateUpdate : FrameHooks.None)
        | (Overrides(t, nameof(Component.Start)) ? FrameHooks.Start : FrameHooks.None));

    private static bool Overrides(Type t, string hook) =>
        t.GetMethod(hook, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
            Type.EmptyTypes)?.DeclaringType != typeof(Component);
}

/// <summary>A frame list's entry: a component, its slot in the rest table and its place in the frame order.</summary>
internal readonly record struct FrameEntry(Component Component, int Slot, int Order, long Sequence, FrameHooks Hooks);

internal enum RestState : byte { Awake, Resting, Gone }

/// <summary>
/// The time a resting component's frame step would have counted: each step adds the frame's scaled time
/// times <see cref="Rate"/> to <see cref="Total"/>, and to <see cref="Time"/> when it is more than 0. A rate
/// of NaN keeps no clock.
/// </summary>
internal struct RestClock(float time, float rate, double total)
{
    public static readonly RestClock None = new(0f, float.NaN, 0);

    public float Time = time;
    public float Rate = rate;
    public double Total = total;

    public void Step(float dt)
    {
        if (dt > 0f) Time += dt;
        Total += dt;
    }
}
