/*
 * Tries the static helpers of CommonFunctions on small scene objects: the press animation, button
 * texts, the booster lock, the grey material, effect scale, crowns and text formatting. The press
 * runs on tweens that move as a test steps the runtime, so it is checked partway and again after
 * its end. Input that does not fit is expected to raise a counted assertion instead of an
 * exception; the tests read that count from a runtime built anew for each case.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Core;

/// <summary>The shared look of buttons, labels, locks, grey pictures and the lost fairy's crown.</summary>
public sealed class ButtonLookTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void A_press_shrinks_each_axis_by_a_tenth_of_its_own_scale_with_a_flat_depth_and_comes_back()
    {
        // The three axes differ on purpose: X goes from 2 towards 1.8 and Y from 4 towards 3.6,
        // while the depth of 5 must end at 1.
        var button = new SceneObject("button") { LocalScale = new Vector3(2f, 4f, 5f) };
        CommonFunctions.PlayButtonPressAnim(button);
        _rt.Step(3);
        var s = button.LocalScale;
        // The upper bound of 1.99 proves that the shrinking has begun, the lower one that it goes
        // no further than a tenth.
        Assert.InRange(s.X, 1.8f, 1.99f);
        Assert.InRange(s.Y, 3.6f, 3.99f);
        // Taking the same amount off both axes would break this ratio: 1.8 and 3.8 give about 2.11
        // instead of 2.
        Assert.Equal(2f, s.Y / s.X, 3);
        _rt.Step(30);
        // Compared exactly, so the animation must finish on the starting X and Y and not merely
        // come near them.
        Assert.Equal(new Vector3(2f, 4f, 1f), button.LocalScale);
    }

    [Fact]
    public void A_button_with_an_animation_child_shrinks_the_child_and_not_itself()
    {
        var button = new SceneObject("button") { LocalScale = new Vector3(1.5f, 1.5f, 1f) };
        // The helper is given the button alone and has to find this child by its name.
        var inner = new SceneObject(CommonFunctions.ButtonAnimChild, button);
        CommonFunctions.PlayButtonPressAnim(button);
        _rt.Step(3);
        Assert.True(inner.LocalScale.X < 1f);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), button.LocalScale);
        _rt.Step(30);
        Assert.Equal(Vector3.One, inner.LocalScale);
    }

    [Fact]
    public void A_press_without_a_button_is_asserted_and_starts_nothing()
    {
        CommonFunctions.PlayButtonPressAnim(null);
        Assert.Equal(1, _rt.AssertionCount);
        Assert.Equal(0, _rt.Runtime.Tweens.Count);
    }

    /// <summary>
    /// The size 30 and the text "old" are the starting values that later checks compare with, so
    /// change them together with those checks.
    /// </summary>
    private static (SceneObject button, SceneObject label, Text text) ButtonWithLabel()
    {
        var button = new SceneObject("button");
        var label = new SceneObject("text_label", button);
        var text = label.AddComponent<Text>();
        text.FontSize = 30;
        text.Content = "old";
        return (button, label, text);
    }

    [Theory]
    // font size asked -> font size shown (0 or below keeps the label's own)
    [InlineData(-1, 30)]
    [InlineData(0, 30)]
    [InlineData(1, 1)]
    [InlineData(44, 44)]
    public void A_button_text_takes_a_font_size_only_above_nought(int asked, int shown)
    {
        var (button, _, text) = ButtonWithLabel();
        CommonFunctions.SetButtonText(button, "Play", asked);
        Assert.Equal(shown, text.FontSize);
        Assert.Equal("Play", text.Content);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData(" ", true)]
    [InlineData("7", true)]
    public void An_empty_button_text_hides_its_label_and_any_other_shows_it_again(string content, bool shown)
    {
        var (button, label, _) = ButtonWithLabel();
        // Starts the label in the opposite state, so the call itself has to switch it.
        label.SetActive(!shown);
        CommonFunctions.SetButtonText(button, content, 0);
        Assert.Equal(shown, label.ActiveSelf);
        // An empty text is a valid request to hide the label; a null one is not, as the "no text"
        // row below shows.
        Assert.Equal(0, _rt.AssertionCount);
    }

    /// <summary>
    /// Make is a function so that the scene objects are built inside the running test, when its
    /// runtime already exists, and not while the rows are being listed.
    /// </summary>
    public sealed record UnfitButton(string Name, Func<SceneObject?> Make, string? Content) : INamedRow;

    /// <summary>
    /// The theory passes just the name and looks the row up again with it, so the names must tell
    /// the rows apart.
    /// </summary>
    public static TheoryData<string> UnfitButtonNames => NamedRows.Names(UnfitButtons);

    public static TheoryData<UnfitButton> UnfitButtons => new()
    {
        new("no button", () => null, "Play"),
        new("no label", () => new SceneObject("button"), "Play"),
        new("a label without text", () => { var b = new SceneObject("button"); _ = new SceneObject("text_label", b); return b; }, "Play"),
        new("no text", () => ButtonWithLabel().button, null),
    };

    [Theory]
    [MemberData(nameof(UnfitButtonNames))]
    public void A_button_text_that_cannot_be_set_is_asserted_and_changes_nothing(string what)
    {
        var (_, make, content) = NamedRows.Find(UnfitButtons, what);
        var button = make();
        // Fetched before the call, so the check at the end looks at the same label and text the
        // call could have changed.
        var label = button?.FindChild("text_label");
        var text = label?.GetComponent<Text>();
        CommonFunctions.SetButtonText(button, content, 50);
        Assert.True(_rt.AssertionCount == 1, what);
        // Rows without a button, label or Text end here with the assertion count as their check;
        // "no text" goes on and must find its label untouched.
        if (text == null) return;
        Assert.Equal(("old", 30, true), (text.Content, text.FontSize, label!.ActiveSelf));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_locked_booster_shows_its_lock_in_place_of_its_count_and_an_open_one_the_reverse(bool locked)
    {
        var button = new SceneObject("booster");
        var parts = new[] { "count_back", "text_label", "lock" }.Select(n => new SceneObject(n, button)).ToArray();
        // The two count parts start the wrong way round, so the call has to flip both; the lock
        // starts as it must end and has to stay so.
        foreach (var p in parts) p.SetActive(locked);
        CommonFunctions.SetButtonBoosterLockedState(button, locked);
        Assert.Equal(new[] { !locked, !locked, locked }, parts.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void Grey_pictures_share_one_material_so_the_last_amount_greys_them_all()
    {
        var first = new SceneObject("ad_button").AddComponent<Image>();
        var second = new SceneObject("shop_ad_button").AddComponent<Image>();
        CommonFunctions.SetGameObjectGrayScaleMaterial(first.Owner, 0.6f);
        // Sets 0.25 on the second picture alone, yet the first must read 0.25 too and lose its
        // 0.6, because both hold the same material.
        CommonFunctions.SetGameObjectGrayScaleMaterial(second.Owner, 0.25f);
        foreach (var image in new[] { first, second })
        {
            Assert.Equal(CommonFunctions.GrayScaleMaterialPath, image.Material!.Name);
            // The amount is read under both parameter names, so the helper has to keep the two
            // equal.
            Assert.Equal(0.25f, image.Material.GetFloat(Material.GreyAmount));
            Assert.Equal(0.25f, image.Material.GetFloat(CommonFunctions.GrayScaleParameter));
        }
        CommonFunctions.SetGameObjectMaterialToNull(first.Owner);
        Assert.Null(first.Material);
    }

    [Fact]
    public void A_dialog_layer_scale_of_nought_leaves_the_dialogs_effects_as_they_are()
    {
        // The call below takes no object, so it must find this effect in the scene itself.
        // Starting at 0.7 makes a reset to 0 or to 1 visible.
        var fx = new SceneObject("fx") { Tag = "dlg_particle_obj", LocalScale = new Vector3(0.7f, 0.7f, 0.7f) };
        Globals.gNeedDlgLayerScale = 0f;
        CommonFunctions.ApplayDlgLayerScaleToAttachedDialog();
        Assert.Equal(new Vector3(0.7f, 0.7f, 0.7f), fx.LocalScale);
        Globals.gNeedDlgLayerScale = 0.8f;
        CommonFunctions.ApplayDlgLayerScaleToAttachedDialog();
        // The layer scale replaces the old one: multiplying would give 0.7 x 0.8 = 0.56.
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), fx.LocalScale);
    }

    /// <summary>
    /// Values 0 and 4 lie outside the three crowns and must hide them all.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { false, false, false })]
    [InlineData(1, new[] { true, false, false })]
    [InlineData(2, new[] { false, true, false })]
    [InlineData(3, new[] { false, false, true })]
    [InlineData(4, new[] { false, false, false })]
    public void The_lost_fairy_wears_only_the_crown_of_its_value(int crown, bool[] shown)
    {
        var fairy = new SceneObject("fairy");
        var root = new SceneObject("crone_root", new SceneObject("BoneBody", new SceneObject("BoneMain", fairy)));
        // New objects start active, so the crowns that should not show have to be switched off by
        // the call.
        var crowns = Enumerable.Range(1, 3).Select(i => new SceneObject("crone_" + i, root)).ToArray();
        CommonFunctions.EnableNeedCrownImageOnLoseExitFairy(fairy, crown);
        Assert.Equal(shown, crowns.Select(c => c.ActiveSelf));
    }

    [Fact]
    public void A_fairy_without_a_crown_root_is_asserted()
    {
        CommonFunctions.EnableNeedCrownImageOnLoseExitFairy(new SceneObject("fairy"), 2);
        Assert.Equal(1, _rt.AssertionCount);
    }

    /// <summary>
    /// The last two patterns cannot be formatted: one asks for a second value that is not given,
    /// the other never closes its brace. Both must come back unchanged with one assertion.
    /// </summary>
    [Theory]
    [InlineData("{0} of {1}", new object[] { 3, 5 }, "3 of 5", 0)]
    [InlineData("{0:N0} coins", new object[] { 12345 }, "12,345 coins", 0)]
    [InlineData("{0} of {1}", new object[] { 3 }, "{0} of {1}", 1)]
    [InlineData("{0 of", new object[] { 3 }, "{0 of", 1)]
    public void A_text_that_does_not_take_its_values_shows_as_written_and_is_asserted(string pattern, object[] values, string shown, int asserted)
    {
        Assert.Equal(shown, CommonFunctions.FormatText(pattern, values));
        Assert.Equal(asserted, _rt.AssertionCount);
    }
}
