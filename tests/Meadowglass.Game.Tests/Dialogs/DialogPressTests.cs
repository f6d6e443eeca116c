/*
 * Checks the path of a button press: it is accepted or refused at once, held with its button while
 * a short wait runs down, and handed to the dialog when the wait ends. An info dialog whose
 * continue button closes it makes the landing visible through IsOnClose. Tap goes through the
 * drawn scene and its raycasts, while TryPress asks the dialog directly. The last tests cover
 * IsAtRest, which must not be inferred from position alone.
 */
using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>Deferred presses on a dialog's buttons, tapped as a player would.</summary>
public sealed class DialogPressTests : IDisposable
{
    private const float Dt = Core.AppHost.Dt;
    private readonly DialogScene _s = new();

    public void Dispose() => _s.Dispose();

    private InfoDialog OpenInfo() => _s.App.CreateInfoDialog(40, "")!;

    [Fact]
    public void A_press_animates_at_once_and_reaches_the_dialog_0_15_s_later()
    {
        var info = OpenInfo();
        _s.UntilAtRest();
        var ok = info.m_continueButton!;

        _s.Tap(ok);
        Assert.True(info.m_timeToHandleDelayedButtonPress > 0f);
        Assert.Same(ok, info.m_delayedButtonPressObject);
        _s.Frames(1);
        Assert.True(ok.LocalScale.X < 1f, "the press animation shrinks the button");
        // One frame has run since the tap, so this stops two frames before the press is due, and
        // the next two frames reach it.
        _s.Seconds(Globals.gHandleDelayedButtonPressTime - 3 * Dt);
        Assert.False(info.IsOnClose);
        _s.Seconds(2 * Dt);
        Assert.True(info.IsOnClose);
        Assert.Null(info.m_delayedButtonPressObject);
        _s.Seconds(0.1f);
        Assert.Equal(1f, ok.LocalScale.X);
    }

    [Fact]
    public void Presses_are_refused_while_the_dialog_shows_while_one_is_pending_and_while_it_closes()
    {
        var info = OpenInfo();
        var ok = info.m_continueButton!;
        _s.Frames(1);
        _s.Tap(ok);
        // Twice the wait of a press, so a tap taken during the show would have closed the dialog
        // by now.
        _s.Seconds(0.3f);
        Assert.False(info.IsOnClose);
        Assert.True(info.m_inShowProccess);

        _s.Seconds(0.75f);
        Assert.False(info.m_inShowProccess);
        Assert.True(info.TryPress(ok));
        Assert.False(info.TryPress(ok));
        _s.Seconds(0.2f);
        Assert.True(info.IsOnClose);
        Assert.False(info.TryPress(ok));
    }

    /// <summary>
    /// The limit is inclusive: exactly 0.5 still takes the press, 0.49 does not.
    /// </summary>
    [Theory]
    [InlineData(0.49f, false)]
    [InlineData(0.5f, true)]
    public void A_button_faded_below_half_is_not_pressed(float alpha, bool pressed)
    {
        var info = OpenInfo();
        _s.UntilAtRest();
        info.Owner.GetComponent<CanvasGroup>()!.Alpha = alpha;
        _s.Tap(info.m_continueButton!);
        _s.Seconds(0.2f);
        Assert.Equal(pressed, info.IsOnClose);
    }

    [Fact]
    public void A_dialog_that_takes_faded_presses_takes_them()
    {
        var info = OpenInfo();
        _s.UntilAtRest();
        info.m_ignoreClicksOnAlphaHidedButtons = false;
        info.Owner.GetComponent<CanvasGroup>()!.Alpha = 0.2f;
        Assert.True(info.TryPress(info.m_continueButton!));
    }

