using System.Numerics;
using System.Globalization;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>
/// The timelines of the level dialogs as scripted scenes: each row plays the scene to one moment
/// just before or just after a step and checks that step, so a changed delay or branch shows as
/// the row that goes red.
/// </summary>
public sealed class LevelFlowTimelineTests : IDisposable
{
    private LevelFlowHost? _host;

    public void Dispose() => _host?.Dispose();

    // ---------------------------------------------------------------- the lost dialog

    private static readonly Dictionary<string, Func<BuyCardsDialog, bool>> LostProbes = new()
    {
        ["buy button shown"] = d => d.m_buyButton!.ActiveSelf,
        ["play button shown"] = d => d.m_playButton!.ActiveSelf,
        ["cards disappearing"] = d => LevelFlowHost.State(d.m_cardsObj) == "disappearing",
        ["cards shown"] = d => d.m_cardsObj!.ActiveSelf,
        ["jokers shown"] = d => d.m_boosterJockersBtn!.ActiveSelf,
        ["bomb shown"] = d => d.m_boosterBombBtn!.ActiveSelf,
        ["rocket shown"] = d => d.m_boosterRocketBtn!.ActiveSelf,
        ["jokers unhide"] = d => LevelFlowHost.State(d.m_boosterJockersBtn) == "unhide",
        ["start fairy shown"] = d => d.m_fairyStartObj is { ActiveSelf: true },
        ["lose fairy shown"] = d => d.m_fairyLoseObj!.ActiveSelf,
        ["restart phrase"] = d => FairyPhrases.m_textIdByPhrases[FairyPhrasesTypes.LEVEL_RESTART]
            .Any(id => LevelFlowHost.Bubble(d) == CommonFunctions.AddSpacesForJapanesLangStr(Globals.gGameApp!.GetGameText(id), 2, -1)),
        ["bubble shown"] = d => d.Owner.FindChild("bubble_root")!.LocalScale.X > 0.01f,
        ["lose fairy leaving"] = d => LevelFlowHost.State(d.m_fairyLoseObj) == "exit",
        ["start fairy opaque"] = d => d.m_fairyStartObj is { ActiveSelf: true } f && f.GetComponent<CanvasGroup>()!.Alpha > 0.5f,
        ["lose fairy opaque"] = d => d.m_fairyLoseObj is { ActiveSelf: true } f && f.GetComponent<CanvasGroup>()!.Alpha > 0.5f,
        ["ad panel shown"] = d => d.m_showAdRootObj!.ActiveSelf,
    };

    [Theory]
    [InlineData("buy button shown", 0.45f, true)]
    [InlineData("buy button shown", 1.05f, false)]
    [InlineData("play button shown", 0.45f, false)]
    [InlineData("play button shown", 0.55f, true)]
    [InlineData("cards disappearing", 0.45f, false)]
    [InlineData("cards disappearing", 0.55f, true)]
    [InlineData("cards shown", 7.9f, true)]
    [InlineData("cards shown", 8.1f, false)]
    [InlineData("jokers shown", 1.65f, false)]
    [InlineData("jokers shown", 1.75f, true)]
    [InlineData("jokers unhide", 2.15f, false)]
    [InlineData("jokers unhide", 2.25f, true)]
    [InlineData("bomb shown", 1.85f, false)]
    [InlineData("bomb shown", 1.95f, true)]
    [InlineData("rocket shown", 2.05f, false)]
    [InlineData("rocket shown", 2.15f, true)]
    [InlineData("start fairy shown", 3.3f, false)]
    [InlineData("start fairy shown", 3.42f, true)]
    [InlineData("lose fairy shown", 4.4f, true)]
    [InlineData("lose fairy shown", 4.52f, false)]
    [InlineData("restart phrase", 4.4f, false)]
    [InlineData("restart phrase", 4.52f, true)]
    [InlineData("bubble shown", 0.9f, false)]
    [InlineData("bubble shown", 4.4f, false)]
    [InlineData("bubble shown", 4.9f, true)]
    [InlineData("lose fairy leaving", 0.1f, true)]
    [InlineData("start fairy opaque", 3.42f, false)]
    [InlineData("start fairy opaque", 4.1f, true)]
    [InlineData("lose fairy opaque", 3.3f, true)]
    [InlineData("lose fairy opaque", 4.2f, false)]
    [InlineData("ad panel shown", 3.42f, false)]
    public void The_lost_dialog_follows_its_timeline_from_the_decline(string probe, float seconds, bool expected)
    {
        var h = _host = LevelFlowHost.OnGameBoard(u => u.SetFlag("was_buy_5_card_tutor", "yes"));
        var d = h.OpenOutOfMoves();
        h.Press(d.m_closeButton);
        // The decline was handled inside the press's wait: count from that moment.
        Assert.True(d.m_inLoseDialogMode);
        h.Seconds(seconds - (0.2f - Globals.gHandleDelayedButtonPressTime));
        Assert.Equal(expected, LostProbes[probe](d));
    }

