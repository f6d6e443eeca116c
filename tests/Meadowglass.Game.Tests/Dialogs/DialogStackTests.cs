/*
 * Checks how the app's list of dialogs behaves as they open, close and give way to one another.
 * Opening the shop or the ad-reward dialog slides the others out, and removing it brings them back
 * unless they are closing or another dialog still needs the room. The same list drives the shared
 * backdrop's darkness and whether the board's layers take input. Most tests wait for rest, start a
 * close, then sample a frame or two on either side of a due time. A close only starts the leaving;
 * the removal from App.m_dialogs comes later.
 */
namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>The dialog stack: removal, making room for the shop and bringing dialogs back, the backdrop and the board's input.</summary>
public sealed class DialogStackTests : IDisposable
{
    /// <summary>
    /// One frame's length. Due times are sampled a few frames early and late, because simulated
    /// time moves in whole frames.
    /// </summary>
    private const float Dt = Core.AppHost.Dt;
    private readonly DialogScene _s = new();

    public void Dispose() => _s.Dispose();

    private GameApp App => _s.App;

    // The base close of a plain dialog, whatever its kind's own close adds.
    [Theory]
    [InlineData(DialogTypes.WIN_DIALOG, 0f, 1.35f)]
    [InlineData(DialogTypes.STORE_DIALOG, 0f, 1.7f)]
    [InlineData(DialogTypes.GIFT_DIALOG, 0f, 1.2f)]
    [InlineData(DialogTypes.GIFT_DIALOG, 0.5f, 1.7f)]
    // A close's delay comes on top.
    [InlineData(DialogTypes.GIFT_DIALOG, 0f, 1.7f, 0.5f)]
    public void A_closed_dialog_is_removed_after_its_close_time(DialogTypes type, float removeAddTime, float removedAfter, float closeDelay = 0f)
    {
        // A plain dialog is given another type, so only the time that the base close adds for that
        // type is measured. For a 1 s close that is 0.2 s for a gift, 0.35 s for a win and 0.7 s
        // for the shop, with m_dialogRemoveAddTime and the close's delay added on top.
        var d = _s.Open("update_info_dialog");
        _s.UntilAtRest();
        d.m_dialogType = type;
        d.m_dialogRemoveAddTime = removeAddTime;
        d.Close(1f, closeDelay);
        Assert.True(d.IsOnClose);
        // A closing dialog can still be found by its type until its removal, so a caller that
        // needs an open one has to look at IsOnClose as well.
        Assert.Same(d, App.GetDialog(d.Type));
        Assert.True(App.IsHaveDialogOnCloseProccess());
        Assert.False(App.IsHaveDialogNotInCloseProccess());
        _s.Seconds(removedAfter - 2 * Dt);
        Assert.Contains(d, App.m_dialogs);
        _s.Seconds(3 * Dt);
        Assert.DoesNotContain(d, App.m_dialogs);
        Assert.Null(App.GetDialog(d.Type));
        // Leaving the list and being destroyed are separate steps, and the object is checked as
        // gone only after one more frame.
        _s.Frames(1);
        Assert.False(d.IsAlive);
    }

    [Fact]
    public void A_second_close_neither_moves_the_removal_nor_removes_twice()
    {
        var d = _s.Open("info_dialog");
        _s.UntilAtRest();
        var sounds = new Obstacles.SoundLog(_s.Host.Runtime);
        d.Close(1f, 0f);
        sounds.Play(_s.Host, 0.5f);
        var x = DialogScene.X(d);
        d.Close(1f, 0f);
        // Nor does it start the slide out again or play the close sound again.
        sounds.Play(_s.Host, 3 * Dt);
        // A slide started again would stand at its beginning or back off to the left first, so a
        // larger X shows that the first one simply went on.
        Assert.True(DialogScene.X(d) > x, "the slide out goes on");
        Assert.Equal("show_dialog@0", sounds.Heard("show_dialog"));
        // Brings the time since the first close to 1.25 s, past its removal at 1.2 s. The extra
        // second below also covers 1.7 s, when a removal by the second close would have fallen due
        // and logged that the dialog was not listed.
        _s.Seconds(0.75f - 3 * Dt);
        Assert.DoesNotContain(d, App.m_dialogs);
        _s.Seconds(1f);
        Assert.False(_s.LogContains("was not listed"));
    }

