/*
 * Drives three separate kinds of decoration on a dialog, finding the child objects by name
 * whenever they are needed. ShowBubble leaves its running tweens in two fields, and HideBubble's
 * delayed call reads them to tell whether the bubble is still appearing. UpdateShowAdPanelVisual
 * remembers the last ad state and the label's normal colour between calls. For the seasons, the
 * global flags yield one word, which builds both the atlas name and the sprite keys, and NewImage
 * turns each sprite found into a child object.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The fairy's speech bubble, the watch-an-ad button look and the seasonal decorations.
public partial class Dialog
{
    public const string BubbleRootName = "bubble_root";
    public const float NotReadyAdGrayScale = 0.6f;
    /// <summary>The watch-an-ad label's colour while no ad is ready: (150, 150, 34).</summary>
    public static readonly Color NotReadyAdTextColor = new(0.5882353f, 0.5882353f, 0.13333334f, 1f);

    private SceneObject? Bubble => Owner.FindChild(BubbleRootName);

    /// <summary>
    /// A non-null tween field means the bubble is still appearing, and that includes the wait for
    /// the delay. Each tween clears its own field on completion. A bubble without a canvas group
    /// only scales.
    /// </summary>
    public void ShowBubble(float delay)
    {
        if (Bubble is not { } bubble) return;
        // Set at once rather than after the delay, so the bubble stays invisible while the tween
        // waits.
        bubble.LocalScale = new Vector3(0f, 0f, 1f);
        m_showBubbleScaleTweenDesck = Tween.Scale(bubble, new Vector3(1f, 1f, 1f), Globals.gFairyPhraseBoobleShowScaleTime)
            .SetDelay(delay).SetEase(Ease.InOutExpo).OnComplete(() => m_showBubbleScaleTweenDesck = null);
        if (bubble.GetComponent<CanvasGroup>() is not { } group) return;
        group.Alpha = 0f;
        m_showBubbleAlphaTweenDesck = Tween.Fade(group, 1f, Globals.gFairyPhraseBoobleShowAlphaTime)
            .SetDelay(delay).OnComplete(() => m_showBubbleAlphaTweenDesck = null);
    }

    /// <summary>
    /// After <paramref name="delay"/>, and again <paramref name="delay"/> later, the bubble shrinks and fades;
    /// with <paramref name="noNeedHideBubbleIfNotFullyShown"/> a bubble still appearing stays.
    /// </summary>
    public void HideBubble(float delay, bool noNeedHideBubbleIfNotFullyShown)
    {
        if (Bubble == null) return;
        // With a delay of 0.5 the check below runs once at 0.5 s and the shrink starts at 1 s. The
        // bubble is looked up again inside, as it may have gone by then.
        After(delay, () =>
        {
            if (noNeedHideBubbleIfNotFullyShown && (m_showBubbleScaleTweenDesck != null || m_showBubbleAlphaTweenDesck != null))
                return;
            if (Bubble is not { } bubble) return;
            Tween.Scale(bubble, new Vector3(0f, 0f, 1f), Globals.gFairyPhraseBoobleHideScaleTime)
                .SetDelay(delay).SetEase(Ease.InOutExpo);
            if (bubble.GetComponent<CanvasGroup>() is { } group)
                Tween.Fade(group, 0f, Globals.gFairyPhraseBoobleHideAlphaTime).SetDelay(delay);
        });
    }

    /// <summary>The panel's watch-an-ad button looks normal while a rewarded ad is ready and grey otherwise.</summary>
    public void UpdateShowAdPanelVisual(SceneObject? panelRoot, bool smooth)
    {
        if (panelRoot == null)
        {
            CommonFunctions.myassert(false, "No watch-an-ad panel");
            return;
        }
        var button = panelRoot.FindChild("button_view_ad");
        var label = button?.FindChild("text_label")?.GetComponent<Text>();
        CommonFunctions.myassert(button != null, $"Panel '{panelRoot.Name}' has no button_view_ad");
        CommonFunctions.myassert(label != null, $"Panel '{panelRoot.Name}' has no watch-an-ad label");
        var gradient = label is { HasGradient: true } ? label : null;
        if (label != null && gradient == null) CommonFunctions.myassert(false, "The watch-an-ad label has no gradient");
        // Black RGB marks the normal colour as not yet captured. It must be read before the last
        // line of this method can overwrite the gradient with the grey, or the grey would be kept
        // as normal.
        if (gradient != null && m_viewAdTextActiveColor is { R: 0f, G: 0f, B: 0f })
            m_viewAdTextActiveColor = gradient.GradientBottom;

        var ready = App?.IsAdAvailable(false) ?? false;
        // The remembered state starts as not ready, so a panel's first paint needs smooth false; a
        // smooth call with no ad ready would stop here.
        if (smooth && ready == m_adWasAvailablePrevTime) return;
        m_adWasAvailablePrevTime = ready;
        if (button != null)
        {
            if (ready) CommonFunctions.SetGameObjectMaterialToNull(button);
            else CommonFunctions.SetGameObjectGrayScaleMaterial(button, NotReadyAdGrayScale);
        }
        if (gradient != null) gradient.GradientBottom = ready ? m_viewAdTextActiveColor : NotReadyAdTextColor;
    }

    // ---------------------------------------------------------------- seasons

    private sealed record SeasonImage(string Sprite, string Name, Vector2 NewYear, Vector2 Easter);

    /// <summary>
    /// Sprite is a prefix completed by the season word: "left_" with "easter" gives "left_easter",
    /// placed at (-298, 251). The object names stay the same in both seasons.
    /// </summary>
    private static readonly SeasonImage[] SeasonImages =
    {
        new("top_", "top_new_year", new(2f, 415f), new(2f, 415f)),
        new("left_", "left_new_year_up", new(-315f, 97f), new(-298f, 251f)),
        new("right_", "right_new_year_up", new(312f, 97f), new(291f, 247f)),
    };

    /// <summary>
    /// The order is the priority when several flags are set. Halloween counts only on request,
    /// because SeasonImages holds positions for the other two seasons alone.
    /// </summary>
    private static string? SeasonWord(bool withHalloween) =>
        Globals.gNewYearEffects ? "new_year"
        : Globals.gEasterEffects ? "easter"
        : withHalloween && Globals.gHalloweenEffects ? "halloween"
        : null;

    /// <summary>
    /// Without an app the result is an empty dictionary, so callers take their missing-sprite path.
    /// </summary>
    private static Dictionary<string, Engine.Resources.Sprite> SeasonSprites(string season) =>
        App?.GetAtlasedImagesFromPrefab(season + "_dialog_images") ?? new Dictionary<string, Engine.Resources.Sprite>();

    /// <summary>
    /// The sprite comes before SetNativeSize, which takes the size from it. Position and scale are
    /// written after parenting, so they stand as values relative to the parent.
    /// </summary>
    private static SceneObject NewImage(string name, Engine.Resources.Sprite sprite, SceneObject parent, Vector2 at)
    {
        var obj = new SceneObject(name);
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.SetNativeSize();
        obj.SetParent(parent, false);
        obj.LocalPosition = new Vector3(at, 0f);
        obj.LocalScale = Vector3.One;
        return obj;
    }

    /// <summary>The season's pictures on the "back" of the level-start, win and quit-level dialogs.</summary>
    protected void CreateNewYearImagesIfNeed()
    {
        if (SeasonWord(false) is not { } season) return;
        if (m_dialogType is not (DialogTypes.BUY_CARDS_DIALOG or DialogTypes.WIN_DIALOG or DialogTypes.EXIT_DIALOG)) return;
        // Shifts the whole set on the exit dialog: the new year top picture lands at (2, 415 -
        // 123) = (2, 292).
        var o = m_dialogType == DialogTypes.EXIT_DIALOG ? new Vector2(0f, -123f) : Vector2.Zero;
        if (Owner.FindChild("back") is not { } back)
        {
            CommonFunctions.myassert(false, $"Dialog '{Owner.Name}' has no back for the season's pictures");
            return;
        }
        var sprites = SeasonSprites(season);
        foreach (var picture in SeasonImages)
        {
            if (!sprites.TryGetValue(picture.Sprite + season, out var sprite))
            {
                CommonFunctions.myassert(false, $"No season picture {picture.Sprite}{season}");
                // A missing sprite costs only its own picture; the rest are still placed.
                continue;
            }
            NewImage(picture.Name, sprite, back, o + (season == "new_year" ? picture.NewYear : picture.Easter));
        }
    }

    /// <summary>The season's picture on a start button.</summary>
    protected void CreateNewYearImageOnButton(SceneObject buttonObj)
    {
        if (SeasonWord(true) is not { } season) return;
        if (!SeasonSprites(season).TryGetValue("start_button_" + season, out var sprite))
        {
            CommonFunctions.myassert(false, $"No start button picture for {season}");
            return;
        }
        // The last arm is halloween, the one word left that SeasonWord(true) can return.
        var at = season switch
        {
            "new_year" => new Vector2(14f, -97f),
            "easter" => new Vector2(18f, 26f),
            _ => new Vector2(-3f, 115f),
        };
        var image = NewImage("start_button_new_year", sprite, buttonObj, at);
        if (season == "new_year") image.SiblingIndex = 1;
        // Reached only once the sprite was found, so a missing picture leaves the leaf showing.
        if (season == "halloween") buttonObj.FindChild("leaf")?.SetActive(false);
    }
}