    /// <summary>Declining while the bubble still grows hides it all the same: the lost dialog speaks anew later.</summary>
    [Fact]
    public void Declining_hides_the_bubble_even_while_it_grows()
    {
        var h = _host = LevelFlowHost.OnGameBoard(u => u.SetFlag("was_buy_5_card_tutor", "yes"));
        var d = h.CreateOutOfMoves();
        var bubble = d.Owner.FindChild("bubble_root")!;
        h.Seconds(1.4f);
        Assert.InRange(bubble.LocalScale.X, 0.0001f, 0.99f);
        d.HandleButtonPress(d.m_closeButton!);
        Assert.True(d.m_inLoseDialogMode);
        h.Seconds(1f);
        Assert.Equal(0f, bubble.LocalScale.X);
    }

    /// <summary>The lose fairy's sparkles run until 3.46 s after the decline and then stop.</summary>
    [Fact]
    public void The_lose_fairys_sparkles_stop_after_she_has_faded()
    {
        var h = _host = LevelFlowHost.OnGameBoard(u => u.SetFlag("was_buy_5_card_tutor", "yes"));
        var spark = new SceneObject("probe_sparks");
        spark.SetParent(h.Game.m_fairyLoseObj!, false);
        spark.AddComponent<ParticleSystem>();
        var d = h.OpenOutOfMoves();
        var sparks = d.m_fairyLoseObj!.SelfAndDescendants().Single(o => o.Name == "probe_sparks").GetComponent<ParticleSystem>()!;
        h.Press(d.m_closeButton);
        h.Seconds(3.4f - (0.2f - Globals.gHandleDelayedButtonPressTime));
        Assert.True(sparks.IsEmitting);
        h.Seconds(0.12f);
        Assert.False(sparks.IsEmitting);
    }

    // ---------------------------------------------------------------- the win dialog

    private static WinDialog OpenWin(LevelFlowHost h, int stars)
    {
        var d = h.Game.CreateDialog("win_dialog", 0f, "")!.GetComponent<WinDialog>()!;
        d.Init(stars, false, 0);
        return d;
    }

    private static int Fireworks(WinDialog d) =>
        d.Owner.Children.Count(c => c.Name.StartsWith("fireworks", StringComparison.Ordinal));

    /// <summary>The music comes back 2.5 s after the last star has settled; with no star the dialog leaves it to the map.</summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, 4.85f)]
    [InlineData(2, 5.2f)]
    [InlineData(3, 5.55f)]
    [InlineData(4, 5.55f)]
    public void The_win_dialog_gives_the_music_back_after_its_last_star(int stars, float? back)
    {
        var h = _host = LevelFlowHost.OnGameBoard();
        var music = MusicManager.m_instance!;
        var d = OpenWin(h, stars);
        Assert.Equal(0f, music.m_needMusicVolumeMult2);
        var at = back ?? 8f;
        h.Seconds(at - 0.05f);
        Assert.Equal(0f, music.m_needMusicVolumeMult2);
        h.Seconds(0.1f);
        Assert.Equal(back == null ? 0f : 1f, music.m_needMusicVolumeMult2);
        Assert.False(d.IsOnClose);
    }