    [Theory]
    // another dialog open first, the seconds the ad-reward dialog waits before it moves in
    [InlineData(false, 0.1f)]
    [InlineData(true, 1.1f)]
    public void The_ad_reward_dialog_waits_its_delay_and_a_second_more_when_it_makes_room(bool another, float wait)
    {
        if (another)
        {
            _s.Open("buy_cards_dialog");
            _s.UntilAtRest();
        }
        var ad = App.CreateAdRewardDialog(GameApp.AdRewardDialogShowDelay)!;
        var from = DialogScene.X(ad);
        // Two frames before the wait is over nothing may have moved, and two frames after it the
        // slide must have begun. With another dialog open, the expected wait is 0.1 + 1 = 1.1 s.
        _s.Seconds(wait - 2 * Dt);
        Assert.Equal(from, DialogScene.X(ad));
        _s.Seconds(4 * Dt);
        Assert.NotEqual(from, DialogScene.X(ad));
    }

    [Fact]
    public void The_shop_over_the_level_start_dialog_makes_room_and_gives_it_back_when_it_goes()
    {
        var start = _s.Open("buy_cards_dialog");
        _s.UntilAtRest();

        App.CreateStoreDialog();
        var shop = App.GetDialog(DialogTypes.STORE_DIALOG)!;
        // The level-start dialog slides out in 1 s; the shop waits that second.
        Assert.True(shop.m_inShowDialogDelay);
        _s.Seconds(1f - 2 * Dt);
        Assert.Equal(-1080f, DialogScene.X(shop));
        Assert.True(DialogScene.X(start) < 1080f, "the level-start dialog takes the whole second to slide out");
        _s.Seconds(3 * Dt);
        Assert.Equal(1080f, DialogScene.X(start));
        Assert.True(DialogScene.X(shop) > -1080f);
        _s.Seconds(1f);
        Assert.Equal(0f, DialogScene.X(shop));

        shop.Close(1f, 0f);
        _s.Seconds(1.7f - 2 * Dt);
        Assert.Equal(1080f, DialogScene.X(start));
        _s.Seconds(3 * Dt);
        Assert.DoesNotContain(shop, App.m_dialogs);
        // The dialog left to the right but comes back in from the left, as on its first show, so
        // just after the shop's removal it stands near -1080.
        Assert.InRange(DialogScene.X(start), -1080f, -900f);
        // The slide back is quicker than the one-second show: it is still under way just before
        // 0.6 s and has ended by 0.7 s. Other tests allow 0.75 s for it.
        _s.Seconds(0.6f - 2 * Dt);
        Assert.NotEqual(0f, DialogScene.X(start));
        _s.Seconds(0.1f + 2 * Dt);
        Assert.Equal(0f, DialogScene.X(start));
    }

    [Fact]
    public void A_dialog_that_started_closing_while_out_for_the_shop_does_not_come_back()
    {
        var info = _s.Open("info_dialog");
        _s.UntilAtRest();
        App.CreateStoreDialog();
        _s.UntilAtRest();
        var shop = App.GetDialog(DialogTypes.STORE_DIALOG)!;

        shop.Close(1f, 0f);
        _s.Seconds(1f);
        // The shop goes 1.7 s after its own close, which is 0.7 s after this one. At the last
        // check, 1 s after this close, the info dialog is still listed because its removal is due
        // at 1.2 s. Being listed is thus not enough to be brought back.
        info.Close(1f, 0f);
        _s.Seconds(1f);
        Assert.DoesNotContain(shop, App.m_dialogs);
        Assert.Contains(info, App.m_dialogs);
        Assert.Equal(1080f, DialogScene.X(info));
    }

