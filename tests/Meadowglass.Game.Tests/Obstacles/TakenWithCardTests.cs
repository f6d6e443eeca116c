using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>
/// An obstacle whose card is taken leaves with it: it rises above the stock (lifted a step further in drawing order,
/// or plainly), fades or puts out its particles, and comes off its card at once or half a second on.
/// </summary>
public class TakenWithCardTests
{
    private sealed class Scene : IDisposable
    {
        public readonly BoardFixture F = new();
        public readonly Card Card;
        public readonly CardsLocker Locker;
        public readonly CanvasGroup Group;
        public readonly ParticleSystem Sparks;
        public readonly GameDeck Deck;

        public Scene(string kind)
        {
            Card = F.AddCard("5_clubs", 0, 0);
            Locker = F.AddLocker(kind, 0, 0, Card);
            Group = Locker.Owner.AddComponent<CanvasGroup>();
            Sparks = KindTestParts.Particles(Locker.Owner);
            F.AddCard("9_hearts", 400, 400);
            Deck = F.AddDeck("3_spades", "4_spades");
        }

        public void Dispose() => F.Dispose();
    }

    [Theory]
    // kind, lifted a step further, fades, particles cut to half a second, comes off its card after (s)
    [InlineData("waterfall_card", true, true, false, 0.5f)]
    [InlineData("up_down_card", true, true, false, 0.5f)]
    [InlineData("forge_card", true, true, false, 0.5f)]
    [InlineData("butterfly_red", false, true, false, 0.5f)]
    [InlineData("candle_card", true, true, true, 0.5f)]
    [InlineData("exploding_barrel", false, false, true, 0f)]
    public void An_obstacle_leaves_with_its_taken_card_in_its_kinds_way(string kind, bool liftedFurther, bool fades, bool particlesCut, float offAfter)
    {
        using var s = new Scene(kind);
        s.F.Board.RemoveLockerWhenClickOnCard(s.Card);

        Assert.True(s.Locker.m_wasMakedRemoveLockerWhenClickOnCard);
        Assert.All(s.Locker.m_boxColliders, c => Assert.False(c.Enabled)); // it takes no more taps
        Assert.Equal(s.Deck.Owner.SiblingIndex + 1, s.Locker.Owner.SiblingIndex);
        Assert.Equal((liftedFurther ? 2 : 0, liftedFurther ? 3 : 0), (s.Locker.m_sortingOrderAddValue, s.Locker.m_sortingOrderParticlesAddValue));
        Assert.Equal(particlesCut, !s.Sparks.IsEmitting);
        Assert.True(s.Sparks.IsEffectAlive()); // what is in the air burns out over its half second
        if (offAfter > 0f)
        {
            s.F.StepSeconds(offAfter - 0.05f);
            Assert.Same(s.Locker, s.Card.m_attachedLocker);
            s.F.StepSeconds(0.1f);
        }
        Assert.Null(s.Card.m_attachedLocker);
        Assert.True(s.Locker.m_lockerDeleteEffectStarted);
        s.F.StepSeconds(0.6f - offAfter);
        Assert.Equal(fades ? 0f : 1f, s.Group.Alpha, 3);
        Assert.Equal(particlesCut, !s.Sparks.IsEffectAlive());
    }

    // Asked to take the obstacle of no card, the board takes nothing and tells the caller.
    [Fact]
    public void Taking_the_obstacle_of_no_card_is_a_soft_assertion()
    {
        using var s = new Scene("up_down_card");
        s.F.Board.RemoveLockerWhenClickOnCard(null!);
        Assert.True(s.F.Rt.LogContains("Assertion failed in RemoveLockerWhenClickOnCard ("));
        Assert.False(s.Locker.m_wasMakedRemoveLockerWhenClickOnCard);
    }

    // An obstacle that comes off its card some other way within the half second is not taken off a second time.
    [Fact]
    public void An_obstacle_already_off_its_card_when_the_half_second_is_up_is_left_alone()
    {
        using var s = new Scene("up_down_card");
        s.F.Board.RemoveLockerWhenClickOnCard(s.Card);
        s.F.Board.RemoveLockerFromCard(s.Card);
        s.F.StepSeconds(0.6f);
        Assert.False(s.F.Rt.LogContains("Assertion failed in RemoveLockerFromCard ("));
    }

    // Each candle taken lights a share of the flashlights: the share of candles gone, the leaving one counted as gone;
    // with the last one gone every flashlight leaves.
    [Fact]
    public void Taking_candles_lights_the_flashlights_share_by_share_and_the_last_puts_them_all_out()
    {
        using var f = new BoardFixture();
        var candles = new[] { f.AddCard("5_clubs", -400, 0), f.AddCard("6_clubs", -200, 0) };
        foreach (var c in candles) f.AddLocker(CandleCard.Name, 0, 0, c);
        var lights = new[] { f.AddCard("7_clubs", 200, 0), f.AddCard("8_clubs", 400, 0) }.Select(c => f.AddLocker(FlashlightCard.Name, 0, 0, c)).ToList();
        f.Board.m_lockerCountByNameOnStart[CandleCard.Name] = 2;

        f.Board.RemoveLockerWhenClickOnCard(candles[0]);
        Assert.Equal(new[] { true, false }, lights.Select(l => l.m_firedTriggers.Contains("fired")));
        Assert.All(lights, l => Assert.False(l.m_lockerDeleteEffectStarted));

        f.Board.RemoveLockerWhenClickOnCard(candles[1]);
        Assert.All(lights, l => Assert.True(l.m_lockerDeleteEffectStarted));
    }