    [Fact]
    public void After_a_win_with_no_star_the_map_brings_the_music_back()
    {
        var h = _host = LevelFlowHost.OnGameBoard();
        var music = MusicManager.m_instance!;
        var d = OpenWin(h, 0);
        h.PressWhenTaken(d.m_continueButton);
        h.App.Until(() => h.App.Board is MapBoard, 10f, "the map");
        h.Seconds(0.5f);
        Assert.Equal(1f, music.m_needMusicVolumeMult2);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(7, true)]
    public void Fireworks_go_off_from_two_seconds_only_with_three_stars(int stars, bool fireworks)
    {
        var h = _host = LevelFlowHost.OnGameBoard();
        var d = OpenWin(h, stars);
        h.Seconds(1.95f);
        Assert.Equal(0, Fireworks(d));
        h.Seconds(0.1f);
        Assert.Equal(fireworks, Fireworks(d) > 0);
        // Volleys keep coming every 2 to 3 s while the dialog is open, and stop when it closes.
        h.Seconds(3.1f);
        var volleys = Fireworks(d);
        Assert.Equal(fireworks, volleys > 3);
        d.Close(1f, 0f);
        h.Seconds(0.1f);
        var countdown = d.m_timeToFireworks;
        h.Seconds(0.8f);
        Assert.Equal(countdown, d.m_timeToFireworks);
    }

    /// <summary>The fairy applauds at 1.4 s for as long as the stars ask and then goes back to its idle.</summary>
    [Theory]
    [InlineData(0, 3.1f)]
    [InlineData(1, 2.3f)]
    [InlineData(2, 3.1f)]
    [InlineData(3, 2.8f)]
    public void The_win_fairy_applauds_from_one_point_four_seconds_for_its_stars(int stars, float applause)
    {
        var h = _host = LevelFlowHost.OnGameBoard();
        var d = OpenWin(h, stars);
        h.Seconds(1.35f);
        Assert.Equal("stay", LevelFlowHost.State(d.m_fairyObj));
        h.Seconds(0.1f);
        Assert.Equal("fairy_applause_" + stars, LevelFlowHost.State(d.m_fairyObj));
        var fairy = d.m_fairyObj!.GetComponent<WinDialogFairy>()!;
        h.Seconds(applause - 0.1f);
        Assert.False(fairy.m_canStartRandomStay);
        h.Seconds(0.1f);
        Assert.True(fairy.m_canStartRandomStay);
        Assert.Equal("stay", LevelFlowHost.State(d.m_fairyObj));
    }

    /// <summary>
    /// The first crown's hint holds presses for 2.6 s from the staging and blinks the crown 3 s after
    /// the slide-in has ended, and every 3 s after that.
    /// </summary>
    [Theory]
    [InlineData(2.5f, false, false)]
    [InlineData(2.7f, true, false)]
    [InlineData(3.95f, true, false)]
    [InlineData(4.05f, true, true)]
    [InlineData(6.95f, true, false)]
    [InlineData(7.05f, true, true)]
    public void The_first_crown_hint_holds_presses_and_blinks_the_crown(float at, bool takesPresses, bool blinking)
    {
        var h = _host = LevelFlowHost.OnGameBoard(u => u.SetFlag("lr_1_10", "2"));
        var d = h.Game.CreateDialog("win_dialog", 0f, "")!.GetComponent<WinDialog>()!;
        d.Init(2, true, 0);
        h.Seconds(at);
        Assert.Equal(blinking, LevelFlowHost.State(d.m_crownObj) == "blink");
        Assert.Equal(takesPresses, d.m_ignoreInputTimeLeft <= 0f);
    }

    // ---------------------------------------------------------------- the crown of the level-start dialog

    private static void Crowned(User u, int crown)
    {
        foreach (var b in new[] { "booster_jokers", "booster_bomb", "booster_rocket" }) u.SetFlag(b, "5");
        foreach (var t in new[] { "was_joker_tutor", "was_bomb_tutor", "was_rocket_tutor" }) u.SetFlag(t, "yes");
        u.SetFlag("crown", crown.ToString(CultureInfo.InvariantCulture));
        // Every crown step explained already: no text holds the presses back.
        u.SetFlag("start_level_crown_tutor", "3");
    }

    /// <summary>The start dialog of level 2 as the map opens it, for a player wearing <paramref name="crown"/>.</summary>
    private (LevelFlowHost, BuyCardsDialog) CrownedStart(int crown, int before = -1)
    {
        var h = _host = LevelFlowHost.OnMap(u => Crowned(u, crown));
        Globals.gCrownValueBefore = before;
        return (h, Assert.IsType<MapBoard>(h.App.Board).CreateLevelStartDialog(1, 2, 0f)!);
    }