    [Fact]
    public void The_shop_opened_as_the_last_dialog_closes_does_not_wait_for_it()
    {
        var info = _s.Open("info_dialog");
        _s.UntilAtRest();
        info.Close(1f, 0f);
        App.CreateStoreDialog();
        // A dialog that is already closing leaves by itself, so the shop makes no room for it and
        // records nothing to bring back.
        Assert.False(App.GetDialog(DialogTypes.STORE_DIALOG)!.m_inShowDialogDelay);
        Assert.Empty(info.m_slidOffFor);
    }

    [Fact]
    public void Every_dialog_slid_out_for_the_shop_comes_back_when_it_goes()
    {
        var start = _s.Open("buy_cards_dialog");
        var task = _s.Open("task_dialog");
        var info = _s.Open("info_dialog");
        _s.UntilAtRest();

        App.CreateStoreDialog();
        _s.UntilAtRest();
        Assert.All(new[] { start, task, info }, d => Assert.Equal(1080f, DialogScene.X(d)));

        App.GetDialog(DialogTypes.STORE_DIALOG)!.Close(1f, 0f);
        // The shop's removal at 1.7 s, then the time of the slide back. All the dialogs return
        // together, not only the one that was on top.
        _s.Seconds(1.7f + 0.75f);
        Assert.All(new[] { start, task, info }, d => Assert.Equal(0f, DialogScene.X(d)));
        // Later dialogs still draw over earlier ones.
        Assert.True(start.Owner.SiblingIndex < task.Owner.SiblingIndex && task.Owner.SiblingIndex < info.Owner.SiblingIndex);
    }

    [Fact]
    public void An_item_dialog_over_the_shop_leaves_the_level_start_dialog_out_until_the_shop_goes()
    {
        var start = _s.Open("buy_cards_dialog");
        _s.UntilAtRest();
        App.CreateStoreDialog();
        _s.UntilAtRest();
        var shop = App.GetDialog(DialogTypes.STORE_DIALOG)!;

        var item = App.CreateBuyItemDialog("coins")!;
        // The shop stays; nothing else was on the screen, so the item dialog does not wait.
        Assert.False(item.m_inShowDialogDelay);
        _s.UntilAtRest();
        Assert.Equal(0f, DialogScene.X(shop));

        item.Close(1f, 0f);
        // Long enough for the item dialog's removal at 1.2 s and for a slide back after it. The
        // level-start dialog must still be out, because the shop it made room for is open.
        _s.Seconds(1.2f + 0.75f);
        Assert.Equal(0f, DialogScene.X(shop));
        Assert.Equal(1080f, DialogScene.X(start));

        shop.Close(1f, 0f);
        _s.Seconds(1.7f + 0.75f);
        Assert.Equal(0f, DialogScene.X(start));
    }

    [Fact]
    public void The_shop_due_after_an_ad_reward_keeps_the_room_and_gives_it_back_when_it_goes()
    {
        var start = _s.Open("buy_cards_dialog");
        _s.UntilAtRest();
        var ad = App.CreateAdRewardDialog(0f)!;
        // The ad-reward dialog's room is made within 0.75 s, quicker than the full second the
        // slide out takes for the shop. The 1.3 s below let the ad-reward dialog finish its own
        // show.
        _s.Seconds(0.75f);
        Assert.Equal(1080f, DialogScene.X(start));
        _s.Seconds(1.3f);

        // Read when the ad-reward dialog is removed: the removal opens the shop and clears the
        // flag. The room then passes to the shop in the same step, so the level-start dialog does
        // not start back in between.
        Globals.gNeedStoreDialogAfterAdReward = true;
        ad.Close(1f, 0f);
        _s.Seconds(1.2f + 2 * Dt);
        Assert.DoesNotContain(ad, App.m_dialogs);
        Assert.False(Globals.gNeedStoreDialogAfterAdReward);
        var shop = App.GetDialog(DialogTypes.STORE_DIALOG)!;
        // The level-start dialog stays out: no slide back and out again, and the shop does not wait for one.
        Assert.Equal(1080f, DialogScene.X(start));
        Assert.False(shop.m_inShowDialogDelay);
        _s.UntilAtRest();
        Assert.Equal(1080f, DialogScene.X(start));

        shop.Close(1f, 0f);
        _s.Seconds(1.7f + 0.75f);
        Assert.Equal(0f, DialogScene.X(start));
    }

