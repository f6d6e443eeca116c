using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.Resources;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Scene-object helpers shared by every screen: button presses and labels, text cross-fades,
// materials, pictures loaded by path and the background's parallax.
public static partial class CommonFunctions
{
    public const string ButtonAnimChild = "obj_for_button_anim";
    public const string GrayScaleMaterialPath = "materials/grayscale_material";
    public const string GrayScaleParameter = "_EffectAmount";

    /// <summary>string.Format that logs and gives the pattern back when the pattern and the values do not fit.</summary>
    public static string FormatText(string pattern, params object[] values)
    {
        try { return string.Format(Globals.gTryParseCulture, pattern, values); }
        catch (FormatException)
        {
            myassert(false, $"Text '{pattern}' does not take {values.Length} values");
            return pattern;
        }
    }

    /// <summary>The press animation: shrink to 0.9 over 0.1 s and back, always from the scale first seen.</summary>
    public static void PlayButtonPressAnim(SceneObject? buttonObj)
    {
        if (buttonObj == null)
        {
            myassert(false, "No button to animate");
            return;
        }
        var target = buttonObj.FindChild(ButtonAnimChild) ?? buttonObj;
        if (!Globals.gButtonInitialScale.TryGetValue(target, out var initial))
        {
            initial = target.LocalScale;
            Globals.gButtonInitialScale[target] = initial;
        }
        // Other tweens on the button (a slide, a pulse) are not ours to stop; a press during a press
        // still ends at the recorded scale.
        Tween.Scale(target, new Vector3(0.9f * initial.X, 0.9f * initial.Y, 1f), 0.1f).OnComplete(() =>
        {
            if (target.IsAlive) Tween.Scale(target, new Vector3(initial.X, initial.Y, 1f), 0.1f);
        });
    }

    /// <summary>Highlighted, pressed and disabled tints become plain white.</summary>
    public static void DisableButtonOverDownColors(Button button)
    {
        button.HighlightedColor = Color.White;
        button.PressedColor = Color.White;
        button.DisabledColor = Color.White;
    }

    /// <summary>Sets the "text_label" child's text (and size when above 0); an empty text hides the label.</summary>
    public static void SetButtonText(SceneObject? buttonObj, string? text, int fontSize)
    {
        var label = buttonObj?.FindChild("text_label");
        var ui = label?.GetComponent<Text>();
        if (text == null || ui == null)
        {
            myassert(false, $"Button text '{text}' cannot be set on '{buttonObj?.Name}'");
            return;
        }
        if (fontSize > 0) ui.FontSize = fontSize;
        ui.Content = text;
        label!.SetActive(text.Length > 0);
    }

    /// <summary>A locked booster button shows its lock instead of its count.</summary>
    public static void SetButtonBoosterLockedState(SceneObject buttonObj, bool lockedState)
    {
        buttonObj.FindChild("count_back")?.SetActive(!lockedState);
        buttonObj.FindChild("text_label")?.SetActive(!lockedState);
        buttonObj.FindChild("lock")?.SetActive(lockedState);
    }

    /// <summary>The product of every canvas group's opacity from the object up to the root.</summary>
    public static float GetObjetcLossyAlphaFromCanvasGroup(SceneObject obj)
    {
        var alpha = 1f;
        for (var o = obj; o != null; o = o.Parent)
            foreach (var g in o.GetComponents<CanvasGroup>()) alpha *= g.Alpha;
        return alpha;
    }

    /// <summary>Fades a text out, swaps it, and fades it in again over <paramref name="changeTime"/> in all.</summary>
    public static void SmoothChangeTextComponentText(Text text, string textStr, float changeTime)
    {
        if (text.Content == textStr) return;
        var c = text.Color;
        var half = changeTime / 2f;
        Tween.Value(1f, 0f, half, v => { if (text.IsAlive) text.Color = c with { A = v }; })
            .OnComplete(() => { if (text.IsAlive) text.Content = textStr; });
        Tween.Value(0f, 1f, half, v => { if (text.IsAlive) text.Color = c with { A = v }; }).SetDelay(half);
    }

    public static void SetGameObjectMaterialToNull(SceneObject obj)
    {
        if (obj.GetComponent<Image>() is { } image) image.Material = null;
    }

    /// <summary>The shared grey-scale material; the last amount set applies to every image that uses it.</summary>
    public static void SetGameObjectGrayScaleMaterial(SceneObject obj, float grayScaleVal)
    {
        Globals.gGrayScaleMaterial ??= new Material(GrayScaleMaterialPath);
        if (obj.GetComponent<Image>() is not { } image) return;
        image.Material = Globals.gGrayScaleMaterial;
        Globals.gGrayScaleMaterial.SetFloat(GrayScaleParameter, grayScaleVal);
        Globals.gGrayScaleMaterial.SetFloat(Material.GreyAmount, grayScaleVal);
    }

