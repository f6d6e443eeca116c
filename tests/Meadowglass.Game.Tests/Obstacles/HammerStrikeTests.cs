using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>What the crystal and peacock hammers strike, and what a leaving peacock does to the cards over it.</summary>
public class HammerStrikeTests
{
    // The hammer stands at (0, -300): a bolt to each crystal, turned by the angle from straight up, clockwise for one to the
    // right, and straight up for one right where it stands.
    [Fact]
    public void The_crystal_hammer_sends_a_bolt_turned_towards_each_crystal_and_breaks_the_uncovered_ones()
    {
        using var f = new BoardFixture();
        f.Board.m_cardsLayerScale = 0.8f;
        var right = f.AddLocker(Crystal.Name, 300f, 0f);
        var left = f.AddLocker(Crystal.Name, -300f, 0f);
        var above = f.AddLocker(Crystal.Name, 0f, 100f);
        var covered = f.AddLocker(Crystal.Name, 600f, 500f);
        f.AddCard("9_hearts", 600f, 500f);
        // Right where the hammer lands: its bolt points straight up.
        var under = f.AddLocker(Crystal.Name, 0f, -300f);
        f.AddDeck("2_clubs", "3_clubs");
        f.Step();
        var hammer = new SceneObject("hammer", f.Layer) { LocalPosition = new Vector3(0f, -300f, 0f) };

        f.Board.MakeCrystallHammerAction(hammer);

        var bolts = hammer.Children.ToList();
        Assert.Equal(5, bolts.Count);
        Assert.All(bolts, b => Assert.Equal(new Vector3(0.8f, 0.8f, 1f), b.LocalScale));
        Assert.All(bolts, b => Assert.Equal(new Vector3(0f, 130f, 0f), b.LocalPosition));
        Assert.Equal(-45f, bolts[0].Angle, 2);
        Assert.Equal(45f, bolts[1].Angle, 2);
        Assert.Equal(0f, bolts[2].Angle, 2);
        Assert.Equal(-MathF.Atan2(600f, 800f) * 180f / MathF.PI, bolts[3].Angle, 2);
        Assert.Equal(0f, bolts[4].Angle);
        Assert.All(new[] { right, left, above, under }, c => Assert.True(c.m_lockerDeleteEffectStarted));
        Assert.False(covered.m_lockerDeleteEffectStarted);
        Assert.Equal(0, covered.m_health);
    }

    // A crystal hammer that finds no crystal left sends no bolt, and the caller is told.
    [Fact]
    public void The_crystal_hammer_with_no_crystal_left_sends_no_bolt()
    {
        using var f = new BoardFixture();
        f.AddLocker(Crystal.Name, 300f, 0f).m_lockerDeleteEffectStarted = true;
        f.AddDeck("2_clubs", "3_clubs");
        var hammer = new SceneObject("hammer", f.Layer);
        f.Board.MakeCrystallHammerAction(hammer);
        Assert.Empty(hammer.Children);
        Assert.True(f.Rt.LogContains("Assertion failed in MakeCrystallHammerAction ("));
    }

    /// <summary>Which peacock the hammer drives away: the last uncovered one after the first in the list, else the first.</summary>
    [Theory]
    [InlineData("covered, uncovered, covered, uncovered, covered", 3)]
    [InlineData("uncovered, covered, covered", 0)]
    [InlineData("covered, covered", 0)]
    [InlineData("uncovered, uncovered", 1)]
    public void The_peacock_hammer_drives_away_the_last_uncovered_peacock_after_the_first(string peacocks, int chosen)
    {
        using var f = new BoardFixture();
        var states = peacocks.Split(", ");
        var list = new List<CardsLocker>();
        for (var i = 0; i < states.Length; i++)
        {
            var x = -600f + 300f * i;
            list.Add(f.AddLocker(Peacock.Name, x, 0f));
            if (states[i] == "covered") f.AddCard("5_clubs", x, 0f);
        }
        f.AddDeck("2_clubs", "3_clubs");
        f.Step();
        Assert.Equal(states.Select(s => s == "uncovered"), list.Select(f.Board.IsUpperCardLocker));

        f.Board.MakePeacockHammerAction(new SceneObject("hammer", f.Layer));

        Assert.Equal(Enumerable.Range(0, list.Count).Select(i => i == chosen), list.Select(p => p.m_lockerDeleteEffectStarted));
    }