    [Fact]
    public void At_most_one_shop_is_open()
    {
        // The second call comes while the first shop is still showing, the third once it is at
        // rest. Neither may add another.
        App.CreateStoreDialog();
        App.CreateStoreDialog();
        _s.UntilAtRest();
        App.CreateStoreDialog();
        Assert.Equal(1, App.GetDialogsCount(false));
        // The array names the types to leave out of the count: leaving out info dialogs still
        // finds the shop, leaving out the shop finds nothing.
        Assert.Equal(1, App.GetDialogsCount(new[] { DialogTypes.INFO_DIALOG }));
        Assert.Equal(0, App.GetDialogsCount(new[] { DialogTypes.STORE_DIALOG }));
    }

    [Fact]
    public void The_board_stays_closed_to_input_when_its_last_dialog_goes_during_a_scene_change()
    {
        var info = _s.Open("info_dialog");
        Assert.False(_s.Hud.BlocksRaycasts);
        // A scene name here marks a change of scene in progress. The removal then leaves the
        // board's layers blocked, and they open only when the check runs again with the name
        // empty.
        App.m_loadingScene = "map";
        App.RemoveDialog(info, false);
        Assert.False(_s.Hud.BlocksRaycasts);
        App.m_loadingScene = "";
        App.CheckIfNeedUnblockRaycastLayers();
        Assert.True(_s.Hud.BlocksRaycasts);
    }

    [Fact]
    public void A_template_that_does_not_load_makes_no_dialog()
    {
        Assert.Null(App.CreateDialog("no_such_dialog", 0f, ""));
        Assert.True(_s.LogContains("no_such_dialog"));
        Assert.True(_s.LogContains("Dialog template 'no_such_dialog' not loaded"));
        Assert.Empty(App.m_dialogs);
        // The board's input is blocked for a dialog only once there is one. A failed creation that
        // had blocked it would leave no dialog whose removal could open it again.
        Assert.True(_s.Hud.BlocksRaycasts);
    }

    // The dialogs whose templates the app keeps at hand open from the kept template.
    [Theory]
    [InlineData("buy_cards_dialog")]
    [InlineData("chest_dialog")]
    [InlineData("win_dialog")]
    public void A_template_without_a_dialog_makes_no_dialog_and_leaves_nothing_on_the_layer(string name)
    {
        // A template that loads but carries no dialog component. It is put into the app's
        // kept-template fields because these three dialogs are not loaded by name when they open.
        var noDialog = GameResources.LoadTemplate(PrizeDialog.PrizeIconTemplate);
        if (name == "buy_cards_dialog") App.m_buyCardsDialogPrefab = noDialog;
        else if (name == "chest_dialog") App.m_chestDialogPrefab = noDialog;
        else App.m_winDialogPrefab = noDialog;
        var layer = App.m_dialogsLayer!;
        var children = layer.ChildCount;
        Assert.Null(App.CreateDialog(name, 0f, ""));
        // Destroying an object takes effect by the next frame, so the children are counted only
        // after one has run.
        _s.Frames(1);
        Assert.Equal(children, layer.ChildCount);
        Assert.Empty(App.m_dialogs);
        Assert.True(_s.LogContains($"Dialog template '{name}' has no dialog component"));
    }

    [Fact]
    public void A_template_of_another_kind_of_dialog_gives_no_typed_dialog()
    {
        // The info template loads and has a dialog component, so creation gets past those checks
        // and fails only when the caller asks for a ChestDialog.
        App.m_chestDialogPrefab = GameResources.LoadTemplate(GameApp.DialogsFolder + "info_dialog");
        Assert.Null(App.CreateChestDialog());
        Assert.True(_s.LogContains("Dialog 'chest_dialog' is not a ChestDialog"));
    }

