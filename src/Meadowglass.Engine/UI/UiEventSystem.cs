using System.Numerics;
using System.Runtime.InteropServices;
using Meadowglass.Engine.Rendering;

namespace Meadowglass.Engine.UI;

/// <summary>
/// Turns the frame's pointer input into presses and clicks of UI elements. A tap stops on the
/// topmost element (last in drawing order) that is a raycast target under groups that block
/// raycasts; the button on it or above it is pressed, and a release over the same button clicks it.
/// </summary>
public sealed class UiEventSystem
{
    private readonly Runtime _rt;
    private readonly List<DrawEntry> _entries = new();
    private Button? _pressed;
    private bool _pressedUnderPointer;

    internal UiEventSystem(Runtime rt) { _rt = rt; }

    private SceneObject? _selected;

    /// <summary>The object of the button last pressed while interactable; null after a press elsewhere or once it is destroyed.</summary>
    public SceneObject? CurrentSelected
    {
        get => _selected is { IsAlive: true, IsDestroyPending: false } ? _selected : null;
        set => _selected = value;
    }

    /// <summary>The pointer is down, held or released this frame over an element that takes taps.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The topmost element's object under the pointer this frame, or null.</summary>
    public SceneObject? ObjectUnderPointer { get; private set; }

    /// <summary>The button a held pointer went down on (null when none is held).</summary>
    public Button? PressedButton => _pressed;

    /// <summary>The button under a held pointer that it did not go down on.</summary>
    public Button? HoveredButton { get; private set; }

    internal bool IsPressing(Button b) => _pressed == b && _pressedUnderPointer;

    /// <summary>The topmost object that would take a tap at a screen point, or null.</summary>
    public SceneObject? Raycast(Vector2 screenPosition)
    {
        _rt.DrawList.Collect(_entries);
        return TopmostAt(_rt.DrawList.CurrentView().ScreenToWorld(screenPosition));
    }

    internal void Process()
    {
        var input = _rt.Input;
        if (!input.PointerDown && !input.PointerHeld && !input.PointerUp)
        {
            IsPointerOverUi = false;
            ObjectUnderPointer = null;
            HoveredButton = null;
            _pressed = null;
            return;
        }

        var hit = Raycast(input.PointerPosition);
        ObjectUnderPointer = hit;
        IsPointerOverUi = hit != null;
        var button = ButtonOf(hit);

        if (input.PointerDown)
        {
            _pressed = button;
            CurrentSelected = button != null && button.IsInteractable() ? button.Owner : null;
        }
        _pressedUnderPointer = _pressed != null && button == _pressed;
        HoveredButton = input.PointerHeld && button != _pressed ? button : null;

        if (input.PointerUp)
        {
            var clicked = _pressed;
            _pressed = null;
            _pressedUnderPointer = false;
            HoveredButton = null;
            if (clicked != null && clicked == button && clicked.IsAlive && clicked.IsInteractable())
                clicked.OnClick.Invoke();
        }
    }

    private SceneObject? TopmostAt(Vector2 world)
    {
        var span = CollectionsMarshal.AsSpan(_entries);
        for (var i = span.Length - 1; i >= 0; i--)
        {
            ref readonly var e = ref span[i];
            if (DrawListBuilder.IsRaycastTarget(in e) && DrawListBuilder.Hits(in e, world)) return e.Source.Owner;
        }
        return null;
    }

    /// <summary>The enabled button on the object or its nearest ancestor that has one.</summary>
    private static Button? ButtonOf(SceneObject? hit)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            var b = o.GetComponent<Button>();
            if (b is { Enabled: true }) return b;
        }
        return null;
    }
}
