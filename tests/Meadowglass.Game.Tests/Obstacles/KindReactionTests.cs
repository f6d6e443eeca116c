using Meadowglass.Engine;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>What some kinds do when a card leaves the layout or when they are first uncovered, and how a few end.</summary>
public class KindReactionTests
{
    [Fact]
    public void A_card_passes_over_a_weaker_rose_of_the_other_colour_to_one_of_its_own()
    {
        using var f = new BoardFixture();
        var black = f.AddLocker(RoseCard.Name, -300, 0);
        black.m_additionalLockerParam = "black";
        black.m_health = 1;
        var red = f.AddLocker(RoseCard.Name, 300, 0);
        red.m_additionalLockerParam = "red";
        red.m_health = 2;
        f.Board.SendClickOnRightCardToLockers(f.AddCard("9_hearts", 0, 600));
        Assert.Equal((1, 1), (black.m_health, red.m_health));
        Assert.Equal(new[] { "red_damage_to_1" }, red.m_firedTriggers);
    }

    [Fact]
    public void A_rose_standing_free_starts_its_own_end_when_its_last_petal_goes()
    {
        using var f = new BoardFixture();
        var rose = f.AddLocker(RoseCard.Name, 0, 0);
        rose.m_additionalLockerParam = "red";
        rose.m_health = 1;
        Assert.True(rose.CardWasRemovedFromBoardByPlayerAction("9", "diamonds"));
        Assert.True(rose.m_lockerDeleteEffectStarted);
        Assert.Contains("red_damage_to_0", rose.m_firedTriggers);
    }

    [Theory]
    [InlineData("add_cards", 1, true)]
    [InlineData("crystal_hammer", 1, true)]
    [InlineData("horn", 1, true)]
    [InlineData("peacock_hammer", 1, true)]
    [InlineData("crystal", 0, true)]
    [InlineData("crystal", 1, false)]
    public void Some_kinds_go_as_soon_as_they_are_first_uncovered(string kind, int health, bool goes)
    {
        using var f = new BoardFixture();
        var locker = f.AddLocker(kind, 0, 0);
        locker.m_health = health;
        locker.MakeLockerFirstTimeUpperAction();
        Assert.Equal(goes, locker.m_lockerDeleteEffectStarted);
    }

    // The tree lets its cards go 1.2 s into its end; a card that meanwhile carries something else keeps it.
    [Fact]
    public void A_cards_tree_lets_go_only_of_the_cards_it_still_carries()
    {
        using var f = new BoardFixture();
        var tree = f.AddLocker(CardsTree.Name, 0, 0);
        var carried = f.AddCard("5_clubs", -200, 0);
        var other = f.AddCard("6_clubs", 200, 0);
        carried.m_attachedLocker = tree;
        var stone = f.AddLocker(StoneCard.Name, 0, 0, other);
        tree.m_cardsTreeAttachedCards = new List<Card> { carried, other };
        tree.StartLockerDeleteEffect(0f, 0f, "");
        f.StepSeconds(1.15f);
        Assert.Same(tree, carried.m_attachedLocker);
        f.StepSeconds(0.1f);
        Assert.Null(carried.m_attachedLocker);
        Assert.Same(stone, other.m_attachedLocker);
        Assert.False(tree.Owner.ActiveSelf);
        Assert.False(tree.m_shouldBeDeleted);
    }

    [Fact]
    public void A_leaving_card_dispenser_brightens_back_to_full_over_half_a_second_and_its_glitter_dies_within_a_second()
    {
        using var f = new BoardFixture();
        var dispenser = f.AddLocker(AddCards.Name, 0, 0);
        var image = new SceneObject("image");
        image.SetParent(dispenser.Owner, false);
        dispenser.m_imageObj = image;
        var picture = image.AddComponent<Image>();
        dispenser.m_health = 2;
        dispenser.AllCardsEndFlyOnStartBoard("", 0f);
        var grey = picture.Color.R;
        Assert.True(grey < 1f);
        var glitter = KindTestParts.Particles(dispenser.Owner, "glitter");
        f.StepSeconds(0.5f);
        dispenser.StartLockerDeleteEffect(0f, 0f, "");
        Assert.Contains("action_2", dispenser.m_firedTriggers);
        Assert.False(glitter.IsEmitting);
        f.StepSeconds(0.25f);
        Assert.InRange(picture.Color.R, grey + 0.01f, 0.99f);
        f.StepSeconds(0.3f);
        Assert.Equal(1f, picture.Color.R, 3);
        f.StepSeconds(0.4f);
        Assert.True(glitter.IsEffectAlive()); // what is in the air lives 1 s more
        f.StepSeconds(0.1f);
        Assert.False(glitter.IsEffectAlive());
    }

    [Fact]
    public void A_hidden_iceberg_remover_comes_in_with_its_sparkle_when_shown()
    {
        using var f = new BoardFixture();
        var remover = f.AddLocker(IcebergRemover.Name, 0, 0);
        var ps = KindTestParts.Particles(remover.Owner, play: false);
        remover.m_hided = true;
        Assert.True(remover.UnhideByShowCardsBooster(false));
        Assert.True(ps.IsPlaying);
    }
}