    [Fact]
    public void The_board_takes_input_again_when_the_last_modal_dialog_is_removed_not_when_it_starts_closing()
    {
        Assert.True(_s.Hud.BlocksRaycasts);
        var a = _s.Open("info_dialog");
        var b = _s.Open("info_dialog");
        Assert.False(_s.Hud.BlocksRaycasts);
        Assert.True(App.IsHavemodalDialog());
        _s.UntilAtRest();

        b.Close(1f, 0f);
        // The first dialog to close is gone after 1.2 s, but the other still holds the board's
        // input.
        _s.Seconds(1.25f);
        Assert.False(_s.Hud.BlocksRaycasts);
        a.Close(1f, 0f);
        // IsHavemodalDialog stops counting a dialog as soon as it starts closing, while the layers
        // stay blocked until the removal. The two answers differ for the whole of the close.
        Assert.False(App.IsHavemodalDialog());
        _s.Seconds(1.2f - 2 * Dt);
        Assert.False(_s.Hud.BlocksRaycasts);
        _s.Seconds(3 * Dt);
        Assert.True(_s.Hud.BlocksRaycasts);
    }

    [Fact]
    public void The_backdrop_goes_to_the_darkest_level_asked_for_and_fades_out_after_the_last_dialog()
    {
        var light = _s.Open("info_dialog");
        var dark = _s.Open("info_dialog");
        dark.MaxDarkColor = 0.9f;
        // A negative time leaves the length of the fade to the app, so the wait of 2.05 s is
        // generous.
        App.UpdateDialogsFadeNeedDarkColor(-1f);
        _s.Seconds(2.05f);
        Assert.Equal(0.9f, _s.Backdrop.Color.A, 3);
        Assert.True(_s.Backdrop.Owner.ActiveSelf);

        // A dialog that does not ask for the backdrop does not count.
        dark.IsNeedDarkColor = false;
        Assert.Equal(1f, App.StartFadeDlgDarkColorTo(0.7f, 1f));
        _s.Seconds(1.05f);
        Assert.Equal(0.7f, _s.Backdrop.Color.A, 3);

        // While a location is being presented the backdrop goes fully dark, whatever level the
        // dialogs ask for.
        Board.m_locationPresentationProccess = true;
        App.UpdateDialogsFadeNeedDarkColor(0.5f);
        _s.Seconds(0.55f);
        Assert.Equal(1f, _s.Backdrop.Color.A, 3);
        Board.m_locationPresentationProccess = false;

        light.Close(1f, 0f);
        dark.Close(1f, 0f);
        // The fade-out waits 0.15 s and then takes the slide-out's time.
        Assert.Equal(0f, App.StartFadeDlgDarkColorTo(0f, -1f) - 1.15f, 3);
        // One frame before the 0.15 s wait ends the backdrop is still at 1. The next step reaches
        // one frame past 1.15 s, when it must be clear and switched off.
        _s.Seconds(0.15f - Dt);
        Assert.Equal(1f, _s.Backdrop.Color.A, 3);
        _s.Seconds(1f + 2 * Dt);
        Assert.Equal(0f, _s.Backdrop.Color.A);
        Assert.False(_s.Backdrop.Owner.ActiveSelf);
        // The backdrop is already at the level asked for, so there is nothing to fade and the time
        // returned is 0.
        Assert.Equal(0f, App.StartFadeDlgDarkColorTo(0f, -1f));

        // The next dialog switches the backdrop on again as it darkens it.
        _s.Seconds(1f);
        _s.Open("info_dialog");
        _s.Seconds(0.5f);
        Assert.True(_s.Backdrop.Owner.ActiveSelf);
        Assert.True(_s.Backdrop.Color.A > 0f);
    }

    private BaseBoard Board => _s.Board;

