using System.Globalization;
using System.Numerics;
namespace Meadowglass.Game.Tests.Board;

public class CardRulesTests
{
    [Theory]
    [InlineData("ace", "king", "spades", "hearts", true)]
    [InlineData("ace", "2", "clubs", "clubs", true)]
    [InlineData("2", "ace", "clubs", "hearts", true)]
    [InlineData("ace", "3", "clubs", "hearts", false)]
    [InlineData("king", "2", "clubs", "hearts", false)]
    [InlineData("5", "5", "clubs", "hearts", false)]
    [InlineData("10", "jack", "clubs", "hearts", true)]
    [InlineData("joker", "joker", "wild", "wild", true)]
    [InlineData("joker", "clubs", "wild", "spades", true)]
    [InlineData("7", "joker", "hearts", "wild", true)]
    [InlineData("clubs", "ace", "spades", "spades", true)]
    [InlineData("jack", "clubs", "clubs", "spades", true)]
    [InlineData("clubs", "king", "spades", "hearts", false)]
    [InlineData("diamonds", "2", "hearts", "diamonds", true)]
    [InlineData("diamonds", "clubs", "hearts", "spades", false)]
    [InlineData("diamonds", "diamonds", "hearts", "hearts", true)]
    [InlineData("9", "10", "spades", "spades", true)] // a plain spade is no wild card
    [InlineData("mirror", "2", "card", "clubs", false)]
    [InlineData("7", "diamonds", "hearts", "hearts", true)]
    [InlineData("7", "diamonds", "clubs", "hearts", false)]
    public void Adjacency_follows_the_rank_cycle_and_the_wild_cards(string r1, string r2, string s1, string s2, bool fits)
    {
        Assert.Equal(fits, CommonFunctions.IsNearCardsNames(r1, r2, s1, s2));
        Assert.Equal(fits, CommonFunctions.IsNearCardsNames(r2, r1, s2, s1));
    }

    // An id without "_" is a fault the log names; an empty waste's id is none.
    [Theory]
    [InlineData("joker_wild", "joker", "wild", false)]
    [InlineData("2_diamonds", "2", "diamonds", false)]
    [InlineData("mirror_card", "mirror", "card", false)]
    [InlineData("a_b_c", "a_b", "c", false)]
    [InlineData("_hearts", "", "hearts", false)]
    [InlineData("5_", "5", "", false)]
    [InlineData("", "", "", false)]
    [InlineData("nosplit", "nosplit", "nosplit", true)]
    public void A_card_id_splits_at_its_last_underscore(string id, string rank, string suit, bool fault)
    {
        using var rt = new GameTestRuntime();
        int Told() => rt.Runtime.LogSink.Lines.Count(l => l.Message.StartsWith("Assertion failed", StringComparison.Ordinal)
            && l.Message.EndsWith($"Card id '{id}' has no '_'", StringComparison.Ordinal));
        Assert.Equal(rank, CommonFunctions.GetCardNameByNameAndSuit(id));
        Assert.Equal(fault ? 1 : 0, Told());
        Assert.Equal(suit, CommonFunctions.GetCardSuitByNameAndSuit(id));
        Assert.Equal(fault ? 2 : 0, Told());
    }

