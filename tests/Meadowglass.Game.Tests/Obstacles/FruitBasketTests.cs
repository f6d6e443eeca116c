using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>The fruit basket's removal: two spices obstacles dropped onto free open cards.</summary>
public class FruitBasketTests
{
    // Each of the two passes puts a spices obstacle of health 1 on a free uncovered open card, lying as the card lies
    // and drawn just over it; the first is the upper part. A closed card or one with an obstacle is passed over.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_basket_drops_up_to_two_spices_on_free_open_cards(int free)
    {
        using var f = new BoardFixture();
        var cards = Enumerable.Range(0, free).Select(i => f.AddCard($"{i + 5}_clubs", -400f + 300f * i, 300f, angle: 10f * i)).ToList();
        foreach (var c in cards) c.Owner.LocalScale = new System.Numerics.Vector3(0.9f, 0.9f, 1f);
        f.AddCard("2_spades", -400f, -300f, open: false);
        var forged = f.AddCard("3_spades", 0f, -300f);
        f.AddLocker(ForgeCard.Name, 0f, 0f, forged);
        f.AddDeck("2_hearts", "9_spades");
        f.Step();
        f.Board.SetCardsOrderInLayerFromSybling();

        f.Board.MakeFruitBasketAction();

        var spices = f.Board.m_cardLockers.Where(l => l.Name == SpicesCard.Name).ToList();
        Assert.Equal(Math.Min(free, 2), spices.Count);
        var on = spices.Select(s => cards.Single(c => c.m_attachedLocker == s)).ToList();
        Assert.Equal(on.Count, on.Distinct().Count());
        for (var k = 0; k < spices.Count; k++)
        {
            var (s, c) = (spices[k], on[k]);
            Assert.Equal(1, s.m_health);
            Assert.Equal(k == 0 ? SpicesCard.UpPart : "", s.m_additionalLockerParam ?? "");
            Assert.Equal(k == 0 ? "appearing_health_1_up_part" : "appearing_health_1", s.m_firedTriggers.Last());
            Assert.Equal(c.Owner.LocalPosition, s.Owner.LocalPosition);
            Assert.Equal(c.Owner.LocalScale, s.Owner.LocalScale);
            Assert.Equal(c.Owner.LocalAngle, s.Owner.LocalAngle);
            Assert.Equal(c.Owner.SiblingIndex + 1, s.Owner.SiblingIndex);
        }
        // Everything draws in its new sibling order at once.
        Assert.All(f.Board.m_cards, c => Assert.Equal(2 * c.Owner.SiblingIndex, c.m_canvas!.SortingOrder));
        Assert.All(spices, l => Assert.Equal(2 * l.Owner.SiblingIndex + l.m_sortingOrderAddValue, l.m_canvas!.SortingOrder));
    }

    // Input is held 1.5 s for the tutorial only on location 30, level 1, and only when a spices obstacle was made.
    [Theory]
    [InlineData(30, 1, 1, 1.5f)]
    [InlineData(30, 1, 0, 0f)]
    [InlineData(30, 2, 1, 0f)]
    [InlineData(29, 1, 1, 0f)]
    public void Input_is_held_for_the_tutorial_only_on_its_level(int location, int level, int free, float held)
    {
        using var f = new BoardFixture();
        for (var i = 0; i < free; i++) f.AddCard("5_clubs", 0f, 300f);
        f.AddDeck("2_hearts", "9_spades");
        f.Board.m_mapBackObjId = location;
        f.Board.m_levelId = level;
        f.Step();
        f.Board.m_ignoreInputTimeLeft = 0f;

        f.Board.MakeFruitBasketAction();

        Assert.Equal(held, f.Board.m_ignoreInputTimeLeft);
    }

    // On its level the tutorial opens 1.1 s after the basket, until the level has been won: a result of 0 or none yet.
    [Theory]
    [InlineData(null, true)]
    [InlineData("0", true)]
    [InlineData("1", false)]
    public void The_tutorial_opens_after_the_basket_until_its_level_is_won(string? result, bool opens)
    {
        using var f = new BoardFixture();
        f.AddCard("5_clubs", 0f, 300f);
        f.AddDeck("2_hearts", "9_spades");
        // Its level is the first of location 30.
        f.Board.m_mapBackObjId = 30;
        f.Board.m_levelId = 1;
        if (result != null) f.Rt.User.SetFlag(User.LevelResultKey(30, 1), result);
        f.Step();
        f.Board.m_ignoreInputTimeLeft = 0f;
        Globals.gTutorialsOff = false;

        f.Board.MakeFruitBasketAction();
        Assert.Equal(opens ? 1.5f : 0f, f.Board.m_ignoreInputTimeLeft);
        f.StepSeconds(1.05f);
        Assert.Null(f.Rt.App.GetDialog(DialogTypes.TUTORIAL_DIALOG));
        f.StepSeconds(0.1f);
        Assert.Equal(opens ? "fruit_basket_tutor_2" : null, (f.Rt.App.GetDialog(DialogTypes.TUTORIAL_DIALOG) as TutorialDialog)?.m_tutorialName);
    }
}
