using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Game.Tests.Board;
using Meadowglass.Game.Tests.Obstacles;

namespace Meadowglass.Game.Tests.Map;

/// <summary>The dragon level's rules on a hand-placed board: the meteor of a long combo and the columns dealt again.</summary>
public sealed class DragonBoardTests
{
    private static readonly string[] Ranks = Globals.gAvailableCardNames.ToArray();

    private static BoardFixture DragonBoard()
    {
        var f = new BoardFixture();
        f.Board.m_dragonLevel = true;
        f.Board.m_cardNotInComboScores = 0;
        return f;
    }

    [Theory]
    [InlineData(5, 1, GameBoard.DragonHitDialogDelay)]
    [InlineData(4, 0, GameBoard.EmptyStockDialogDelay)]
    public void An_empty_stock_tap_closing_a_combo_of_five_sends_a_meteor_and_holds_the_dialog_back(int taken, int meteors, float dialogAt)
    {
        using var f = DragonBoard();
        var cards = Enumerable.Range(0, 6).Select(i => f.AddCard(Ranks[(1 + i) % 13] + "_hearts", -425 + 170 * i, 300)).ToList();
        f.AddDeck("2_clubs");
        for (var i = 0; i < taken; i++)
        {
            f.Tap(cards[i]);
            f.StepSeconds(0.6f);
        }
        f.Tap(f.Deck.m_deckCardsColliderObj!.Position);
        Assert.Equal(meteors, f.Board.m_dragonHitsCount);
        // A meteor's tap ends the combo; a shorter combo outlives the tap on the empty stock.
        Assert.Equal(meteors > 0 ? 0 : taken, f.Board.m_aciveComboLenght);
        f.StepSeconds(dialogAt - 0.1f);
        Assert.Equal(0, f.Board.m_buyCardsDialogRequests);
        f.StepSeconds(0.2f);
        Assert.Equal(1, f.Board.m_buyCardsDialogRequests);
    }

    // Only on a dragon level, and only for a combo of five or more.
    [Theory]
    [InlineData(true, 5, 1)]
    [InlineData(true, 4, 0)]
    [InlineData(false, 5, 0)]
    public void A_draw_closing_a_combo_of_five_sends_a_meteor_that_flies_at_least_0_7_s(bool dragon, int taken, int meteors)
    {
        using var f = DragonBoard();
        f.Board.m_dragonLevel = dragon;
        var cards = Enumerable.Range(0, taken).Select(i => f.AddCard(Ranks[(1 + i) % 13] + "_hearts", -425 + 170 * i, 300)).ToList();
        f.AddDeck("2_clubs", "9_spades");
        foreach (var c in cards)
        {
            f.Tap(c);
            f.StepSeconds(0.6f);
        }
        f.Draw();
        Assert.Equal(meteors, f.Board.m_dragonHitsCount);
        Assert.Equal(0.7f, GameBoard.DragonMeteorFlightTime(100f));
        Assert.Equal(1.5f, GameBoard.DragonMeteorFlightTime(1920f), 3);
    }

    // The meteor that brings the last star wins the dragon level at once, from a draw as from the empty stock; then the
    // empty stock opens no out-of-moves dialog.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_meteor_that_brings_the_last_star_wins_the_level_at_once(bool stockLeft)
    {
        using var f = DragonBoard();
        var cards = Enumerable.Range(0, 5).Select(i => f.AddCard(Ranks[(1 + i) % 13] + "_hearts", -425 + 170 * i, 300)).ToList();
        f.AddCard("9_clubs", 0, -100);
        f.AddDeck("2_clubs", stockLeft ? new[] { "9_spades" } : Array.Empty<string>());
        var panel = f.AddStarPanel();
        foreach (var c in cards)
        {
            f.Tap(c);
            f.StepSeconds(0.6f);
        }
        f.Board.m_scores = 1_000_000;
        Assert.Equal(panel.m_starsObjects.Count, panel.GetCollectedStarsCount(f.Board.m_scores));
        Assert.False(f.Board.m_gameplayFinsihed);
        f.Tap(f.Deck.m_deckCardsColliderObj!.Position);
        Assert.Equal(1, f.Board.m_dragonHitsCount);
        Assert.True(f.Board.m_gameplayFinsihed);
        f.StepSeconds(2.5f);
        Assert.Equal(0, f.Board.m_buyCardsDialogRequests);
    }

