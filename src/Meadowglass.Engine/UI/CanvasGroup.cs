using Meadowglass.Engine.Tweening;

namespace Meadowglass.Engine.UI;

/// <summary>
/// Fades and locks a UI subtree: alpha multiplies down the tree (nested groups multiply),
/// interactable and blocks-raycasts hold only while every group above allows them.
/// A group with <see cref="IgnoreParentGroups"/> starts a fresh chain.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set { _alpha = MathUtil.Clamp01(value); Owner?.Runtime.MarkAppearanceChanged(); }
    }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            Owner?.Runtime.MarkInteractionChanged();
        }
    }

    private bool _interactable = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Starts a fresh chain: the alphas above no longer fade this subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups == value) return;
            _ignoreParentGroups = value;
            Owner?.Runtime.MarkVisualChanged();
        }
    }

    private bool _ignoreParentGroups;

    protected internal override void OnEnable() => Owner.Runtime.MarkVisualChanged();
    protected internal override void OnDisable() => Owner.Runtime.MarkVisualChanged();

    /// <summary>
    /// The opacity an object inherits: the product of the alphas of the enabled groups on it and on
    /// its ancestors (1 when there is none).
    /// </summary>
    public static float GetInheritedAlpha(SceneObject obj)
    {
        var a = 1f;
        for (var o = obj; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            a *= g._alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    /// <summary>False when a group on the object or above it is not interactable.</summary>
    public static bool IsInteractableInHierarchy(SceneObject obj) => AllAllow(obj, static g => g.Interactable);

    private static bool AllAllow(SceneObject obj, Func<CanvasGroup, bool> allows)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!allows(g)) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