    /// <summary>Every descendant image gets the grey (color, color, color).</summary>
    public static void SetAllChildsColor(float color, SceneObject obj)
    {
        foreach (var d in obj.SelfAndDescendants())
            if (d != obj && d.GetComponent<Image>() is { } image) image.Color = new Color(color, color, color, 1f);
    }

    /// <summary>Moves every descendant to the scene root, depth first.</summary>
    public static void SetAllChidrensParentNull(SceneObject root)
    {
        foreach (var child in root.Children.ToArray())
        {
            child.SetParent(null, true);
            SetAllChidrensParentNull(child);
        }
    }

    /// <summary>Every object tagged "dlg_particle_obj" takes the dialogs layer's scale.</summary>
    public static void ApplayDlgLayerScaleToAttachedDialog()
    {
        var s = Globals.gNeedDlgLayerScale;
        if (s == 0f) return;
        foreach (var o in SceneObject.FindAllWithTag("dlg_particle_obj")) o.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>
    /// A picture loaded by path. Missing, it is a blank 2 x 2 picture that is not cached. The tips
    /// screen loads its background this way without caching.
    /// </summary>
    public static Sprite LoadSpriteFromBytes(string path, bool haveAlpha, bool canBeAddedToCache)
    {
        if (canBeAddedToCache && Globals.gCachedTexuresFromBytes.TryGetValue(path, out var cached)) return cached;
        var sprite = GameResources.LoadSpriteFromBytes(path);
        if (sprite.SourcePath == null) return sprite;
        if (canBeAddedToCache) Globals.gCachedTexuresFromBytes[path] = sprite;
        return sprite;
    }

    /// <summary>Under the fairy's skeleton only the crown of <paramref name="crownValue"/> (1 to 3) shows.</summary>
    public static void EnableNeedCrownImageOnLoseExitFairy(SceneObject fairy, int crownValue)
    {
        var root = fairy.Find("BoneMain/BoneBody/crone_root");
        if (root == null)
        {
            myassert(false, "The fairy has no crown root");
            return;
        }
        for (var i = 1; i <= 3; i++) root.FindChild("crone_" + i)?.SetActive(i == crownValue);
    }

    // ---------------------------------------------------------------- background parallax

    private static float BackScale => Globals.gLowResolutionScale * Globals.gNeedBackScale;

    private static float RectWidthOf(SceneObject child)
    {
        if (child.Size.X > 0f) return child.Size.X;
        myassert(false, $"Background part '{child.Name}' has no size");
        return Globals.gDefaultGameWidth;
    }

    /// <summary>Once per location: puts each background picture's left edge on the screen's left edge and records where it is.</summary>
    public static Dictionary<string, Vector3> InitMapBackObjectsInitPosition(int activeBackId, SceneObject mapBackObj)
    {
        if (Globals.gMapBackObjectsInitialPositions.TryGetValue(activeBackId, out var known)) return known;
        var positions = new Dictionary<string, Vector3>();
        foreach (var child in mapBackObj.Children)
        {
            var p = child.LocalPosition;
            if (!HasParticles(child))
            {
                p.X = (RectWidthOf(child) * BackScale - Globals.gGameWidth) * 0.5f;
                child.LocalPosition = p;
            }
            positions[child.Name] = p;
        }
        Globals.gMapBackObjectsInitialPositions[activeBackId] = positions;
        return positions;
    }

    // Particle decorations keep the place the template gives them.
    private static bool HasParticles(SceneObject o) =>
        o.GetComponent<Engine.Animation.ParticleSystem>() != null;

    /// <summary>Places the background's pictures for the map row's scroll and the device tilt; the game board centres them.</summary>
    public static void ApplayLevelButtonsShiftToBackParalax(SceneObject backObj, int bacId, float parralaxShift,
        float buttonsMinShift, float buttonsMaxShift, bool fromGameBoard)
    {
        if (!Globals.gMapBackObjectsInitialPositions.TryGetValue(bacId, out var pos))
        {
            myassert(false, $"No initial background positions for location {bacId}");
            return;
        }
        var k0 = fromGameBoard || bacId == 1001
            ? 0.5f
            : 1f - (parralaxShift - buttonsMinShift) / (buttonsMaxShift - buttonsMinShift);
        var k = Clamp(k0 + Globals.gGyroVector.X * 0.35f / 50f, 0f, 1f);
        var g = Globals.gGyroVector.Y * 0.35f / 50f;
        foreach (var child in backObj.Children)
        {
            if (child.Name == "map_dark_fade") continue;
            var e = (int)(RectWidthOf(child) * BackScale) - Globals.gGameWidth;
            if (!pos.TryGetValue(child.Name, out var p))
            {
                myassert(false, $"No initial position of background part '{child.Name}'");
                continue;
            }
            child.LocalPosition = new Vector3(p.X - e * k, p.Y - e * g, p.Z);
        }
    }
}
