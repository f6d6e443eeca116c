/*
 * Drives dialogs through a headless game and reads their position, fade, animator state and sounds
 * at chosen moments. A test opens a dialog through DialogScene or the app, steps simulated time to
 * just before or just after an expected change, then compares. Plain and item dialogs slide, while
 * the shop comes in by an animator trigger, so the two ways need different evidence. The marker
 * tables ask Dialog.GetShowTargetY directly, without opening a dialog. Results depend on static
 * settings in Globals, such as the dialogs layer's scale.
 */
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;
using Meadowglass.Engine.Tweening;
using Meadowglass.Game.Tests.Obstacles;

namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>Where dialogs slide in from and to, how long and on which curve, played headless.</summary>
public sealed class DialogMovementTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each fact and each theory row, so each gets its
    /// own application and temporary profile.
    /// </summary>
    private readonly DialogScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_dialog_slides_in_from_the_left_on_an_out_back_curve_and_out_to_the_right_on_an_in_back_curve()
    {
        var d = _s.Open("info_dialog");
        Assert.Equal(-1080f, DialogScene.X(d));
        Assert.Equal(Dialog.OpenZ, d.Owner.LocalPosition.Z);

        // Out-back overshoots past the open position before it settles.
        var overshoot = float.MinValue;
        // Sixty frames cover the one-second show, so frame 30 is its midpoint. The position there
        // is compared with the curve's own value at 0.5, give or take 40 units.
        for (var i = 1; i <= 60; i++)
        {
            _s.Frames(1);
            overshoot = MathF.Max(overshoot, DialogScene.X(d));
            if (i != 30) continue;
            var half = -1080f + 1080f * Eases.Evaluate(Ease.OutBack, 0.5f);
            Assert.InRange(DialogScene.X(d), half - 40f, half + 40f);
        }
        Assert.True(overshoot > 1f, $"no overshoot: {overshoot}");
        _s.Frames(2);
        Assert.Equal(0f, DialogScene.X(d));
        Assert.False(d.m_inShowProccess);
        Assert.Equal(1f, Globals.gLastDialogShowTime);

        d.Close(0.5f, 0f);
        // In-back first backs off to the left.
        _s.Frames(6);
        Assert.True(DialogScene.X(d) < 0f, $"x {DialogScene.X(d)}");
        // The six frames before this are about 0.1 s, so roughly 0.55 s have now passed and the
        // 0.5 s slide is over. Z is back from Dialog.OpenZ to 0 by then.
        _s.Seconds(0.45f);
        Assert.Equal(1080f, DialogScene.X(d));
        Assert.Equal(0f, d.Owner.LocalPosition.Z);
        Assert.Equal(0.5f, Globals.gLastDialogHideTime);
    }

    [Fact]
    public void A_slide_in_waits_for_its_delay_and_a_slide_out_meanwhile_keeps_the_dialog_out()
    {
        var d = _s.Open("info_dialog", 0.5f);
        _s.Seconds(0.45f);
        Assert.Equal(-1080f, DialogScene.X(d));
        _s.Seconds(0.2f);
        Assert.True(DialogScene.X(d) > -1080f);

        // This dialog is still waiting out its 1 s delay when the slide out is asked for, while
        // the first one is in the middle of sliding in. Two seconds reach well past that delay, so
        // a slide-in that survived would have pulled the dialog away from 1080.
        var late = _s.Open("gift_dialog", 1f);
        d.MakeCloseMovement(0.5f, 0f);
        late.MakeCloseMovement(0.5f, 0f);
        _s.Seconds(2f);
        Assert.Equal(1080f, DialogScene.X(d));
        Assert.Equal(1080f, DialogScene.X(late));
    }

    [Fact]
    public void An_item_dialog_starts_100_units_further_left_and_the_hearts_item_lands_higher()
    {
        var item = _s.App.CreateBuyItemDialog("hearts")!;
        // The start is the plain -1080 less 100. The height of 150 holds at both ends, so the
        // slide changes only X.
        Assert.Equal(-1180f, DialogScene.X(item));
        Assert.Equal(150f, DialogScene.Y(item));
        _s.Seconds(1.05f);
        Assert.Equal(0f, DialogScene.X(item));
        Assert.Equal(150f, DialogScene.Y(item));
    }

    [Theory]
    // the item dialog goes 150 units further right than a plain dialog
    [InlineData(false, 1080f)]
    [InlineData(true, 1230f)]
    public void An_item_dialog_slides_out_further_right(bool item, float endX)
    {
        Dialog d = item ? _s.App.CreateBuyItemDialog("coins")! : _s.Open("info_dialog");
        _s.UntilAtRest();
        d.MakeCloseMovement(0.5f, 0f);
        // The 0.5 s slide plus a small margin. The item dialog's 1230 is the plain 1080 plus 150,
        // not the 100 by which its start is shifted.
        _s.Seconds(0.55f);
        Assert.Equal(endX, DialogScene.X(d));
    }

    [Fact]
    public void The_shop_comes_in_by_its_trigger_and_fades_in_over_a_tenth_of_a_second()
    {
        _s.App.CreateStoreDialog();
        var shop = _s.App.GetDialog(DialogTypes.STORE_DIALOG)!;
        var group = shop.Owner.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        // Two frames let the animator enter its state and the fade begin, yet stay well short of
        // the 0.1 s that the fade takes.
        _s.Frames(2);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Assert.Equal("show", LevelFlowHost.State(shop.Owner));
        _s.Seconds(0.1f);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void A_close_trigger_waits_for_the_close_delay()
    {
        _s.App.CreateStoreDialog();
        var shop = _s.App.GetDialog(DialogTypes.STORE_DIALOG)!;
        _s.UntilAtRest();
        var animator = shop.Owner.GetComponent<Animator>()!;
        shop.Close(1f, 0.5f);
        _s.Seconds(0.45f);
        Assert.NotEqual("hide_minimal", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("hide_minimal"));
        _s.Seconds(0.1f);
        // Either sign will do: the trigger stays set until the animator takes it, and after that
        // the state has changed instead. At 0.45 s, before the delay is over, neither may hold.
        Assert.True(animator.IsTriggerSet("hide_minimal") || animator.CurrentStateName == "hide_minimal");
    }

    [Fact]
    public void A_close_trigger_plays_instead_of_the_slide_and_the_dialog_still_goes()
    {
        var d = _s.Open("info_dialog");
        _s.UntilAtRest();
        d.m_closeAnimTriggerName = "close";
        d.Close(1f, 0f);
        // A one-second slide would have reached 1080 by now, so an X of 0 shows that the trigger
        // replaced it. Removal does not hang on the slide: it is due 1.2 s after the close.
        _s.Seconds(1f);
        Assert.Equal(0f, DialogScene.X(d));
        _s.Seconds(0.25f);
        Assert.DoesNotContain(d, _s.App.m_dialogs);
    }

    /// <summary>
    /// A row holds the marker, whether an offer is active, the layer's scale and the expected Y.
    /// The scale acts differently by marker: the waterfall tutorial ends at -720 at 0.8 but at -480
    /// at 1, the store ad one stays at 240, and the hearts item's 120 is 150 times 0.8. The marker
    /// fruit_basket_tutor_2 begins with fruit_basket_tutor and still ends elsewhere, so a match on
    /// the shorter name must not catch the longer. An empty or unknown marker gives 0.
    /// </summary>
    public static TheoryData<string, bool, float, float> Markers => new()
    {
        { "", false, 1f, 0f },
        { "anything", false, 1f, 0f },
        { "tutorial_dialog_level_1", false, 1f, 480f },
        { "tutorial_dialog_show_cards_booster", false, 0.8f, 720f },
        { "tutorial_dialog_dragon_tutor_2", false, 1f, 432f },
        { "tutorial_dialog_coral_tutor", false, 1f, -480f },
        { "tutorial_dialog_waterfall_card_tutor", false, 0.8f, -720f },
        { "tutorial_dialog_liana_tutor", false, 1f, -624f },
        { "tutorial_dialog_fruit_basket_tutor_2", false, 1f, -693.3333f },
        { "tutorial_dialog_fruit_basket_tutor", false, 1f, -480f },
        { "tutorial_dialog_barrel_tutor_2", false, 1f, -288f },
        { "tutorial_dialog_holder_card_tutor", false, 1f, -240f },
        { "tutorial_dialog_mirror_card_tutor", false, 1f, -192f },
        { "tutorial_dialog_store_ad_tutor", false, 0.8f, 240f },
        { "tutorial_dialog_task_tutor", true, 1f, -240f },
        { "tutorial_dialog_task_tutor", false, 1f, 0f },
        { "buy_item_hearts", false, 0.8f, 120f },
        { "buy_item_coins", false, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Markers))]
    public void The_marker_picks_where_the_slide_in_ends(string marker, bool offerActive, float layerScale, float y)
    {
        Globals.gNeedDlgLayerScale = layerScale;
        Globals.gActiveOffer = offerActive ? new OfferInfo() : null;
        Assert.Equal(y, Dialog.GetShowTargetY(marker), 3);
    }

    [Fact]
    public void The_stack_slides_a_dialog_back_to_where_its_marker_put_it()
    {
        var tutorial = _s.Open("tutorial_dialog", 0f, Dialog.TutorialMarkerPrefix + "coral_tutor");
        _s.UntilAtRest();
        Assert.Equal(-480f, DialogScene.Y(tutorial));

        _s.App.CreateStoreDialog();
        _s.UntilAtRest();
        _s.App.GetDialog(DialogTypes.STORE_DIALOG)!.Close(1f, 0f);
        // The shop is removed 1.7 s after its close, and 0.75 s covers the slide back that starts
        // then. The return has to aim at the marker's height again, since an empty marker would
        // end it at 0.
        _s.Seconds(1.7f + 0.75f);
        Assert.Equal(0f, DialogScene.X(tutorial));
        Assert.Equal(-480f, DialogScene.Y(tutorial));
    }

    [Theory]
    [InlineData("adventure_tutor", "was_adv_tutor")]
    [InlineData("task_tutor", "was_task_tutor")]
    [InlineData("store_ad_tutor", "was_store_ad_tutor")]
    // A board tutorial's starter records it before it asks: the open itself writes nothing.
    [InlineData("undo", "")]
    public void A_map_tutorial_is_recorded_as_seen_when_it_opens(string tutorial, string flag)
    {
        Globals.gTutorialsOff = false;
        // Opening may change the live flags, so a copy is kept to compare with. The query below
        // catches new flags and changed values alike: task_tutor must yield exactly
        // "was_task_tutor=yes".
        var before = new Dictionary<string, string>(_s.App.m_user.m_flags);
        Assert.NotNull(_s.App.CreateTutorialDialog(tutorial, 0f));
        var written = _s.App.m_user.m_flags.Where(f => !before.TryGetValue(f.Key, out var was) || was != f.Value)
            .Select(f => $"{f.Key}={f.Value}");
        Assert.Equal(flag.Length > 0 ? new[] { flag + "=yes" } : Array.Empty<string>(), written);
    }

    [Fact]
    public void While_tutorials_are_switched_off_none_opens_and_none_is_recorded()
    {
        // Nothing here sets gTutorialsOff, so the test relies on the scene starting with tutorials
        // off. The second of play gives a delayed opening time to show up.
        Assert.Null(_s.App.CreateTutorialDialog("task_tutor", 0f));
        Assert.Null(_s.App.CreateSkipTutorialAndFirstLevelsDialog());
        _s.Seconds(1f);
        Assert.Empty(_s.App.m_dialogs);
        Assert.Equal("", _s.App.m_user.GetFlag("was_task_tutor"));
    }

    [Theory]
    // a plain or an item dialog on a dialogs layer scaled by 0.8 -> where it starts and where it slides out to
    [InlineData(false, -1350f, 1350f)]
    [InlineData(true, -1450f, 1537.5f)]
    public void On_a_scaled_dialogs_layer_the_slides_start_and_end_a_layer_width_off_the_screen(bool item, float startX, float endX)
    {
        // Set before the dialog is created, because its start position is worked out then. A plain
        // slide spans 1080 / 0.8 = 1350. The item dialog's extra 100 at the start is not scaled,
        // -1350 - 100 = -1450, but its extra 150 at the end is: 1350 + 150 / 0.8 = 1537.5.
        Globals.gNeedDlgLayerScale = 0.8f;
        Dialog d = item ? _s.App.CreateBuyItemDialog("coins")! : _s.Open("info_dialog");
        Assert.Equal(startX, DialogScene.X(d), 3);
        _s.UntilAtRest();
        Assert.Equal(0f, DialogScene.X(d));

        d.MakeCloseMovement(0.5f, 0f);
        _s.Seconds(0.55f);
        Assert.Equal(endX, DialogScene.X(d), 3);
    }

    [Fact]
    public void A_slide_out_waits_for_its_delay()
    {
        var d = _s.Open("info_dialog");
        _s.UntilAtRest();
        d.MakeCloseMovement(0.5f, 0.3f);
        _s.Seconds(0.25f);
        Assert.Equal(0f, DialogScene.X(d));
        _s.Seconds(0.1f);
        // The slide is only 0.05 s old and an in-back curve first moves left, so the check is for
        // any movement, not for a positive X.
        Assert.NotEqual(0f, DialogScene.X(d));
        _s.Seconds(0.5f);
        Assert.Equal(1080f, DialogScene.X(d));
    }

    [Fact]
    public void The_shop_opened_over_a_dialog_waits_hidden_off_the_screen_and_comes_in_by_its_trigger_once_the_other_is_out()
    {
        Globals.gNeedDlgLayerScale = 0.8f;
        var info = _s.Open("info_dialog");
        _s.UntilAtRest();
        _s.App.CreateStoreDialog();
        var shop = _s.App.GetDialog(DialogTypes.STORE_DIALOG)!;
        var group = shop.Owner.GetComponent<CanvasGroup>()!;

        // The samples lie 0.05 s before and 0.05 s after the shop's turn. The second falls inside
        // the 0.1 s fade, hence an alpha strictly between 0 and 1.
        _s.Seconds(GameApp.ShowAfterSlideOutDelay - 0.05f);
        Assert.Equal(-1350f, DialogScene.X(shop), 3);
        Assert.Equal(0f, group.Alpha);
        Assert.NotEqual("show", LevelFlowHost.State(shop.Owner));

        _s.Seconds(0.1f);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Assert.Equal("show", LevelFlowHost.State(shop.Owner));
        Assert.True(DialogScene.X(info) > 1000f);
        _s.UntilAtRest();
        Assert.Equal(0f, DialogScene.X(shop));
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void A_dialog_shown_by_trigger_without_a_canvas_group_is_a_soft_assertion_and_still_comes_in()
    {
        var d = new Engine.SceneObject("bare").AddComponent<Dialog>();
        d.m_showAnimTriggerName = "show";
        d.m_needShowDialogSound = false;
        // No frame runs between this call and the position check, so the call itself must put the
        // dialog in place, and the missing canvas group must not stop it halfway.
        d.MakeShowMovement(1f, 0f, "");
        Assert.True(_s.LogContains("Assertion failed") && _s.LogContains("'bare' shows by trigger without a canvas group"));
        Assert.Equal(new System.Numerics.Vector3(0f, 0f, Dialog.OpenZ), d.Owner.LocalPosition);
    }

    [Fact]
    public void The_shop_opened_alone_is_in_place_at_once()
    {
        _s.App.CreateStoreDialog();
        var shop = _s.App.GetDialog(DialogTypes.STORE_DIALOG)!;
        Assert.Equal(0f, DialogScene.X(shop));
        Assert.Equal(Dialog.OpenZ, shop.Owner.LocalPosition.Z);
    }

    [Theory]
    // whether the dialog asks for its show sound -> the show sounds heard after a show with a 0.5 s delay, then a close with 0.2 s
    [InlineData(true, "show_dialog@0.5,show_dialog@1.2")]
    [InlineData(false, "show_dialog@1.2")]
    public void The_show_sound_plays_after_the_show_s_delay_when_asked_for_and_after_the_close_s_delay_always(bool asked, string heard)
    {
        var d = _s.Open("info_dialog");
        _s.UntilAtRest();
        d.m_needShowDialogSound = asked;
        // Created once the opening is over, so the opening's own sound is not logged. Times run on
        // across both Play calls: the show asked for at 0 sounds at 0.5, the close asked for at 1
        // sounds at 1 + 0.2 = 1.2.
        var sounds = new SoundLog(_s.Host.Runtime);
        d.MakeShowMovement(0.5f, 0.5f, "");
        sounds.Play(_s.Host, 1f);
        d.MakeCloseMovement(0.5f, 0.2f);
        sounds.Play(_s.Host, 0.3f);
        Assert.Equal(heard, sounds.Heard("show_dialog"));
    }

    /// <summary>
    /// The names in a row are cut apart at spaces, so a joined piece of string needs its trailing
    /// space. Without it two names would merge into one unknown marker, which ends at 0.
    /// </summary>
    public static TheoryData<float, string> MarkerRows => new()
    {
        // where a tutorial's slide-in ends on a 1920 high screen at scale 1, and the tutorials that end there
        {
            480f,
            "level_1 spice_card_tutor swamp_card_tutor joker_tutor bomb_tutor key_card_tutor key_card_tutor_2 rocket_tutor "
            + "replace_cards_booster remove_cards_booster mix_cards_booster show_cards_booster"
        },
        { 432f, "add_star_tutor dragon_tutor_1 dragon_tutor_2" },
        {
            -480f,
            "coral_tutor geyser_tutor forge_tutor up_down_card_tutor fruit_basket_tutor ice_horn_card_tutor additional_cards_tutor "
            + "bear_tutor cards_tree_tutor fishing_tutor iceberg_tutor lightouse_tutor iron_grid_tutor rose_tutor peacock_tutor "
            + "snow_card_remover_tutor lava_card_tutor flower_bee_tutor flashlight_tutor broom_leaf_tutor snow_card_tutor runa_tutor "
            + "portal_tutor lizzard_big_tutor lizzard_small_tutor wineskin_tutor crystal_tutor crab_tutor stone_card_tutor "
            + "waterfall_card_tutor"
        },
        { -624f, "swamp_slug_tutor liana_tutor" },
        { -693.3333f, "fruit_basket_tutor_2" },
        { -288f, "barrel_tutor_1 barrel_tutor_2" },
        { -240f, "butterfly_tutor holder_card_tutor" },
        { -192f, "mirror_card_tutor" },
        { 240f, "store_ad_tutor" },
        { 0f, "undo first_combo adventure_tutor task_tutor level_2 tutorial" },
    };

    [Theory]
    [MemberData(nameof(MarkerRows))]
    public void Every_tutorial_of_a_row_ends_its_slide_in_on_that_row(float y, string tutorials)
    {
        Globals.gNeedDlgLayerScale = 1f;
        Globals.gActiveOffer = null;
        foreach (var name in tutorials.Split(' '))
            Assert.True(MathF.Abs(y - Dialog.GetShowTargetY(Dialog.TutorialMarkerPrefix + name)) < 0.001f, name);
    }
}