    [Fact]
    public void The_waterfall_goes_half_a_second_after_the_last_waterfall_card_is_taken()
    {
        using var f = new BoardFixture();
        var first = f.AddCard("5_clubs", 0, 0);
        var second = f.AddCard("6_clubs", 400, 0);
        f.AddLocker(WaterfallCard.Name, 0, 0, first);
        f.AddLocker(WaterfallCard.Name, 0, 0, second);
        var waterfall = f.AddLocker(WaterfallCardLocker.Name, 0, 600);

        f.Board.RemoveLockerWhenClickOnCard(first);
        f.StepSeconds(1f);
        Assert.False(waterfall.m_lockerDeleteEffectStarted); // one waterfall card is left

        f.Board.RemoveLockerWhenClickOnCard(second);
        f.StepSeconds(0.45f);
        Assert.False(waterfall.m_lockerDeleteEffectStarted);
        f.StepSeconds(0.1f);
        Assert.True(waterfall.m_lockerDeleteEffectStarted);
        Assert.False(f.Rt.LogContains("waterfalls after the last waterfall card"));
    }

    [Fact]
    public void The_last_waterfall_card_without_its_waterfall_is_a_soft_assertion_and_still_leaves()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0, 0);
        var locker = f.AddLocker(WaterfallCard.Name, 0, 0, card);
        f.Board.RemoveLockerWhenClickOnCard(card);
        f.StepSeconds(0.6f);
        Assert.True(f.Rt.LogContains("0 waterfalls after the last waterfall card"));
        Assert.Null(card.m_attachedLocker);
        Assert.True(locker.m_lockerDeleteEffectStarted);
    }

    [Fact]
    public void Undoing_the_waste_card_that_broke_a_mirror_leaves_the_waste_as_it_is_and_keeps_the_card_shut_a_second()
    {
        using var level = new ObstacleLevel(ObstacleLevel.Lines(ObstacleLevel.Obj("mirror_card", 540, 700, 1),
            ObstacleLevel.Obj("2_hearts", 830, 1500, 1)), "5_clubs");
        var card = level.Board.m_cards.Single(c => c.m_attachedLocker?.m_name == Mirror.Name);
        level.Take(card, 1f);
        var deck = level.Board.m_deck!;
        var waste = deck.m_upperCardNameAnSuit;
        var layer = level.Board.m_cardsLayer!.Children.Count;
        level.Board.MakeUndoAction();
        Assert.False(level.Board.IsUpperCard(card, null));
        Assert.Equal(layer, level.Board.m_cardsLayer.Children.Count); // no card flies back to the waste
        level.Host.Seconds(1.2f);
        Assert.Equal(waste, deck.m_upperCardNameAnSuit);
        Assert.True(level.Board.IsUpperCard(card, null));
    }

    // A key taken while another key is left only leaves its card; the last one clears the layout, holds taps 3 s and
    // lifts the map's dark over 0.8 s.
    [Fact]
    public void Only_the_last_key_taken_clears_the_layout()
    {
        using var f = new BoardFixture();
        var keyed = new[] { f.AddCard("5_clubs", -300f, 0f), f.AddCard("6_clubs", 300f, 0f) };
        foreach (var c in keyed) f.AddLocker(KeyCard.Name, 0f, 0f, c);
        var plain = f.AddCard("9_hearts", 0f, 500f);
        f.AddDeck("3_spades", "4_spades");
        f.Board.m_levelChestId = 1;
        f.Board.m_ignoreInputTimeLeft = 0f;
        f.Board.m_mapDarkFade = new SceneObject("dark");
        var dark = f.Board.m_mapDarkFade.AddComponent<CanvasGroup>();

        f.Board.m_cards.Remove(keyed[0]);
        f.Board.RemoveLockerWhenClickOnCard(keyed[0]);
        Assert.Contains(plain, f.Board.m_cards);
        Assert.True(f.Board.m_ignoreInputTimeLeft < 3f);
        f.StepSeconds(0.1f);
        Assert.Equal(1f, dark.Alpha);

        f.Board.m_cards.Remove(keyed[1]);
        f.Board.RemoveLockerWhenClickOnCard(keyed[1]);
        Assert.Empty(f.Board.m_cards);
        Assert.Equal(3f, f.Board.m_ignoreInputTimeLeft);
        f.StepSeconds(0.4f);
        Assert.InRange(dark.Alpha, 0.1f, 0.9f);
        f.StepSeconds(0.45f);
        Assert.Equal(0f, dark.Alpha);
    }
}
