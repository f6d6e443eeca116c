using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;

namespace Meadowglass.Engine.Rendering;

/// <summary>
/// Lists, each frame, what is visible in drawing order: by sorting layer, then sorting order, then
/// hierarchy order (depth first, siblings in order, roots in order). UI elements take their canvas's
/// layer and order; sprite renderers and particle systems their own. The lists are reused frame to frame.
/// </summary>
public sealed class DrawListBuilder
{
    private readonly Runtime _rt;
    private readonly List<DrawEntry> _entries = new();
    private List<DrawItem> _items = new();
    private List<DrawItem> _previous = new();
    private List<SceneObject> _owners = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<ParticleView> _particles = new();
    private readonly List<DrawEntry> _unsorted = new();
    private ulong[] _keys = Array.Empty<ulong>();
    private int _sequence;
    private int _defaultLayer;

    internal DrawListBuilder(Runtime rt)
    {
        _rt = rt;
    }

    public SortingLayers SortingLayers { get; } = new();

    /// <summary>The list of the last frame, in drawing order.</summary>
    public IReadOnlyList<DrawItem> Items { get { Refresh(); return _items; } }

    /// <summary>The list of the last frame without copying.</summary>
    public ReadOnlySpan<DrawItem> ItemSpan { get { Refresh(); return CollectionsMarshal.AsSpan(_items); } }

    /// <summary>How many frames have ended with a list to show.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Goes up each time a build gives a list that differs from the one before.</summary>
    public long ContentVersion { get { Refresh(); return _contentVersion; } }

    /// <summary>The main camera's view at the last frame (the default view when there is no camera).</summary>
    public CameraView View { get { Refresh(); return _view; } }

    /// <summary>
    /// What <see cref="View"/> would give, without building the list: a build takes the camera's view as
    /// it is when the list is read, so only a list already up to date keeps an older one.
    /// </summary>
    internal CameraView ViewUnbuilt => _frameEnded && Stale ? CurrentView() : _view;

    // Something drawn, or the screen, changed since the list was built.
    private bool Stale => _builtVisualVersion != _rt.VisualVersion || _builtScreen != (_rt.Screen.Width, _rt.Screen.Height);

    public bool MotionBlurEnabled { get { Refresh(); return _motionBlurEnabled; } }
    public float MotionBlurAmount { get { Refresh(); return _motionBlurAmount; } }

    private long _contentVersion;
    private CameraView _view;
    private bool _motionBlurEnabled;
    private float _motionBlurAmount;

    // The list is built when read after a frame, and only when the scene or the screen changed since
    // the last build: a headless run that never reads it, or a settled scene, pays nothing.
    private bool _frameEnded;
    private long _builtVisualVersion = -1;
    private (int Width, int Height) _builtScreen;

    /// <summary>The runtime ends a frame: the next read brings the list up to date.</summary>
    internal void FrameEnded()
    {
        FrameCount++;
        _frameEnded = true;
    }

    private void Refresh()
    {
        if (!_frameEnded) return;
        _frameEnded = false;
        if (!Stale) return;
        Update();
    }

    /// <summary>The object that produced item <paramref name="index"/>.</summary>
    public SceneObject OwnerOf(int index)
    {
        Refresh();
        return _owners[index];
    }

    /// <summary>The index of the first item drawn for <paramref name="obj"/>, or -1.</summary>
    public int IndexOf(SceneObject obj)
    {
        Refresh();
        for (var i = 0; i < _owners.Count; i++) if (_owners[i] == obj) return i;
        return -1;
    }