    // A close hands the backdrop to the dialogs left as it starts, not at the removal; a board that keeps it dark keeps it.
    [Theory]
    [InlineData(true, 0.7f)]
    [InlineData(false, 0.9f)]
    public void A_closing_dialog_gives_up_its_darkness_as_its_close_starts(bool boardFadesIt, float alphaWhileClosing)
    {
        _s.Open("info_dialog");
        var dark = _s.Open("info_dialog");
        _s.UntilAtRest();
        dark.MaxDarkColor = 0.9f;
        App.UpdateDialogsFadeNeedDarkColor(0.1f);
        _s.Seconds(0.2f);
        Board.m_needHideDialogDarkImageOnCloseAllDialogs = boardFadesIt;

        // The hand-over takes the last show's time, here shorter than the close.
        Globals.gLastDialogShowTime = 0.5f;
        dark.Close(1f, 0f);
        // The fade set to 0.5 s is over, while the removal is not due until 1.2 s. The second
        // sample, two frames before that, shows that the level holds for the rest of the close.
        _s.Seconds(0.5f + 2 * Dt);
        Assert.Equal(alphaWhileClosing, _s.Backdrop.Color.A, 3);
        _s.Seconds(0.7f - 4 * Dt);
        Assert.Contains(dark, App.m_dialogs);
        Assert.Equal(alphaWhileClosing, _s.Backdrop.Color.A, 3);
    }

    // The fireworks of these dialogs sit outside them and take the dialog layer's scale.
    [Theory]
    [InlineData("win_dialog", 0.5f)]
    [InlineData("buy_cards_dialog", 0.5f)]
    [InlineData("exit_dialog", 0.5f)]
    [InlineData("info_dialog", 1f)]
    public void Particles_attached_to_a_dialog_take_the_dialog_layers_scale(string dialog, float scale)
    {
        Globals.gNeedDlgLayerScale = 0.5f;
        // A separate object outside any dialog, found by its tag. Its scale changes from 1 to 0.5
        // when one of the listed dialogs opens and is left alone by the info dialog.
        var fireworks = new Meadowglass.Engine.SceneObject("fireworks") { Tag = "dlg_particle_obj" };
        _s.Open(dialog);
        Assert.Equal(new System.Numerics.Vector3(scale), fireworks.LocalScale);
    }

