using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>Where dialogs slide in from and to, how long and on which curve, played headless.</summary>
public sealed class DialogMovementTests : IDisposable
{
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
        Assert.True(animator.IsTriggerSet("hide_minimal") || animator.CurrentStateName == "hide_minimal");
    }

    [Fact]
    public void A_close_trigger_plays_instead_of_the_slide_and_the_dialog_still_goes()
    {
        var d = _s.Open("info_dialog");
        _s.UntilAtRest();
        d.m_closeAnimTriggerName = "close";
        d.Close(1f, 0f);
        _s.Seconds(1f);
        Assert.Equal(0f, DialogScene.X(d));
        _s.Seconds(0.25f);
        Assert.DoesNotContain(d, _s.App.m_dialogs);
    }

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
        _s.Seconds(1.7f + 0.75f);
        Assert.Equal(0f, DialogScene.X(tutorial));
        Assert.Equal(-480f, DialogScene.Y(tutorial));
    }

    [Theory]
    [InlineData("adventure_tutor", "was_adv_tutor")]
    [InlineData("task_tutor", "was_task_tutor")]
    [InlineData("store_ad_tutor", "was_store_ad_tutor")]
    public void A_map_tutorial_is_recorded_as_seen_when_it_opens(string tutorial, string flag)
    {
        Globals.gTutorialsOff = false;
        Assert.NotNull(_s.App.CreateTutorialDialog(tutorial, 0f));
        Assert.Equal("yes", _s.App.m_user.GetFlag(flag));
    }

    [Fact]
    public void While_tutorials_are_switched_off_none_opens_and_none_is_recorded()
    {
        Assert.Null(_s.App.CreateTutorialDialog("task_tutor", 0f));
        Assert.Null(_s.App.CreateSkipTutorialAndFirstLevelsDialog());
        _s.Seconds(1f);
        Assert.Empty(_s.App.m_dialogs);
        Assert.Equal("", _s.App.m_user.GetFlag("was_task_tutor"));
    }
}
