using System.Numerics;

namespace Meadowglass.Game.Tests.Board;

/// <summary>Pre-level jokers, bombs and rockets: placed when the level is built, fired on the board.</summary>
public sealed class BoosterTests
{
    private static PlayedLevel Level(string fixture, int jokers = 0, int bombs = 0, int rockets = 0, bool tutorsSeen = true) =>
        new(fixture, profile: u =>
        {
            if (tutorsSeen)
                foreach (var t in new[] { "was_joker_tutor", "was_bomb_tutor", "was_rocket_tutor" }) u.SetFlag(t, "yes");
            Globals.gNeedJockerCardsOnGameBoard = jokers;
            Globals.gNeedBombCardsOnGameBoard = bombs;
            Globals.gNeedRocketCardsOnGameBoard = rockets;
        });

    [Fact]
    public void Chosen_boosters_go_on_cards_under_other_cards_and_the_counters_are_spent()
    {
        using var l = Level("tools.xml", jokers: 2, bombs: 1, rockets: 1);
        Assert.Equal((0, 0, 0), (Globals.gNeedJockerCardsOnGameBoard, Globals.gNeedBombCardsOnGameBoard, Globals.gNeedRocketCardsOnGameBoard));
        l.Host.StepSeconds(1f);
        var jokers = l.Board.m_cards.Where(c => c.m_name == CommonFunctions.JokerRank).ToList();
        Assert.Equal(2, jokers.Count);
        // Face up, with the turn to the joker's face played to its end.
        Assert.All(jokers, j => Assert.True(j.m_opened && j.m_cardImageObj!.LocalScale.X > 0.99f));
        var bomb = Assert.Single(l.Board.m_cards, c => c.m_attachedBombOrRocket is { m_name: GameBoard.BombKind });
        var rocket = Assert.Single(l.Board.m_cards, c => c.m_attachedBombOrRocket is { m_name: GameBoard.RocketKind });
        Assert.True(bomb.m_attachedBombOrRocket!.Owner.ActiveInHierarchy && rocket.m_attachedBombOrRocket!.Owner.ActiveInHierarchy);
        // Four boosters on four cards, none on the open row that nothing covers.
        var carriers = jokers.Append(bomb).Append(rocket).ToList();
        Assert.Equal(4, carriers.Distinct().Count());
        Assert.All(carriers, c => Assert.True(c.Owner.LocalPosition.Y > 0f, c.NameAndSuit));
        Assert.Equal(1, l.User.GetIntFlag("jocker_used_count", 0));
        Assert.True(l.Board.m_needHintPossibleUseJocker);
    }

    [Fact]
    public void Before_its_tutorial_a_joker_goes_on_the_free_card_nearest_the_bottom_and_its_tutorial_opens_with_its_gift()
    {
        using var l = new PlayedLevel("tools.xml", profile: u =>
        {
            Globals.gTutorialsOff = false;
            Globals.gNeedJockerCardsOnGameBoard = 1;
        });
        l.Host.StepSeconds(2f);
        var joker = Assert.Single(l.Board.m_cards, c => c.m_name == CommonFunctions.JokerRank);
        Assert.Equal(new System.Numerics.Vector3(-150f, -140f, 0f), joker.Owner.LocalPosition);
        Assert.Equal("yes", l.User.GetFlag("was_joker_tutor"));
        Assert.Equal("booster_jokers 2 heart 600", l.Board.m_needGiftAfterWinLevel);
        var tutorial = Assert.IsType<TutorialDialog>(Assert.Single(Globals.gGameApp!.m_dialogs));
        Assert.Equal("joker_tutor", tutorial.m_tutorialName);
    }

    [Fact]
    public void A_joker_takes_any_waste_card()
    {
        using var l = Level("blast.xml");
        var joker = l.Board.m_cards.Single(c => c.m_name == CommonFunctions.JokerRank);
        l.TapWorld(joker.Owner.Position);
        l.Host.StepSeconds(1f);
        Assert.DoesNotContain(joker, l.Board.m_cards);
        Assert.Equal("joker_wild", l.Deck.m_upperCardNameAnSuit);
    }

    [Fact]
    public void The_remove_tool_picking_a_bomb_card_fires_the_bomb()
    {
        using var l = new PlayedLevel("blast.xml", profile: u =>
        {
            u.SetFlag("was_remove_cards_tutor", "yes");
            u.SetFlag("remove_cards", "1");
        });
        var center = l.CardAt(0f, 0f);
        var stone = l.Board.m_cards.Single(c => c.m_attachedLocker is { m_name: "stone_card" }).NameAndSuit;
        Arm(l, GameBoard.BombKind, center);
        l.Press(l.Board.m_boosterRemoveCardsButton);
        l.TapWorld(center.Owner.Position);
        Assert.Null(center.m_attachedBombOrRocket);
        l.Host.StepSeconds(6f);
        // The meteor takes the bomb's card, and the blast what a tapped bomb takes around it.
        Assert.Equal(new[] { "6_clubs", "7_diamonds", "joker_wild", stone }.OrderBy(x => x), Left(l));
    }