    /// <summary>
    /// The world point a finger aims at to tap an object, from the last built list: the centre of its
    /// own element, else of its children's element nearest its own place (a button's image, not a
    /// ribbon above it), else of its enabled collider; null when none of these is there.
    /// </summary>
    public Vector2? TapPoint(SceneObject obj)
    {
        Refresh();
        var at = obj.Position;
        var origin = new Vector2(at.X, at.Y);
        Vector2? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < _items.Count; i++)
        {
            var owner = _owners[i];
            if (owner != obj && !IsUnder(owner, obj)) continue;
            var item = _items[i];
            var centre = Vector2.Transform((new Vector2(0.5f, 0.5f) - item.Pivot) * item.Size, item.Transform);
            if (owner == obj) return centre;
            var distance = Vector2.DistanceSquared(centre, origin);
            if (distance < bestDistance) { bestDistance = distance; best = centre; }
        }
        if (best != null) return best;
        if (obj.ActiveInHierarchy && obj.GetComponent<Physics.BoxCollider>() is { Enabled: true } collider)
            return Vector2.Transform(collider.Offset, obj.WorldMatrix);
        return null;
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    // ---------------------------------------------------------------- cameras

    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in _cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.Owner.Tag == Camera.MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The main camera's view now, or the default view centred on the origin.</summary>
    public CameraView CurrentView()
    {
        var cam = MainCamera;
        if (cam != null) return cam.View;
        return new CameraView(Vector2.Zero, CameraView.DefaultOrthographicSize, _rt.Screen.Width, _rt.Screen.Height);
    }