    /// <summary>
    /// Once the show has ended the crown plays its action, or after a first-time win that raised it,
    /// the change from the value before; until then it stands at the value it was created with.
    /// </summary>
    [Theory]
    [InlineData(0, -1, "stay_0", "stay_0")]
    [InlineData(1, -1, "stay_1", "action_1")]
    [InlineData(2, -1, "stay_2", "action_2")]
    [InlineData(3, -1, "stay_3", "action_3")]
    [InlineData(1, 0, "stay_0", "transition_0_1")]
    [InlineData(2, 1, "stay_1", "transition_1_2")]
    [InlineData(3, 2, "stay_2", "transition_2_3")]
    public void The_crown_stands_while_the_dialog_shows_then_plays_once(int crown, int before, string standing, string played)
    {
        var (h, d) = CrownedStart(crown, before);
        h.Seconds(0.2f);
        Assert.Equal(standing, LevelFlowHost.State(d.m_crownObj));
        h.Seconds(0.75f);
        Assert.Equal(standing, LevelFlowHost.State(d.m_crownObj));
        h.Seconds(0.1f);
        Assert.Equal(played, LevelFlowHost.State(d.m_crownObj));
        Assert.Equal(-1, Globals.gCrownValueBefore);
        // A crown takes the leaf's place on the play button.
        Assert.Equal(crown == 0, d.m_playButton!.FindChild("leaf")!.ActiveSelf);
    }

    [Fact]
    public void A_change_back_to_no_crown_is_a_soft_assertion_and_the_crown_keeps_standing()
    {
        var (h, d) = CrownedStart(0, 1);
        h.Seconds(1.2f);
        Assert.True(h.App.LogContains("No crown change to show towards 0"));
        Assert.Equal("stay_1", LevelFlowHost.State(d.m_crownObj));
        Assert.Equal(-1, Globals.gCrownValueBefore);
    }

    [Fact]
    public void The_start_fairy_and_the_crown_badge_take_their_places()
    {
        var (h, d) = CrownedStart(1);
        Assert.Equal(new Vector3(-12f, 109f, 10f), d.m_fairyStartObj!.LocalPosition);
        Assert.Same(d.m_playButton, d.m_crownObj!.Parent);
        Assert.Equal(new Vector3(280f, 62f, 0f), d.m_crownObj.LocalPosition);
        Assert.Equal(-3.4f, d.m_crownObj.Angle, 3);
        h.Seconds(0.1f);
    }

    [Fact]
    public void The_crown_badges_sparkles_take_the_dialog_layer_scale()
    {
        var h = _host = LevelFlowHost.OnMap(u => Crowned(u, 1));
        var spark = new SceneObject("probe_sparks");
        spark.SetParent(GameResources.LoadTemplate(BuyCardsDialog.CrownTemplate)!, false);
        spark.AddComponent<ParticleSystem>();
        Globals.gNeedDlgLayerScale = 0.5f;
        var d = Assert.IsType<MapBoard>(h.App.Board).CreateLevelStartDialog(1, 2, 0f)!;
        var sparks = d.m_crownObj!.SelfAndDescendants().Single(o => o.Name == "probe_sparks");
        Assert.Equal(0.5f, sparks.GetComponent<ParticleSystem>()!.LengthScale);
    }

    /// <summary>A booster tutorial's text wins over a forced text, which then waits for the next dialog.</summary>
    [Fact]
    public void A_forced_fairy_text_waits_out_a_booster_tutorial()
    {
        var h = _host = LevelFlowHost.OnMap();
        Globals.gForceFairyTextIdInLevelStartDialog = 832;
        var d = h.OpenLevelStart(1, 4);
        Assert.Equal(h.Text(360), LevelFlowHost.Bubble(d));
        Assert.Equal(832, Globals.gForceFairyTextIdInLevelStartDialog);
    }

    // ---------------------------------------------------------------- tips in the start fairy's bubble

    private static Text BubbleText(BuyCardsDialog d) => d.Owner.Find("bubble_root/bubble_text")!.GetComponent<Text>()!;

