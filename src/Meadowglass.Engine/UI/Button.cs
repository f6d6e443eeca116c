namespace Meadowglass.Engine.UI;

public enum ButtonState : byte { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// A tappable element: a tap that goes down and up on it calls <see cref="OnClick"/>. Its state
/// tints the target graphic (the colour set by the game is kept; the tint multiplies it).
/// </summary>
public sealed class Button : Component
{
    private Graphic? _target;

    public UiEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the tints; an image or text on the same object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => _target ?? Owner?.GetComponent<Graphic>();
        set
        {
            if (_target == value) return;
            _target?.SetTint(Color.White);
            _target = value;
        }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color SelectedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Interactable, enabled, active, and every canvas group above allows interaction.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && GroupsAllowInteraction();

    // The groups' answer, kept while no group, no flag and nothing in the tree changed: every button asks it every
    // frame for its tint, and the walk up the tree was the larger part of a still map's frame.
    private long _groupsStructure = -1;
    private long _groupsInteraction = -1;
    private bool _groupsAllow;

    private bool GroupsAllowInteraction()
    {
        // Asked of a button active in the scene, where a group added, removed, enabled or moved counts in the
        // structure, and a group's interactable flag in the interaction count.
        var rt = Owner.Runtime;
        if (_groupsStructure == rt.StructureVersion && _groupsInteraction == rt.InteractionVersion) return _groupsAllow;
        _groupsAllow = CanvasGroup.IsInteractableInHierarchy(Owner);
        _groupsStructure = rt.StructureVersion;
        _groupsInteraction = rt.InteractionVersion;
        return _groupsAllow;
    }

    public ButtonState State
    {
        get
        {
            if (!IsInteractable()) return ButtonState.Disabled;
            var ui = Owner.Runtime.Ui;
            if (ui.IsPressing(this)) return ButtonState.Pressed;
            if (ui.HoveredButton == this) return ButtonState.Highlighted;
            if (ui.CurrentSelected == Owner) return ButtonState.Selected;
            return ButtonState.Normal;
        }
    }

    public Color TintOf(ButtonState state) => state switch
    {
        ButtonState.Highlighted => HighlightedColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Selected => SelectedColor,
        ButtonState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    protected internal override void LateUpdate() => TargetGraphic?.SetTint(TintOf(State));

    protected internal override void OnDisable() => TargetGraphic?.SetTint(NormalColor);
}