    [Fact]
    public void A_closing_dialog_lets_taps_through_to_the_dialog_below()
    {
        var below = OpenInfo();
        var top = OpenInfo();
        _s.UntilAtRest();
        top.Close(1f, 0f);
        Assert.False(top.Owner.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        Assert.False(top.Owner.GetComponent<CanvasGroup>()!.Interactable);
        // Both dialogs are of the same kind and rest in the same place, and no frame has moved the
        // top one yet. The tap therefore lands where both buttons are drawn, and only the blocked
        // raycasts decide which dialog gets it.
        _s.Tap(top.m_continueButton!);
        _s.Seconds(0.2f);
        Assert.Null(top.m_delayedButtonPressObject);
        Assert.Equal(0f, top.m_timeToHandleDelayedButtonPress);
        Assert.True(below.IsOnClose);
    }

    [Fact]
    public void A_press_whose_button_is_gone_before_it_lands_does_nothing()
    {
        var info = OpenInfo();
        _s.UntilAtRest();
        var ok = info.m_continueButton!;
        Assert.True(info.TryPress(ok));
        // Destroyed during the wait. The pending press must be dropped and its reference cleared,
        // not delivered for a dead object.
        SceneObject.Destroy(ok);
        _s.Seconds(0.3f);
        Assert.False(info.IsOnClose);
        Assert.Null(info.m_delayedButtonPressObject);
    }

    [Fact]
    public void A_press_whose_wait_runs_out_exactly_on_a_frame_lands_on_that_frame()
    {
        var info = OpenInfo();
        _s.UntilAtRest();
        Assert.True(info.TryPress(info.m_continueButton!));
        // One frame's time left: that frame takes the wait to exactly 0.
        info.m_timeToHandleDelayedButtonPress = Dt;
        // A wait of 0 also means that no press is pending, so the handler has to act on reaching 0
        // and not only on passing below it.
        _s.Frames(1);
        Assert.True(info.IsOnClose);
        Assert.Null(info.m_delayedButtonPressObject);
    }

    [Theory]
    // The click handler reads the pressed button from the input; with none selected there is nothing to press.
    [InlineData(true)]
    [InlineData(false)]
    public void The_click_handler_presses_the_selected_button_and_without_one_asserts_and_takes_nothing(bool selected)
    {
        var info = OpenInfo();
        _s.UntilAtRest();
        var ok = info.m_continueButton!;
        info.Owner.Runtime.Ui.CurrentSelected = selected ? ok : null;

        info.ButtonPress();

        Assert.Equal(selected ? ok : null, info.m_delayedButtonPressObject);
        // Nothing pending either, so the next press is not refused.
        Assert.Equal(selected, info.m_timeToHandleDelayedButtonPress > 0f);
        Assert.Equal(!selected, _s.LogContains($"A press on dialog '{info.Owner.Name}' without a pressed button"));
        _s.Seconds(0.3f);
        Assert.Equal(selected, info.IsOnClose);
    }

    [Fact]
    public void A_dialog_closing_by_its_trigger_is_not_at_rest_before_its_clip_moves_it()
    {
        _s.App.CreateStoreDialog();
        var shop = _s.App.GetDialog(DialogTypes.STORE_DIALOG)!;
        _s.UntilAtRest();
        Assert.True(shop.IsAtRest);
        shop.Close(1f, 0.5f);
        // The trigger is still held back by the 0.5 s delay, so the shop stands at X 0 just as it
        // does when open. Only its closing state tells the two apart.
        _s.Frames(1);
        Assert.Equal(0f, DialogScene.X(shop));
        Assert.False(shop.IsAtRest);
    }

    [Fact]
    public void A_dialog_shown_by_its_trigger_is_at_rest_only_once_its_show_has_run()
    {
        _s.App.CreateStoreDialog();
        var shop = _s.App.GetDialog(DialogTypes.STORE_DIALOG)!;
        var frames = 0;
        // A shop opened alone stands at X 0 from the start, so position cannot tell when its show
        // ends. The cap of 300 keeps a show that never ends from hanging the test, and the range
        // below fails if the cap was reached.
        for (; frames < 300 && shop.m_inShowProccess; frames++)
        {
            Assert.False(shop.IsAtRest, $"at rest on frame {frames} at x {DialogScene.X(shop)}");
            _s.Frames(1);
        }
        Assert.InRange(frames, 2, 299);
        Assert.True(shop.IsAtRest);
    }

    [Fact]
    public void A_dialog_the_stack_slides_out_is_at_rest_only_once_its_slide_has_ended()
    {
        var info = OpenInfo();
        _s.UntilAtRest();
        _s.App.CreateStoreDialog();
        for (var i = 0; i < 120; i++)
        {
            _s.Frames(1);
            // Leaves before the checks, because on the frame that arrives at 1080 the slide may
            // already count as ended.
            if (DialogScene.X(info) >= 1080f) break;
            Assert.True(info.m_slidOffByStack);
            Assert.False(info.IsAtRest, $"at rest at x {DialogScene.X(info)}");
        }
        _s.Seconds(1f);
        // Resting off the screen counts as at rest but not as in place.
        Assert.True(info.IsAtRest);
        Assert.False(info.IsInPlace);
    }
}