    // A dialog may hold the backdrop for a while after it has gone; a board that keeps it dark lets no dialog fade it.
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.7f)]
    // The fade-out takes as long as the dialog's own slide out.
    [InlineData(true, 0f, 0.5f)]
    public void A_backdrop_held_on_removal_fades_out_that_long_after_the_dialog_went(bool boardFadesIt, float alphaAtEnd, float closeTime = 1f)
    {
        var d = _s.Open("info_dialog");
        _s.UntilAtRest();
        Board.m_needHideDialogDarkImageOnCloseAllDialogs = boardFadesIt;
        d.m_updateDialogsFadeDarkColorDelayOnRemove = 0.5f;
        d.Close(closeTime, 0f);
        // The close, 0.2 s until the removal, the 0.5 s hold and the 0.15 s that a fade-out waits.
        // For a 1 s close the fade thus begins at 1.85 s, and for a 0.5 s close at 1.35 s. Two
        // frames earlier the backdrop must still be at 0.7.
        _s.Seconds(closeTime + 0.2f + 0.5f + 0.15f - 2 * Dt);
        Assert.DoesNotContain(d, App.m_dialogs);
        Assert.Equal(0.7f, _s.Backdrop.Color.A, 3);
        _s.Seconds(closeTime + 3 * Dt);
        Assert.Equal(alphaAtEnd, _s.Backdrop.Color.A, 3);
    }

    [Fact]
    public void A_dialog_without_a_show_delay_darkens_the_backdrop_while_it_shows()
    {
        _s.Open("info_dialog");
        _s.Seconds(0.5f);
        // About halfway through the darkening, so the value should lie around half of 0.7. The
        // range only rules out a backdrop that has not started or is already there.
        Assert.InRange(_s.Backdrop.Color.A, 0.2f, 0.5f);
        _s.Seconds(1.6f);
        Assert.Equal(0.7f, _s.Backdrop.Color.A, 3);
    }

    [Fact]
    public void Without_a_backdrop_a_dialog_still_opens_and_the_missing_backdrop_is_an_assertion()
    {
        Engine.SceneObject.Destroy(_s.Backdrop.Owner);
        // Lets the destruction take effect before the dialog looks for its backdrop.
        _s.Frames(1);
        var dialog = _s.Open("info_dialog");
        _s.UntilAtRest();
        Assert.Contains(dialog, App.m_dialogs);
        Assert.True(_s.LogContains("Assertion failed") && _s.LogContains("No dialogs backdrop"));
    }

    [Fact]
    public void The_backdrop_takes_the_darkest_shown_dialog_and_not_one_still_waiting_to_show()
    {
        var dark = _s.Open("info_dialog");
        var light = _s.Open("info_dialog");
        _s.UntilAtRest();
        dark.m_maxDarkColor = 0.9f;
        light.m_maxDarkColor = 0.5f;
        // Writing the levels does not by itself start a fade, so each change is followed by this
        // call, which picks the highest level among the shown dialogs.
        App.UpdateDialogsFadeNeedDarkColor(0.1f);
        _s.Seconds(0.2f);
        Assert.Equal(0.9f, _s.Backdrop.Color.A, 3);

        // It asks for the darkest level, 1, but its 2 s delay has not run out, so the result must
        // be 0.6 from the first dialog and not 1.
        var waiting = _s.Open("info_dialog", 2f);
        waiting.m_maxDarkColor = 1f;
        dark.m_maxDarkColor = 0.6f;
        App.UpdateDialogsFadeNeedDarkColor(0.1f);
        _s.Seconds(0.2f);
        Assert.Equal(0.6f, _s.Backdrop.Color.A, 3);
    }

    // The darkening at the show's end takes the last show's time, which a slide-in meanwhile may have set.
    [Theory]
    [InlineData(1f)]
    [InlineData(0.4f)]
    public void A_dialog_waiting_for_its_show_delay_leaves_the_backdrop_until_its_show_ends(float lastShowTime)
    {
        _s.Open("info_dialog", 0.5f);
        Globals.gLastDialogShowTime = lastShowTime;
        // The show ends after its 0.5 s delay and 1 s of sliding. Two frames before that the
        // backdrop is untouched, and one frame after it the fade must be running.
        _s.Seconds(1.5f - 2 * Dt);
        Assert.Equal(0f, _s.Backdrop.Color.A);
        _s.Seconds(3 * Dt);
        Assert.True(App.m_activeDlgDarkFade != null);
        // Stops about three frames short of the fade's end, so the backdrop is nearly but not
        // quite at 0.7. With the 0.4 s row this shows that the global sets the length, not the
        // dialog's own show of 1 s.
        _s.Seconds(lastShowTime - 4 * Dt);
        Assert.InRange(_s.Backdrop.Color.A, 0.5f, 0.699f);
        _s.Seconds(4 * Dt);
        Assert.Equal(0.7f, _s.Backdrop.Color.A, 3);
    }

    [Fact]
    public void Killing_all_dialogs_brings_none_back()
    {
        var start = _s.Open("buy_cards_dialog");
        _s.UntilAtRest();
        App.CreateStoreDialog();
        _s.UntilAtRest();
        // The level-start dialog is out for the shop at this point. Clearing the list must not run
        // the step that brings dialogs back when the shop goes, and the slid-out dialog is
        // destroyed with the rest.
        App.KillAllDialogs();
        Assert.Empty(App.m_dialogs);
        _s.Seconds(1f);
        Assert.False(start.IsAlive);
    }

    [Fact]
    public void Removing_a_dialog_twice_is_a_soft_assertion()
    {
        var d = _s.Open("info_dialog");
        App.RemoveDialog(d, true);
        // The second removal and the null one must each log and return without throwing or
        // touching the list.
        App.RemoveDialog(d, true);
        App.RemoveDialog(null, true);
        Assert.True(_s.LogContains("was not listed"));
        Assert.True(_s.LogContains("No dialog to remove"));
        Assert.Empty(App.m_dialogs);
    }

    [Fact]
    public void The_ad_reward_dialog_gives_back_the_room_it_made_when_it_goes()
    {
        var start = _s.Open("buy_cards_dialog");
        _s.UntilAtRest();
        var ad = App.CreateAdRewardDialog(0f)!;
        // One second of waiting for the level-start dialog to leave, one second of the ad-reward
        // dialog's own slide, and a small margin.
        _s.Seconds(2.05f);
        Assert.Equal(1080f, DialogScene.X(start));

        ad.Close(1f, 0f);
        _s.Seconds(1.2f + 0.75f);
        Assert.DoesNotContain(ad, App.m_dialogs);
        Assert.Equal(0f, DialogScene.X(start));
    }

    [Fact]
    public void Asking_for_the_open_shop_again_still_gives_back_what_it_slid_out_when_it_goes()
    {
        App.CreateStoreDialog();
        _s.UntilAtRest();
        var shop = App.GetDialog(DialogTypes.STORE_DIALOG)!;
        var info = _s.Open("info_dialog");
        _s.UntilAtRest();

        // The shop is already open beneath the info dialog, so this call adds none and slides the
        // info dialog out for it. The call after it finds that dialog already out and must not
        // lose the record that it has to come back.
        App.CreateStoreDialog();
        _s.UntilAtRest();
        App.CreateStoreDialog();
        _s.UntilAtRest();
        Assert.Equal(1080f, DialogScene.X(info));
        Assert.Equal(0f, DialogScene.X(shop));

        shop.Close(1f, 0f);
        _s.Seconds(1.7f + 0.75f);
        Assert.DoesNotContain(shop, App.m_dialogs);
        Assert.Equal(0f, DialogScene.X(info));
    }

    [Fact]
    public void Bringing_the_stack_back_skips_the_kind_asked_and_leaves_the_dialogs_in_place_alone()
    {
        var info = _s.Open("info_dialog");
        var task = _s.Open("task_dialog");
        _s.UntilAtRest();

        // The argument is the kind to leave alone, and the result tells that at least one dialog
        // was sent out.
        Assert.True(App.MakeAllDialogsCloseMovement(DialogTypes.TASK_DIALOG));
        _s.UntilAtRest();
        Assert.Equal(1080f, DialogScene.X(info));
        Assert.Equal(0f, DialogScene.X(task));

        App.MakeAllDialogsShowMovement(DialogTypes.INFO_DIALOG);
        // Two frames are enough to catch a slide started again, which would put the task dialog
        // back at the left edge. It was not slid out, so it must not move.
        _s.Frames(2);
        Assert.Equal(0f, DialogScene.X(task));
        _s.UntilAtRest();
        Assert.Equal(1080f, DialogScene.X(info));
        Assert.Equal(0f, DialogScene.X(task));

        App.MakeAllDialogsShowMovement(DialogTypes.TASK_DIALOG);
        _s.Frames(2);
        Assert.Equal(0f, DialogScene.X(task));
        _s.UntilAtRest();
        Assert.Equal(0f, DialogScene.X(info));
    }

    // The board takes moves again while its last dialog slides out.
    [Fact]
    public void A_closing_dialog_counts_as_listed_but_not_as_open()
    {
        var a = _s.Open("info_dialog");
        var b = _s.Open("info_dialog");
        _s.UntilAtRest();
        Assert.Equal(2, App.GetDialogsCount(true));
        b.Close(1f, 0f);
        // With true the count leaves out dialogs that are closing, and with false it covers all
        // that are listed, up to their removal.
        Assert.Equal(1, App.GetDialogsCount(true));
        Assert.Equal(2, App.GetDialogsCount(false));
        a.Close(1f, 0f);
        Assert.Equal(0, App.GetDialogsCount(true));
        Assert.Equal(2, App.GetDialogsCount(false));
    }

    [Fact]
    public void Without_a_dialogs_layer_a_dialog_still_opens_and_the_missing_layer_is_an_assertion()
    {
        // The loss of the layer is logged but does not stop the opening: the dialog is still
        // created and listed, only without that parent.
        Engine.SceneObject.Destroy(App.m_dialogsLayer!);
        _s.Frames(1);
        var dialog = _s.Open("info_dialog");
        Assert.Contains(dialog, App.m_dialogs);
        Assert.True(_s.LogContains("No dialogs layer for 'info_dialog'"));
    }
}