    /// <summary>A tip shows for 2.5 s and then gives way to the normal text again.</summary>
    [Theory]
    [InlineData(0, 2, "button_booster_bomb", 17)]
    [InlineData(1, 2, "button_booster_jockers", 490)]
    [InlineData(0, 4, "button_play", 365)]
    public void A_tip_returns_to_the_normal_text(int crown, int level, string button, int tip)
    {
        var h = _host = LevelFlowHost.OnMap(u =>
        {
            u.SetFlag("crown", crown.ToString(CultureInfo.InvariantCulture));
            u.SetFlag("start_level_crown_tutor", "3");
        });
        var d = h.OpenLevelStart(1, level);
        var normal = LevelFlowHost.Bubble(d);
        h.Press(d.Owner.FindChild(button));
        // The text fades out small, then the tip comes back in at full size.
        Assert.InRange(BubbleText(d).Alpha, 0.01f, 0.99f);
        Assert.True(BubbleText(d).Owner.LocalScale.X < 1f);
        h.Seconds(0.5f);
        Assert.Equal(h.Text(tip), LevelFlowHost.Bubble(d));
        Assert.Equal((1f, 1f), (BubbleText(d).Alpha, BubbleText(d).Owner.LocalScale.X));
        h.Seconds(2f);
        Assert.Equal(h.Text(tip), LevelFlowHost.Bubble(d));
        h.Seconds(0.6f);
        Assert.Equal(normal, LevelFlowHost.Bubble(d));
    }

    [Fact]
    public void Not_enough_hearts_over_the_dialog_is_a_tip_that_returns_to_the_normal_text()
    {
        var h = _host = LevelFlowHost.OnMap();
        var d = h.OpenLevelStart(1, 2);
        var normal = LevelFlowHost.Bubble(d);
        h.Game.SpawnNotEnoughtText(GameApp.NotEnoughHeartsTextId, 0f, 0f, null, 1f, 1f);
        h.Seconds(0.5f);
        Assert.Equal(h.Text(GameApp.NotEnoughHeartsTextId), LevelFlowHost.Bubble(d));
        h.Seconds(2.6f);
        Assert.Equal(normal, LevelFlowHost.Bubble(d));
    }

    /// <summary>A tip showing holds off another tip until its return has started; a later one shows.</summary>
    [Fact]
    public void A_tip_holds_off_a_second_tip_until_it_returns()
    {
        var h = _host = LevelFlowHost.OnMap();
        var d = h.OpenLevelStart(1, 4);
        h.Press(d.m_playButton);
        h.Seconds(0.8f);
        h.Press(d.m_boosterBombBtn);
        h.Seconds(0.5f);
        Assert.Equal(h.Text(365), LevelFlowHost.Bubble(d));
        h.Seconds(1.8f);
        h.Press(d.m_boosterBombBtn);
        h.Seconds(0.5f);
        Assert.Equal(h.Text(17), LevelFlowHost.Bubble(d));
    }

    /// <summary>Choosing the tutorial's booster shows text 370 for good: no later tip replaces it.</summary>
    [Fact]
    public void The_tutorial_boosters_thanks_stay_and_take_no_tips()
    {
        var h = _host = LevelFlowHost.OnMap();
        var d = h.OpenLevelStart(1, 4);
        h.Press(d.m_boosterJockersBtn);
        h.Seconds(3.5f);
        Assert.Equal(h.Text(370), LevelFlowHost.Bubble(d));
        h.Press(d.m_boosterBombBtn);
        h.Seconds(0.5f);
        Assert.Equal(h.Text(370), LevelFlowHost.Bubble(d));
    }

    [Fact]
    public void A_closing_dialog_takes_no_tip()
    {
        var h = _host = LevelFlowHost.OnMap();
        var d = h.OpenLevelStart(1, 2);
        var normal = LevelFlowHost.Bubble(d);
        d.Close(1f, 0f);
        d.ChangeBubbleTextForTip("a late tip", true);
        h.Seconds(0.6f);
        Assert.Equal(normal, LevelFlowHost.Bubble(d));
    }

    // ---------------------------------------------------------------- hints

    /// <summary>The pulse: up to 1.1 in 0.2 s, back, and once more from 0.6 s; the hand fades in over 0.5 s.</summary>
    [Theory]
    [InlineData(5.2f, 1.1f, 0.2f, 0.8f)]
    [InlineData(5.5f, 1f, 0.99f, 1f)]
    [InlineData(5.8f, 1.1f, 1f, 1f)]
    [InlineData(6.1f, 1f, 1f, 1f)]
    public void The_hint_pulses_twice_and_its_hand_fades_in(float at, float scale, float handMin, float handMax)
    {
        var h = _host = LevelFlowHost.OnMap(u =>
        {
            foreach (var t in new[] { "was_joker_tutor", "was_bomb_tutor", "was_rocket_tutor" }) u.SetFlag(t, "yes");
        });
        var d = Assert.IsType<MapBoard>(h.App.Board).CreateLevelStartDialog(1, 2, 0f)!;
        h.Seconds(at);
        Assert.Equal(scale, d.m_playButton!.LocalScale.X, 1);
        Assert.InRange(d.m_playButton.LocalScale.X, scale - 0.02f, scale + 0.001f);
        Assert.InRange(d.m_hintButtonHandObj!.GetComponent<CanvasGroup>()!.Alpha, handMin, handMax);
    }

