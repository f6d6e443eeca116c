using Meadowglass.Engine;
using System.Numerics;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Board;

public class StarPanelTests
{
    private const int W = 702;

    private static GameStarPanel PanelOnThirtyCards(BoardFixture f)
    {
        for (var i = 0; i < 30; i++) f.AddCard("5_hearts", -425 + 170 * (i % 6), 600 - 240 * (i / 6));
        return f.AddStarPanel();
    }

    /// <summary>A star panel made from its template on thirty cards and set up as the board sets it up, not yet dealt.</summary>
    private static GameStarPanel PanelFromTemplate(BoardFixture f, bool dragon, bool withDeck = false, bool withAtlas = false,
        Action<SceneObject>? beforeInit = null)
    {
        for (var i = 0; i < 30; i++) f.AddCard("5_hearts", -425 + 170 * (i % 6), 600 - 240 * (i / 6));
        if (withDeck) f.AddDeck("2_clubs", "9_spades");
        f.Board.m_dragonLevel = dragon;
        if (withAtlas) f.Board.m_gameboardAtlasedImages = f.Rt.App.GetAtlasedImagesFromPrefab("gameboard_atlased_images");
        var template = dragon ? "Prefabs/GameBoard/star_panel_dragon" : "prefabs/GameBoard/star_panel";
        var panel = SceneObject.Instantiate(GameResources.LoadTemplate(template)!, null).GetComponent<GameStarPanel>()!;
        beforeInit?.Invoke(panel.Owner);
        f.Board.m_starsPanel = panel;
        panel.Init(f.Board.m_cards.Count, f.Board);
        return panel;
    }

    /// <summary>The active copies of a wave template beside it.</summary>
    private static List<SceneObject> WaveCopies(SceneObject template) =>
        template.Parent!.Children.Where(c => c != template && c.Name.StartsWith(template.Name, StringComparison.Ordinal) && c.ActiveSelf).ToList();

    [Fact]
    public void The_dragon_panel_builds_its_frame_and_sliding_bar_and_the_bar_slides_to_the_score()
    {
        using var f = new BoardFixture();
        var panel = PanelFromTemplate(f, dragon: true, withAtlas: true);
        var w = panel.m_progressBarWidth;
        var frame = panel.Owner.FindDeep("progress_bar")!;
        Assert.Equal(new Vector3(w / 2 - 58, 7f, 0f), frame.LocalPosition);
        Assert.Equal(new Vector2(w, 100f), frame.Size);
        var bar = panel.m_dragonProgressBarObj!;
        Assert.Equal("dragon_progress_bar", bar.Name);
        Assert.Same(frame, bar.Parent);
        Assert.Equal(Vector3.One, bar.LocalScale);
        Assert.Equal(2 * w + 50, bar.Size.X, 1);
        // Built at the frame's origin; the first frames slide it to the empty end.
        Assert.Equal(Vector3.Zero, bar.LocalPosition);
        var riding = panel.m_dragonProgressParticels!;
        Assert.Same(bar, riding.Parent);
        Assert.Equal(Vector3.Zero, riding.LocalPosition);
        Assert.False(riding.ActiveSelf);
        Assert.False(panel.m_particles_red_wave!.ActiveSelf);
        Assert.False(panel.m_particles_blue_wave!.ActiveSelf);

        panel.WasRecreateBoard(f.Board.m_cards.Count);
        f.StepSeconds(0.2f);
        Assert.InRange(bar.LocalPosition.X, -15 - w / 2 + 1f, -1f);
        f.StepSeconds(0.3f);
        Assert.Equal(-15 - w / 2, bar.LocalPosition.X, 1);
        var score = Enumerable.Range(1, 100_000).First(s => panel.GetProgressBarWidthByScores(s) >= 0.5f);
        var fill = panel.VizualizeCombo(0, score);
        var target = fill * w + (-15 - w / 2);
        f.StepSeconds(0.3f);
        Assert.True(bar.LocalPosition.X < target - 1f, "still sliding at 0.3 s");
        f.StepSeconds(0.15f);
        Assert.Equal(target, bar.LocalPosition.X, 1);
    }

    [Fact]
    public void After_a_new_deal_the_first_waves_wait_five_seconds_start_at_the_bar_ends_and_lose_their_trail_on_arrival()
    {
        using var f = new BoardFixture();
        var panel = PanelFromTemplate(f, dragon: true);
        panel.WasRecreateBoard(f.Board.m_cards.Count);
        var red = panel.m_particles_red_wave!;
        var blue = panel.m_particles_blue_wave!;
        f.Board.m_scores = Enumerable.Range(1, 100_000).First(s => panel.GetProgressBarWidthByScores(s) >= 0.5f);
        // Three seconds of play, then a new deal (a restart): the five seconds start again after it.
        f.StepSeconds(3f);
        Assert.Empty(WaveCopies(red));
        f.Board.m_cardsUnfoldfinished = false;
        f.StepSeconds(1f);
        f.Board.m_cardsUnfoldfinished = true;
        f.StepSeconds(4.9f);
        Assert.Empty(WaveCopies(red));
        f.StepSeconds(0.1f);
        for (var n = 0; n < 3 && WaveCopies(red).Count == 0; n++) f.Step();
        Assert.Single(WaveCopies(red));
        var w = panel.m_progressBarWidth;
        // One frame of travel at most from where they start.
        Assert.InRange(WaveCopies(red)[0].LocalPosition.X, -80f, -80f + 20f);
        Assert.InRange(WaveCopies(blue)[0].LocalPosition.X, w - 80f - 20f, w - 80f);
        Assert.True(WaveCopies(red)[0].FindChild("wave")!.ActiveSelf);
        f.StepSeconds(1f);
        Assert.False(WaveCopies(red)[0].FindChild("wave")!.ActiveSelf);
        Assert.False(WaveCopies(blue)[0].FindChild("wave")!.ActiveSelf);
    }

