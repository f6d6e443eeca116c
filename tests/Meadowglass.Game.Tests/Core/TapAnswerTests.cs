using Meadowglass.Engine;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Dialogs;

namespace Meadowglass.Game.Tests.Core;

/// <summary>
/// The game's answer to "would this tap be taken now" agrees with what a tap does: for each gate of a dialog, the
/// level's board and the map, the answer is read, then the tap is made, and it is taken exactly when the answer said so.
/// </summary>
public sealed class TapAnswerTests
{
    public static TheoryData<string> DialogCases => new() { "showing", "at rest", "press pending", "faded", "closing", "covered", "disabled" };

    [Theory]
    [MemberData(nameof(DialogCases))]
    public void A_dialog_button_is_said_to_take_a_tap_exactly_when_it_takes_it(string gate)
    {
        using var s = new DialogScene();
        var info = s.App.CreateInfoDialog(40, "")!;
        var ok = info.m_continueButton!;
        s.Frames(2);
        if (gate != "showing") s.UntilAtRest();
        Assert.Equal(gate != "showing", info.IsAtRest);
        switch (gate)
        {
            case "press pending": Assert.True(info.TryPress(ok)); break;
            case "faded": info.Owner.GetComponent<CanvasGroup>()!.Alpha = 0.3f; break;
            case "closing": info.Close(1f, 0f); break;
            case "disabled": ok.GetComponent<Button>()!.Interactable = false; break;
            // A picture that takes taps lies over the button.
            case "covered":
                var cover = new SceneObject("cover");
                cover.SetParent(info.Owner, false);
                cover.AddComponent<Image>();
                cover.Size = new System.Numerics.Vector2(3000f, 3000f);
                break;
        }
        var pending = info.m_delayedButtonPressObject;
        var answer = s.App.AcceptsTap(ok);
        Assert.Equal(gate == "at rest", answer);

        s.Tap(ok);
        Assert.Equal(answer, info.m_delayedButtonPressObject == ok && pending == null);
    }

    public static TheoryData<string> SceneChangeCases => new() { "loading", "first frames", "start delay", "fading", "fade shown" };

    // Each part of a scene change keeps taps from a button and the screen from rest.
    [Theory]
    [MemberData(nameof(SceneChangeCases))]
    public void During_a_scene_change_nothing_takes_a_tap_and_the_screen_is_not_at_rest(string gate)
    {
        using var s = new DialogScene();
        var info = s.App.CreateInfoDialog(40, "")!;
        s.UntilAtRest();
        var ok = info.m_continueButton!;
        Assert.True(s.App.AcceptsTap(ok));
        switch (gate)
        {
            case "loading": s.App.m_loadingScene = "map"; break;
            case "first frames": s.App.m_updatesCntAfterLoadScene = 1; break;
            case "start delay": s.App.m_afterTransfertEndDelay = 0.01f; break;
            case "fading": s.App.m_inFadeAction = true; break;
            case "fade shown": s.App.SetFadeAlpha(0.01f); break;
        }
        Assert.True(s.App.IsChangingScene);
        Assert.False(s.App.AcceptsTap(ok));
        Assert.False(s.App.IsAtRest);
    }

    // The dialogs' backdrop is part of the screen: at rest only when still, and gone once no dialog is open.
    [Theory]
    [InlineData("fading", false)]
    [InlineData("shown without a dialog", false)]
    [InlineData("gone without a dialog", true)]
    public void The_screen_is_at_rest_only_with_the_backdrop_still_and_gone_when_no_dialog_is_open(string backdrop, bool atRest)
    {
        using var s = new DialogScene();
        s.UntilAtRest();
        Assert.Empty(s.App.m_dialogs);
        switch (backdrop)
        {
            case "fading": s.App.m_activeDlgDarkFade = Meadowglass.Engine.Tweening.Tween.Fade(s.Backdrop, 0.5f, 1f); break;
            case "shown without a dialog": s.Backdrop.Owner.SetActive(true); break;
            case "gone without a dialog": s.Backdrop.Owner.SetActive(false); break;
        }
        Assert.Equal(atRest, s.App.IsAtRest);
    }

    // With no board, no dialog and no scene change nothing moves: the screen is at rest.
    [Fact]
    public void Without_a_board_the_settled_screen_is_at_rest()
    {
        using var rt = new GameTestRuntime();
        rt.App.m_updatesCntAfterLoadScene = 5;
        Assert.Null(rt.App.m_board);
        Assert.True(rt.App.IsAtRest);
    }