    internal void AddCamera(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    // ---------------------------------------------------------------- building

    // What the last build was made from. While the structure stands, the sorted entries serve again
    // with fresh matrices and fades; an entry that has neither moved nor changed its looks since
    // keeps its items.
    private long _builtStructureVersion = -1;
    private long _builtAppearanceVersion = -1;
    private bool _entriesCurrent;
    private int[] _firstItem = Array.Empty<int>();
    private int[] _previousFirstItem = Array.Empty<int>();
    private Redo[] _redo = Array.Empty<Redo>();
    // The entries to draw again and to move, in list order.
    private readonly List<int> _toDraw = new();
    private readonly List<int> _toMove = new();

    private enum Redo : byte
    {
        None,
        /// <summary>Only the matrix changed, and the items are drawn at it as it is.</summary>
        Move,
        Draw,
    }

    /// <summary>Rebuilds the list from the scene as it is now, walking the whole tree.</summary>
    public void Build()
    {
        _entriesCurrent = false;
        Update();
    }

    /// <summary>Brings the list up to date, redoing only what the changes since the last build need.</summary>
    private void Update()
    {
        _frameEnded = false;
        var visualVersion = _rt.VisualVersion;
        var screen = (_rt.Screen.Width, _rt.Screen.Height);
        var keepItems = _entriesCurrent;
        if (!_entriesCurrent || _builtStructureVersion != _rt.StructureVersion || !RefreshEntries())
        {
            Collect(_entries);
            (_groups, _walkGroups) = (_walkGroups, _groups);
            keepItems = false;
        }
        _builtStructureVersion = _rt.StructureVersion;
        _builtAppearanceVersion = _rt.AppearanceVersion;
        // A redraw cut short (an element that throws) leaves nothing to build on.
        _entriesCurrent = false;

        if (keepItems && TryRedrawInPlace(out var changed))
        {
            if (changed) _contentVersion++;
        }
        else RedrawAll(keepItems);
        _redrawnRanges.Clear();
        _entriesCurrent = true;
        _builtVisualVersion = visualVersion;
        _builtScreen = screen;

        var cam = MainCamera;
        _view = CurrentView();
        _motionBlurEnabled = cam is { MotionBlurEnabled: true };
        _motionBlurAmount = cam?.MotionBlurAmount ?? 0f;
    }

    /// <summary>
    /// A new list of items, each entry's own kept when <paramref name="keepItems"/> and it is not stale,
    /// and taken from the redraw tried in place where that drew it.
    /// </summary>
    private void RedrawAll(bool keepItems)
    {
        var redrawn = 0;
        (_previous, _items) = (_items, _previous);
        (_previousFirstItem, _firstItem) = (_firstItem, _previousFirstItem);
        _items.Clear();
        _owners.Clear();
        var entries = CollectionsMarshal.AsSpan(_entries);
        if (_firstItem.Length < entries.Length + 1) _firstItem = new int[Math.Max(entries.Length + 1, _firstItem.Length * 2)];
        for (var i = 0; i < entries.Length; i++)
        {
            _firstItem[i] = _items.Count;
            ref readonly var e = ref entries[i];
            if (keepItems && redrawn < _redrawnRanges.Count && _redrawnRanges[redrawn].Entry == i) TakeRedrawn(redrawn++);
            else if (keepItems && _redo[i] != Redo.Draw) KeepItems(i);
            else Emit(in e);
        }
        _firstItem[entries.Length] = _items.Count;
        if (!SameItems(_items, _previous)) _contentVersion++;
        // Room for a redraw of everything in place, taken now rather than while frames play.
        _redrawn.EnsureCapacity(_items.Count);
        _redrawnOwners.EnsureCapacity(_items.Count);
        _redrawnRanges.EnsureCapacity(entries.Length);
        _toDraw.EnsureCapacity(entries.Length);
        _toMove.EnsureCapacity(entries.Length);
    }

    private List<DrawItem> _redrawn = new();
    private List<SceneObject> _redrawnOwners = new();
    private readonly List<(int Entry, int From)> _redrawnRanges = new();

    /// <summary>
    /// Draws the stale entries again over their own items in the list, when each still gives as many
    /// items as before (so that nothing else shifts); false, with the list untouched, when one does not
    /// (what it drew up to there is kept for the new list).
    /// </summary>
    private bool TryRedrawInPlace(out bool changed)
    {
        changed = false;
        var entries = CollectionsMarshal.AsSpan(_entries);
        _redrawnRanges.Clear();
        // Emit writes to the list and its owners: for a while they are the scratch ones.
        (_items, _redrawn) = (_redrawn, _items);
        (_owners, _redrawnOwners) = (_redrawnOwners, _owners);
        var fits = true;
        try
        {
            _items.Clear();
            _owners.Clear();
            foreach (var i in _toDraw)
            {
                var from = _items.Count;
                Emit(in entries[i]);
                _redrawnRanges.Add((i, from));
                fits = _items.Count - from == _firstItem[i + 1] - _firstItem[i];
                if (!fits) break;
            }
        }
        finally
        {
            (_items, _redrawn) = (_redrawn, _items);
            (_owners, _redrawnOwners) = (_redrawnOwners, _owners);
        }
        if (!fits) return false;

        var items = CollectionsMarshal.AsSpan(_items);
        foreach (var i in _toMove)
        {
            var world = entries[i].World;
            var mask = entries[i].Mask;
            for (var j = _firstItem[i]; j < _firstItem[i + 1]; j++)
            {
                // The window moves with the mask's parent, which may have moved along.
                var (clipMin, clipMax) = (items[j].ClipMin, items[j].ClipMax);
                Clip(ref items[j], mask);
                if (items[j].Transform == world && items[j].ClipMin == clipMin && items[j].ClipMax == clipMax) continue;
                items[j].Transform = world;
                changed = true;
            }
        }
        var redrawn = CollectionsMarshal.AsSpan(_redrawn);
        foreach (var (entry, from) in _redrawnRanges)
        {
            var at = _firstItem[entry];
            var count = _firstItem[entry + 1] - at;
            for (var j = 0; j < count; j++)
            {
                ref var slot = ref items[at + j];
                ref readonly var item = ref redrawn[from + j];
                if (slot.SameAs(in item)) continue;
                slot = item;
                changed = true;
            }
        }
        return true;
    }

    /// <summary>
    /// Brings the sorted entries' matrices and fades up to date and notes which entries must be drawn
    /// again: moved, faded, or stamped with a change of looks since the last build. False when an entry's
    /// sort no longer holds (a particle system's layer and order are open fields), and a walk must run.
    /// </summary>
    private bool RefreshEntries()
    {
        RefreshGroupAlphas();
        _toDraw.Clear();
        _toMove.Clear();
        var entries = CollectionsMarshal.AsSpan(_entries);
        if (_redo.Length < entries.Length) _redo = new Redo[Math.Max(entries.Length, _redo.Length * 2)];
        for (var i = 0; i < entries.Length; i++)
        {
            ref var e = ref entries[i];
            if (e.Source is ParticleSystem ps && (e.Layer != SortingLayers.IndexOf(ps.SortingLayerName) || e.Order != ps.SortingOrder))
                return false;
            var owner = e.Source.Owner;
            var world = owner.WorldMatrix;
            var alpha = e.Group >= 0 ? _groupAlphas[e.Group] : e.GroupAlpha;
            var moved = world != e.World;
            var faded = alpha != e.GroupAlpha;
            if (moved || faded) e = e with { World = world, GroupAlpha = alpha };
            // Particles are always drawn again: their settings are open fields that mark nothing.
            var redo = faded || e.Source is ParticleSystem || e.Source.LookStamp > _builtAppearanceVersion || owner.LookStamp > _builtAppearanceVersion
                ? Redo.Draw
                : !moved ? Redo.None : DrawnAtWorld(e.Source) ? Redo.Move : Redo.Draw;
            _redo[i] = redo;
            if (redo == Redo.Draw) _toDraw.Add(i);
            else if (redo == Redo.Move) _toMove.Add(i);
        }
        return true;
    }

    /// <summary>Whether the element's items are drawn at its object's world matrix as it is (no mesh modifier's map).</summary>
    private static bool DrawnAtWorld(Component source) =>
        source is Text or SpriteRenderer || (source is Image && source.Owner.GetComponent<IMeshModifier>() == null);

    // Fades tween a group's alpha every frame: the walk's products are worked out again along the
    // groups it noted, in the same order, so a fade costs no walk.
    private List<GroupLink> _groups = new();
    // The groups of the latest walk; the hit tests walk too, so the list's own walk keeps its groups apart.
    private List<GroupLink> _walkGroups = new();
    private float[] _groupAlphas = Array.Empty<float>();

    private void RefreshGroupAlphas()
    {
        var groups = CollectionsMarshal.AsSpan(_groups);
        if (_groupAlphas.Length < groups.Length) _groupAlphas = new float[Math.Max(groups.Length, _groupAlphas.Length * 2)];
        for (var i = 0; i < groups.Length; i++)
        {
            ref readonly var g = ref groups[i];
            _groupAlphas[i] = (g.Outer >= 0 ? _groupAlphas[g.Outer] : 1f) * g.Group.Alpha;
        }
    }

    /// <summary>Takes the items that the redraw tried in place drew for its <paramref name="range"/>th entry.</summary>
    private void TakeRedrawn(int range)
    {
        var from = _redrawnRanges[range].From;
        var to = range + 1 < _redrawnRanges.Count ? _redrawnRanges[range + 1].From : _redrawn.Count;
        Append(CollectionsMarshal.AsSpan(_redrawn)[from..to], _entries[_redrawnRanges[range].Entry].Source.Owner);
    }

    /// <summary>Takes entry <paramref name="index"/>'s items of the last build as they were.</summary>
    private void KeepItems(int index)
    {
        var at = _items.Count;
        ref readonly var e = ref CollectionsMarshal.AsSpan(_entries)[index];
        Append(CollectionsMarshal.AsSpan(_previous)[_previousFirstItem[index].._previousFirstItem[index + 1]], e.Source.Owner);
        if (_redo[index] != Redo.Move) return;
        foreach (ref var item in CollectionsMarshal.AsSpan(_items)[at..]) item.Transform = e.World;
    }

    // A particle born or gone redraws the whole list: the entries that stand are copied over in blocks.
    private void Append(ReadOnlySpan<DrawItem> items, SceneObject owner)
    {
        if (items.IsEmpty) return;
        _items.AddRange(items);
        var at = _owners.Count;
        CollectionsMarshal.SetCount(_owners, at + items.Length);
        CollectionsMarshal.AsSpan(_owners)[at..].Fill(owner);
    }

    /// <summary>Every drawable and tappable element now, sorted in drawing order.</summary>
    internal void Collect(List<DrawEntry> into)
    {
        _unsorted.Clear();
        _sequence = 0;
        _defaultLayer = SortingLayers.IndexOf(SortingLayers.Default);
        _walkGroups.Clear();
        var ctx = new WalkContext { Layer = _defaultLayer, Alpha = 1f, BlocksRaycasts = true, Group = -1 };
        var roots = _rt.Scenes.Roots;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i], ctx);
        SortInto(into);
    }

    /// <summary>
    /// Sorts the walked entries into <paramref name="into"/> by packed keys (layer, order, walk index):
    /// sorting 8-byte keys is several times faster than moving the entries through a comparison.
    /// </summary>
    private void SortInto(List<DrawEntry> into)
    {
        into.Clear();
        var entries = CollectionsMarshal.AsSpan(_unsorted);
        if (!DrawOrder.TryPack(entries, ref _keys))
        {
            into.AddRange(_unsorted);
            CollectionsMarshal.AsSpan(into).Sort(DrawOrder.Comparison);
            return;
        }
        var keys = _keys.AsSpan(0, entries.Length);
        keys.Sort();
        into.EnsureCapacity(entries.Length);
        foreach (var k in keys) into.Add(entries[DrawOrder.IndexOf(k)]);
    }

    private struct WalkContext
    {
        public int Layer;
        public int Order;
        public bool InCanvas;
        public float Alpha;
        public bool BlocksRaycasts;
        public int Group;
        public RectMask? Mask;
    }

    private void Walk(SceneObject o, WalkContext ctx)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var world = o.WorldMatrix;
        var comps = o.ComponentList;

        // Canvas and group settings on an object apply to its own elements too.
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas canvas when !canvas.DestroyedFlag:
                    if (!canvas.Enabled) return;
                    if (!ctx.InCanvas || canvas.OverrideSorting)
                    {
                        ctx.Layer = SortingLayers.IndexOf(canvas.SortingLayerName);
                        ctx.Order = canvas.SortingOrder;
                    }
                    ctx.InCanvas = true;
                    break;
                case CanvasGroup group when group.Enabled && !group.DestroyedFlag:
                    if (group.IgnoreParentGroups) { ctx.Alpha = 1f; ctx.BlocksRaycasts = true; ctx.Group = -1; }
                    ctx.Alpha *= group.Alpha;
                    ctx.BlocksRaycasts &= group.BlocksRaycasts;
                    _walkGroups.Add(new GroupLink(group, ctx.Group));
                    ctx.Group = _walkGroups.Count - 1;
                    break;
            }
        }

        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.DestroyedFlag) continue;
            switch (c)
            {
                case Graphic:
                    Add(c, world, ctx.Layer, ctx.Order, ctx.Alpha, ctx.BlocksRaycasts, ctx.Group, ctx.Mask);
                    break;
                case SpriteRenderer sr:
                    Add(c, world, SortingLayers.IndexOf(sr.SortingLayerName), sr.SortingOrder, 1f, true, -1, ctx.Mask);
                    break;
                case ParticleSystem ps:
                    Add(c, world, SortingLayers.IndexOf(ps.SortingLayerName), ps.SortingOrder, 1f, true, -1, ctx.Mask);
                    break;
            }
        }

        // A mask clips what lies under its object, not the object's own elements.
        if (o.GetComponent<RectMask>() is { Enabled: true, DestroyedFlag: false } mask) ctx.Mask = mask;
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(children[i], ctx);
    }

    private void Add(Component c, in Matrix3x2 world, int layer, int order, float alpha, bool blocks, int group, RectMask? mask) =>
        _unsorted.Add(new DrawEntry(c, world, layer, order, _sequence++, alpha, blocks, group, mask));

    private void Emit(in DrawEntry e)
    {
        switch (e.Source)
        {
            case Image img:
                EmitImage(in e, img);
                break;
            case Text txt:
                EmitText(in e, txt);
                break;
            case SpriteRenderer sr:
                EmitSprite(in e, sr);
                break;
            case ParticleSystem ps:
                EmitParticles(in e, ps);
                break;
        }
    }

    private DrawItem NewItem(in DrawEntry e, DrawKind kind, Color color)
    {
        var item = new DrawItem
        {
            Kind = kind,
            ObjectId = e.Source.Owner.Id,
            Transform = e.World,
            Color = color,
            SortingLayer = e.Layer,
            SortingOrder = e.Order,
            FillAmount = 1f,
        };
        Clip(ref item, e.Mask);
        return item;
    }

    private static void Clip(ref DrawItem item, RectMask? mask)
    {
        if (mask == null) return;
        item.HasClip = true;
        (item.ClipMin, item.ClipMax) = mask.WorldWindow();
    }

    private void Push(in DrawItem item, SceneObject owner)
    {
        _items.Add(item);
        _owners.Add(owner);
    }

    private static Color Faded(Color c, float alpha) => c.WithAlpha(c.A * alpha);

    private void EmitImage(in DrawEntry e, Image img)
    {
        var color = Faded(img.Color * img.Tint, e.GroupAlpha);
        if (color.A <= 0f) return;
        var item = NewItem(in e, DrawKind.Sprite, color);
        img.GetDrawRect(out item.Size, out item.Pivot);
        item.Sprite = img.Sprite?.Name;
        item.Fill = img.FillMethod;
        item.FillAmount = img.FillMethod == FillMethod.None ? 1f : img.FillAmount;
        item.Grey = img.Material?.GetFloat(Material.GreyAmount) ?? 0f;
        if (img.Owner.GetComponent<IMeshModifier>() is { IsMeshModifierActive: true } modifier)
            item.Transform = MeshModifierMap(modifier) * item.Transform;
        Push(in item, img.Owner);
    }

    private readonly List<Vector2> _modifierVerts = new(3);

    /// <summary>The local affine map a modifier makes of the origin and the two unit axes.</summary>
    private Matrix3x2 MeshModifierMap(IMeshModifier modifier)
    {
        _modifierVerts.Clear();
        _modifierVerts.Add(Vector2.Zero);
        _modifierVerts.Add(Vector2.UnitX);
        _modifierVerts.Add(Vector2.UnitY);
        modifier.ModifyMesh(_modifierVerts);
        if (_modifierVerts.Count != 3) return Matrix3x2.Identity;
        var o = _modifierVerts[0];
        var x = _modifierVerts[1] - o;
        var y = _modifierVerts[2] - o;
        return new Matrix3x2(x.X, x.Y, y.X, y.Y, o.X, o.Y);
    }

    private void EmitText(in DrawEntry e, Text txt)
    {
        if (txt.Content.Length == 0) return;
        var color = Faded(txt.Color * txt.Tint, e.GroupAlpha);
        if (color.A <= 0f) return;
        var item = NewItem(in e, DrawKind.Text, color);
        item.Size = txt.Owner.Size;
        item.Pivot = txt.Owner.Pivot;
        (item.Text, item.Runs) = TextRuns.Split(txt.Content);
        item.Font = txt.Font?.Name ?? Text.DefaultFont.Name;
        item.FontSize = txt.ActualFontSize;
        item.LineHeight = txt.LineAdvance;
        item.Align = txt.Alignment;
        if (txt.HasGradient)
        {
            // The gradient replaces the colour's hue but fades with it.
            var fade = color.A;
            item.HasGradient = true;
            item.GradientTop = Faded(txt.GradientTop, fade);
            item.GradientBottom = Faded(txt.GradientBottom, fade);
        }
        if (txt.HasBevel)
        {
            item.HasBevel = true;
            item.BevelHighlight = Faded(txt.BevelHighlight, e.GroupAlpha);
            item.BevelShadow = Faded(txt.BevelShadow, e.GroupAlpha);
        }
        Push(in item, txt.Owner);
    }

    private void EmitSprite(in DrawEntry e, SpriteRenderer sr)
    {
        if (sr.Sprite == null || sr.Color.A <= 0f) return;
        var item = NewItem(in e, DrawKind.Sprite, sr.Color);
        item.Size = sr.Sprite.Size;
        item.Pivot = new Vector2(0.5f, 0.5f);
        item.Sprite = sr.Sprite.Name;
        item.FlipX = sr.FlipX;
        item.FlipY = sr.FlipY;
        Push(in item, sr.Owner);
    }

    private void EmitParticles(in DrawEntry e, ParticleSystem ps)
    {
        if (ps.GetParticles(_particles) == 0) return;
        foreach (ref readonly var p in CollectionsMarshal.AsSpan(_particles))
        {
            if (p.Color.A <= 0f) continue;
            var item = NewItem(in e, DrawKind.Sprite, p.Color);
            item.Transform = p.Transform;
            item.Size = p.Size;
            item.Pivot = new Vector2(0.5f, 0.5f);
            item.Sprite = ps.SpriteName;
            item.Instance = p.Serial;
            item.Velocity = p.Velocity;
            item.AlphaRate = p.AlphaRate;
            Push(in item, ps.Owner);
        }
    }

    private static bool SameItems(List<DrawItem> a, List<DrawItem> b)
    {
        if (a.Count != b.Count) return false;
        var sa = CollectionsMarshal.AsSpan(a);
        var sb = CollectionsMarshal.AsSpan(b);
        for (var i = 0; i < sa.Length; i++)
            if (!sa[i].SameAs(in sb[i])) return false;
        return true;
    }

    // ---------------------------------------------------------------- hit tests

    /// <summary>Whether a world point lies on the element of <paramref name="e"/>.</summary>
    internal static bool Hits(in DrawEntry e, Vector2 world)
    {
        // What a mask hides takes no tap.
        if (e.Mask != null)
        {
            var (min, max) = e.Mask.WorldWindow();
            if (world.X < min.X || world.Y < min.Y || world.X > max.X || world.Y > max.Y) return false;
        }
        if (!Matrix3x2.Invert(e.World, out var inv)) return false;
        var local = Vector2.Transform(world, inv);
        return e.Source switch
        {
            Graphic g => g.ContainsLocal(local),
            SpriteRenderer { Sprite: { } s } => Graphic.RectContains(s.Size, new Vector2(0.5f, 0.5f), local),
            _ => false,
        };
    }

    /// <summary>Whether taps may stop on the element of <paramref name="e"/>.</summary>
    internal static bool IsRaycastTarget(in DrawEntry e) => e.BlocksRaycasts && e.Source switch
    {
        Graphic g => g.RaycastTarget,
        SpriteRenderer sr => sr.RaycastTarget,
        _ => false,
    };

    // ---------------------------------------------------------------- text dump

    /// <summary>The last built list as text, one line per item, for tests and tools.</summary>
    public string Dump()
    {
        Refresh();
        var sb = new StringBuilder();
        for (var i = 0; i < _items.Count; i++) AppendLine(sb, i);
        return sb.ToString();
    }

    private void AppendLine(StringBuilder sb, int i)
    {
        var it = _items[i];
        var inv = CultureInfo.InvariantCulture;
        var m = it.Transform;
        var angle = MathF.Atan2(m.M12, m.M11) * MathUtil.Rad2Deg;
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var layer = it.SortingLayer < SortingLayers.Names.Count ? SortingLayers.Names[it.SortingLayer] : it.SortingLayer.ToString(inv);
        sb.Append(inv, $"{i} {it.Kind} '{_owners[i].Name}' layer={layer} order={it.SortingOrder}");
        sb.Append(inv, $" pos=({m.M31:0.##},{m.M32:0.##}) size=({it.Size.X:0.##},{it.Size.Y:0.##})");
        if (angle != 0f) sb.Append(inv, $" angle={angle:0.##}");
        if (sx != 1f || sy != 1f) sb.Append(inv, $" scale=({sx:0.##},{sy:0.##})");
        sb.Append(" color=").Append(it.Color.ToHex());
        if (it.Kind == DrawKind.Sprite)
        {
            sb.Append(" sprite=").Append(it.Sprite ?? "-");
            if (it.Fill != FillMethod.None) sb.Append(inv, $" fill={it.Fill}:{it.FillAmount:0.##}");
            if (it.Grey != 0f) sb.Append(inv, $" grey={it.Grey:0.##}");
            if (it.FlipX) sb.Append(" flipX");
            if (it.FlipY) sb.Append(" flipY");
        }
        else
        {
            sb.Append(inv, $" font={it.Font} size={it.FontSize:0.##} align={it.Align} text=\"{it.Text}\"");
            if (it.HasGradient) sb.Append(" gradient=").Append(it.GradientTop.ToHex()).Append('>').Append(it.GradientBottom.ToHex());
            if (it.HasBevel) sb.Append(" bevel=").Append(it.BevelHighlight.ToHex()).Append('/').Append(it.BevelShadow.ToHex());
        }
        sb.Append('\n');
    }
}