    [Fact]
    public void The_dragon_bar_sends_a_pair_of_waves_every_five_seconds_once_the_score_fills_a_twentieth_of_it()
    {
        using var f = new BoardFixture();
        var panel = PanelFromTemplate(f, dragon: true);
        panel.WasRecreateBoard(f.Board.m_cards.Count);
        var red = panel.m_particles_red_wave!;
        var blue = panel.m_particles_blue_wave!;
        var first = Enumerable.Range(1, 100_000).First(s => panel.GetProgressBarWidthByScores(s) >= 0.05f);
        // Without the app no sliding bar is built to carry the riding particles; they start off as on a real panel.
        panel.m_dragonProgressParticels!.SetActive(false);

        // Not while the deal still runs, nor below a twentieth, however long it has been.
        f.Board.m_cardsUnfoldfinished = false;
        f.Board.m_scores = first;
        f.StepSeconds(6f);
        Assert.False(panel.m_dragonProgressParticels.ActiveSelf);
        f.Board.m_cardsUnfoldfinished = true;
        f.Board.m_scores = first - 1;
        f.StepSeconds(6f);
        Assert.Empty(WaveCopies(red));
        Assert.False(panel.m_dragonProgressParticels!.ActiveSelf);

        // Over five seconds have passed: the pair comes on the first frame the score allows it.
        f.Board.m_scores = first;
        f.Step();
        Assert.Single(WaveCopies(red));
        Assert.Single(WaveCopies(blue));
        Assert.True(panel.m_dragonProgressParticels.ActiveSelf);
        var fill = panel.GetProgressBarWidthByScores(first);
        var w = panel.m_progressBarWidth;
        f.StepSeconds(1f);
        Assert.Equal(new Vector3(fill * w - 80f, 10f, 0f), WaveCopies(red)[0].LocalPosition);
        Assert.Equal(w - 80f - ((1f - fill) * w - 25f), WaveCopies(blue)[0].LocalPosition.X, 1);
        f.StepSeconds(1.9f);
        Assert.Single(WaveCopies(red));
        f.StepSeconds(0.2f);
        Assert.Empty(WaveCopies(red));
        Assert.Empty(WaveCopies(blue));
        f.StepSeconds(1.8f);
        Assert.Empty(WaveCopies(red));
        f.StepSeconds(0.2f);
        Assert.Single(WaveCopies(red));
        Assert.Single(WaveCopies(blue));
    }

    [Fact]
    public void The_bar_picture_repeats_the_left_sprites_first_column_and_ends_with_the_right_sprite()
    {
        using var rt = new GameTestRuntime();
        var left = GameResources.LoadSpritePixels("hud_top_progress_bar")!;
        var right = GameResources.LoadSpritePixels("hud_top_progress_bar_right")!;
        var sprite = GameStarPanel.BuildProgressBarImage("hud_top_progress_bar", "hud_top_progress_bar_right", 100)!;
        Assert.Equal(new Vector2(100, left.Height), sprite.Size);
        var made = Meadowglass.Engine.Resources.PngCodec.Decode(rt.Runtime.Resources.MadeSpritePng(sprite.Name))!;
        var rightFrom = 100 - right.Width;
        for (var y = 0; y < made.Height; y++)
        {
            for (var x = 0; x < rightFrom; x++) Assert.Equal(left.GetPixel(0, y), made.GetPixel(x, y));
            for (var x = rightFrom; x < 100; x++) Assert.Equal(right.GetPixel(x - rightFrom, y), made.GetPixel(x, y));
        }
    }