    /// <summary>A hand template without its canvas group still points, with a soft assertion at its show and at its removal.</summary>
    [Fact]
    public void A_hand_without_a_canvas_group_points_with_soft_assertions()
    {
        var h = _host = LevelFlowHost.OnMap();
        var template = GameResources.LoadTemplate(BuyCardsDialog.HandTemplate)!;
        SceneObject.Destroy(template.GetComponent<CanvasGroup>());
        h.Seconds(0.1f);
        Assert.Null(template.GetComponent<CanvasGroup>());
        var d = Assert.IsType<MapBoard>(h.App.Board).CreateLevelStartDialog(1, 4, 0f)!;
        h.Seconds(5.6f);
        var hand = d.m_hintButtonHandObj!;
        Assert.True(h.App.LogContains("The hint hand has no canvas group"));
        h.Press(d.m_boosterJockersBtn);
        Assert.True(h.App.LogContains("The hand has no canvas group"));
        h.Seconds(0.6f);
        Assert.False(hand.IsAlive);
    }

    /// <summary>Choosing the tutorial's booster takes its hand away (gone 0.6 s later); the next pulse points at play.</summary>
    [Fact]
    public void Choosing_the_tutorial_booster_moves_the_hint_to_play()
    {
        var h = _host = LevelFlowHost.OnMap();
        var d = Assert.IsType<MapBoard>(h.App.Board).CreateLevelStartDialog(1, 4, 0f)!;
        h.Seconds(5.6f);
        var hand = d.m_hintButtonHandObj!;
        Assert.Same(d.m_boosterJockersBtn, hand.Parent);
        h.Press(d.m_boosterJockersBtn);
        Assert.Null(d.m_hintButtonHandObj);
        Assert.True(hand.GetComponent<CanvasGroup>()!.Alpha < 1f);
        h.Seconds(0.6f);
        Assert.False(hand.IsAlive);
        h.Seconds(4f);
        Assert.Same(d.m_playButton, d.m_hintButtonHandObj!.Parent);
    }