    [Fact]
    public void Ids_of_many_made_up_ranks_and_suits_still_split_right()
    {
        // More pieces than are kept: those past the limit are made anew each time.
        for (var i = 0; i < 600; i++)
        {
            var id = string.Create(CultureInfo.InvariantCulture, $"rank{i}_suit{i % 7}");
            Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"rank{i}"), CommonFunctions.GetCardNameByNameAndSuit(id));
            Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"suit{i % 7}"), CommonFunctions.GetCardSuitByNameAndSuit(id));
        }
    }

    // Anything that is no rank stays as it is, with a line in the log.
    [Theory]
    [InlineData(1, "king", "ace")]
    [InlineData(1, "ace", "2")]
    [InlineData(-1, "2", "ace")]
    [InlineData(0, "ace", "king")]
    [InlineData(1, "10", "jack")]
    [InlineData(1, "joker", "joker")]
    public void Steps_walk_the_cycle(int direction, string rank, string next)
    {
        using var rt = new GameTestRuntime();
        var asserts = rt.AssertionCount;
        Assert.Equal(next, CommonFunctions.GetUpDownCardLockerNextCardName(direction, rank));
        Assert.Equal(asserts + (rank == "joker" ? 1 : 0), rt.AssertionCount);
        if (rank == "joker") Assert.True(rt.LogContains("'joker' is no rank"));
    }

    // Anything that is no rank gives "2", with a line in the log.
    [Theory]
    [InlineData("2", "3")]
    [InlineData("10", "jack")]
    [InlineData("queen", "king")]
    [InlineData("king", "ace")]
    [InlineData("ace", "2")]
    [InlineData("wild", "2")]
    public void The_forced_near_card_is_one_step_up(string rank, string near)
    {
        using var rt = new GameTestRuntime();
        var asserts = rt.AssertionCount;
        Assert.Equal(near, CommonFunctions.GetForceNearCard(rank));
        Assert.Equal(asserts + (rank == "wild" ? 1 : 0), rt.AssertionCount);
        if (rank == "wild") Assert.True(rt.LogContains("'wild' is no rank"));
    }

    [Theory]
    [InlineData("wild", false, false, false)]
    [InlineData("", false, true, false)]
    [InlineData("hearts", true, false, true)]
    [InlineData("diamonds", true, false, true)]
    [InlineData("spades", false, true, true)]
    [InlineData("clubs", false, true, true)]
    [InlineData("king", false, true, false)]
    public void Suit_colours(string suit, bool red, bool black, bool isSuit)
    {
        Assert.Equal(red, CommonFunctions.IsRedSuit(suit));
        Assert.Equal(black, CommonFunctions.IsBlackSuit(suit));
        Assert.Equal(isSuit, CommonFunctions.IsStringCardSuit(suit));
    }

    [Fact]
    public void Sorting_goes_by_queue_and_keeps_file_order_within_one()
    {
        Assert.Empty(CommonFunctions.SortCardsFromXmlInfo(new List<CardFromXmlInfo>()));
        var list = new[] { ("A", 2), ("B", 1), ("C", 2), ("D", -1) }
            .Select(p => { var e = new CardFromXmlInfo(); e.SetName(p.Item1); e.SetRQ(p.Item2); return e; }).ToList();
        Assert.Equal("DBAC", string.Concat(CommonFunctions.SortCardsFromXmlInfo(list).Select(e => e.m_name)));
        Assert.Equal("ABCD", string.Concat(list.Select(e => e.m_name)));
    }

    /// <summary>
    /// A card covers with the wider of its first two colliders, whichever of them comes first; a third is
    /// left alone, and a card with one collider is told of in the log.
    /// </summary>
    [Theory]
    [InlineData(new[] { 110f, 150f }, 1, 0)]
    [InlineData(new[] { 150f, 110f }, 0, 1)]
    [InlineData(new[] { 110f, 150f, 200f }, 1, 0)]
    [InlineData(new[] { 150f }, 0, -1)]
    public void A_card_covers_with_the_wider_of_its_first_two_colliders(float[] widths, int main, int small)
    {
        using var f = new BoardFixture();
        var obj = new Meadowglass.Engine.SceneObject("card");
        obj.SetParent(f.Layer, false);
        var colliders = widths.Select(w =>
        {
            var c = obj.AddComponent<Meadowglass.Engine.Physics.BoxCollider>();
            c.Size = new System.Numerics.Vector2(w, 200f);
            return c;
        }).ToList();
        var card = obj.AddComponent<Card>();
        var asserts = f.Rt.AssertionCount;
        card.Init(f.Board);
        Assert.Same(colliders[main], card.m_boxCollider);
        Assert.Same(small < 0 ? null : colliders[small], card.m_boxColliderSmall);
        Assert.Equal(asserts + (small < 0 ? 1 : 0), f.Rt.AssertionCount);
    }

    // A card without its canvas keeps its drawing order and says so in the log.
    [Fact]
    public void A_card_without_a_canvas_keeps_its_order_with_a_message()
    {
        using var f = new BoardFixture();
        var obj = new Meadowglass.Engine.SceneObject("card");
        obj.SetParent(f.Layer, false);
        var card = obj.AddComponent<Card>();
        card.Init(f.Board);
        var asserts = f.Rt.AssertionCount;
        card.SetRenderOrderBySybling();
        card.SetOverrideSorting(true);
        Assert.Equal(asserts + 2, f.Rt.AssertionCount);
        Assert.True(f.Rt.LogContains("A card without a canvas"));
    }

    // The id is made again when the rank or the suit alone changes.
    [Fact]
    public void A_cards_id_follows_a_new_rank_or_suit()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_hearts", 0, 0);
        Assert.Equal("5_hearts", card.NameAndSuit);
        card.m_suit = "spades";
        Assert.Equal("5_spades", card.NameAndSuit);
        card.m_name = "9";
        Assert.Equal("9_spades", card.NameAndSuit);
    }

    [Fact]
    public void Hiding_a_cards_images_hides_its_face_and_its_shadow_and_showing_them_brings_both_back()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0, 0);
        var face = card.Owner.FindChild("card_image")!;
        var shadow = card.Owner.FindChild("card_shadow_root")!;
        card.HideCardImages();
        Assert.False(face.ActiveSelf || shadow.ActiveSelf);
        card.ShowCardImages();
        Assert.True(face.ActiveSelf && shadow.ActiveSelf);
    }

    /// <summary>
    /// A card opened with its animation is opening at once and turns after the delay (a forge card on it
    /// strikes then), open when the turn ends 0.3 s later; a key card on it then appears, the card covered
    /// for 0.7 s meanwhile. Without the animation it is open at once; closed, a forge strikes again.
    /// </summary>
    [Fact]
    public void A_card_turns_over_after_its_delay_and_is_open_when_the_turn_ends()
    {
        using var f = new BoardFixture();
        var forged = f.AddCard("5_clubs", -300, 0, open: false);
        var forge = f.AddLockerFromTemplate("prefabs/cards/forge_card", 0, 0, forged);
        var keyed = f.AddCard("6_clubs", 300, 0, open: false);
        var key = f.AddLockerFromTemplate("prefabs/cards/key_card", 0, 0, keyed);
        f.Step();
        string State(Meadowglass.Engine.Component c) => c.Owner.GetComponent<Meadowglass.Engine.Animation.Animator>()!.CurrentStateName;

        forged.Open(true, 0.2f);
        keyed.Open(true, 0.2f);
        Assert.True(forged.m_inOpenProccess && !forged.m_opened);
        f.StepSeconds(0.15f);
        Assert.Equal("idle", State(forged));
        Assert.NotEqual("action", State(forge));
        f.StepSeconds(0.1f);
        Assert.Equal(("open", "action"), (State(forged), State(forge)));
        f.StepSeconds(0.2f);
        Assert.True(keyed.m_inOpenProccess && !keyed.m_opened);
        Assert.NotEqual("appearing", State(key));
        f.StepSeconds(0.1f);
        Assert.True(keyed.m_opened && !keyed.m_inOpenProccess);
        Assert.Equal("appearing", State(key));
        Assert.InRange(keyed.m_forceNotUpperCardTimeLeft, 0.6f, 0.7f);
        Assert.False(f.Board.IsUpperCard(keyed, null));
        f.StepSeconds(0.7f);
        Assert.True(f.Board.IsUpperCard(keyed, null));

        // A longer cover already running is kept.
        keyed.Close();
        keyed.m_forceNotUpperCardTimeLeft = 2f;
        keyed.Open(true, 0f);
        f.StepSeconds(0.35f);
        Assert.True(keyed.m_opened);
        Assert.InRange(keyed.m_forceNotUpperCardTimeLeft, 1.5f, 1.7f);

        f.StepSeconds(1f);
        forged.Close();
        Assert.False(forged.m_opened || forged.m_inOpenProccess);
        f.Step();
        Assert.Equal(("close", "action"), (State(forged), State(forge)));
        f.StepSeconds(0.2f);
        var image = forged.m_cardImageObj!.GetComponent<Meadowglass.Engine.UI.Image>()!;
        Assert.NotSame(f.Rt.App.GetCarImageByNameAndSuit("5_clubs"), image.Sprite);
        forged.Open(false, 0f);
        Assert.True(forged.m_opened && !forged.m_inOpenProccess);
        // Opened without the turn: the face at once, and the card's animation back at rest.
        Assert.Same(f.Rt.App.GetCarImageByNameAndSuit("5_clubs"), image.Sprite);
        f.Step();
        Assert.Equal("idle", State(forged));
    }

    /// <summary>
    /// The deal's turn-over: the card is opening only once its delay has passed, turns with the right-card
    /// sound and is open when the turn ends. A second opening asked for while one runs is not played.
    /// </summary>
    [Fact]
    public void A_dealt_card_turns_after_its_delay_with_a_sound_and_a_turn_asked_twice_plays_once()
    {
        using var f = new BoardFixture();
        var o = new Meadowglass.Engine.SceneObject("sounds");
        for (var i = 0; i < 8; i++) o.AddComponent<Meadowglass.Engine.Audio.AudioSource>();
        o.AddComponent<SoundsManager>();
        var dealt = f.AddCard("5_clubs", -300, 0, open: false);
        var asked = f.AddCard("6_clubs", 300, 0, open: false);
        f.Step();
        var heard = new HashSet<long>(f.Rt.Runtime.Audio.Voices.Select(v => v.Id));
        int Turns() => f.Rt.Runtime.Audio.Voices.Count(v => heard.Add(v.Id) && v.Clip.Name.Contains("click_on_right_card", StringComparison.Ordinal));

        dealt.OpenByStartBoard(0.2f);
        f.StepSeconds(0.15f);
        Assert.False(dealt.m_inOpenProccess);
        Assert.Equal(0, Turns());
        f.StepSeconds(0.1f);
        Assert.True(dealt.m_inOpenProccess);
        Assert.Equal("open", dealt.m_animator!.CurrentStateName);
        Assert.Equal(1, Turns());
        f.StepSeconds(0.3f);
        Assert.True(dealt.m_opened && !dealt.m_inOpenProccess);

        asked.Open(true, 0f);
        asked.Open(true, 0.5f);
        f.StepSeconds(0.35f);
        Assert.True(asked.m_opened);
        Assert.Equal(1, Turns());
        f.StepSeconds(0.3f);
        Assert.Equal(0, Turns());
        Assert.Equal("idle", asked.m_animator!.CurrentStateName);
    }

    // The board hears of each finished turn: a hidden remover under one card shows once that card is open.
    [Fact]
    public void A_hidden_remover_under_a_turning_card_shows_when_the_turn_ends()
    {
        using var f = new BoardFixture();
        var remover = f.AddLocker("broom_leaf_remover", 0, 0);
        remover.m_hided = true;
        var card = f.AddCard("5_clubs", 0, 0, open: false);
        f.Step();
        card.Open(true, 0f);
        f.StepSeconds(0.25f);
        Assert.True(remover.m_hided);
        f.StepSeconds(0.1f);
        Assert.True(card.m_opened);
        Assert.False(remover.m_hided);
    }

    // Three seconds by the game speed: at double speed the frames sum to six.
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void An_opening_that_never_ends_is_given_up_after_three_seconds_with_a_line_in_the_log(float speed)
    {
        using var f = new BoardFixture();
        Globals.gGamePlaySpeedMult = speed;
        var card = f.AddCard("5_clubs", 0, 0, open: false);
        card.m_animator!.Enabled = false;
        var asserts = f.Rt.AssertionCount;
        card.Open(true, 0f);
        f.StepSeconds(2.95f * speed);
        Assert.True(card.m_inOpenProccess);
        f.StepSeconds(0.1f * speed);
        Assert.False(card.m_inOpenProccess || card.m_opened);
        Assert.Equal(asserts + 1, f.Rt.AssertionCount);
        // The turn's end coming late, after it was given up, changes nothing.
        card.OpenCardAnimFinished();
        Assert.False(card.m_opened);
    }

    /// <summary>The missed-move shake comes after its delay, not on a turning card, a card with a forge, or one taken meanwhile.</summary>
    [Theory]
    [InlineData("a plain card", true)]
    [InlineData("a card turning over", false)]
    [InlineData("a card with a forge", false)]
    [InlineData("a card taken before the delay", false)]
    public void A_missed_move_shakes_a_card_after_its_delay_unless_it_turns_carries_a_forge_or_is_gone(string card, bool shakes)
    {
        using var f = new BoardFixture();
        var c = f.AddCard("5_clubs", 0, 0, open: card != "a card turning over");
        if (card == "a card with a forge") f.AddLockerFromTemplate("prefabs/cards/forge_card", 0, 0, c);
        f.Step();
        if (card == "a card turning over") c.Open(true, 1f);
        c.ShakeMissTurn(0.2f);
        if (card == "a card taken before the delay") f.Board.m_cards.Remove(c);
        f.StepSeconds(0.15f);
        Assert.NotEqual("wrong", c.m_animator!.CurrentStateName);
        f.StepSeconds(0.1f);
        Assert.Equal(shakes, c.m_animator.CurrentStateName == "wrong");
    }

    /// <summary>
    /// A leaf blown off keeps its card covered for the delay and 0.35 s more and leaves it 1 s on; another
    /// obstacle is only marked as going.
    /// </summary>
    [Fact]
    public void A_leaf_blown_off_keeps_its_card_covered_a_while_and_leaves_it_a_second_on()
    {
        using var f = new BoardFixture();
        var leafed = f.AddCard("5_clubs", -300, 0);
        var leaf = f.AddLockerFromTemplate("prefabs/cards/leaf_card", 0, 0, leafed);
        var stoned = f.AddCard("6_clubs", 300, 0);
        var stone = f.AddLockerFromTemplate("prefabs/cards/stone_card", 0, 0, stoned);
        f.Step();
        leafed.RemoveLeafFromCard(0.8f);
        stoned.RemoveLeafFromCard(0.8f);
        Assert.True(leaf.m_lockerDeleteEffectShedulled && stone.m_lockerDeleteEffectShedulled);
        Assert.Equal((1.15f, 0f), (leafed.m_forceNotUpperCardTimeLeft, stoned.m_forceNotUpperCardTimeLeft));
        f.StepSeconds(0.95f);
        Assert.Same(leaf, leafed.m_attachedLocker);
        f.StepSeconds(0.1f);
        Assert.Null(leafed.m_attachedLocker);
        Assert.Same(stone, stoned.m_attachedLocker);
        Assert.False(f.Board.IsUpperCard(leafed, null));
        f.StepSeconds(0.15f);
        Assert.True(f.Board.IsUpperCard(leafed, null));
    }

    [Fact]
    public void A_wrong_tap_shakes_a_card_that_is_not_turning_and_a_rocket_blows_a_card_away_from_its_side()
    {
        using var f = new BoardFixture();
        var still = f.AddCard("5_clubs", -300, 0);
        var turning = f.AddCard("6_clubs", 0, 0, open: false);
        var blown = f.AddCard("7_clubs", 300, 0);
        var other = f.AddCard("8_clubs", 300, 400);
        var level = f.AddCard("9_hearts", 0, -400);
        var middle = f.AddCard("10_hearts", 0, 400);
        f.Step();
        turning.Open(true, 1f);
        still.StartPlayWrongCardClickAnim();
        turning.StartPlayWrongCardClickAnim();
        blown.BlowAwayFromRocket(blown.Owner.Position + new Vector3(10f, 0f, 0f));
        other.BlowAwayFromRocket(other.Owner.Position - new Vector3(10f, 0f, 0f));
        // A rocket straight over a card is not on its right.
        level.BlowAwayFromRocket(level.Owner.Position);
        f.Step();
        Assert.Equal(new[] { "wrong", "idle", "blow_away_left", "blow_away_right", "blow_away_right" },
            new[] { still, turning, blown, other, level }.Select(c => c.m_animator!.CurrentStateName));

        // Dealt, a card flies in from its own side after its delay: from the left when it lies right of the middle.
        still.StartPlayFlyToFieldAnim(0.1f);
        blown.StartPlayFlyToFieldAnim(0.1f);
        middle.StartPlayFlyToFieldAnim(0.1f);
        f.StepSeconds(0.05f);
        Assert.Equal(("wrong", "blow_away_left"), (still.m_animator!.CurrentStateName, blown.m_animator!.CurrentStateName));
        f.StepSeconds(0.1f);
        Assert.Equal(("fly_in_right", "fly_in_left", "fly_in_right"),
            (still.m_animator!.CurrentStateName, blown.m_animator!.CurrentStateName, middle.m_animator!.CurrentStateName));

        // The mix tool's vortex takes a turning card as an open one.
        var closed = f.AddCard("9_clubs", -300, 400, open: false);
        f.Step();
        turning.StartFlyAnimForMixCardBoosterAction("2_hearts");
        closed.StartFlyAnimForMixCardBoosterAction("3_hearts");
        f.Step();
        Assert.Equal(("vortex_opened", "vortex_closed"), (turning.m_animator!.CurrentStateName, closed.m_animator!.CurrentStateName));
        Assert.Equal(("2_hearts", "3_hearts"), (turning.NameAndSuit, closed.NameAndSuit));
        // Each vortex runs at its own speed from 1 to 1.3, and a card is back at speed 1 when its vortex ends.
        var speeds = new[] { turning.m_animator!.Speed, closed.m_animator!.Speed };
        Assert.All(speeds, s => Assert.InRange(s, 1f, 1.3f));
        Assert.NotEqual(1f, speeds[1]);
        f.StepSeconds(0.6f);
        Assert.Equal("vortex_closed", closed.m_animator.CurrentStateName);
        Assert.Equal(speeds[1], closed.m_animator.Speed);
        f.StepSeconds(0.25f);
        Assert.Equal(1f, closed.m_animator.Speed);
    }

    /// <summary>
    /// A blown-away card is put away when its blow-away ends, and the board checks for a win then: the
    /// last card of a plain level ends it, but not a chest stage or a dragon level, which end their own way.
    /// </summary>
    [Theory]
    [InlineData("plain", true)]
    [InlineData("chest stage", false)]
    [InlineData("dragon with every star", false)]
    public void A_blown_away_card_goes_when_its_blow_away_ends_and_only_a_plain_level_ends_with_it(string level, bool ends)
    {
        using var f = new BoardFixture();
        if (level == "dragon with every star")
        {
            for (var i = 0; i < 6; i++) f.AddCard("5_hearts", -425 + 170 * i, 600);
            f.AddStarPanel();
            f.Board.m_dragonLevel = true;
            f.Board.m_scores = 1_000_000;
        }
        if (level == "chest stage") f.Board.m_levelChestId = 1;
        var card = f.AddCard("7_clubs", 0, 0);
        f.Step();
        // The rocket takes the card off the layout and blows it away.
        f.Board.m_cards.Remove(card);
        card.BlowAwayFromRocket(card.Owner.Position + new Vector3(10f, 0f, 0f));
        f.StepSeconds(0.55f);
        Assert.True(card.Owner.ActiveSelf);
        Assert.False(f.Board.m_gameplayFinsihed);
        f.StepSeconds(0.1f);
        Assert.False(card.Owner.ActiveSelf);
        Assert.Equal(ends, f.Board.m_gameplayFinsihed);
    }

    /// <summary>
    /// Lava cleared off a card: the card counts as covered 0.35 s, the lava fades over 0.8 s from 0.3 s and
    /// leaves the card 1 s on. Snow or stone broken: it leaves the card 0.3 s after the break, its pieces
    /// fly for 4.5 s. A card without that obstacle is left alone.
    /// </summary>
    [Fact]
    public void Lava_snow_and_stone_leave_their_cards_on_their_own_times()
    {
        using var f = new BoardFixture();
        var lavaed = f.AddCard("5_clubs", -300, 0);
        var lava = f.AddLockerFromTemplate("prefabs/cards/lava_card", 0, 0, lavaed);
        var snowed = f.AddCard("6_clubs", 0, 0);
        f.AddLockerFromTemplate("prefabs/cards/snow_card", 0, 0, snowed);
        var stoned = f.AddCard("7_clubs", 300, 0);
        var stone = f.AddLockerFromTemplate("prefabs/cards/stone_card", 0, 0, stoned);
        f.Step();
        f.Board.m_cardsLayerScale = 0.5f;
        snowed.m_canvas!.SortingOrder = 7;
        lavaed.RemoveLavaFromCard();
        snowed.StartRemoveSnowFromCard();
        stoned.RemoveLavaFromCard();
        stoned.StartRemoveSnowFromCard();
        Assert.Equal((0.35f, 0f), (lavaed.m_forceNotUpperCardTimeLeft, stoned.m_forceNotUpperCardTimeLeft));
        var pieces = snowed.Owner.Children.Single(c => c.Name.Contains("snow_card_pt", StringComparison.Ordinal));
        // The pieces take the cards layer's scale and draw just over their card.
        var systems = pieces.GetComponentsInChildren<Meadowglass.Engine.Animation.ParticleSystem>(true);
        Assert.NotEmpty(systems);
        Assert.All(systems, ps => Assert.Equal((new Vector3(0.5f), 8), (ps.Owner.LocalScale, ps.SortingOrder)));
        var group = lava.Owner.GetComponent<Meadowglass.Engine.UI.CanvasGroup>()!;
        f.StepSeconds(0.25f);
        Assert.NotNull(snowed.m_attachedLocker);
        Assert.Equal(1f, group.Alpha);
        Assert.False(f.Board.IsUpperCard(lavaed, null));
        f.StepSeconds(0.15f);
        Assert.Null(snowed.m_attachedLocker);
        Assert.True(f.Board.IsUpperCard(lavaed, null));
        f.StepSeconds(0.3f);
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        f.StepSeconds(0.25f);
        Assert.Same(lava, lavaed.m_attachedLocker);
        f.StepSeconds(0.1f);
        Assert.Null(lavaed.m_attachedLocker);
        Assert.Same(stone, stoned.m_attachedLocker);
        f.StepSeconds(3.4f);
        Assert.True(pieces.IsAlive);
        f.StepSeconds(0.1f);
        Assert.False(pieces.IsAlive);
    }

    // How a level token sets a card up: face up or not, its id, and its back.
    [Theory]
    [InlineData("random_card", false, null, "card_closed")]
    [InlineData("random_card_flower_bee", true, null, "card_closed")]
    [InlineData("random_card_candle", true, null, "card_closed")]
    [InlineData("random_card_crab", true, null, "card_closed")]
    [InlineData("random_card_exploding_barrel", true, null, "card_closed")]
    [InlineData("random_card_lighthouse_fog", true, null, "card_closed")]
    [InlineData("random_card_ice", false, null, "card_closed")]
    [InlineData("random_card_key", false, null, "card_closed_key")]
    [InlineData("diamonds_hearts", true, "diamonds_hearts", "card_closed")]
    [InlineData("clubs_spades", true, "clubs_spades", "card_closed")]
    [InlineData("random_card_opened", true, null, "card_closed")]
    [InlineData("mirror_card", false, "mirror_card", "card_closed")]
    [InlineData("joker_wild", true, "joker_wild", "card_closed")]
    [InlineData("7_hearts", true, "7_hearts", "card_closed")]
    public void A_level_token_sets_a_card_face_up_or_down_with_its_id_and_back(string token, bool opened, string? id, string back)
    {
        using var f = new BoardFixture();
        var card = f.AddCard(token, 0, 0);
        Assert.Equal((opened, back), (card.m_opened, card.m_closedCardImageName));
        if (id != null) Assert.Equal(id, card.NameAndSuit);
        else Assert.DoesNotContain("random", card.NameAndSuit, StringComparison.Ordinal);
        Assert.False(card.m_inOpenProccess);
        // The picture: the back for a random closed card and a mirror, else the face of the card's id.
        var shown = token is "random_card" or "mirror_card" ? "card_closed" : card.NameAndSuit;
        Assert.Same(f.Rt.App.GetCarImageByNameAndSuit(shown), card.m_cardImageObj!.GetComponent<Meadowglass.Engine.UI.Image>()!.Sprite);
    }

    // An opening that never reports its end is given up once it has run past 3 s, scaled by the play speed;
    // at exactly 3 s it still runs. Given up, the card stays face down.
    [Theory]
    [InlineData(1f, 3f, true)]
    [InlineData(1f, 3f + BoardFixture.Dt, false)]
    [InlineData(2f, 5.9f, true)]
    [InlineData(2f, 6f + BoardFixture.Dt / 2, false)]
    public void An_opening_that_never_ends_is_given_up_past_three_seconds_by_the_play_speed(float speed, float ran, bool stillOpening)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0, 0, open: false);
        f.Step();
        Globals.gGamePlaySpeedMult = speed;
        card.m_inOpenProccess = true;
        // The last frame brings the opening's clock to the time asked, exactly at the 3 s mark.
        card.m_inOpenProccessTime = ran - 2 * BoardFixture.Dt;
        f.Step();
        Assert.True(card.m_inOpenProccess);
        f.Step();
        Assert.Equal(stillOpening, card.m_inOpenProccess);
        Assert.False(card.m_opened);
    }

    // A random card with no board to draw its id from is the 2 of clubs, face down.
    [Fact]
    public void A_random_card_with_no_board_is_the_two_of_clubs()
    {
        using var f = new BoardFixture();
        var card = Meadowglass.Engine.SceneObject.Instantiate(GameResources.LoadTemplate(GameBoard.CardTemplate)!, f.Layer).GetComponent<Card>()!;
        card.SetSuitAndNameFromXml("random_card", null);
        Assert.Equal(("2_clubs", false), (card.NameAndSuit, card.m_opened));
    }

    // The level's "closed" command shuts a plain card; the two-colour wild cards and the tokens that open their card
    // stay face up whatever it says.
    [Theory]
    [InlineData("diamonds_hearts", true)]
    [InlineData("clubs_spades", true)]
    [InlineData("random_card_opened", true)]
    [InlineData("random_card_candle", true)]
    [InlineData("7_hearts", false)]
    [InlineData("random_card", false)]
    public void The_closed_command_shuts_only_a_plain_card(string token, bool opened)
    {
        using var f = new BoardFixture();
        var card = f.AddCard(token, 0, 0, open: false);
        Assert.Equal(opened, card.m_opened);
        if (token.Contains('_') && !token.StartsWith("random", StringComparison.Ordinal)) Assert.Equal(token, card.NameAndSuit);
    }

    /// <summary>A card greys over 0.5 s, or at once; a greying under way gives way to the next.</summary>
    [Fact]
    public void A_card_greys_over_half_a_second_or_at_once()
    {
        using var f = new BoardFixture();
        var smooth = f.AddCard("5_clubs", -300, 0);
        var sudden = f.AddCard("6_clubs", 300, 0);
        f.Step();
        float Face(Card c) => c.m_cardImageObj!.GetComponent<Meadowglass.Engine.UI.Image>()!.Color.R;
        smooth.SetCardImageColor(0.7f, true);
        sudden.SetCardImageColor(0.7f, false);
        Assert.Equal(0.7f, Face(sudden));
        f.StepSeconds(0.25f);
        Assert.InRange(Face(smooth), 0.8f, 0.9f);
        Assert.Equal(0.7f, Face(sudden), 3);
        // Asking again for the level already asked for leaves the fade under way alone.
        smooth.SetCardImageColor(0.7f, false);
        Assert.InRange(Face(smooth), 0.8f, 0.9f);
        f.StepSeconds(0.3f);
        Assert.Equal(0.7f, Face(smooth), 3);
        smooth.SetCardImageColor(1f, true);
        f.StepSeconds(0.2f);
        smooth.SetCardImageColor(0.7f, false);
        f.StepSeconds(0.5f);
        Assert.Equal(0.7f, Face(smooth), 3);
    }
}