    [Fact]
    public void Init_lays_out_both_bars_reversed_with_their_pictures_and_a_line_of_eight_segments()
    {
        using var f = new BoardFixture();
        var panel = PanelOnThirtyCards(f);
        foreach (var (bar, picture) in new[] { (panel.m_progressBar!, Globals.gGameProgressBar), (panel.m_progressBarComboMode!, Globals.gGameProgressBarFull) })
        {
            Assert.Equal(ProgressBarType.HORIZONTAL_REVERS, bar.Type);
            Assert.Equal(new Vector3(W / 2 - 58, 7, 0), bar.Owner.LocalPosition);
            Assert.NotNull(picture);
            Assert.Same(picture, bar.m_progressImage!.Sprite);
            Assert.Equal(W, bar.m_progressImage.Owner.Size.X);
            Assert.Equal(picture!.Size.Y, bar.m_progressImage.Owner.Size.Y);
        }
        Assert.Equal(0f, panel.m_progressBarComboMode!.Owner.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(8, panel.m_particleLineObjVec.Count);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => -15f + 90f * i), panel.m_particleLineObjVec.Select(o => o.LocalPosition.X));
        Assert.All(panel.m_particleLineObjVec, o => Assert.False(o.GetComponent<ParticleSystem>()!.IsPlaying));
        Assert.NotNull(panel.m_spiralParticleObj);
        Assert.Equal(new Vector3(-90, 3, 0), panel.Owner.FindDeep("stars_back_root")!.LocalPosition);
    }

    [Theory]
    [InlineData(702, 8)]
    [InlineData(675, 7)] // 7 x 90 + 45: the remainder of 45 goes down
    [InlineData(676, 8)]
    [InlineData(90, 1)]
    public void The_particle_line_has_one_segment_per_ninety_units(int width, int segments) =>
        Assert.Equal(segments, GameStarPanel.ParticleLineSegments(width));

    [Fact]
    public void A_half_filled_reversed_bar_draws_the_right_half_of_its_picture_inside_the_frame()
    {
        using var f = new BoardFixture();
        var panel = PanelOnThirtyCards(f);
        var bar = panel.m_progressBar!;
        f.StepSeconds(0.5f); // the new level's empty bar settles first
        bar.SetProgress(0.5f, false, 1f);
        var img = bar.m_progressImage!;
        Assert.Equal(-W / 2 - W / 2f, img.Owner.LocalPosition.X, 3);
        f.Step();
        var item = f.Rt.Runtime.DrawList.Items[f.Rt.Runtime.DrawList.IndexOf(img.Owner)];
        Assert.Equal(FillMethod.HorizontalFromRight, item.Fill);
        Assert.Equal(0.5f, item.FillAmount, 3);
        Assert.Equal(Globals.gGameProgressBar!.Name, item.Sprite);
    }

    [Fact]
    public void A_combo_of_five_shows_the_bright_bar_turns_the_spiral_and_lights_the_line_as_far_as_the_bar()
    {
        using var f = new BoardFixture();
        var panel = PanelOnThirtyCards(f);
        var bright = panel.m_progressBarComboMode!.Owner.GetComponent<CanvasGroup>()!;
        var spiral = panel.m_spiralParticleObj!;
        var sparks = spiral.GetComponentInChildren<ParticleSystem>()!;
        var half = (panel.m_starScores[0] + panel.m_starScores[1]) / 2; // the bar half full

        panel.VizualizeCombo(5, half);
        Assert.NotNull(panel.m_progressBarComboModeShowHideTween);
        f.StepSeconds(0.3f);
        Assert.Equal(1f, bright.Alpha, 3);
        Assert.Null(panel.m_progressBarComboModeShowHideTween);
        Assert.Equal("ready", spiral.GetComponent<Animator>()!.CurrentStateName);
        Assert.True(sparks.IsPlaying);
        var lit = panel.m_particleLineObjVec.Select(o => o.GetComponent<ParticleSystem>()!.IsPlaying).ToList();
        Assert.Equal(new[] { true, true, true, true, false, false, false, false }, lit);
        Assert.Equal(5, panel.m_comboFragments.Count(p => p.ActiveSelf));

        panel.VizualizeCombo(0, half);
        f.Step();
        // The effects stop at once, and their live sparks are left to fade out.
        Assert.Equal("idle", spiral.GetComponent<Animator>()!.CurrentStateName);
        Assert.False(sparks.IsPlaying);
        Assert.True(sparks.ParticleCount > 0);
        Assert.True(panel.m_particleLineObjVec[0].GetComponent<ParticleSystem>()!.ParticleCount > 0);
        f.StepSeconds(0.5f);
        Assert.Equal(0f, bright.Alpha, 3);
        Assert.All(panel.m_particleLineObjVec, o => Assert.False(o.GetComponent<ParticleSystem>()!.IsPlaying));
        Assert.All(panel.m_comboFragments, p => Assert.False(p.ActiveSelf));
        f.StepSeconds(0.5f);
        Assert.Equal(0, sparks.ParticleCount);
    }

    // The bright bar fades in over 0.2 s on reaching five: falling below five meanwhile cancels the fade
    // and fades it out; a longer combo lets the fade run on rather than start it again.
    [Theory]
    [InlineData(1, 0.5f, 0f)]
    [InlineData(6, 0.11f, 1f)]
    public void A_combo_that_changes_while_the_bright_bar_fades_in(int next, float after, float alpha)
    {
        using var f = new BoardFixture();
        var panel = PanelOnThirtyCards(f);
        var bright = panel.m_progressBarComboMode!.Owner.GetComponent<CanvasGroup>()!;
        panel.VizualizeCombo(5, 100);
        f.StepSeconds(0.1f);
        panel.VizualizeCombo(next, 100);
        f.StepSeconds(after);
        Assert.Equal(alpha, bright.Alpha, 3);
    }

    // The counter shows the combo up to five pieces; falling back, the highest piece goes first and
    // each lower one 0.05 s after it.
    [Theory]
    [InlineData(new[] { 3 }, 0.3f, 3)]
    [InlineData(new[] { 7 }, 0.3f, 5)]
    [InlineData(new[] { 4, 2 }, 0.22f, 3)]
    [InlineData(new[] { 4, 2 }, 0.3f, 2)]
    [InlineData(new[] { 5, 4 }, 0.3f, 4)]
    [InlineData(new[] { 5, 2 }, 0.27f, 3)]
    public void The_combo_counter_shows_up_to_five_pieces_and_takes_them_back_from_the_top(int[] combos, float after, int active)
    {
        using var f = new BoardFixture();
        var panel = PanelOnThirtyCards(f);
        foreach (var c in combos[..^1])
        {
            panel.VizualizeCombo(c, 0);
            f.StepSeconds(0.5f);
        }
        panel.VizualizeCombo(combos[^1], 0);
        f.StepSeconds(after);
        var shown = panel.m_comboFragments.Select(p => p.ActiveSelf).ToArray();
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < active), shown);
    }

    // A piece shown again while it still fades out stays shown: a draw drops the combo, a quick take brings it back.
    [Theory]
    [InlineData(1, 0.1f)]
    [InlineData(3, 0.05f)]
    public void A_piece_shown_again_while_it_fades_out_stays_shown(int combo, float gap)
    {
        using var f = new BoardFixture();
        var panel = PanelOnThirtyCards(f);
        panel.VizualizeCombo(combo, 0);
        f.StepSeconds(0.5f);
        panel.VizualizeCombo(0, 0);
        f.StepSeconds(gap);
        panel.VizualizeCombo(combo, 0);
        f.StepSeconds(0.5f);
        var shown = panel.m_comboFragments.Select(p => p.ActiveSelf).ToArray();
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < combo), shown);
        Assert.All(panel.m_comboFragments.Take(combo), p => Assert.Equal(1f, p.GetComponent<CanvasGroup>()!.Alpha, 3));
    }

    // A new build with more cards raises the stars' thresholds: the old first one no longer earns a star.
    [Fact]
    public void A_new_build_sets_the_thresholds_for_its_own_card_count()
    {
        using var f = new BoardFixture();
        var panel = PanelOnThirtyCards(f);
        var old = panel.m_starScores[0];
        panel.WasRecreateBoard(60);
        Assert.True(panel.m_starScores[0] > old);
        panel.VizualizeCombo(0, old);
        Assert.False(panel.m_starICollected[0]);
        panel.VizualizeCombo(0, panel.m_starScores[0]);
        Assert.True(panel.m_starICollected[0]);
    }

    [Fact]
    public void A_star_is_collected_when_the_score_reaches_its_threshold_and_stays_collected()
    {
        using var f = new BoardFixture();
        var panel = PanelOnThirtyCards(f);
        var t = panel.m_starScores;
        panel.VizualizeCombo(0, t[0] - 1);
        Assert.Equal(new[] { false, false, false }, panel.m_starICollected);
        panel.VizualizeCombo(0, t[1]);
        Assert.Equal(new[] { true, true, false }, panel.m_starICollected);
        // An undo takes the score back, not the stars.
        panel.VizualizeCombo(0, t[0] - 1);
        Assert.Equal(new[] { true, true, false }, panel.m_starICollected);
        panel.VizualizeCombo(0, t[2]);
        Assert.Equal(new[] { true, true, true }, panel.m_starICollected);
    }

    private static GameStarPanel PanelWithCrowns(BoardFixture f, int levelTwoResult)
    {
        if (levelTwoResult >= 0)
            f.Rt.App.m_user.SetFlag(User.LevelResultKey(1, 2), levelTwoResult.ToString(System.Globalization.CultureInfo.InvariantCulture));
        f.Rt.App.m_user.SetFlag("was_add_star_tutor", "yes");
        f.AddCard("5_hearts", 0, 300);
        f.AddDeck("2_clubs", "9_spades");
        return f.AddStarPanel();
    }

    // A crown card and a marker hang under each star once level 2 of location 1 is won; the markers
    // start shrunk to nothing and all but the first are grey.
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 3)]
    public void Crown_cards_hang_under_the_stars_only_once_level_two_is_won(int levelTwoResult, int crowns)
    {
        using var f = new BoardFixture();
        var panel = PanelWithCrowns(f, levelTwoResult);
        Assert.Equal(crowns, panel.m_addCardFlyObjects.Count);
        Assert.Equal(crowns, panel.m_addCardObjects.Count);
        for (var i = 0; i < crowns; i++)
        {
            var card = panel.m_addCardFlyObjects[i];
            var marker = panel.m_addCardObjects[i];
            Assert.Equal($"crown_card_{i + 1}", card.Name);
            Assert.Equal($"crown_card_marker{i + 1}", marker.Name);
            Assert.Same(panel.m_starsObjects[i], card.Parent);
            Assert.Same(panel.m_starsObjects[i], marker.Parent);
            Assert.False(card.ActiveSelf);
            Assert.Equal(new Vector3(15f, -15f, 0f), card.LocalPosition);
            Assert.Equal(new Vector3(14f, -9f, 0f), marker.LocalPosition);
            Assert.Equal(new Vector3(0f, 0f, 1f), marker.LocalScale);
            Assert.Equal(i == 0 ? 1f : 0.6f, marker.GetComponent<Image>()!.Color.R, 3);
        }
        // A new build makes them anew: the old ones go, none is left hanging twice. On a panel scaled
        // with the HUD a crown card keeps its own size and tilt in the world.
        var old = panel.m_addCardFlyObjects.Concat(panel.m_addCardObjects).ToList();
        panel.Owner.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        panel.WasRecreateBoard(f.Board.m_cards.Count);
        f.Step();
        Assert.All(old, o => Assert.False(o.IsAlive));
        Assert.Equal(crowns, panel.m_starsObjects.Sum(star => star.Children.Count(c => c.Name.StartsWith("crown_card_marker", StringComparison.Ordinal))));
        Assert.Equal((crowns, crowns), (panel.m_addCardFlyObjects.Count, panel.m_addCardObjects.Count));
        Assert.All(panel.m_addCardFlyObjects, c => Assert.Equal(0.35f, c.LossyScale.X, 3));
    }

    // Marker k pops to 1.2 in 0.35 s after k quarter seconds, then settles at 1 in 0.15 s.
    [Fact]
    public void The_crown_markers_pop_in_a_quarter_second_apart()
    {
        using var f = new BoardFixture();
        var panel = PanelWithCrowns(f, 1);
        panel.UnhideCrownMarkers();
        float X(int k) => panel.m_addCardObjects[k].LocalScale.X;
        f.StepSeconds(0.35f);
        Assert.Equal(1.2f, X(0), 2);
        Assert.InRange(X(1), 0.2f, 1.1f);
        Assert.Equal(0f, X(2), 3);
        f.StepSeconds(0.15f);
        Assert.Equal(1f, X(0), 2);
        f.StepSeconds(0.5f);
        Assert.All(panel.m_addCardObjects, m => Assert.Equal(1f, m.LocalScale.X, 2));
    }

    // A reached star's marker shrinks away in 0.25 s, the next marker loses its grey in 0.5 s, and its
    // card shows 0.1 s on, grows in and flies to the stock, where it becomes one more stock card.
    [Fact]
    public void A_reached_stars_crown_card_flies_to_the_stock_and_becomes_a_stock_card()
    {
        using var f = new BoardFixture();
        var panel = PanelWithCrowns(f, 1);
        panel.UnhideCrownMarkers();
        f.StepSeconds(1.5f);
        var stock = f.Deck.m_deckCardNames.Count;
        panel.StarCollected(1);
        var card = panel.m_addCardFlyObjects[0];
        f.StepSeconds(0.05f);
        Assert.False(card.ActiveSelf);
        f.StepSeconds(0.1f);
        Assert.True(card.ActiveSelf);
        Assert.Equal(1, panel.m_flyedToDeckFromStartCardsCount);
        f.StepSeconds(0.25f);
        Assert.False(panel.m_addCardObjects[0].ActiveSelf);
        Assert.True(panel.m_addCardObjects[2].ActiveSelf);
        f.StepSeconds(0.35f);
        Assert.Equal(1f, panel.m_addCardObjects[1].GetComponent<Image>()!.Color.R, 3);
        Assert.Equal(0.6f, panel.m_addCardObjects[2].GetComponent<Image>()!.Color.R, 3);
        f.StepSeconds(3f);
        Assert.Equal(0, panel.m_flyedToDeckFromStartCardsCount);
        Assert.False(card.ActiveSelf);
        Assert.Equal(stock + 1, f.Deck.m_deckCardNames.Count);
    }

    // No card flies once the level has ended, nor on a chest level with no key card left; a key card
    // already on its way out still counts. No key left is no fault: nothing goes to the log.
    [Theory]
    [InlineData("", 1)]
    [InlineData("level ended", 0)]
    [InlineData("chest level without a key card", 0)]
    [InlineData("chest level with a key card", 1)]
    [InlineData("chest level with a key card leaving", 1)]
    public void A_reached_stars_card_flies_only_while_the_level_runs_and_a_chest_level_keeps_a_key_card(string state, int flying)
    {
        using var f = new BoardFixture();
        var panel = PanelWithCrowns(f, 1);
        if (state == "level ended") f.Board.m_gameplayFinsihed = true;
        if (state.StartsWith("chest", StringComparison.Ordinal)) f.Board.m_levelChestId = 1;
        if (state.StartsWith("chest level with a key", StringComparison.Ordinal))
            f.AddLocker(KeyCard.Name, 400, 400).m_lockerDeleteEffectStarted = state.EndsWith("leaving", StringComparison.Ordinal);
        var asserts = f.Rt.AssertionCount;
        panel.StartFlyAdditionalCardFromStarIfNeed(2);
        Assert.Equal(flying, panel.m_flyedToDeckFromStartCardsCount);
        Assert.Equal(flying == 1, panel.m_addCardFlyObjects[1].ActiveSelf);
        Assert.Equal(asserts, f.Rt.AssertionCount);
    }

    // At the level's end marker k shrinks away in 0.6 s after k quarter seconds and half a second more.
    [Fact]
    public void At_the_levels_end_the_markers_shrink_away_a_quarter_second_apart_after_half_a_second()
    {
        using var f = new BoardFixture();
        var panel = PanelWithCrowns(f, 1);
        panel.UnhideCrownMarkers();
        f.StepSeconds(1.5f);
        panel.HideAdditionalCardMarkersOnEndLevel();
        float X(int k) => panel.m_addCardObjects[k].LocalScale.X;
        f.StepSeconds(0.45f);
        Assert.Equal(1f, X(0), 3);
        f.StepSeconds(0.5f);
        Assert.InRange(X(1), 0.01f, 0.99f);
        Assert.Equal(1f, X(2), 3);
        f.StepSeconds(0.15f);
        Assert.False(panel.m_addCardObjects[0].ActiveSelf);
        f.StepSeconds(1f);
        Assert.All(panel.m_addCardObjects, m => Assert.False(m.ActiveSelf));
    }

    // A level lost n times and never won gives jokers to the crown cards of stars 1 to n - 2.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(5, 3)]
    public void Crown_cards_turn_jokers_for_the_stars_up_to_the_losses_less_two(int losses, int jokers)
    {
        using var f = new BoardFixture();
        f.Rt.App.m_user.SetFlag($"lose_level_count_{f.Board.m_mapBackObjId}_{f.Board.m_levelId}", losses.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var panel = PanelWithCrowns(f, 1);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(i < jokers, f.Board.IsNeedJockerForStarCard(i + 1));
            var marker = panel.m_addCardObjects[i].GetComponent<Image>()!;
            Assert.Equal(i < jokers ? "star_jocker_card" : "star_card", marker.Sprite?.Name);
            Assert.Equal(marker.Sprite!.Size, marker.Owner.Size);
            // The card itself shows the joker's face or a card's back, at its own size, tilted.
            var card = panel.m_addCardFlyObjects[i];
            var face = f.Rt.App.GetCarImageByNameAndSuit(i < jokers ? GameDeck.JokerId : GameDeck.ClosedImage)!;
            Assert.Same(face, card.GetComponent<Image>()!.Sprite);
            Assert.Equal(face.Size, card.Size);
            Assert.Equal(-35f, card.LocalAngle, 3);
        }
    }

    // On a dragon level the crown cards hang lower, and the last star, which ends the level, sends none.
    [Fact]
    public void Dragon_crown_cards_hang_lower_and_the_last_star_sends_none()
    {
        using var f = new BoardFixture();
        f.Rt.App.m_user.SetFlag(User.LevelResultKey(1, 2), "1");
        f.Rt.App.m_user.SetFlag("was_add_star_tutor", "yes");
        var panel = PanelFromTemplate(f, dragon: true, withDeck: true);
        panel.WasRecreateBoard(f.Board.m_cards.Count);
        var last = panel.m_addCardFlyObjects.Count;
        Assert.True(last >= 2);
        Assert.Equal(new Vector3(15f, -45f, 0f), panel.m_addCardFlyObjects[0].LocalPosition);
        Assert.Equal(new Vector3(14f, -49f, 0f), panel.m_addCardObjects[0].LocalPosition);
        panel.StartFlyAdditionalCardFromStarIfNeed(last);
        Assert.Equal(0, panel.m_flyedToDeckFromStartCardsCount);
        panel.StartFlyAdditionalCardFromStarIfNeed(last - 1);
        Assert.Equal(1, panel.m_flyedToDeckFromStartCardsCount);
        Assert.True(panel.m_addCardFlyObjects[last - 2].ActiveSelf);
    }

    // A reached star plays its showing on an ordinary level; on a dragon level the bar shows the stars instead.
    [Theory]
    [InlineData(false, 1, true)]
    [InlineData(false, 3, true)]
    [InlineData(true, 1, false)]
    [InlineData(false, 4, false)]
    public void A_reached_star_plays_its_showing_except_on_a_dragon_level(bool dragon, int star, bool shows)
    {
        using var f = new BoardFixture();
        var panel = PanelFromTemplate(f, dragon, withDeck: true);
        panel.WasRecreateBoard(f.Board.m_cards.Count);
        f.Step();
        panel.StarCollected(star);
        f.Step();
        for (var i = 0; i < panel.m_starsObjects.Count; i++)
            Assert.Equal(shows && i == star - 1, panel.m_starsObjects[i].GetComponent<Meadowglass.Engine.Animation.Animator>()!.IsInState("star_showing"));
    }

    // The last star of an ordinary level sends its card like the others; no next marker loses its grey.
    [Fact]
    public void The_last_stars_crown_card_flies_and_lands_in_the_stock()
    {
        using var f = new BoardFixture();
        var panel = PanelWithCrowns(f, 1);
        panel.UnhideCrownMarkers();
        f.StepSeconds(1.5f);
        var stock = f.Deck.m_deckCardNames.Count;
        panel.StartFlyAdditionalCardFromStarIfNeed(3);
        Assert.Equal(1, panel.m_flyedToDeckFromStartCardsCount);
        f.StepSeconds(4f);
        Assert.Equal(0, panel.m_flyedToDeckFromStartCardsCount);
        Assert.Equal(stock + 1, f.Deck.m_deckCardNames.Count);
        Assert.Null(panel.m_addCardFlyObjects[2].Parent);
    }

    // The first star of a play, while no dialog is open and its tutorial was never shown, starts the
    // first-star tutorial: the flag is written, taps wait 1.6 s, the tutorial opens at 0.6 s and the
    // star's card is left to it. Any other star, or a star panel without crown cards, sends no tutorial.
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, false)]
    [InlineData(1, -1, false)]
    public void The_first_star_with_a_crown_card_opens_its_tutorial_after_0_6_s_and_holds_taps(int star, int levelTwoResult, bool tutorial)
    {
        using var f = new BoardFixture();
        Globals.gTutorialsOff = false;
        var panel = PanelWithCrowns(f, levelTwoResult);
        f.Rt.App.m_user.SetFlag("was_add_star_tutor", "");
        f.Board.m_ignoreInputTimeLeft = 0f;
        panel.StarCollected(star);
        Assert.Equal(tutorial ? "yes" : "", f.Rt.App.m_user.GetFlag("was_add_star_tutor"));
        Assert.Equal(tutorial ? 1.6f : 0f, f.Board.m_ignoreInputTimeLeft, 3);
        f.StepSeconds(0.55f);
        Assert.Empty(f.Rt.App.m_dialogs);
        if (levelTwoResult > 0) Assert.Equal(!tutorial, panel.m_addCardFlyObjects[star - 1].ActiveSelf);
        f.StepSeconds(0.1f);
        if (tutorial) Assert.Equal("add_star_tutor", Assert.IsType<TutorialDialog>(Assert.Single(f.Rt.App.m_dialogs)).m_tutorialName);
        else Assert.Empty(f.Rt.App.m_dialogs);
    }

    // A crown card that lands hands its star to the stock while the level is played; once play has
    // ended only the first two chest stages still take it.
    [Theory]
    [InlineData(false, -1, true)]
    [InlineData(true, -1, false)]
    [InlineData(true, 1, true)]
    [InlineData(true, 3, false)]
    public void A_landed_crown_card_joins_the_stock_only_while_the_board_still_takes_cards(bool ended, int chestStage, bool joins)
    {
        using var f = new BoardFixture();
        var panel = PanelWithCrowns(f, 1);
        f.Board.m_gameplayFinsihed = ended;
        f.Board.m_levelChestId = chestStage;
        var card = panel.m_addCardFlyObjects[1];
        panel.CrownCardEndFlyToDeck(card, 2);
        Assert.False(card.ActiveSelf);
        Assert.Null(card.Parent);
        Assert.Equal(joins ? 2 : -1, f.Deck.m_needAddFlyedFromStarCardId);
    }

    // A crown card gone before its flight, or a board without a stock, ends its flight at once: the
    // flying count falls back and the card is taken off its star; otherwise it flies first.
    [Theory]
    [InlineData("flies", false)]
    [InlineData("card gone", true)]
    [InlineData("no stock", true)]
    public void A_crown_card_that_cannot_fly_ends_its_flight_at_once(string state, bool atOnce)
    {
        using var f = new BoardFixture();
        var panel = PanelWithCrowns(f, 1);
        var deck = f.Deck;
        var card = panel.m_addCardFlyObjects[1];
        var stock = deck.m_deckCardNames.Count;
        card.SetActive(true);
        if (state == "card gone") SceneObject.Destroy(card);
        if (state == "no stock") f.Board.m_deck = null;
        f.Step();
        panel.m_flyedToDeckFromStartCardsCount = 1;
        panel.StartFlyAdditionalCardToDeck(card, 2);
        Assert.Equal(atOnce ? 0 : 1, panel.m_flyedToDeckFromStartCardsCount);
        if (state != "card gone") Assert.Equal(!atOnce, card.ActiveSelf);
        f.StepSeconds(4f);
        Assert.Equal(0, panel.m_flyedToDeckFromStartCardsCount);
        // The stock takes the card unless the board has none.
        Assert.Equal(state == "no stock" ? stock : stock + 1, deck.m_deckCardNames.Count);
    }

    // A picture in the board's atlas wins over the loose one of the same name.
    [Fact]
    public void The_crown_markers_take_their_pictures_from_the_boards_atlas_first()
    {
        using var f = new BoardFixture();
        var own = GameResources.LoadSprite("star_jocker_card")!;
        Assert.NotSame(own, GameResources.LoadSprite("star_card"));
        f.Board.m_gameboardAtlasedImages = new Dictionary<string, Meadowglass.Engine.Resources.Sprite> { ["star_card"] = own };
        var panel = PanelWithCrowns(f, 1);
        Assert.All(panel.m_addCardObjects, m => Assert.Same(own, m.GetComponent<Image>()!.Sprite));
    }

    // Without a player to ask whether level two is won, a new build hangs no crown cards; a panel not
    // yet given its board makes plain crown cards, no jokers.
    [Fact]
    public void Crown_cards_need_a_player_and_a_board_without_one_are_plain()
    {
        using var f = new BoardFixture();
        var panel = PanelWithCrowns(f, 1);
        var app = Globals.gGameApp;
        try
        {
            Globals.gGameApp = null;
            panel.WasRecreateBoard(f.Board.m_cards.Count);
        }
        finally
        {
            Globals.gGameApp = app;
        }
        Assert.Empty(panel.m_addCardFlyObjects);
        Assert.Empty(panel.m_addCardObjects);

        f.Rt.App.m_user.SetFlag($"lose_level_count_{f.Board.m_mapBackObjId}_{f.Board.m_levelId}", "5");
        Assert.True(f.Board.IsNeedJockerForStarCard(1));
        var loose = new SceneObject("loose_panel").AddComponent<GameStarPanel>();
        var star = new SceneObject("star_1");
        var card = loose.CreateCrownFlyCardObj("", star, 1);
        Assert.Same(f.Rt.App.GetCarImageByNameAndSuit(GameDeck.ClosedImage), card.GetComponent<Image>()!.Sprite);
        Assert.Equal("star_card", loose.CreateCrownMarkerCardObj("", star, 1).GetComponent<Image>()!.Sprite?.Name);
    }

    // A dragon panel without its frame still sets up, without the sliding bar, and the log says so.
    [Fact]
    public void A_dragon_panel_without_its_frame_sets_up_with_a_message()
    {
        using var f = new BoardFixture();
        var panel = PanelFromTemplate(f, dragon: true, beforeInit: o => o.FindDeep("progress_bar")!.Name = "frame_gone");
        Assert.True(f.Rt.LogContains("The dragon panel has no progress_bar"));
        Assert.Null(panel.m_dragonProgressBarObj);
        Assert.Equal(6, panel.m_starsObjects.Count);
    }

    // The pair of waves comes on the frame the five seconds are up, not one later.
    [Fact]
    public void The_first_waves_come_on_the_frame_five_seconds_are_up()
    {
        using var f = new BoardFixture();
        var panel = PanelFromTemplate(f, dragon: true);
        panel.WasRecreateBoard(f.Board.m_cards.Count);
        f.Board.m_scores = Enumerable.Range(1, 100_000).First(s => panel.GetProgressBarWidthByScores(s) >= 0.5f);
        f.Board.m_cardsUnfoldfinished = false;
        f.Step();
        f.Board.m_cardsUnfoldfinished = true;
        // Quarter-second frames add up to five seconds exactly.
        f.Rt.Step(19, 0.25f);
        Assert.Empty(WaveCopies(panel.m_particles_red_wave!));
        f.Rt.Step(1, 0.25f);
        Assert.Single(WaveCopies(panel.m_particles_red_wave!));
    }

    // A new fill asked for while the bar still slides to the last one takes over: the bar turns at once
    // and heads straight for it.
    [Fact]
    public void The_dragon_bar_asked_for_a_new_fill_mid_slide_heads_straight_for_it()
    {
        using var f = new BoardFixture();
        var panel = PanelFromTemplate(f, dragon: true, withAtlas: true);
        panel.WasRecreateBoard(f.Board.m_cards.Count);
        f.StepSeconds(0.6f);
        var bar = panel.m_dragonProgressBarObj!;
        panel.VizualizeCombo(0, Enumerable.Range(1, 100_000).First(s => panel.GetProgressBarWidthByScores(s) >= 0.5f));
        f.StepSeconds(0.1f);
        var fill = panel.VizualizeCombo(0, Enumerable.Range(1, 100_000).First(s => panel.GetProgressBarWidthByScores(s) >= 0.1f));
        var xs = new List<float> { bar.LocalPosition.X };
        for (var i = 0; i < 30; i++)
        {
            f.Step();
            xs.Add(bar.LocalPosition.X);
        }
        for (var i = 1; i < xs.Count; i++) Assert.True(xs[i] <= xs[i - 1], $"frame {i}: {xs[i - 1]} to {xs[i]}");
        Assert.Equal(GameStarPanel.DragonBarX(fill, panel.m_progressBarWidth), xs[^1], 1);
    }

    // A panel made from its template runs its frames before the board sets it up, and nothing breaks.
    [Theory]
    [InlineData("prefabs/GameBoard/star_panel")]
    [InlineData("Prefabs/GameBoard/star_panel_dragon")]
    public void A_star_panel_not_yet_set_up_lives_through_its_frames(string template)
    {
        using var f = new BoardFixture();
        f.Board.m_dragonLevel = true;
        var panel = SceneObject.Instantiate(GameResources.LoadTemplate(template)!, null).GetComponent<GameStarPanel>()!;
        f.StepSeconds(6f);
        Assert.True(panel.IsAlive);
    }

    // Star i of N sits at i / N of the bar; the thresholds are those of thirty cards (a dragon level in
    // an adventure of six levels has k = 1.4). A second Init builds nothing more.
    [Theory]
    [InlineData(false, new[] { 300, 596, 892 })]
    [InlineData(true, new[] { 420, 585, 750, 915, 1080, 1248 })]
    public void Init_places_the_stars_along_the_bar_with_the_thresholds_of_the_layout_once(bool dragon, int[] thresholds)
    {
        using var f = new BoardFixture();
        SceneObject? first = null;
        var panel = PanelFromTemplate(f, dragon, beforeInit: o => first = o.FindDeep("star_1"));
        var n = thresholds.Length;
        var w = panel.m_progressBarWidth;
        Assert.Equal(702, w);
        Assert.Same(first, panel.m_starsObjects[0]);
        Assert.Equal(Enumerable.Range(1, n).Select(i => "star_" + i), panel.m_starsObjects.Select(s => s.Name));
        Assert.All(panel.m_starsObjects, s => Assert.Same(first!.Parent, s.Parent));
        Assert.Equal(Enumerable.Range(1, n).Select(i => new Vector3(w * ((float)i / n) - 60f, 10f, 0f)), panel.m_starsObjects.Select(s => s.LocalPosition));
        Assert.Equal(Enumerable.Range(1, n).Select(i => (float)i / n), panel.m_starWidthProcents);
        Assert.Equal(Enumerable.Repeat(false, n), panel.m_starICollected);
        Assert.Equal(thresholds, panel.m_starScores);
        Assert.Equal(86, Globals.gCardInComboScores);

        var children = panel.Owner.SelfAndDescendants().Count();
        panel.Init(f.Board.m_cards.Count, f.Board);
        Assert.Equal(n, panel.m_starsObjects.Count);
        Assert.Equal(children, panel.Owner.SelfAndDescendants().Count());
    }

    // The bar's picture is built once per run at the bar's width and kept for later levels; a kept one
    // of another width, or one this run's resources no longer hold, is built again. Either way the bar
    // takes the picture's own height.
    [Theory]
    [InlineData("of the bar's width", true)]
    [InlineData("of another width", false)]
    [InlineData("of an earlier run", false)]
    public void The_bar_picture_is_kept_for_later_levels_while_it_fits(string cached, bool kept)
    {
        using var f = new BoardFixture();
        var old = cached switch
        {
            "of the bar's width" => GameStarPanel.BuildProgressBarImage("hud_top_progress_bar", "hud_top_progress_bar_right", W),
            "of another width" => GameStarPanel.BuildProgressBarImage("hud_top_progress_bar", "hud_top_progress_bar_right", 500),
            _ => new Meadowglass.Engine.Resources.Sprite("bar_of_an_earlier_run", new Vector2(W, 30)),
        };
        Globals.gGameProgressBar = old;
        var panel = PanelFromTemplate(f, dragon: false, beforeInit: o =>
        {
            foreach (var name in new[] { "progress_bar/imageProgress", "progress_bar_applayed/imageProgress" })
                o.Find(name)!.Size = new Vector2(W, 12f);
        });
        Assert.Equal(kept, ReferenceEquals(old, Globals.gGameProgressBar));
        var picture = Globals.gGameProgressBar!;
        Assert.Same(picture, panel.m_progressBar!.m_progressImage!.Sprite);
        Assert.Equal(W, picture.Size.X);
        Assert.True(GameResources.HasMadeSprite(picture.Name));
        Assert.Equal(picture.Size.Y, panel.m_progressBar.m_progressImage.Owner.Size.Y);
        Assert.Equal(Globals.gGameProgressBarFull!.Size.Y, panel.m_progressBarComboMode!.m_progressImage!.Owner.Size.Y);
    }

    // The bar's length follows the HUD scale, and the panel's effects take the scale.
    [Fact]
    public void At_a_hud_scale_the_bar_is_the_width_over_the_scale_less_378_and_the_effects_are_scaled()
    {
        using var f = new BoardFixture();
        Globals.gNeedHudScale = 0.5f;
        var panel = PanelFromTemplate(f, dragon: false);
        Assert.Equal(1080 * 2 - 378, panel.m_progressBarWidth);
        Assert.Equal(GameStarPanel.ParticleLineSegments(1782), panel.m_particleLineObjVec.Count);
        Assert.All(panel.m_particleLineObjVec, o => Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), o.LocalScale));
        Assert.Equal(0.5f, panel.m_spiralParticleObj!.FindDeep("sparks")!.LocalScale.X);
    }

    // Whatever the template's effects were doing, a set-up panel shows none of them.
    [Fact]
    public void Init_stops_the_spiral_and_every_segment_of_the_line()
    {
        using var f = new BoardFixture();
        var panel = PanelFromTemplate(f, dragon: false, beforeInit: o =>
        {
            foreach (var ps in o.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            {
                ps.PlayOnAwake = true;
                ps.Play();
            }
        });
        var systems = panel.Owner.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        Assert.Equal(panel.m_particleLineObjVec.Count + 1, systems.Count);
        Assert.All(systems, ps => Assert.False(ps.IsPlaying, ps.Owner.Name));
    }

    // A panel without its pictures and effects still sets up: its stars are made and named, the line
    // starts where the stars' back would be, and the log says what was missing.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_panel_missing_its_parts_sets_up_with_made_stars_and_a_message(bool withLine)
    {
        using var f = new BoardFixture();
        for (var i = 0; i < 30; i++) f.AddCard("5_hearts", -425 + 170 * (i % 6), 600 - 240 * (i / 6));
        var obj = new SceneObject("star_panel");
        if (withLine)
        {
            var line = new SceneObject("particle_line");
            line.AddComponent<ParticleSystem>().PlayOnAwake = false;
            line.SetParent(obj, false);
        }
        var panel = obj.AddComponent<GameStarPanel>();
        f.Board.m_starsPanel = panel;
        panel.Init(f.Board.m_cards.Count, f.Board);
        Assert.Equal(1, f.Rt.AssertionCount);
        Assert.True(f.Rt.LogContains("star_1"));
        Assert.Equal(new[] { "star_1", "star_2", "star_3" }, panel.m_starsObjects.Select(s => s.Name));
        Assert.Equal(withLine ? 8 : 0, panel.m_particleLineObjVec.Count);
        if (withLine) Assert.Equal(-15f, panel.m_particleLineObjVec[0].LocalPosition.X);
        panel.WasRecreateBoard(f.Board.m_cards.Count);
        panel.VizualizeCombo(5, panel.m_starScores[0]);
        panel.VizualizeCombo(0, panel.m_starScores[1]);
        f.StepSeconds(0.5f);
        Assert.Equal(new[] { true, true, false }, panel.m_starICollected);
    }

    // A new level's bar starts empty rather than draining; it then fills to each star's place in 0.4 s,
    // and from the last threshold on it is full.
    [Fact]
    public void Both_bars_start_empty_and_fill_in_0_4_s_to_the_place_of_the_score()
    {
        using var f = new BoardFixture();
        var panel = PanelOnThirtyCards(f);
        var bars = new[] { panel.m_progressBar!.m_progressImage!, panel.m_progressBarComboMode!.m_progressImage! };
        f.Step();
        Assert.All(bars, b => Assert.Equal(0f, b.FillAmount, 3));
        var t = panel.m_starScores;
        foreach (var (score, fill) in new[] { (t[0], 1f / 3f), (t[1], 2f / 3f), (t[2], 1f), (t[2] + 500, 1f) })
        {
            var from = bars[0].FillAmount;
            Assert.Equal(fill, panel.VizualizeCombo(0, score), 3);
            f.StepSeconds(0.2f);
            if (fill > from + 0.01f) Assert.All(bars, b => Assert.InRange(b.FillAmount, from + 0.01f, fill - 0.01f));
            f.StepSeconds(0.25f);
            Assert.All(bars, b => Assert.Equal(fill, b.FillAmount, 3));
        }
    }

    // Two stars reached by one card are each collected in order, with a sound each.
    [Fact]
    public void Two_stars_reached_at_once_each_play_their_sound()
    {
        using var f = new BoardFixture();
        var panel = PanelOnThirtyCards(f);
        Obstacles.KindTestParts.Sounds(f);
        var log = new Obstacles.SoundLog(f.Rt.Runtime);
        panel.VizualizeCombo(0, panel.m_starScores[1]);
        log.Frame(0f);
        Assert.Equal("star_achieved@0,star_achieved@0", log.Heard("star_"));
        panel.VizualizeCombo(0, panel.m_starScores[1] + 1);
        log.Frame(0f);
        Assert.Equal("star_achieved@0,star_achieved@0", log.Heard("star_"));
    }

    // A new build takes the panel back: the counter and the bar to nothing, every star uncollected and
    // back to its resting look, ready to be reported again.
    [Fact]
    public void A_new_build_clears_the_counter_the_bar_and_the_stars()
    {
        using var f = new BoardFixture();
        var panel = PanelOnThirtyCards(f);
        panel.VizualizeCombo(5, panel.m_starScores[1]);
        f.StepSeconds(0.5f);
        Assert.True(panel.m_starsObjects[0].GetComponent<Animator>()!.IsInState("star_shown"));

        panel.WasRecreateBoard(f.Board.m_cards.Count);
        f.StepSeconds(0.5f);
        Assert.All(panel.m_comboFragments, p => Assert.False(p.ActiveSelf));
        Assert.Equal(0f, panel.m_progressBar!.m_progressImage!.FillAmount, 3);
        Assert.Equal(0f, panel.m_progressBarComboMode!.Owner.GetComponent<CanvasGroup>()!.Alpha, 3);
        Assert.Equal(new[] { false, false, false }, panel.m_starICollected);
        Assert.All(panel.m_starsObjects, s => Assert.True(s.GetComponent<Animator>()!.IsInState("star_stay")));
        Assert.All(panel.m_starsObjects, s => Assert.True(s.FindChild("empty")!.ActiveSelf));

        // A chest level hides the stars' pictures, a reached star's too.
        panel.VizualizeCombo(0, panel.m_starScores[0]);
        f.StepSeconds(0.5f);
        Assert.True(panel.m_starsObjects[0].FindChild("full")!.ActiveSelf);
        panel.HideStarsInChestLevel();
        Assert.All(panel.m_starsObjects, s => Assert.False(s.FindChild("empty")!.ActiveSelf || s.FindChild("full")!.ActiveSelf));
    }

    // A dragon level's last star ends the level: after each build it is hidden, and the others show only on the bar.
    [Fact]
    public void A_dragon_build_hides_the_last_star_and_the_pictures_of_the_others()
    {
        using var f = new BoardFixture();
        var panel = PanelFromTemplate(f, dragon: true, withDeck: true);
        Assert.All(panel.m_starsObjects, s => Assert.True(s.ActiveSelf && s.FindChild("empty")!.ActiveSelf));
        panel.WasRecreateBoard(f.Board.m_cards.Count);
        Assert.Equal(new[] { true, true, true, true, true, false }, panel.m_starsObjects.Select(s => s.ActiveSelf));
        Assert.All(panel.m_starsObjects, s => Assert.False(s.FindChild("empty")!.ActiveSelf || s.FindChild("full")!.ActiveSelf));
    }
}