/// <summary>One element found by the walk: what it is, where, its sort keys and what the groups above say.</summary>
internal readonly record struct DrawEntry(
    Component Source, Matrix3x2 World, int Layer, int Order, int Sequence, float GroupAlpha, bool BlocksRaycasts, int Group = -1,
    RectMask? Mask = null);

/// <summary>A canvas group the walk went through and the group whose alpha it multiplies (-1: none).</summary>
internal readonly record struct GroupLink(CanvasGroup Group, int Outer);

internal static class DrawOrder
{
    // One cached delegate: sorting with a comparer struct would allocate a delegate per call.
    public static readonly Comparison<DrawEntry> Comparison = Compare;

    private const int IndexBits = 20;
    private const int LayerBits = 64 - 32 - IndexBits;

    /// <summary>
    /// One key per entry: layer, then order (sign flipped so it sorts unsigned), then the walk index,
    /// which is also where the entry lies. False when a layer or the count does not fit the bits.
    /// </summary>
    public static bool TryPack(ReadOnlySpan<DrawEntry> entries, ref ulong[] keys)
    {
        if (entries.Length >= 1 << IndexBits) return false;
        if (keys.Length < entries.Length) keys = new ulong[Math.Max(entries.Length, keys.Length * 2)];
        for (var i = 0; i < entries.Length; i++)
        {
            ref readonly var e = ref entries[i];
            if ((uint)e.Layer >= 1u << LayerBits) return false;
            keys[i] = ((ulong)e.Layer << (32 + IndexBits)) | ((ulong)((uint)e.Order ^ 0x8000_0000u) << IndexBits) | (uint)i;
        }
        return true;
    }

    public static int IndexOf(ulong key) => (int)(key & ((1u << IndexBits) - 1));

    private static int Compare(DrawEntry a, DrawEntry b)
    {
        if (a.Layer != b.Layer) return a.Layer < b.Layer ? -1 : 1;
        if (a.Order != b.Order) return a.Order < b.Order ? -1 : 1;
        return a.Sequence.CompareTo(b.Sequence);
    }
}
