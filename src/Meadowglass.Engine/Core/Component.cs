namespace Meadowglass.Engine;

/// <summary>
/// Base of every behaviour attached to a scene object. The runtime creates components and calls
/// their hooks; a component never outlives its object.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>Order among components in the frame step: lower runs first, then creation order.</summary>
    public virtual int ExecutionOrder => 0;

    internal long Sequence;
    internal bool Awoken;
    internal bool Started;
    internal bool DestroyedFlag;
    internal bool EnabledCalled;
    /// <summary>Taken into the frame's component list (once, for its whole life).</summary>
    internal bool Registered;
    internal FrameHooks FrameHooks = FrameHooks.All;
    /// <summary>When how it draws last changed (see <see cref="Runtime.MarkAppearanceChanged"/>).</summary>
    internal long LookStamp;
    /// <summary>Its place in the scene's rest table once it is in the frame lists, -1 before.</summary>
    internal int RestSlot = -1;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner?.Runtime.MarkVisualChanged();
            Owner?.Runtime.Scenes.RefreshEnabledState(this);
        }
    }

    /// <summary>True while the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !DestroyedFlag && Owner is { ActiveInHierarchy: true };

    /// <summary>
    /// True while the component rests: its frame steps (physics step, frame step, late step) are not called
    /// until it is woken. Starts, enables and the other hooks come as ever.
    /// </summary>
    public bool IsResting => Owner is { } o && o.Runtime.Scenes.IsResting(this);

    /// <summary>
    /// Leaves this component out of the frame steps until <see cref="Wake"/>: a layout of thousands of objects
    /// at rest would otherwise visit each of them every frame for nothing. A component rests only when its
    /// steps would change nothing, and every change that gives them something to do wakes it. It takes effect
    /// once the component is in the frame (from its first frame on); leaving the frame (disabled, made
    /// inactive, destroyed) wakes it.
    /// </summary>
    protected internal void Rest() => Owner?.Runtime.Scenes.Rest(this, RestClock.None);

    /// <summary>Puts a resting component back into the frame steps, from its next place in them on.</summary>
    protected internal void Wake() => Owner?.Runtime.Scenes.Wake(this);

    /// <summary>A component that rested with a clock takes back the time its steps would have counted.</summary>
    internal virtual void WokenWithClock(in RestClock clock) { }

    /// <summary>An object this component watches while it rests (<see cref="SceneObject.Watcher"/>) was changed by another hand.</summary>
    internal virtual void WatchedChanged(SceneObject o) { }

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !DestroyedFlag && Owner is { IsAlive: true };

    public string Name => Owner.Name;

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Owner.GetComponentInChildren<T>(includeInactive);

    /// <summary>Called once when the component is created on an active object (or when its object first becomes active).</summary>
    protected internal virtual void Awake() { }
    /// <summary>Called once before the first frame step of this component.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>The per-frame step.</summary>
    protected internal virtual void Update() { }
    /// <summary>The per-physics-step call, once per frame before the frame step.</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>Runs after every frame step, tween and delayed call of the frame.</summary>
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Called after the template loader has set values from a file, before Awake.</summary>
    protected internal virtual void OnLoaded() { }

    /// <summary>Gives this component's values to a copy when its object is instantiated.</summary>
    protected internal virtual void CopyTo(Component target)
    {
        ComponentCopier.CopyPublicState(this, target);
    }
}