    // Only the dragon's meteor ends a dragon level: the remove tool's pick does not, at the pick nor at its impact, even
    // with every star won.
    [Fact]
    public void The_remove_tools_pick_does_not_end_a_dragon_level_with_every_star_won()
    {
        using var f = DragonBoard();
        var card = f.AddCard("9_hearts", 0, 300);
        f.AddCard("5_clubs", 400, 300);
        f.AddDeck("2_clubs", "9_spades");
        var panel = f.AddStarPanel();
        f.Board.m_scores = 1_000_000;
        Assert.Equal(panel.m_starsObjects.Count, panel.GetCollectedStarsCount(f.Board.m_scores));
        f.Board.m_inDeleteCardMode = true;
        f.Tap(card);
        Assert.False(f.Board.m_gameplayFinsihed);
        f.StepSeconds(3f);
        Assert.DoesNotContain(card, f.Board.m_cards);
        Assert.False(f.Board.m_gameplayFinsihed);
    }

    /// <summary>
    /// A meteor starts at (20 h, 350 h - H / 2) with h the HUD scale and H the screen height, and flies to 250 × the
    /// low-resolution scale below the dragon in T = max(1.5 × distance / H, 0.7) s. It bends to the left of its way for a
    /// hit from the left and to the right otherwise; the dragon plays that side's hit on arrival, or dies once the level is
    /// won. The explosion comes at T - 0.7 s at the target and goes 3 s later.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_meteor_flies_from_the_hud_to_below_the_dragon_bending_to_the_side_it_hits(bool won)
    {
        var sides = new HashSet<string>();
        for (var seed = 1; seed <= 6; seed++)
        {
            using var f = new BoardFixture(seed);
            f.Board.m_dragonLevel = true;
            Globals.gNeedHudScale = 0.8f;
            Globals.gLowResolutionScale = 0.5f;
            var dragon = SceneObject.Instantiate(GameResources.LoadTemplate(GameBoard.DragonTemplate)!, null);
            dragon.Position = new Vector3(300f, 700f, 0f);
            f.Board.m_dragon = dragon;
            f.Board.m_gameplayFinsihed = won;
            f.Board.m_cardsLayerScale = 0.5f;
            KindTestParts.Sounds(f);
            var log = new SoundLog(f.Rt.Runtime);
            var layer = f.Board.m_overCardsAndHudLayer!;
            var before = layer.Children.ToList();

            f.Board.StartFlyStoneToDragon();
            log.Frame(0f);

            var meteor = layer.Children.Except(before).Single();
            var start = new Vector3(16f, 280f - Globals.gGameHeight / 2, 0f);
            var target = new Vector3(300f, 700f - 125f, 0f);
            Assert.Equal(start, meteor.Position);
            Assert.Equal("dragon_damage@0", log.Heard("dragon_"));
            var t = GameBoard.DragonMeteorFlightTime(Vector3.Distance(start, target));
            Assert.InRange(t, 0.75f, 1.3f);
            var clock = new FixtureClock(f);
            clock.At(t - 0.72f);
            Assert.Single(layer.Children.Except(before));
            clock.At(t - 0.68f);
            var boom = layer.Children.Except(before).Single(c => c != meteor);
            Assert.Equal(target, boom.LocalPosition);
            Assert.Equal(Vector3.One, boom.LocalScale);
            // Its particles are sized by the cards layer.
            var sparks = boom.SelfAndDescendants().Where(o => o.GetComponent<Meadowglass.Engine.Animation.ParticleSystem>() != null).ToList();
            Assert.NotEmpty(sparks);
            Assert.All(sparks, o => Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), o.LocalScale));
            clock.At(t / 2f);
            var way = target - start;
            var off = meteor.Position - start;
            var bentLeft = way.X * off.Y - way.Y * off.X > 0f;
            clock.At(t + 0.02f);
            Assert.Equal(target.X, meteor.Position.X, 1);
            Assert.Equal(target.Y, meteor.Position.Y, 1);
            var state = dragon.GetComponent<Animator>()!.CurrentStateName;
            if (won) Assert.Equal("die", state);
            else
            {
                Assert.Equal(bentLeft ? "damage_left" : "damage_right", state);
                sides.Add(state);
            }
            clock.At(t + 2.28f);
            Assert.True(boom.IsAlive);
            clock.At(t + 2.32f);
            Assert.False(boom.IsAlive);
            SceneObject.Destroy(dragon);
        }
        if (!won) Assert.Equal(2, sides.Count);
    }

    // A meteor that cannot be made (no layer over the cards) counts no hit and makes no sound, and the caller is told.
    [Fact]
    public void A_meteor_that_cannot_be_made_counts_no_hit()
    {
        using var f = DragonBoard();
        f.Board.m_dragon = SceneObject.Instantiate(GameResources.LoadTemplate(GameBoard.DragonTemplate)!, null);
        f.Board.m_overCardsAndHudLayer = null;
        KindTestParts.Sounds(f);
        var log = new SoundLog(f.Rt.Runtime);
        f.Board.StartFlyStoneToDragon();
        f.StepSeconds(1f);
        log.Frame(0f);
        Assert.Equal(0, f.Board.m_dragonHitsCount);
        Assert.Equal("", log.Heard("dragon_"));
        Assert.True(f.Rt.LogContains("Assertion failed in StartFlyStoneToDragon ("));
    }

    // Leaving a dragon level with no adventure running hands on the furthest background, but only when there was a
    // dragon to take away.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_a_dragon_level_hands_on_the_furthest_background_only_when_there_was_a_dragon(bool dragon)
    {
        using var f = DragonBoard();
        Globals.gActiveAdventure = null;
        var layer = new SceneObject("BackLayer");
        var back = new SceneObject("map_back_05", layer);
        f.Board.m_mapBackObj = back;
        var beast = dragon ? SceneObject.Instantiate(GameResources.LoadTemplate(GameBoard.DragonTemplate)!, null) : null;
        f.Board.m_dragon = beast;

        f.Board.EndLoadingOtherScene();

        Assert.Null(f.Board.m_dragon);
        Assert.Equal(dragon, !ReferenceEquals(back, f.Board.m_mapBackObj));
        if (beast != null) Assert.Null(beast.Parent);
        Assert.Equal(0, f.Rt.AssertionCount);
    }

    // Once per scene, at the right of the top HUD: x = W / (2 h) - 75 for the screen width W and the HUD scale h.
    [Fact]
    public void The_dragons_avatar_sits_once_at_the_right_of_the_top_hud_at_its_pictures_size_over_the_hud()
    {
        using var f = DragonBoard();
        Globals.gNeedHudScale = 0.8f;
        f.Board.m_gameboardAtlasedImages = f.Rt.App.GetAtlasedImagesFromPrefab("gameboard_atlased_images");
        f.Board.m_hudTopBack = new SceneObject("hud_top");
        f.Board.MakeChangesOnHudOfNeed();
        f.Board.MakeChangesOnHudOfNeed();

        var avatar = Assert.Single(f.Board.m_hudTopBack.Children);
        Assert.Equal("hud_top_element", avatar.Name);
        var image = avatar.GetComponent<Meadowglass.Engine.UI.Image>()!;
        var sprite = f.Board.m_gameboardAtlasedImages["dragon_avatar"];
        Assert.Same(sprite, image.Sprite);
        Assert.Equal(sprite.Size, avatar.Size);
        Assert.Equal(new Vector3(Globals.gGameWidth / 1.6f - 75f, 0f, 0f), avatar.LocalPosition);
        var canvas = avatar.GetComponent<Meadowglass.Engine.UI.Canvas>()!;
        Assert.Equal((true, "HudLayer", 4), (canvas.OverrideSorting, canvas.SortingLayerName, canvas.SortingOrder));
        Assert.Equal(0, f.Rt.AssertionCount);
    }

    // Without its picture among the board's pictures the avatar still takes its place, and the caller is told.
    [Fact]
    public void A_dragon_avatar_without_its_picture_still_sits_on_the_top_hud()
    {
        using var f = DragonBoard();
        f.Board.m_gameboardAtlasedImages = new();
        f.Board.m_hudTopBack = new SceneObject("hud_top");
        f.Board.MakeChangesOnHudOfNeed();
        Assert.Null(Assert.Single(f.Board.m_hudTopBack.Children).GetComponent<Meadowglass.Engine.UI.Image>()!.Sprite);
        Assert.True(f.Rt.LogContains("Assertion failed in MakeChangesOnHudOfNeed ("));
    }

    /// <summary>A column of three overlapping cards on the left and one free card on the right.</summary>
    private static (BoardFixture F, List<Card> Column) ColumnBoard(bool dragon)
    {
        var f = dragon ? DragonBoard() : new BoardFixture();
        var column = new List<Card> { f.AddCard("5_hearts", -300, 300), f.AddCard("6_hearts", -300, 200), f.AddCard("7_hearts", -300, 100) };
        f.AddCard("king_spades", 300, 300);
        foreach (var c in f.Board.m_cards) c.m_posFromXml = c.Owner.LocalPosition;
        f.AddDeck("2_clubs", "9_spades");
        f.Board.BuildCardsColumns(f.Board.m_cardColumns);
        return (f, column);
    }

    [Fact]
    public void An_emptied_column_is_dealt_again_in_its_places_one_card_after_another()
    {
        var (f, column) = ColumnBoard(true);
        using var _ = f;
        Assert.Equal(2, f.Board.m_cardColumns.Count);
        foreach (var c in column.AsEnumerable().Reverse()) f.Board.RemoveCardFromCardsList(c);
        var slots = f.Board.m_cardColumns.Single(col => col.Count == 3);
        Assert.All(slots, c => Assert.DoesNotContain(c, column));
        Assert.Equal(new[] { 0.6f, 0.7f, 0.8f }, slots.Select(c => MathF.Round(c.m_forceNotUpperCardTimeLeft, 3)));
        Assert.Equal(column.Select(c => c.m_posFromXml), slots.Select(c => c.Owner.LocalPosition));
        Assert.Equal(4, f.Board.m_cards.Count);
        // The first refill in the profile's life brings the second dragon tutorial and holds taps.
        Assert.Equal("yes", f.Rt.User.GetFlag("was_dragon_tutor2"));
        Assert.True(f.Board.m_ignoreInputTimeLeft >= 3f);

        // Emptied again, the column's new cards are the ones replaced; later refills leave the input alone.
        f.Board.m_ignoreInputTimeLeft = 0f;
        var second = slots.ToList();
        foreach (var c in second.AsEnumerable().Reverse()) f.Board.RemoveCardFromCardsList(c);
        Assert.All(f.Board.m_cardColumns.Single(col => col.Count == 3), c => Assert.DoesNotContain(c, second));
        Assert.Equal(0f, f.Board.m_ignoreInputTimeLeft);
    }

    // The pass that turns the refilled column over is a play-time one: it leaves a closed forge card shut, turns over a
    // card that was held closed only for the level's first opening, and looks at the uncovered obstacles.
    [Fact]
    public void The_refills_opening_pass_keeps_forge_cards_shut_but_not_cards_held_for_the_first_opening()
    {
        var (f, column) = ColumnBoard(true);
        using var _ = f;
        var forged = f.AddCard("queen_spades", 600, -200, open: false);
        f.AddLocker(ForgeCard.Name, 0, 0, forged);
        var held = f.AddCard("jack_spades", -600, -200, open: false);
        held.m_forceClosedOnStartBoard = true;
        f.Step();
        foreach (var c in column.AsEnumerable().Reverse()) f.Board.RemoveCardFromCardsList(c);
        var crystal = f.AddLocker(Crystal.Name, 600f, 500f); // came in after the column's last card left
        f.StepSeconds(1.5f);
        Assert.False(forged.m_opened || forged.m_inOpenProccess);
        Assert.True(held.m_opened || held.m_inOpenProccess);
        Assert.True(crystal.m_wasFirstTimeUpper);
    }

    // Three slots: the new cards come dim with their images hidden, fly in at 0.1, 0.2 and 0.3 s on the layout's render
    // order, and the uncovered one turns over 0.4 + 0.65 s after the refill; the first refill ever brings the tutorial at 1.9 s.
    [Fact]
    public void A_refilled_columns_cards_come_dim_and_hidden_fly_in_one_by_one_and_turn_over_after_the_last()
    {
        var (f, column) = ColumnBoard(true);
        using var _ = f;
        Globals.gTutorialsOff = false;
        f.Board.RemoveCardFromCardsList(column[2]);
        f.Board.RemoveCardFromCardsList(column[1]);
        Assert.Equal(2, f.Board.m_cards.Count); // a column partly gone is not dealt again
        f.Board.RemoveCardFromCardsList(column[0]);
        var slots = f.Board.m_cardColumns.Single(col => col.Count == 3).ToList();
        Assert.All(slots, c => Assert.Equal(Globals.gNotAvailableCardColor, c.m_cardImageColor));
        Assert.All(slots, c => Assert.Equal(Globals.gNotAvailableCardColor, c.m_cardImageObj!.GetComponent<Meadowglass.Engine.UI.Image>()!.Color.R));
        Assert.All(slots, c => Assert.False(c.m_cardImageObj!.ActiveSelf));
        Assert.All(slots, c => Assert.Equal(CommonFunctions.GetSortingOrderFromSybling(c.Owner.SiblingIndex), c.m_canvas!.SortingOrder));
        var top = slots[^1]; // placed last, so drawn over the other two

        var flying = new float?[slots.Count];
        float? turning = null, tutorial = null;
        var t = 0f;
        while (t < 2.1f)
        {
            f.Step();
            t += BoardFixture.Dt;
            for (var i = 0; i < slots.Count; i++)
                flying[i] ??= slots[i].m_animator!.CurrentStateName.StartsWith("fly_in", StringComparison.Ordinal) ? t : null;
            turning ??= top.m_inOpenProccess ? t : null;
            tutorial ??= (f.Rt.App.GetDialog(DialogTypes.TUTORIAL_DIALOG) as TutorialDialog)?.m_tutorialName == "dragon_tutor_2" ? t : null;
        }
        for (var i = 0; i < slots.Count; i++) Assert.InRange(flying[i]!.Value, 0.1f * (i + 1) - 1e-3f, 0.1f * (i + 1) + 2 * BoardFixture.Dt);
        Assert.InRange(turning!.Value, 1.05f - 1e-3f, 1.05f + 2 * BoardFixture.Dt);
        Assert.InRange(tutorial!.Value, 1.9f - 1e-3f, 1.9f + 2 * BoardFixture.Dt);
    }

    [Fact]
    public void On_an_ordinary_level_no_meteor_flies()
    {
        using var f = new BoardFixture();
        var layer = f.Board.m_overCardsAndHudLayer!;
        f.Board.StartFlyStoneToDragon();
        Assert.Empty(layer.Children);
        Assert.Equal(0, f.Board.m_dragonHitsCount);
    }

    [Fact]
    public void On_an_ordinary_level_an_emptied_column_stays_empty()
    {
        var (f, column) = ColumnBoard(false);
        using var _ = f;
        foreach (var c in column) f.Board.RemoveCardFromCardsList(c);
        Assert.Single(f.Board.m_cards);
    }
}
