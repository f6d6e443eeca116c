/*
 * Keeps the level row's place as one number, m_selectLevelButtonsShift, from which
 * UpdateLevelsButtonsPosAndScale derives each icon's position and scale, the labels and the
 * arrows. A released drag (WasMouseUpAfterDragLevelIcons) or a request for a level
 * (SetBackShiftByLevelId) computes a target offset, and GlideRow tweens towards it, laying the row
 * out at each step. The target is also kept in m_selectLevelButtonsNeedShift, which
 * UpdateBackParralaxShift watches to send the background after the row. The arithmetic itself is
 * in MapRowMath.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The level row's position: layout at the scroll offset, the snap after a drag, centring on a
// level, the background's delayed follow-up, fading the row and the two location arrows.
public partial class MapBoard
{
    public const float BackFollowDelay = 0.25f;
    public const float BackFollowSpeed = 600f;
    public const float ArrowFadeTime = 0.6f;
    public const float RowFadeTime = 0.5f;

    public List<SceneObject> m_selectLevelButtons = new();
    /// <summary>
    /// Filled by DetachLabels; while it is empty the next layout detaches the labels, so clear it
    /// when the icons are rebuilt.
    /// </summary>
    public List<SceneObject> m_selectLevelButtonsTextLables = new();
    /// <summary>
    /// The offset the row is drawn at now. More negative values bring icons further right to the
    /// centre.
    /// </summary>
    public float m_selectLevelButtonsShift;
    /// <summary>
    /// The offset the row is heading for; it differs from the current one during a glide.
    /// </summary>
    public float m_selectLevelButtonsNeedShift;
    public float m_selectLevelButtonsMaxShift = MapRowMath.RowMaxShift;
    public float m_selectLevelButtonsMinShift = MapRowMath.DefaultMinShift * Globals.gNeedHudScale;
    public int m_selectLevelButtonsShiftDirection;
    /// <summary>
    /// The glide in progress, or null. GlideRow's completion and StopRowGlide clear it.
    /// </summary>
    public Tweener? m_selectLevelsButtonsTweenDesc;
    /// <summary>
    /// The last target the background was sent to. A difference from the row's target is what
    /// starts a new follow-up.
    /// </summary>
    public float m_backParralaxShiftMoveTo;
    public float m_timeFromLevelButtonsShiftWasChanged;
    public Tweener? moveBackTweenDesc;
    public SceneObject? m_prevLocationButton;
    public SceneObject? m_nextLocationButton;
    /// <summary>
    /// The alpha the arrow was last told to reach, not the one it has now. FadeArrow compares
    /// against it to skip repeated requests.
    /// </summary>
    public float m_prevLocationButtonNeedAlpha;
    public float m_nextLocationButtonNeedAlpha;
    public Tweener? m_prevLocaitionBtnAlphaTween;
    public Tweener? m_nextLocaitionBtnAlphaTween;
    public bool m_inSelectMapBackMode;

    /// <summary>
    /// Refilled on each layout so that a glide does not create a new list at every step.
    /// </summary>
    private readonly List<Vector2> m_iconSizes = new();

    /// <summary>Lays the row out at the current offset; labels leave their icons once so they keep their own scale.</summary>
    public void UpdateLevelsButtonsPosAndScale()
    {
        if (m_selectLevelButtonsTextLables.Count == 0) DetachLabels();
        m_iconSizes.Clear();
        foreach (var icon in m_selectLevelButtons) m_iconSizes.Add(icon.Size);
        var slots = MapRowMath.Layout(m_iconSizes, m_selectLevelButtonsShift, W, H, S, out var nearest);
        for (var i = 0; i < slots.Length; i++)
        {
            var icon = m_selectLevelButtons[i];
            icon.LocalScale = new Vector3(slots[i].Scale, slots[i].Scale, 1f);
            icon.LocalPosition = slots[i].Position;
        }
        // A detached label is a sibling of its icon and no longer moves with it, so position and
        // scale are copied over, with the label 7 * S lower.
        foreach (var icon in m_selectLevelButtons)
        {
            if (LabelOf(icon) is not { } label) continue;
            label.LocalPosition = icon.LocalPosition + new Vector3(0f, -7f * S, 0f);
            label.LocalScale = icon.LocalScale;
        }
        // The previous arrow shows when the first icon is nearest the centre and the next arrow
        // when the last one is: with 21 icons, indices 0 and 20. While a map is being selected the
        // arrows are left alone.
        if (m_inSelectMapBackMode || slots.Length == 0) return;
        SetPrevLocationBtnAlpha(nearest == 0 ? 1f : 0f);
        SetNextLocationBtnAlpha(nearest == slots.Length - 1 ? 1f : 0f);
    }

    // The detached label of each icon.
    private readonly Dictionary<SceneObject, SceneObject> m_iconLabels = new();

    /// <summary>
    /// Gives null both for an icon that never had a label and for a label already destroyed, so
    /// callers need one check.
    /// </summary>
    private SceneObject? LabelOf(SceneObject icon) =>
        m_iconLabels.TryGetValue(icon, out var label) && label.IsAlive ? label : null;

    /// <summary>
    /// Makes each label a sibling of its icon and records the pair. An icon without a label is
    /// skipped, which leaves the label list shorter than the icon list; the pairs are therefore
    /// looked up in the map and not by index.
    /// </summary>
    private void DetachLabels()
    {
        m_iconLabels.Clear();
        foreach (var icon in m_selectLevelButtons)
        {
            var label = icon.FindChild("text_label");
            if (label == null)
            {
                CommonFunctions.myassert(false, $"Level icon '{icon.Name}' has no text_label");
                continue;
            }
            label.SetParent(icon.Parent, false);
            m_selectLevelButtonsTextLables.Add(label);
            m_iconLabels[icon] = label;
        }
    }

    public float GetSelectLevelButtonScaleByPosX(float posX) => MapRowMath.ScaleByPosX(posX, W, S);

    /// <summary>The snap: the nearest icon glides onto the centre, a flick or a forced count carrying it further.</summary>
    public void WasMouseUpAfterDragLevelIcons(int forceAddShift)
    {
        // The icon spacing is measured between the first two icons, so a shorter row cannot be
        // snapped.
        if (m_selectLevelButtons.Count < 2)
        {
            CommonFunctions.myassert(false, "A snap needs two icons");
            return;
        }
        // The cast drops the fraction: a spacing of 240.7 becomes 240.
        var d = (int)MathF.Abs(m_selectLevelButtons[0].LocalPosition.X - m_selectLevelButtons[1].LocalPosition.X);
        // The direction goes in by reference, so this call may change it, and SnapEnd below uses
        // the value it leaves.
        var n = MapRowMath.SnapExtraIcons(m_timeFromLastSwipe, m_lastSwipeDelta.X, m_lastSwipeMoveSpeed, forceAddShift,
            ref m_selectLevelButtonsShiftDirection);
        var xs = new float[m_selectLevelButtons.Count];
        for (var i = 0; i < xs.Length; i++) xs[i] = m_selectLevelButtons[i].LocalPosition.X;
        var nearest = MapRowMath.NearestToCentre(xs);
        // A negative index means no nearest icon was found; the snap then counts from the centre.
        var nearestX = nearest >= 0 ? xs[nearest] : 0f;
        var end = MapRowMath.SnapEnd(m_selectLevelButtonsShift, nearestX, d, n, m_selectLevelButtonsShiftDirection,
            m_selectLevelButtonsMinShift, m_selectLevelButtonsMaxShift);
        // Storing the target is also what sets the background moving.
        m_selectLevelButtonsNeedShift = end;
        m_selectLevelsButtonsTweenDesc = GlideRow(end, MapRowMath.SnapDuration(n), MapRowMath.SnapEase(n));
    }

    private Tweener GlideRow(float end, float seconds, Ease ease)
    {
        // Declared before it is assigned so that the completion callback can compare itself with
        // the current glide.
        Tweener? glide = null;
        glide = Tween.Value(m_selectLevelButtonsShift, end, seconds, v =>
            {
                if (!IsAlive) return;
                m_selectLevelButtonsShift = v;
                UpdateLevelsButtonsPosAndScale();
            })
            .SetEase(ease)
            .OnComplete(() =>
            {
                if (!IsAlive) return;
                // Cleared if the field still holds this glide; a newer one stored meanwhile must
                // keep its handle.
                if (m_selectLevelsButtonsTweenDesc == glide) m_selectLevelsButtonsTweenDesc = null;
                UpdateLevelsButtonsPosAndScale();
            });
        return glide.Value;
    }

    /// <summary>Stops the row's glide, if one runs; true when one was stopped.</summary>
    private bool StopRowGlide()
    {
        if (m_selectLevelsButtonsTweenDesc == null) return false;
        // Has to be read before Kill, as the result tells whether the glide was still running.
        var running = m_selectLevelsButtonsTweenDesc.Value.IsActive;
        m_selectLevelsButtonsTweenDesc.Value.Kill();
        m_selectLevelsButtonsTweenDesc = null;
        return running;
    }

    /// <summary>Centres a level's icon, at once (for a row laid out at offset 0) or with a 1 s glide.</summary>
    public void SetBackShiftByLevelId(int levelId, bool smooth)
    {
        if (m_selectLevelButtons.Count == 0) return;
        // The icon's x is its present distance from the centre, so moving the row by -x centres
        // it.
        var x = m_selectLevelButtons[MapRowMath.IconIndexForLevel(levelId, m_selectLevelButtons.Count)].LocalPosition.X;
        if (!smooth)
        {
            // Row, target and background jump together. An icon at x = 480 gives an offset of
            // -480, which is right for a row laid out at 0 because the old offset is not added.
            m_selectLevelButtonsShift = m_selectLevelButtonsNeedShift = Globals.gBackParralaxShift = -x;
            PlaceBackground(-x);
            UpdateLevelsButtonsPosAndScale();
            return;
        }
        var d = -x;
        // An icon already close enough to the centre starts no glide.
        if (MathF.Abs(d) <= MapRowMath.CentringDeadZone) return;
        // The old glide must stop first, or two tweens would write the same offset.
        StopRowGlide();
        // Relative to the current offset: at -200, an icon at x = 300 gives a target of -500.
        m_selectLevelButtonsNeedShift = m_selectLevelButtonsShift + d;
        m_selectLevelsButtonsTweenDesc = GlideRow(m_selectLevelButtonsNeedShift, MapRowMath.CentringTime, Ease.InOutCubic);
    }

    /// <summary>The background follows the row's target a quarter second late, at 600 units a second.</summary>
    public void UpdateBackParralaxShift()
    {
        if (m_backParralaxShiftMoveTo == m_selectLevelButtonsNeedShift) return;
        // Time adds up while the targets differ and restarts from 0 after each follow-up, so it
        // depends on this method being called every frame.
        m_timeFromLevelButtonsShiftWasChanged += Time.DeltaTime;
        if (m_timeFromLevelButtonsShiftWasChanged < BackFollowDelay) return;
        m_timeFromLevelButtonsShiftWasChanged = 0f;
        m_backParralaxShiftMoveTo = m_selectLevelButtonsNeedShift;
        moveBackTweenDesc?.Kill();
        var from = Globals.gBackParralaxShift;
        var to = m_backParralaxShiftMoveTo;
        Tweener? glide = null;
        // Starts from where the background is now, even in the middle of an earlier glide. The
        // duration follows the distance: 300 units take 0.5 s.
        glide = Tween.Value(from, to, MathF.Abs(to - from) / BackFollowSpeed, v =>
            {
                if (!IsAlive) return;
                Globals.gBackParralaxShift = v;
                PlaceBackground(v);
            })
            .SetEase(Ease.OutCubic)
            .OnComplete(() => { if (moveBackTweenDesc == glide) moveBackTweenDesc = null; });
        moveBackTweenDesc = glide;
    }

    /// <summary>Fades every icon and its label, at once or over half a second.</summary>
    public void MoveSelectLevelButtonsAlpha(float needAlpha, bool smooth)
    {
        foreach (var icon in m_selectLevelButtons)
        {
            var group = icon.GetComponent<CanvasGroup>();
            var label = LabelOf(icon);
            if (!smooth)
            {
                if (group != null) group.Alpha = needAlpha;
                SetLabelAlpha(label, needAlpha);
                continue;
            }
            // In a smooth fade an icon without a canvas group is skipped together with its label.
            if (group == null) continue;
            var start = group.Alpha;
            Tween.Fade(group, needAlpha, RowFadeTime).SetEase(Ease.Linear);
            // The label is driven by progress p instead of its own alpha. Fading in, it runs from
            // 0 to 1 for any target other than 0; fading out, it falls from the icon's starting
            // alpha, so a start of 0.8 is at 0.4 halfway.
            Tween.Value(0f, 1f, RowFadeTime, p => SetLabelAlpha(label, needAlpha != 0f ? p : (1f - p) * start)).SetEase(Ease.Linear);
        }
    }

    /// <summary>
    /// Sets the alpha on the canvas group, if there is one, and on the text's main and bevel
    /// colours, leaving their red, green and blue as they were. A missing or destroyed label is
    /// ignored, so a fade may outlive it.
    /// </summary>
    private static void SetLabelAlpha(SceneObject? label, float alpha)
    {
        if (label is not { IsAlive: true }) return;
        if (label.GetComponent<CanvasGroup>() is { } group) group.Alpha = alpha;
        if (label.GetComponent<Text>() is not { } text) return;
        text.Color = text.Color with { A = alpha };
        text.BevelHighlight = text.BevelHighlight with { A = alpha };
        text.BevelShadow = text.BevelShadow with { A = alpha };
    }

    public void SetPrevLocationBtnAlpha(float alpha) =>
        FadeArrow(m_prevLocationButton, alpha, ref m_prevLocationButtonNeedAlpha, ref m_prevLocaitionBtnAlphaTween);

    public void SetNextLocationBtnAlpha(float alpha) =>
        FadeArrow(m_nextLocationButton, alpha, ref m_nextLocationButtonNeedAlpha, ref m_nextLocaitionBtnAlphaTween);

    /// <summary>
    /// Shared by both arrows, with each one's remembered target and running tween passed by
    /// reference. The layout asks for an alpha at each step of a glide, and returning on an
    /// unchanged target keeps those calls from restarting the fade.
    /// </summary>
    private static void FadeArrow(SceneObject? arrow, float alpha, ref float remembered, ref Tweener? fade)
    {
        if (arrow == null || alpha == remembered) return;
        var group = arrow.GetComponent<CanvasGroup>();
        if (group == null)
        {
            CommonFunctions.myassert(false, $"Arrow '{arrow.Name}' has no canvas group");
            return;
        }
        // The earlier fade is stopped before the new one, or both would write the same alpha.
        fade?.Kill();
        fade = Tween.Fade(group, alpha, ArrowFadeTime);
        remembered = alpha;
    }
}