    private static void LosingStreak(User u, int crown, int lossesInARow, bool locationTwoDone, int bombs)
    {
        foreach (var t in new[] { "was_joker_tutor", "was_bomb_tutor", "was_rocket_tutor" }) u.SetFlag(t, "yes");
        u.SetFlag("crown", crown.ToString(CultureInfo.InvariantCulture));
        u.SetFlag("start_level_crown_tutor", "3");
        u.SetFlag("level_los_row", lossesInARow.ToString(CultureInfo.InvariantCulture));
        if (locationTwoDone) u.SetFlag("lr_2_10", "1");
        u.SetFlag("booster_bomb", bombs.ToString(CultureInfo.InvariantCulture));
        u.SetFlag("booster_jokers", "3");
        u.SetFlag("booster_rocket", bombs.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>After three losses in a row, with no crown and level 10 of location 2 won, a hand points at a booster held ten times.</summary>
    [Theory]
    [InlineData(0, 3, true, 12, true)]
    [InlineData(0, 2, true, 12, false)]
    [InlineData(1, 3, true, 12, false)]
    [InlineData(0, 3, false, 12, false)]
    [InlineData(0, 3, true, 9, false)]
    public void A_losing_streak_points_a_hand_at_a_booster_held_plenty(int crown, int losses, bool locationTwoDone, int bombs, bool pointed)
    {
        var h = _host = LevelFlowHost.OnMap(u => LosingStreak(u, crown, losses, locationTwoDone, bombs));
        var d = Assert.IsType<MapBoard>(h.App.Board).CreateLevelStartDialog(1, 2, 0f)!;
        h.Seconds(1.45f);
        Assert.Null(d.m_tutorialHandObj);
        h.Seconds(0.1f);
        Assert.Equal(pointed, d.m_tutorialHandObj != null);
        Assert.Equal(pointed, LevelFlowHost.Bubble(d) == h.Text(BuyCardsRules.HandHintTextId));
        if (!pointed) return;
        Assert.Contains(d.m_tutorialHandButtonObj, new[] { d.m_boosterBombBtn, d.m_boosterRocketBtn });
        Assert.Same(d.m_tutorialHandButtonObj, d.m_tutorialHandObj!.Parent);
    }

    /// <summary>The hand counts what is left after the choice: ten bombs with one chosen are too few.</summary>
    [Fact]
    public void A_booster_chosen_before_the_hand_comes_counts_as_spent()
    {
        var h = _host = LevelFlowHost.OnMap(u =>
        {
            LosingStreak(u, 0, 3, true, 5);
            u.SetFlag("booster_bomb", "10");
        });
        var d = Assert.IsType<MapBoard>(h.App.Board).CreateLevelStartDialog(1, 2, 0f)!;
        h.App.Until(() => h.Game.AcceptsTap(d.m_boosterBombBtn!), 1.3f, "the bomb takes a press");
        h.Press(d.m_boosterBombBtn);
        Assert.Equal(1, Globals.gNeedBombCardsOnGameBoard);
        h.Seconds(1.5f - 1.3f + 0.2f);
        Assert.Null(d.m_tutorialHandObj);
    }

    /// <summary>Only a press on the booster the hand points at takes the hand away.</summary>
    [Fact]
    public void A_press_on_the_pointed_booster_takes_the_hand_away()
    {
        var h = _host = LevelFlowHost.OnMap(u => LosingStreak(u, 0, 3, true, 12));
        var d = h.OpenLevelStart(1, 2);
        h.Seconds(1f);
        var hand = d.m_tutorialHandObj!;
        var pointed = d.m_tutorialHandButtonObj!;
        h.Press(d.m_boosterJockersBtn);
        h.Seconds(1f);
        Assert.True(hand.IsAlive);
        Assert.Same(pointed, d.m_tutorialHandButtonObj);
        h.Press(pointed);
        Assert.Null(d.m_tutorialHandButtonObj);
        Assert.True(hand.GetComponent<CanvasGroup>()!.Alpha < 1f);
        h.Seconds(0.6f);
        Assert.False(hand.IsAlive);
    }

    /// <summary>The shine crosses the play button from (−320, 80) to (300, −120) in 0.9 s.</summary>
    [Fact]
    public void The_play_buttons_shine_crosses_it_corner_to_corner()
    {
        var h = _host = LevelFlowHost.OnMap();
        var d = Assert.IsType<MapBoard>(h.App.Board).CreateLevelStartDialog(1, 2, 0f)!;
        h.App.Until(() => d.m_maskRootTrans!.ActiveSelf, 7f, "the shine");
        var blink = d.m_maskRootTrans!.FindChild("blink_image")!;
        Assert.InRange(blink.LocalPosition.X, -320f, -280f);
        Assert.InRange(blink.LocalPosition.Y, 60f, 80f);
        h.Seconds(0.85f);
        Assert.InRange(blink.LocalPosition.X, 260f, 300f);
        Assert.InRange(blink.LocalPosition.Y, -120f, -100f);
    }

    /// <summary>The boosters the crown grants get their checkers 0.6, 0.95 and 1.3 s after the show; the others get "unhide" at 0.1, 0.4 and 0.7 s.</summary>
    [Theory]
    [InlineData(0, "button_booster_jockers", 0.6f, false)]
    [InlineData(1, "button_booster_jockers", 0.6f, true)]
    [InlineData(1, "button_booster_bomb", 0.95f, false)]
    [InlineData(2, "button_booster_bomb", 0.95f, true)]
    [InlineData(2, "button_booster_rocket", 1.3f, false)]
    [InlineData(3, "button_booster_rocket", 1.3f, true)]
    public void The_crown_checks_the_boosters_it_grants_one_after_another(int crown, string button, float after, bool checks)
    {
        var (h, d) = CrownedStart(crown);
        var checker = d.Owner.FindChild(button)!.FindChild("checker");
        h.App.Until(() => !d.m_inShowProccess, 2f, "the show");
        h.Seconds(after - 0.05f);
        Assert.Equal("off", LevelFlowHost.State(checker));
        h.Seconds(0.1f);
        Assert.Equal(checks, LevelFlowHost.State(checker) != "off");
    }

    [Theory]
    [InlineData(0, "button_booster_jockers", 0.1f, true)]
    [InlineData(1, "button_booster_jockers", 0.1f, false)]
    [InlineData(1, "button_booster_bomb", 0.4f, true)]
    [InlineData(2, "button_booster_bomb", 0.4f, false)]
    [InlineData(2, "button_booster_rocket", 0.7f, true)]
    [InlineData(3, "button_booster_rocket", 0.7f, false)]
    public void Boosters_the_crown_does_not_grant_unhide_one_after_another(int crown, string button, float at, bool unhides)
    {
        var (h, d) = CrownedStart(crown);
        var booster = d.Owner.FindChild(button);
        h.Seconds(at - 0.05f);
        Assert.NotEqual("unhide", LevelFlowHost.State(booster));
        h.Seconds(0.1f);
        Assert.Equal(unhides, LevelFlowHost.State(booster) == "unhide");
    }

    /// <summary>
    /// On levels 1 to 3 of location 1 not yet won, the play button pulses with a hand 4 s after the
    /// slide-in has ended; elsewhere nothing pulses.
    /// </summary>
    [Theory]
    [InlineData(2, 4.9f, false)]
    [InlineData(2, 5.1f, true)]
    [InlineData(4, 5.1f, false)]
    public void The_first_levels_point_at_the_play_button_four_seconds_after_the_show(int level, float at, bool pointed)
    {
        var h = _host = LevelFlowHost.OnMap(u =>
        {
            foreach (var t in new[] { "was_joker_tutor", "was_bomb_tutor", "was_rocket_tutor" }) u.SetFlag(t, "yes");
            for (var l = 2; l < level; l++) u.SetFlag($"lr_1_{l}", "1");
        });
        var d = Assert.IsType<MapBoard>(h.App.Board).CreateLevelStartDialog(1, level, 0f)!;
        h.Seconds(at);
        Assert.Equal(pointed, d.m_hintButtonHandObj != null);
        Assert.Equal(pointed, d.m_playButton!.LocalScale.X > 1.01f);
    }

    /// <summary>Only levels 1 to 3 of location 1, while not won, point at play.</summary>
    [Theory]
    [InlineData(1, 3, false, true)]
    [InlineData(1, 3, true, false)]
    [InlineData(1, 2, true, false)]
    [InlineData(2, 2, false, false)]
    [InlineData(2, 3, false, false)]
    [InlineData(1, 1, false, true)]
    public void Only_the_first_three_levels_not_yet_won_point_at_play(int location, int level, bool won, bool pointed)
    {
        var h = _host = LevelFlowHost.OnMap(u =>
        {
            foreach (var t in new[] { "was_joker_tutor", "was_bomb_tutor", "was_rocket_tutor" }) u.SetFlag(t, "yes");
            u.SetFlag("lr_1_2", "1");
        });
        // Set once the map is up: a profile without level 1 won would start in level 1.
        h.User.SetFlag($"lr_{location}_{level}", won ? "2" : "0");
        var d = Assert.IsType<MapBoard>(h.App.Board).CreateLevelStartDialog(location, level, 0f)!;
        h.Seconds(5.1f);
        Assert.Equal(pointed, d.m_hintButtonHandObj != null);
        Assert.Equal(pointed, d.m_playButton!.LocalScale.X > 1.01f);
    }

    /// <summary>The play button shines for 0.9 s every 6 s from the dialog's creation.</summary>
    [Theory]
    [InlineData(5.95f, false)]
    [InlineData(6.1f, true)]
    [InlineData(7f, false)]
    [InlineData(12.15f, true)]
    public void The_play_button_shines_every_six_seconds(float at, bool shining)
    {
        var h = _host = LevelFlowHost.OnMap();
        var d = Assert.IsType<MapBoard>(h.App.Board).CreateLevelStartDialog(1, 2, 0f)!;
        h.Seconds(at);
        Assert.Equal(shining, d.m_maskRootTrans!.ActiveSelf);
    }

    [Fact]
    public void The_watch_an_ad_label_keeps_quiet_while_the_dialog_stays_open()
    {
        var h = _host = LevelFlowHost.OnMap();
        h.OpenLevelStart(1, 2);
        h.Seconds(5f);
        Assert.False(h.App.LogContains("has no gradient"));
    }
}