    // A meteor that flies longer than the bomb's second: the blast goes off first and leaves the card to it.
    [Fact]
    public void The_remove_tool_takes_a_far_bomb_card_once()
    {
        using var l = new PlayedLevel("far_bomb.xml", profile: u =>
        {
            u.SetFlag("was_remove_cards_tutor", "yes");
            u.SetFlag("remove_cards", "1");
        });
        var top = l.Board.m_cards.Single(c => c.NameAndSuit == "8_hearts");
        var rose = l.Board.m_cardLockers.Single(c => c.m_name == "rose_card");
        Assert.Equal(2, rose.m_health);
        Arm(l, GameBoard.BombKind, top);
        var score = l.Board.m_scores;
        l.Press(l.Board.m_boosterRemoveCardsButton);
        Assert.True(GameBoard.RemoveFlightTime(Vector3.Distance(l.Board.m_boosterRemoveCardsButton!.Position, top.Owner.Position)) > 1.2f);
        l.TapWorld(top.Owner.Position);
        l.Host.StepSeconds(6f);

        Assert.DoesNotContain(top, l.Board.m_cards);
        Assert.Equal(score + 10, l.Board.m_scores);
        Assert.Equal(1, rose.m_health);
    }

    // The rocket drops to 200 above the bottom at three quarters of a screen height a second, strikes a second after
    // it lands and sweeps up at half a height a second: its own card goes when the sweep passes it.
    [Fact]
    public void A_fired_rocket_sweeps_its_column_a_second_after_it_lands()
    {
        using var l = Level("blast.xml");
        var five = l.CardAt(-300f, -100f);
        Arm(l, GameBoard.RocketKind, five);
        var from = five.m_attachedBombOrRocket!.Owner.Position;
        var h = (float)Globals.gGameHeight;
        var bottom = new Vector3(from.X, -h * 0.5f + 200f, from.Z);
        var expected = Vector3.Distance(from, bottom) / (0.75f * h) + 1f + Vector3.Distance(five.Owner.Position, bottom) / (0.5f * h);

        l.TapWorld(five.Owner.Position);
        var frames = 0;
        while (l.Board.m_cards.Contains(five) && frames < 600)
        {
            l.Host.StepFrames(1);
            frames++;
        }
        Assert.Equal(expected, frames * l.Host.FrameTime, 0.05f);
    }

    private static void Arm(PlayedLevel l, string kind, Card card)
    {
        l.Board.AttachBoosterToCard(kind, card);
        foreach (var b in l.Board.m_boosterLockersToEnableAfterUnfold) b.Owner.SetActive(true);
        l.Board.m_boosterLockersToEnableAfterUnfold.Clear();
        l.Host.StepFrames(2);
    }

    private static string[] Left(PlayedLevel l) => l.Board.m_cards.Select(c => c.NameAndSuit).OrderBy(x => x).ToArray();

    public static TheoryData<string, string, string[]> Firings => new()
    {
        // What fires, and the cards left: a bomb takes the uncovered cards closer than 350 units
        // (a candle's card too), leaving the stone's card, the joker, the covered card and the one at 350.
        { "bomb", "", new[] { "6_clubs", "7_diamonds", "joker_wild", "stone" } },
        // The bomb's blast fires a rocket on the 5, whose sweep later takes the card the blast uncovered.
        { "bomb", "rocket on 5_clubs", new[] { "6_clubs", "joker_wild", "stone" } },
        // A rocket tapped on the 5 sweeps its column: the 5 and the king over the 7, not the covered 7.
        { "rocket", "", new[] { "4_clubs", "6_clubs", "7_diamonds", "candle", "joker_wild", "stone" } },
    };

    [Theory, MemberData(nameof(Firings))]
    public void Bombs_and_rockets_clear_what_they_reach(string fired, string chained, string[] left)
    {
        using var l = Level("blast.xml");
        var center = l.CardAt(0f, 0f);
        var five = l.CardAt(-300f, -100f);
        var stone = l.Board.m_cards.Single(c => c.m_attachedLocker is { m_name: "stone_card" });
        var candle = l.Board.m_cards.Single(c => c.m_attachedLocker is { m_name: "candle_card" });
        stone.ChangeNameAndSuit("stone_x", false);
        candle.ChangeNameAndSuit("candle_x", false);
        if (chained.Length > 0) Arm(l, GameBoard.RocketKind, five);
        var target = fired == "bomb" ? center : five;
        Arm(l, fired == "bomb" ? GameBoard.BombKind : GameBoard.RocketKind, target);
        var score = l.Board.m_scores;

        l.TapWorld(target.Owner.Position);
        Assert.Null(target.m_attachedBombOrRocket);
        Assert.Contains(target, l.Board.m_cards);
        l.Host.StepSeconds(6f);
        Assert.Equal(left.Select(x => x.Replace("stone", "stone_x").Replace("candle", "candle_x")).OrderBy(x => x), Left(l));
        var taken = 8 - left.Length;
        Assert.Equal(taken, l.Board.m_aciveComboLenght);
        Assert.Equal(score + 10 * Math.Min(taken, 4) + Globals.gCardInComboScores * Math.Max(0, taken - 4), l.Board.m_scores);
        Assert.Empty(l.Board.m_undoInfo);
    }
}
