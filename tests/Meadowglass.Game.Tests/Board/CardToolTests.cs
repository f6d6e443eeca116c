namespace Meadowglass.Game.Tests.Board;

/// <summary>
/// The four card tools pressed on the HUD of a fixture level (tools.xml): three piles of two
/// face-down cards under an open one (8 of hearts, jack of spades, 3 of diamonds), and the 2 of clubs
/// and king of hearts lying open below; the waste top is the 7 of clubs.
/// </summary>
public sealed class CardToolTests
{
    private static readonly string[] Tools = { "show_cards", "replace_cards", "remove_cards", "mix_cards" };

    private static PlayedLevel Level(string fixture = "tools.xml", params string[] locked) => new(fixture, profile: u =>
    {
        foreach (var t in Tools)
        {
            u.SetFlag(t, "3");
            if (!locked.Contains(t)) u.SetFlag($"was_{t}_tutor", "yes");
        }
    });

    private static int Uses(PlayedLevel l, string tool) => l.User.GetAbilitiesCount(tool, true);

    // A tool's start holds taps back for its effect (none for remove, which waits for a pick) and
    // darkens the cards until its effect is over; a longer hold already running is kept.
    [Theory]
    [InlineData("replace_cards", 0f, 1.5f, 2f)]
    [InlineData("show_cards", 0f, 2.2f, 2f)]
    [InlineData("mix_cards", 0f, 2.2f, 2.6f)]
    [InlineData("remove_cards", 0f, 0f, -1f)]
    [InlineData("replace_cards", 3f, 3f, 2f)]
    public void A_tool_holds_taps_back_and_darkens_the_cards_for_its_own_times(string tool, float heldBefore, float held, float darkUntil)
    {
        using var l = Level();
        var b = l.Board;
        var button = tool switch
        {
            "replace_cards" => b.m_boosterReplaceCardsButton,
            "show_cards" => b.m_boosterShowCardsButton,
            "mix_cards" => b.m_boosterMixCardsButton,
            _ => b.m_boosterRemoveCardsButton,
        };
        b.m_ignoreInputTimeLeft = heldBefore;
        b.StartMakeBooserAction(button!);
        Assert.Equal(held, b.m_ignoreInputTimeLeft, 3);
        var dark = b.m_beforeCardsLayerDarkImageObj!;
        var image = dark.GetComponent<Meadowglass.Engine.UI.Image>()!;
        if (darkUntil < 0f)
        {
            l.Host.StepSeconds(3.5f);
            Assert.Equal(GameBoard.DarkOverlayAlpha, image.Color.A, 3);
            return;
        }
        l.Host.StepSeconds(darkUntil - 0.05f);
        Assert.Equal(GameBoard.DarkOverlayAlpha, image.Color.A, 3);
        l.Host.StepSeconds(0.1f + GameBoard.DarkOverlayFadeTime);
        Assert.False(dark.ActiveSelf);
    }

    [Fact]
    public void Show_cards_turns_five_of_six_face_down_cards_for_one_use_and_they_stay_covered()
    {
        using var l = Level();
        var faceDown = l.Board.m_cards.Where(c => !c.m_opened).ToList();
        Assert.Equal(6, faceDown.Count);
        l.Press(l.Board.m_boosterShowCardsButton);
        Assert.Equal(2, Uses(l, "show_cards"));
        l.Host.StepSeconds(1.5f);
        var turned = faceDown.Where(c => c.m_opened).ToList();
        Assert.Equal(5, turned.Count);
        Assert.All(turned, c => Assert.True(c.m_wasOpenedByBooster));
        Assert.All(turned, c => Assert.False(l.Board.IsUpperCard(c, null)));
        Assert.Empty(l.Board.m_undoInfo);
    }

    [Fact]
    public void Show_cards_reveals_a_hidden_obstacle_with_a_star_below_it_for_7_s()
    {
        using var l = Level("hidden_hammer.xml");
        var hammer = l.Board.m_cardLockers.Single(x => x.m_name == "crystal_hammer");
        Assert.True(hammer.m_hided);
        l.Press(l.Board.m_boosterShowCardsButton);
        l.Host.StepSeconds(1f);
        Assert.False(hammer.m_hided);
        var star = l.Board.m_cardsLayer!.FindChild("star_for_show_cards_fx");
        Assert.NotNull(star);
        Assert.Equal(hammer.Owner.LocalPosition, star!.LocalPosition);
        Assert.True(star.SiblingIndex < hammer.Owner.SiblingIndex);
        l.Host.StepSeconds(7f);
        Assert.False(star.IsAlive);
    }

    [Fact]
    public void Replace_cards_gives_the_waste_a_playable_card_and_keeps_score_combo_and_undo()
    {
        using var l = Level();
        l.Play("tap -300,300; wait 1");
        var (score, combo, undos) = (l.Board.m_scores, l.Board.m_aciveComboLenght, l.Board.m_undoInfo.Count);
        // The 8 of hearts was taken; the board now has no move on the 8 but the lightning makes one.
        l.Press(l.Board.m_boosterReplaceCardsButton);
        Assert.Equal(2, Uses(l, "replace_cards"));
        l.Host.StepSeconds(1f);
        Assert.NotEmpty(l.Board.GetPossibleTurnCards(l.Deck.m_upperCardNameAnSuit));
        Assert.Same(Globals.gGameApp!.GetCarImageByNameAndSuit(l.Deck.m_upperCardNameAnSuit), l.Deck.m_upperCardImage!.Sprite);
        Assert.Equal((score, combo, undos), (l.Board.m_scores, l.Board.m_aciveComboLenght, l.Board.m_undoInfo.Count));
    }

