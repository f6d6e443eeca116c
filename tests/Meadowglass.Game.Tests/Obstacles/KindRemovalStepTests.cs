using System.Globalization;
using Meadowglass.Engine;
using Meadowglass.Engine.Audio;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>
/// What a kind's removal plays and when: its triggers, whether it rises over the cards for its sequence, and its sounds.
/// </summary>
public class KindRemovalStepTests
{
    /// <summary>
    /// A board with the obstacle in front of two cards and the stock behind everything: a raised obstacle ends up just
    /// below the stock, one left alone stays where it was.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly BoardFixture F = new();
        public readonly CardsLocker Locker;
        public readonly GameDeck Deck;

        public Scene(string kind, bool onCard, Action<BoardFixture>? partners = null)
        {
            var card = onCard ? F.AddCard("5_clubs", 0, -200) : null;
            Locker = F.AddLocker(kind, 0, -200, card);
            F.AddCard("9_hearts", -400, 400);
            F.AddCard("2_clubs", 400, 400);
            partners?.Invoke(F);
            Deck = F.AddDeck("3_spades", "4_spades");
        }

        public bool Raised => Locker.Owner.SiblingIndex == Deck.Owner.SiblingIndex - 1;

        /// <summary>Each trigger fired and the second it fired at, over <paramref name="seconds"/>.</summary>
        public string Triggers(float seconds)
        {
            var seen = new List<string>();
            var t = 0f;
            void Take()
            {
                while (seen.Count < Locker.m_firedTriggers.Count)
                    seen.Add(Locker.m_firedTriggers[seen.Count] + "@" + MathF.Round(t, 1).ToString(CultureInfo.InvariantCulture));
            }
            Take();
            for (; t < seconds; )
            {
                F.Step();
                t += BoardFixture.Dt;
                Take();
            }
            return string.Join(",", seen);
        }