    // Over the peacock: a joker, a card carrying a bomb, a plain card with an obstacle of its own. The two non-jokers blow
    // away from the peacock's side, drawn over everything and no longer tappable; the bomb is fired, the plain card's
    // obstacle leaves with it and an uncovered cards tree takes a hit for each.
    [Fact]
    public void A_leaving_peacock_blows_away_the_cards_over_it_but_a_joker_firing_a_carried_bomb_and_scoring_nothing()
    {
        using var f = new BoardFixture();
        var peacock = f.AddLocker(Peacock.Name, 0f, 0f);
        var joker = f.AddCard("joker", -40f, 0f);
        var carrier = f.AddCard("5_clubs", 40f, 0f);
        var bomb = f.AddLocker(GameBoard.BombKind, 40f, 0f);
        carrier.AttachBombOrRocket(bomb);
        var plain = f.AddCard("6_clubs", -10f, 60f);
        var own = f.AddLocker("up_down_card", -10f, 60f, plain);
        var aside = f.AddCard("7_clubs", 700f, 500f);
        var tree = f.AddLocker(CardsTree.Name, -700f, -500f);
        tree.m_health = 3;
        f.AddDeck("2_clubs", "3_clubs");
        f.Step();
        f.Board.m_scores = 0;
        var combo = f.Board.m_aciveComboLenght;

        f.Board.RemoveCardsFromPeacock(peacock);

        Assert.Equal(new[] { joker, aside }, f.Board.m_cards);
        Assert.Null(carrier.m_attachedBombOrRocket);
        Assert.True(bomb.m_lockerDeleteEffectStarted);
        Assert.Equal(0, f.Board.m_scores);
        Assert.Equal(combo, f.Board.m_aciveComboLenght);
        Assert.True(own.m_wasMakedRemoveLockerWhenClickOnCard);
        Assert.Equal(1, tree.m_health);
        foreach (var c in new[] { carrier, plain })
        {
            Assert.True(c.Owner.SiblingIndex > aside.Owner.SiblingIndex && c.m_canvas!.SortingOrder > aside.m_canvas!.SortingOrder);
            Assert.False(c.m_boxCollider!.Enabled);
        }
        f.Step();
        Assert.Equal("blow_away_right", carrier.m_animator!.CurrentStateName);
        Assert.Equal("blow_away_left", plain.m_animator!.CurrentStateName);
    }

    // A rose, ice or mirror blown away with its card off a leaving peacock takes no further part in the board's rules:
    // a later red card costs the staying rose its petal though the blown one is weaker, a horn thaws only the staying
    // ice, and only the staying mirror takes the waste card's identity.
    [Theory]
    [InlineData(RoseCard.Name)]
    [InlineData(IceCard.Name)]
    [InlineData(Mirror.Name)]
    public void An_obstacle_blown_away_with_its_card_off_a_peacock_takes_no_further_part(string kind)
    {
        using var f = new BoardFixture();
        var peacock = f.AddLocker(Peacock.Name, 0f, 0f);
        var blownCard = f.AddCard("5_clubs", 0f, 0f, open: false);
        var blown = f.AddLocker(kind, 0f, 0f, blownCard);
        var stayingCard = f.AddCard("8_spades", -600f, 0f, open: false);
        var staying = f.AddLocker(kind, 0f, 0f, stayingCard);
        blown.m_health = 1;
        staying.m_health = 3;
        blown.m_additionalLockerParam = staying.m_additionalLockerParam = "red";
        f.AddDeck("queen_hearts", "9_spades");
        f.Step();

        f.Board.RemoveCardsFromPeacock(peacock);
        if (kind == RoseCard.Name) f.Board.SendClickOnRightCardToLockers(f.AddCard("9_hearts", 600f, 600f));
        if (kind == IceCard.Name) f.Board.MakeIceHornAction();
        if (kind == Mirror.Name) f.Board.ChangeMirrorCardNamesOnChangeOpenDeckCard();

        Assert.Equal((1, false, "5_clubs"), (blown.m_health, blown.m_lockerDeleteEffectStarted, blownCard.NameAndSuit));
        if (kind == RoseCard.Name) Assert.Equal(2, staying.m_health);
        if (kind == IceCard.Name) Assert.True(staying.m_lockerDeleteEffectStarted);
        if (kind == Mirror.Name) Assert.Equal("queen_hearts", stayingCard.NameAndSuit);
    }

    // The crystal hammer lands below the last crystal when exactly one is left, strictly between y 0 and 320; a crystal
    // leaving, or gone with its card, no longer counts. Otherwise it lands at the layer's origin.
    [Theory]
    [InlineData(new[] { 1f }, "", true)]
    [InlineData(new[] { 319f }, "", true)]
    [InlineData(new[] { 0f }, "", false)]
    [InlineData(new[] { 320f }, "", false)]
    [InlineData(new[] { 100f, 500f }, "", false)]
    [InlineData(new[] { 100f, 500f }, "leaving", true)]
    [InlineData(new[] { 100f, 500f }, "taken", true)]
    public void The_crystal_hammer_lands_below_a_last_crystal_near_the_centre(float[] ys, string second, bool below)
    {
        using var f = new BoardFixture();
        var crystals = ys.Select((y, i) => f.AddLocker(Crystal.Name, 300f * i, y)).ToList();
        if (crystals.Count > 1)
        {
            crystals[1].m_lockerDeleteEffectStarted = second == "leaving";
            crystals[1].m_wasMakedRemoveLockerWhenClickOnCard = second == "taken";
        }
        Assert.Equal(new Vector3(0f, below ? -(Globals.gGameHeight / 9) : 0f, 0f), CrystalHammer.LandingPoint(f.Board));
    }
}