    [Fact]
    public void Remove_cards_knocks_the_picked_card_off_for_its_score_and_a_second_press_gives_the_use_back()
    {
        using var l = Level();
        var jack = l.CardAt(0f, 300f);
        l.Press(l.Board.m_boosterRemoveCardsButton);
        Assert.True(l.Board.m_inDeleteCardMode);
        Assert.Equal(2, Uses(l, "remove_cards"));
        Assert.NotNull(l.Board.m_activeInfoString);
        // A second press puts the tool away and gives the use back.
        l.Press(l.Board.m_boosterRemoveCardsButton);
        Assert.False(l.Board.m_inDeleteCardMode);
        Assert.Equal(3, Uses(l, "remove_cards"));
        l.Host.StepSeconds(0.5f);

        l.Press(l.Board.m_boosterRemoveCardsButton);
        l.TapWorld(jack.Owner.Position);
        Assert.False(l.Board.m_inDeleteCardMode);
        Assert.Contains(jack, l.Board.m_cards);
        l.Host.StepSeconds(GameBoard.RemoveFlightTime(1000f) + 0.8f);
        Assert.DoesNotContain(jack, l.Board.m_cards);
        Assert.False(jack.Owner.ActiveSelf);
        Assert.Equal(2, Uses(l, "remove_cards"));
        Assert.Equal(Globals.gCardNotInComboScores, l.Board.m_scores);
        Assert.Equal(0, l.Board.m_aciveComboLenght);
        Assert.Empty(l.Board.m_undoInfo);
    }

    [Fact]
    public void Mix_cards_deals_the_same_identities_again_giving_open_cards_playable_ones_first()
    {
        using var l = Level();
        var before = l.Board.m_cards.Select(c => c.NameAndSuit).OrderBy(x => x).ToList();
        l.Press(l.Board.m_boosterMixCardsButton);
        Assert.Equal(2, Uses(l, "mix_cards"));
        l.Host.StepSeconds(3f);
        Assert.Equal(before, l.Board.m_cards.Select(c => c.NameAndSuit).OrderBy(x => x).ToList());
        // Every identity next to the waste's 7 goes to an open uncovered card while such cards are left.
        bool NextToWaste(string id) => CommonFunctions.IsNearCardsNames("7", CommonFunctions.GetCardNameByNameAndSuit(id), "clubs",
            CommonFunctions.GetCardSuitByNameAndSuit(id));
        var open = l.Board.m_cards.Where(c => c.m_opened && l.Board.IsUpperCard(c, null)).ToList();
        Assert.Equal(Math.Min(open.Count, before.Count(NextToWaste)), open.Count(c => NextToWaste(c.NameAndSuit)));
        Assert.Contains(open, c => c.NameAndSuit == "8_hearts");
    }

    [Theory]
    [InlineData("show_cards")]
    [InlineData("mix_cards")]
    public void A_tool_with_nothing_to_work_on_spends_nothing(string tool)
    {
        using var l = Level("one_card.xml");
        l.Press(Button(l.Board, tool));
        l.Host.StepSeconds(1f);
        Assert.Equal(3, Uses(l, tool));
        Assert.Equal("queen_spades", l.Board.m_cards.Single().NameAndSuit);
    }

    [Fact]
    public void Replace_cards_waits_for_a_taken_card_to_land_and_spends_nothing_meanwhile()
    {
        using var l = Level();
        l.TapWorld(l.CardAt(-300f, 300f).Owner.Position);
        Assert.True(l.Deck.GetFlyedToDeckCardsCount() > 0);
        l.Press(l.Board.m_boosterReplaceCardsButton);
        Assert.Equal(3, Uses(l, "replace_cards"));
        l.Host.StepSeconds(1.5f);
        Assert.Equal("8_hearts", l.Deck.m_upperCardNameAnSuit);
    }

    [Theory]
    [InlineData("show_cards")]
    [InlineData("replace_cards")]
    [InlineData("remove_cards")]
    [InlineData("mix_cards")]
    public void A_locked_tool_opens_the_info_dialog_and_spends_nothing(string tool)
    {
        // The show tool unlocks by itself once the other three are open, so one of them stays locked with it.
        using var l = Level("tools.xml", tool == "show_cards" ? new[] { tool, "replace_cards" } : new[] { tool });
        var upper = l.Deck.m_upperCardNameAnSuit;
        l.Press(Button(l.Board, tool));
        Assert.NotNull(Globals.gGameApp!.GetDialogByType(DialogTypes.INFO_DIALOG));
        Assert.Equal(3, Uses(l, tool));
        Assert.False(l.Board.m_inDeleteCardMode);
        Assert.Equal(upper, l.Deck.m_upperCardNameAnSuit);
    }

    private static Meadowglass.Engine.SceneObject? Button(GameBoard b, string tool) => tool switch
    {
        "show_cards" => b.m_boosterShowCardsButton,
        "replace_cards" => b.m_boosterReplaceCardsButton,
        "remove_cards" => b.m_boosterRemoveCardsButton,
        _ => b.m_boosterMixCardsButton,
    };
}