        public void Dispose() => F.Dispose();
    }

    private static void Grid(BoardFixture f) => f.AddLocker(IronGrid.Name, 0, 400);
    private static void LianaOf(BoardFixture f) => f.AddLocker(Liana.Name, 300, 0).m_health = 2;

    public static TheoryData<string, bool, float, string, string, bool> Rows() => new()
    {
        // kind, on a card, addDelay, strParam, triggers (second fired, rounded to 0.1), raised
        { "stone_card", true, 0f, "", "remove@0", false },
        { "leaf_card", true, 0f, "", "remove@0", false },
        { "forge_card", true, 0f, "", "hide@0", false },
        { "key_card", true, 0f, "", "applay@0", true },
        { "crab", true, 0f, "", "wow@0,away@1.1", true },
        { "mirror", true, 0f, "", "action@0.8", false },
        { "ice_card", true, 0f, "", "action@0", false },
        { "iceberg_2", false, 0f, "", "action@1.5", false },
        { "lizzard", false, 0f, "", "remove2@0", false },
        { "geyser", false, 0f, "", "stay_health_0@0", false },
        { "crystal", false, 0f, "", "action@0", false },
        { "iron_grid", false, 0.9f, "", "action@0.9", false },
        { "portal", false, 0.4f, "last", "action@1", true },    // arrives 0.6 s after its delay
        { "portal", false, 0.4f, "", "hide@1", true },
        { "runa", false, 0.2f, "", "remove@0", true },
        { "iceberg_remover", false, 0f, "", "action@0", true },
        { "horn", false, 0f, "", "action@0", true },
        { "fruit_basket", false, 0f, "", "action@0", true },
        { "hammer", false, 0f, "", "unlock@0", true },
        { "phoenix_snowcard_remover", false, 0f, "", "unlock@0", true },
        { "peacock_hammer", false, 0f, "", "action@0", true },
        { "crystal_hammer", false, 0f, "", "action@0.6", true },
        { "broom_leaf_remover", false, 0.8f, "", "action@0.8", true },
        { "file", false, 0f, "", "action@0.9", true },           // 0.2 s wait, 0.7 s flight
        { "liana_sword", false, 0f, "", "action@0", true },
        { "booster_bomb_fx", true, 0f, "", "action_trigger@0", true },
        { "add_cards", false, 0f, "", "action_1@0", true },
        // 200 units below the layer's origin it flies to: no turn, 0.9 s wait, 200 / 840 s of flight.
        { "scarab_lava_card_remover", false, 0f, "", "start_fly@0,stop_fly@1.1", true },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_kinds_removal_plays_its_triggers_at_their_times_and_raises_it_when_it_acts_over_the_cards(
        string kind, bool onCard, float addDelay, string strParam, string triggers, bool raised)
    {
        Action<BoardFixture>? partners = kind switch { "file" => Grid, "liana_sword" => LianaOf, _ => null };
        using var s = new Scene(kind, onCard, partners);
        s.Locker.m_lockerOnDeleteEffectFlyToPos = s.Locker.Owner.LocalPosition;
        s.Locker.StartLockerDeleteEffect(addDelay, addDelay + 1.5f, strParam);
        Assert.Equal(raised, s.Raised);
        Assert.Equal(triggers, s.Triggers(2.5f));
    }

    [Theory]
    [InlineData(false, "remove_from_stay@0")]
    [InlineData(true, "remove@0")]
    public void A_peacock_leaves_from_its_open_tail_once_uncovered_and_from_its_low_stand_otherwise(bool wasUncovered, string triggers)
    {
        using var s = new Scene(Peacock.Name, false);
        s.Locker.m_wasFirstTimeUpper = wasUncovered;
        s.Locker.StartLockerDeleteEffect(0f, 0f, "");
        Assert.True(s.Raised);
        Assert.Equal(triggers, s.Triggers(1f));
    }

    // The two boosters rise above the stock itself (its place + 1), so they draw over the cards and the stock.
    [Theory]
    [InlineData("exploding_barrel", "remove@0")]
    [InlineData("booster_rocket_fx", "action_trigger@0.4")] // down from y -200 to -760 at 1440 a second
    public void A_barrel_or_rocket_rises_above_the_stock(string kind, string triggers)
    {
        using var s = new Scene(kind, true);
        var deck = s.Deck.Owner.SiblingIndex;
        s.Locker.StartLockerDeleteEffect(0f, 0f, "");
        Assert.Equal(s.Deck.Owner.SiblingIndex + 1, s.Locker.Owner.SiblingIndex);
        Assert.True(s.Deck.Owner.SiblingIndex <= deck);
        Assert.Equal(triggers, s.Triggers(1f));
    }

    [Fact]
    public void A_barrel_the_board_flies_to_the_stock_itself_plays_nothing_and_stays_drawn()
    {
        using var s = new Scene(ExplodingBarrel.Name, true);
        s.Locker.m_skipDeleteEffect = true;
        s.Locker.StartLockerDeleteEffect(0f, 0f, "");
        Assert.True(s.Locker.m_shouldBeDeleted);
        Assert.Equal("", s.Triggers(2f));
        Assert.True(s.Locker.Owner.ActiveSelf);
        Assert.False(s.F.Rt.LogContains("No removal for obstacle kind"));
    }

    [Fact]
    public void The_first_barrel_ever_uncovered_opens_its_tutorial_1_1_seconds_later()
    {
        using var level = new ObstacleLevel(ObstacleLevel.Lines(ObstacleLevel.Obj("random_card_exploding_barrel", 540, 700, 1),
            ObstacleLevel.Obj("3_clubs", 540, 700, 2), ObstacleLevel.Obj("6_hearts", 880, 1500, 1)), "2_clubs");
        var barrel = level.Locker(ExplodingBarrel.Name);
        Globals.gTutorialsOff = false;
        level.Host.Host.Tap(level.Card("3_clubs").Owner);
        level.Host.Until(() => barrel.m_firedTriggers.Contains("open_action"), 2f, "the barrel uncovered");
        level.Host.Seconds(1f);
        Assert.Null(level.Host.App.GetDialog(DialogTypes.TUTORIAL_DIALOG));
        level.Host.Seconds(0.15f);
        var tutorial = Assert.IsType<TutorialDialog>(level.Host.App.GetDialog(DialogTypes.TUTORIAL_DIALOG));
        Assert.Equal("barrel_tutor_2", tutorial.m_tutorialName);
    }

    [Fact]
    public void A_falling_holder_draws_in_front_of_every_card_and_obstacle()
    {
        using var s = new Scene(HolderCard.Name, false);
        s.Locker.StartLockerDeleteEffect(0f, 0f, "");
        Assert.All(s.F.Board.m_cards, c => Assert.True(c.Owner.SiblingIndex < s.Locker.Owner.SiblingIndex));
        Assert.Equal(s.F.Board.GetMaximalSyblingFromCardsAndLockers(), s.Locker.Owner.SiblingIndex);
        Assert.Equal("falling@0", s.Triggers(0.5f));
    }

    // A partner missing is a soft assertion; the tool's sequence runs on to its hiding.
    [Theory]
    [InlineData("file", 3f)]
    [InlineData("liana_sword", 4f)]
    public void A_tool_with_nothing_to_act_on_is_a_soft_assertion_and_still_goes(string kind, float hiddenAt)
    {
        using var s = new Scene(kind, false);
        s.Locker.StartLockerDeleteEffect(0f, 0f, "");
        Assert.True(s.F.Rt.LogContains("Assertion failed in StartRemoval ("));
        if (kind == "liana_sword") Assert.True(s.F.Rt.LogContains("No obstacle 'liana' on the board"));
        s.F.StepSeconds(hiddenAt - 0.05f);
        Assert.True(s.Locker.Owner.ActiveSelf);
        s.F.StepSeconds(0.1f);
        Assert.False(s.Locker.Owner.ActiveSelf);
    }

    // It hits the first liana even when that one is already leaving, and fades from 2.8 s / speed.
    [Fact]
    public void A_liana_sword_hits_a_liana_already_leaving_and_fades_late_in_its_flight()
    {
        using var s = new Scene(LianaSword.Name, false, f => f.AddLocker(Liana.Name, 300, 0).m_health = 1);
        var liana = s.F.Board.m_cardLockers.Single(l => l.m_name == Liana.Name);
        liana.m_lockerDeleteEffectStarted = true;
        var group = s.Locker.Owner.AddComponent<Meadowglass.Engine.UI.CanvasGroup>();
        Globals.gGamePlaySpeedMult = 2f;
        s.Locker.StartLockerDeleteEffect(0f, 0f, "");
        Assert.Equal(0, liana.m_health);
        s.F.StepSeconds(1.35f);
        Assert.Equal(1f, group.Alpha);
        s.F.StepSeconds(0.1f);
        Assert.True(group.Alpha < 1f);
    }

    // Lit at once; it goes out at a random moment between 0.5 and 1.5 s (not shortened), hidden 4 s / speed later.
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void A_flashlight_lights_then_goes_out_at_a_random_moment_within_a_second(int seed)
    {
        using var s = new Scene(FlashlightCard.Name, true);
        var outAt = new RandomSource(seed).Range(0.5f, 1.5f);
        Rng.Seed(seed);
        Globals.gGamePlaySpeedMult = 2f;
        s.Locker.StartLockerDeleteEffect(0f, 0f, "");
        Assert.Equal(new[] { "fired" }, s.Locker.m_firedTriggers);
        s.F.StepSeconds(outAt - 0.03f);
        Assert.False(s.Locker.m_shouldBeDeleted);
        s.F.StepSeconds(0.05f);
        Assert.True(s.Locker.m_shouldBeDeleted);
        Assert.Equal(new[] { "fired", "remove" }, s.Locker.m_firedTriggers);
        s.F.StepSeconds(2f - 0.1f);
        Assert.True(s.Locker.Owner.ActiveSelf);
        s.F.StepSeconds(0.1f);
        Assert.False(s.Locker.Owner.ActiveSelf);
    }

    // ---- sounds ----

    private static string Heard(BoardFixture f, Action start, float seconds)
    {
        var log = new SoundLog(f.Rt.Runtime);
        start();
        log.Frame(0f);
        for (var t = 0f; t < seconds; t += BoardFixture.Dt)
        {
            f.Step();
            log.Frame(BoardFixture.Dt);
        }
        return log.Heard();
    }

    [Theory]
    [InlineData("booster_bomb_fx", true, 1f, 0f, "use_bomb@0")]
    [InlineData("booster_rocket_fx", true, 1f, 0f, "use_rocket@0")]
    [InlineData("phoenix_snowcard_remover", false, 1f, 0f, "start_delete_snow@1.2")]
    [InlineData("phoenix_snowcard_remover", false, 2f, 0f, "start_delete_snow@0.6")]
    [InlineData("broom_leaf_remover", false, 1f, 0.8f, "broom_leaf_action@0.8")]
    [InlineData("holder_card", false, 1f, 0f, "holder_card_falling@0.2")]
    public void A_kinds_removal_plays_its_sounds_at_their_times(string kind, bool onCard, float speed, float addDelay, string heard)
    {
        using var s = new Scene(kind, onCard);
        KindTestParts.Sounds(s.F);
        Globals.gGamePlaySpeedMult = speed;
        Assert.Equal(heard, Heard(s.F, () => s.Locker.StartLockerDeleteEffect(addDelay, 0f, ""), 1.5f));
    }

    // The waste card lands on the card under a swamp or a bee: a splash, and the obstacle comes off the card at once.
    [Theory]
    [InlineData("swamp_card")]
    [InlineData("flower_bee_card")]
    public void A_waste_card_landing_in_a_swamp_or_on_a_bee_splashes(string kind)
    {
        using var s = new Scene(kind, true);
        KindTestParts.Sounds(s.F);
        var card = s.Locker.m_attachedCard!;
        var copy = new SceneObject("waste_copy");
        Assert.Equal("swamp_card_action@0", Heard(s.F, () => s.Deck.UpperCardEndFlyOnCardWithAttachedLocker(copy, card), 0.1f));
        Assert.Null(card.m_attachedLocker);
    }

    [Fact]
    public void A_liana_rustles_as_it_appears_and_the_sword_it_takes_rings_a_second_after_the_hit()
    {
        using var s = new Scene(Liana.Name, false);
        s.Locker.m_health = 3;
        KindTestParts.Sounds(s.F);
        Assert.Equal("liana_appearing@0", Heard(s.F, () => s.Locker.AllCardsEndFlyOnStartBoard("", 0f), 0.1f));
        Assert.Equal("liana_sword_action@1", Heard(s.F, () => s.Locker.Damage(), 0.1f));
        Assert.Equal(new[] { "appearing", "remove1" }, s.Locker.m_firedTriggers);
    }
}