    // A tap outside every dialog goes to the board: with no board nothing takes it.
    [Fact]
    public void Without_a_board_a_picture_outside_the_dialogs_takes_no_tap()
    {
        using var rt = new GameTestRuntime();
        rt.App.m_updatesCntAfterLoadScene = 5;
        var layer = new SceneObject("HudLayer");
        layer.AddComponent<Canvas>();
        var picture = new SceneObject("button", layer) { Size = new System.Numerics.Vector2(200f, 100f) };
        picture.AddComponent<Image>();
        rt.Step();
        Assert.NotNull(rt.Runtime.DrawList.TapPoint(picture));
        Assert.False(rt.App.IsChangingScene);

        Assert.False(rt.App.AcceptsTap(picture));
    }

    [Fact]
    public void A_dialog_that_pauses_after_an_action_is_said_to_drop_presses_until_the_pause_ends()
    {
        using var s = new DialogScene();
        s.App.CreateStoreDialog();
        var shop = (StoreDialog)s.App.GetDialog(DialogTypes.STORE_DIALOG)!;
        s.UntilAtRest();
        var close = shop.m_closeButton!;
        Assert.True(s.App.AcceptsTap(close));

        shop.m_ignoreInputTimeLeft = 1f;
        Assert.False(s.App.AcceptsTap(close));
        s.Tap(close);
        s.Frames(12);
        Assert.False(shop.IsOnClose);

        s.Host.Until(() => s.App.AcceptsTap(close), 2f, "the shop's pause over");
        s.Tap(close);
        s.Host.Until(() => shop.IsOnClose, 1f, "the shop closing");
    }

    public static TheoryData<string> BoardCases => new() { "in play", "pause", "card held back", "dialog open", "level over" };

    [Theory]
    [MemberData(nameof(BoardCases))]
    public void A_layout_card_is_said_to_take_a_tap_exactly_when_the_tap_plays_it(string gate)
    {
        using var app = new AppHost();
        var board = app.EnterLevel(1, 2);
        app.Until(() => board.TakesMoves && app.App.IsAtRest, 10f, "the level taking moves");
        var card = board.GetPossibleTurnCards(board.m_deck!.m_upperCardNameAnSuit).First();
        switch (gate)
        {
            case "pause": board.SetIgnoreInputTime(1f); break;
            case "card held back": card.m_forceNotUpperCardTimeLeft = 1f; break;
            case "dialog open":
                app.App.CreateInfoDialog(40, "");
                app.UntilAtRest();
                break;
            case "level over": board.m_gameplayFinsihed = true; break;
        }
        var answer = app.App.AcceptsTap(card.Owner);
        Assert.Equal(gate == "in play", answer);

        var cards = board.m_cards.Count;
        app.Host.Tap(card.Owner);
        Assert.Equal(answer, board.m_cards.Count == cards - 1);
    }

    public static TheoryData<string> MapCases => new() { "at rest", "locked", "press pending", "faded", "row gliding" };

    [Theory]
    [MemberData(nameof(MapCases))]
    public void A_level_icon_on_the_map_is_said_to_take_a_tap_exactly_when_it_takes_it(string gate)
    {
        using var s = new DialogScene(onMap: true);
        var map = (MapBoard)s.Board;
        s.Host.Until(() => map.TakesTaps && s.App.IsAtRest, 10f, "the map taking taps");
        var icon = map.m_selectLevelButtons[0];
        switch (gate)
        {
            case "locked": map.m_lockMouseInputTime = 1f; break;
            case "press pending": map.m_timeToHandleDelayedButtonPress = 1f; break;
            case "faded": (icon.GetComponent<CanvasGroup>() ?? icon.AddComponent<CanvasGroup>()).Alpha = 0.3f; break;
            // A glide moves the icons under a tap aimed at where they were: the map takes the tap, but is not at rest.
            case "row gliding": map.SetBackShiftByLevelId(map.m_selectLevelButtons.Count, true); break;
        }
        Assert.Equal(gate != "row gliding", s.App.IsAtRest);
        if (gate == "row gliding") return;
        var answer = s.App.AcceptsTap(icon);
        Assert.Equal(gate == "at rest", answer);

        s.Tap(icon);
        Assert.Equal(answer, map.m_delayedButtonPressObject == icon);
    }
}
