using System.Numerics;

namespace Meadowglass.Engine;

/// <summary>
/// A node of the scene tree: a name, a tag, an active flag, a transform (position, rotation about z,
/// scale) relative to its parent, ordered children and components. Sibling order is drawing order.
/// </summary>
public sealed partial class SceneObject
{
    // Most of a layout's objects are leaves, and some hold no component: they share one empty list of each
    // until their first child or component, which is never added to the shared one.
    private static readonly List<SceneObject> s_noChildren = new(0);
    private static readonly List<Component> s_noComponents = new(0);
    private List<SceneObject> _children = s_noChildren;
    private List<Component> _components = s_noComponents;

    private List<SceneObject> OwnChildren() =>
        ReferenceEquals(_children, s_noChildren) ? _children = new List<SceneObject>() : _children;

    private List<Component> OwnComponents() =>
        ReferenceEquals(_components, s_noComponents) ? _components = new List<Component>() : _components;
    private SceneObject? _parent;
    private Vector3 _localPosition;
    private float _localAngle;
    private Vector3 _localScale = Vector3.One;
    private bool _activeSelf = true;

    internal SceneObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Id = runtime.NextObjectId();
    }

    /// <summary>Creates a new active object at the root of the current scene.</summary>
    public SceneObject(string name) : this(Runtime.Current, name)
    {
        Runtime.Scenes.AddRoot(this);
    }

    /// <summary>Creates a new object as the last child of <paramref name="parent"/>.</summary>
    public SceneObject(string name, SceneObject parent) : this(parent.Runtime, name)
    {
        parent.AttachChild(this, parent._children.Count);
    }

    public Runtime Runtime { get; }
    public long Id { get; }
    public string Name { get; set; }
    /// <summary>Also names the main camera, so a change can change what is drawn.</summary>
    public string Tag
    {
        get => _tag;
        set { _tag = value; Runtime.MarkVisualChanged(); }
    }

    private string _tag = "";

    /// <summary>Set by the runtime at the end of the frame in which <see cref="Destroy"/> was called.</summary>
    public bool IsDestroyed
    {
        get => _isDestroyed;
        internal set
        {
            _isDestroyed = value;
            Runtime.MarkHierarchyChanged();
            TellWatcher();
        }
    }

    /// <summary>
    /// A resting component that would set this object's active flag again each step (an animator holding a pose), told
    /// when the flag changes or the object goes, so that it steps again; one at a time.
    /// </summary>
    internal Component? Watcher;

    private void TellWatcher()
    {
        if (Watcher is not { } w) return;
        Watcher = null;
        w.WatchedChanged(this);
    }

    private bool _isDestroyed;
    /// <summary>Destroy was called (it takes effect at the end of the frame).</summary>
    public bool IsDestroyPending { get; internal set; }
    public bool IsAlive => !IsDestroyed;

    /// <summary>Kept across scene loads (only root objects can be).</summary>
    public bool IsPersistent { get; internal set; }

    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public int ChildCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];
    public IReadOnlyList<Component> Components => _components;
    // The lists themselves, for walks over the whole tree every frame (no interface calls).
    internal List<SceneObject> ChildList => _children;
    internal List<Component> ComponentList => _components;

    // ---------------------------------------------------------------- active state

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // Every frame hook asks this of every component: one answer per object serves until the
            // tree's shape or an active flag changes, so the walk up is paid once, not per call.
            var version = Runtime.HierarchyVersion;
            if (_activeVersion == version) return _activeInHierarchy;
            var active = _activeSelf && !_isDestroyed && (_parent == null ? _isSceneRoot : _parent.ActiveInHierarchy);
            _activeInHierarchy = active;
            _activeVersion = version;
            return active;
        }
    }

    private bool _activeInHierarchy;
    private long _activeVersion = -1;

    /// <summary>False for an object that is neither in a scene nor under one (a template's tree).</summary>
    internal bool IsInScene => Root._isSceneRoot;
    internal bool _isSceneRoot;
    /// <summary>Left the root, and still in the scene's list of roots until its next read.</summary>
    internal bool _rootGone;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o._parent != null) o = o._parent;
            return o;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        Runtime.MarkHierarchyChanged();
        TellWatcher();
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) Runtime.Scenes.OnActiveChanged(this, isActive);
    }

    // ---------------------------------------------------------------- hierarchy

    public int SiblingIndex
    {
        get
        {
            if (_parent == null) return Runtime.Scenes.RootIndexOf(this);
            // Asked for again and again between changes of the tree (a board pass asks for every card
            // many times): one numbering of the siblings serves until the tree changes.
            var version = Runtime.HierarchyVersion;
            if (_siblingIndexVersion != version) _parent.NumberChildren(version);
            return _siblingIndexVersion == version ? _siblingIndex : _parent._children.IndexOf(this);
        }
        set => SetSiblingIndex(value);
    }

    private int _siblingIndex;
    private long _siblingIndexVersion = -1;

    private void NumberChildren(long version)
    {
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i]._siblingIndex = i;
            _children[i]._siblingIndexVersion = version;
        }
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { Runtime.Scenes.SetRootIndex(this, index); return; }
        var list = _parent.OwnChildren();
        var from = PlaceIn(list);
        if (from >= 0) list.RemoveAt(from);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Runtime.MarkHierarchyChanged();
    }

    /// <summary>
    /// This object's place in <paramref name="list"/> (its parent's children or the scene's roots), or -1. A
    /// layout's build puts thousands of new children last, one after another: the last place and the sibling
    /// numbering still current are looked at before the list is searched.
    /// </summary>
    internal int PlaceIn(List<SceneObject> list)
    {
        var last = list.Count - 1;
        if (last >= 0 && ReferenceEquals(list[last], this)) return last;
        if (_siblingIndexVersion == Runtime.HierarchyVersion && (uint)_siblingIndex < (uint)list.Count
            && ReferenceEquals(list[_siblingIndex], this))
            return _siblingIndex;
        return list.IndexOf(this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves this object under <paramref name="parent"/> (null: the scene root), keeping its world pose when asked.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");

        var worldPos = Position;
        var worldAngle = Angle;
        var worldScale = LossyScale;
        var wasActive = ActiveInHierarchy;
        var wasInScene = IsInScene;

        DetachFromParent();
        if (parent == null) Runtime.Scenes.AddRoot(this);
        else parent.AttachChild(this, parent._children.Count);

        if (keepWorldPose)
        {
            Position = worldPos;
            Angle = worldAngle;
            var ps = _parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        if (!wasInScene && IsInScene) { Runtime.Scenes.OnAttachedToScene(this); return; }
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) Runtime.Scenes.OnActiveChanged(this, isActive);
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>
    /// Moves every child to the scene root, first to last, as <see cref="SetParent"/> to null would one by one.
    /// A layout's thousands of cards leave their layer in one pass: each taken from the front would shift all
    /// the others.
    /// </summary>
    public void MoveChildrenToRoot(bool keepWorldPose = true)
    {
        // Where a move can wake or put to sleep a component (this object inactive or out of the scene), or must
        // keep a pose, the children go one by one, as those hooks may change the tree.
        if (keepWorldPose || !ActiveInHierarchy || !IsInScene)
        {
            foreach (var child in _children.ToArray())
                if (child._parent == this) child.SetParent(null, keepWorldPose);
            return;
        }
        var moved = _children.ToArray();
        if (moved.Length > 0) _children.Clear();
        foreach (var child in moved)
        {
            child._parent = null;
            child.InvalidateWorld();
            Runtime.Scenes.AddRoot(child);
        }
        Runtime.MarkHierarchyChanged();
    }

    internal void AttachChild(SceneObject child, int index)
    {
        child._parent = this;
        child.InvalidateWorld();
        var children = OwnChildren();
        children.Insert(Math.Clamp(index, 0, children.Count), child);
        Runtime.MarkHierarchyChanged();
    }

    internal void DetachFromParent()
    {
        if (_parent != null)
        {
            var siblings = _parent._children;
            if (PlaceIn(siblings) is var at and >= 0) siblings.RemoveAt(at);
            _parent = null;
            InvalidateWorld();
        }
        else Runtime.Scenes.RemoveRoot(this);
        Runtime.MarkHierarchyChanged();
    }

    /// <summary>A direct child by name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in _children) if (c.Name == name) return c;
        return null;
    }

    /// <summary>A descendant by a path of child names separated by '/', or null.</summary>
    public SceneObject? Find(string path)
    {
        // Walked in place, no split: animators and cards look their children up as each copy starts.
        SceneObject? o = this;
        var rest = path.AsSpan();
        while (o != null && rest.Length > 0)
        {
            var cut = rest.IndexOf('/');
            var part = cut < 0 ? rest : rest[..cut];
            rest = cut < 0 ? default : rest[(cut + 1)..];
            if (part.Length > 0) o = o.FindChild(part);
        }
        return o;
    }

    private SceneObject? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var c in _children) if (name.SequenceEqual(c.Name)) return c;
        return null;
    }

    /// <summary>The first descendant (depth first, this object excluded) with the name, or null.</summary>
    public SceneObject? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>Every descendant depth first, in drawing order, this object included.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        // One stack instead of an iterator and a copy of the children per object. An object's
        // children are taken as they are once the caller has seen it, as a walk by recursion would.
        var stack = new List<SceneObject> { this };
        while (stack.Count > 0)
        {
            var o = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            yield return o;
            for (var i = o._children.Count - 1; i >= 0; i--) stack.Add(o._children[i]);
        }
    }

    /// <summary>The first active object in the loaded scenes with the name, or null.</summary>
    public static SceneObject? FindByName(string name) => Runtime.Current.Scenes.FindByName(name);
    public static SceneObject? FindWithTag(string tag) => Runtime.Current.Scenes.FindWithTag(tag);
    public static IReadOnlyList<SceneObject> FindAllWithTag(string tag) => Runtime.Current.Scenes.FindAllWithTag(tag);

    // ---------------------------------------------------------------- components

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) =>
        AddComponent((Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create component {type.Name}.")));

    internal Component AddComponent(Component c, bool awake = true)
    {
        c.Owner = this;
        c.Sequence = Runtime.NextComponentSequence();
        OwnComponents().Add(c);
        // A new component can change how the object is drawn (a mesh modifier marks nothing itself).
        if (IsInScene) Runtime.MarkVisualChanged();
        Runtime.Scenes.Register(c);
        if (awake && ActiveInHierarchy) Runtime.Scenes.AwakeAndEnable(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.DestroyedFlag) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c.DestroyedFlag) return c;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.DestroyedFlag) yield return t;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in _children)
        {
            var f = ch.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list;
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, added to a list the caller keeps.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        CollectComponents(into, includeInactive);
    }

    private void CollectComponents<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components) if (c is T t && !c.DestroyedFlag) into.Add(t);
        foreach (var ch in _children) ch.CollectComponents(into, includeInactive);
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    // ---------------------------------------------------------------- lifetime

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.IsDestroyPending) return;
        obj.Runtime.Scenes.QueueDestroy(obj);
    }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.DestroyedFlag) return;
        c.Owner.Runtime.Scenes.QueueDestroy(c);
    }

    /// <summary>Keeps a root object (and its tree) across scene loads.</summary>
    public void MakePersistent()
    {
        if (_parent != null) { Log.Warning($"MakePersistent only works on root objects ('{Name}')."); return; }
        IsPersistent = true;
    }

    /// <summary>Copies a template or a live object under <paramref name="parent"/> (null: the scene root).</summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null) =>
        Runtime.Current.Scenes.Instantiate(original, parent);

    public static SceneObject Instantiate(SceneObject original, SceneObject? parent, Vector3 localPosition)
    {
        var o = Runtime.Current.Scenes.Instantiate(original, parent);
        o.LocalPosition = localPosition;
        return o;
    }

    public override string ToString() => Name;
}

public sealed partial class SceneObject
{
    internal void SetActiveRaw(bool active)
    {
        _activeSelf = active;
        Runtime.MarkHierarchyChanged();
    }

    internal void AddComponentRaw(Component c) => OwnComponents().Add(c);

    /// <summary>
    /// Room for a copy's components and children at once, so that its lists do not grow (and leave garbage) one by
    /// one; new lists are made to the size, as a copy seldom gains more.
    /// </summary>
    internal void ReserveFor(int components, int children)
    {
        if (components > 0)
        {
            if (ReferenceEquals(_components, s_noComponents)) _components = new List<Component>(components);
            else _components.EnsureCapacity(components);
        }
        if (children > 0)
        {
            if (ReferenceEquals(_children, s_noChildren)) _children = new List<SceneObject>(children);
            else _children.EnsureCapacity(children);
        }
    }
}
