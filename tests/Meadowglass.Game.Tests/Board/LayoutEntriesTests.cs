/*
 * Checks the steps that turn a level file's entries into cards and obstacles. One test enters a
 * whole level from inline XML through AppHost and reads the finished board; the others build a
 * bare BoardFixture, call one step of its board directly and compare the lists or fields it
 * leaves. Where chance decides the outcome, a test repeats over several seeds, with a new fixture
 * for each. Such tests accept any permitted outcome, except the one on chance itself, which needs
 * the seeds to differ in what they keep.
 */
using System.Numerics;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Board;

/// <summary>What the level file's entries become before anything is made: one remover of a kind, the fishing fish, the trees' cards.</summary>
public sealed class LayoutEntriesTests
{
    // Entries "name@queue" in file order (each at x = 100 × its place); then what is built, "name@queue@x",
    // where one of several "?"-marked entries stays, chosen at random.
    public static TheoryData<string, string> Entries() => new()
    {
        { "7_hearts@1 broom_leaf_remover@2 broom_leaf_remover@2", "7_hearts@1@0 broom_leaf_remover@2@100 broom_leaf_remover@2@200" },
        { "7_hearts@1 phoenix_snowcard_remover@2 phoenix_snowcard_remover@2 phoenix_snowcard_remover@3", "7_hearts@1@0 ?phoenix_snowcard_remover" },
        { "crystal_hammer@2 crystal_hammer@2 phoenix_snowcard_remover@5", "?crystal_hammer phoenix_snowcard_remover@5@200" },
        { "random_card_waterplant_fishing@3 random_card@3", "random_card_waterplant_fishing@3@0 random_card@3@100 fish_fishing@-100@0" },
        // Each tree carries three random cards right after it, on its queue and its place.
        { "cards_tree@4 7_hearts@1", "cards_tree@4@0 random_card@4@0 random_card@4@0 random_card@4@0 7_hearts@1@100" },
        { "cards_tree_1@2 cards_tree_2@6", "cards_tree_1@2@0 random_card@2@0 random_card@2@0 random_card@2@0 cards_tree_2@6@100 random_card@6@100 random_card@6@100 random_card@6@100" },
    };

    /// <summary>
    /// The data strings are parsed into entries, filtered, and written back in the same form with
    /// the place added, so a failure shows both lists readably. In the first row the second broom
    /// is the third entry, so it has x = 200 and must come out as "broom_leaf_remover@2@200".
    /// </summary>
    [Theory, MemberData(nameof(Entries))]
    public void The_entries_keep_one_of_each_single_remover_add_the_fishing_fish_and_hang_three_cards_on_each_tree(string entries, string built)
    {
        var wanted = built.Split(' ');
        // The survivor among several removers is drawn at random, so each row runs under four
        // seeds; entries without a "?" must come out the same under all of them.
        for (var seed = 1; seed <= 4; seed++)
        {
            using var f = new BoardFixture(seed);
            var input = entries.Split(' ').Select((e, i) =>
            {
                var info = new CardFromXmlInfo();
                info.SetName(e[..e.IndexOf('@')]);
                info.SetRQ(int.Parse(e[(e.IndexOf('@') + 1)..], CultureInfo.InvariantCulture));
                info.SetPos(new Vector3(100f * i, 50f, 0f));
                return info;
            }).ToList();
            // Copied before the call, so the comparison afterwards shows that filtering adds,
            // drops and reorders nothing in the list it was given.
            var copy = input.ToList();
            var got = f.Board.FilterCardsInfoList(input).Select(e => $"{e.m_name}@{e.m_renderQueue}@{e.m_pos.X.ToString(CultureInfo.InvariantCulture)}").ToList();

            Assert.Equal(copy, input);
            // Compared before the loop, so that an extra entry fails the test and every index
            // below exists in both lists.
            Assert.Equal(wanted.Length, got.Count);
            for (var i = 0; i < wanted.Length; i++)
            {
                // The "?" is cut off and "@" added, so "?crystal_hammer" looks for inputs starting
                // with "crystal_hammer@" and accepts either "crystal_hammer@2@0" or
                // "crystal_hammer@2@100". The "@" keeps a longer name with the same beginning from
                // matching.
                if (!wanted[i].StartsWith('?')) Assert.Equal(wanted[i], got[i]);
                // One of that kind's own entries, as it was.
                else Assert.Contains(got[i], entries.Split(' ').Select((e, k) => e + "@" + (100 * k).ToString(CultureInfo.InvariantCulture)).Where(e => e.StartsWith(wanted[i][1..] + "@", StringComparison.Ordinal)));
            }
        }
    }

    [Fact]
    public void Which_single_remover_stays_is_left_to_chance()
    {
        // The three hammers differ only in x (0, 100 and 200), so x tells which one stayed. The
        // set reaches three values only if each hammer survived under at least one of the twelve
        // seeds.
        var kept = new HashSet<float>();
        for (var seed = 1; seed <= 12; seed++)
        {
            using var f = new BoardFixture(seed);
            var input = Enumerable.Range(0, 3).Select(i =>
            {
                var info = new CardFromXmlInfo();
                info.SetName(CrystalHammer.Name);
                info.SetPos(new Vector3(100f * i, 0f, 0f));
                return info;
            }).ToList();
            // Assert.Single both demands that exactly one hammer is left and returns it.
            kept.Add(Assert.Single(f.Board.FilterCardsInfoList(input)).m_pos.X);
        }
        Assert.Equal(3, kept.Count);
    }
    // Portal places x in list order; then which face the other way ("?": exactly one of them, at random).
    [Theory]
    [InlineData("-300 300", "-1 1")]
    [InlineData("-1.5 0 300", "-1 1 1")]
    // Within a unit of the centre counts as on it.
    [InlineData("0 0", "?")]
    [InlineData("-1 1 0.5", "?")]
    [InlineData("0 1.5", "1 1")]
    [InlineData("", "")]
    public void Portals_left_of_the_centre_face_the_other_way_and_of_portals_all_on_it_one_does(string places, string facing)
    {
        // Repeated over seeds for the "?" rows, where the portal that turns is random. One portal
        // off the centre is enough to make position decide: in "-1.5 0 300" only the first turns,
        // and the one at 0 keeps its 1.
        for (var seed = 1; seed <= 4; seed++)
        {
            using var f = new BoardFixture(seed);
            // Dropping empty entries lets the "" row mean a board without portals; a plain split
            // would give one empty string, which float.Parse rejects.
            var portals = places.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(x => f.AddLocker(Portal.Name, float.Parse(x, CultureInfo.InvariantCulture), 0f)).ToList();
            // Both the stored scale and the object's own start at the same values, so the later
            // comparison fails if only one of them is turned.
            portals.ForEach(p => (p.m_scaleFromXml, p.Owner.LocalScale) = (new Vector2(1f, 0.8f), new Vector3(1f, 0.8f, 1f)));
            // This obstacle lies well left of the centre, so it would turn too if the step went by
            // position alone.
            f.AddLocker(StoneCard.Name, -500f, 0f).m_scaleFromXml = new Vector2(1f, 0.8f);
            f.Board.ChangePortalLockersScaleOnStart();

            var got = portals.Select(p => p.m_scaleFromXml.X).ToList();
            // Counts the portals that kept 1: for "-1 1 0.5" that must be two of the three,
            // whichever one was turned.
            if (facing == "?") Assert.Equal(portals.Count - 1, got.Count(x => x == 1f));
            else Assert.Equal(facing, string.Join(' ', got.Select(x => x.ToString(CultureInfo.InvariantCulture))));
            // Turning changes the sign of x alone; y stays 0.8 and z stays 1.
            Assert.All(portals, p => Assert.Equal(new Vector3(p.m_scaleFromXml, 1f), p.Owner.LocalScale));
            Assert.All(portals, p => Assert.Equal(0.8f, p.m_scaleFromXml.Y));
            // Only portals turn.
            Assert.Equal(1f, f.Board.m_cardLockers.Single(l => l.m_name == StoneCard.Name).m_scaleFromXml.X);
        }
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    public void The_first_geyser_holds_as_much_health_as_there_are_stones(int stones, int health)
    {
        // The plain stone card is there to be left out of the count: with three geyser stones the
        // health must be 3, not 4. The second geyser starts at 7 so that any write to it would
        // show.
        using var f = new BoardFixture();
        f.AddLocker(StoneCard.Name, -900f, 0f);
        var first = f.AddLocker(Geyser.Name, 0f, 0f);
        var second = f.AddLocker(Geyser.Name, 500f, 0f);
        second.m_health = 7;
        for (var i = 0; i < stones; i++) f.AddLocker(GeyserStone.Name, 200f * i, 500f);
        f.Board.MakeActionAfterCardsAndLockersWasCreated();
        Assert.Equal((health, 7), (first.m_health, second.m_health));
    }
    [Fact]
    public void Each_entry_is_made_where_the_file_puts_it_with_its_turn_scale_and_what_its_name_says()
    {
        // File positions count from the top left with y downwards, the board's from the centre
        // with y upwards. So center_pos "300 1000" becomes x = 300 - 540 = -240 and y = 960 - 1000
        // = -40.
        using var host = new AppHost();
        var board = host.EnterLevel(5, 3, """
            <Level force_opened_card="2_clubs">
              <Object image="7_hearts" center_pos="300 1000" angle="15" render_queue="1" />
              <Object image="random_card_forge_closed" center_pos="700 1000" render_queue="1" />
              <Object image="random_card_forge" center_pos="900 1000" render_queue="1" />
              <Object image="random_card_rose_red_2" center_pos="540 1300" angle="-10" scale="0.9 0.8" render_queue="1" />
              <Object image="broom_leaf_remover_must" center_pos="540 400" angle="-20" scale="0.5 0.7" render_queue="2" />
              <Object image="broom_leaf_remover" center_pos="140 400" render_queue="2" />
              <Object image="bear_3" center_pos="900 300" render_queue="2" />
            </Level>
            """);
        var seven = board.m_cards.Single(c => c.NameAndSuit == "7_hearts");
        Assert.Equal(new Vector3(300f - 540f, 960f - 1000f, 0f), seven.m_posFromXml);
        Assert.Equal(seven.m_posFromXml, seven.Owner.LocalPosition);
        Assert.Equal((new Vector3(0f, 0f, 15f), 15f), (seven.m_anglesFromXml, seven.Owner.LocalAngle));
        Assert.Null(seven.m_attachedLocker);

        // Both entries give obstacles of the same name, so they are told apart by x: the "_closed"
        // one at 700 comes first, and only its card is forced closed.
        var forges = board.m_cardLockers.Where(l => l.m_name == ForgeCard.Name).OrderBy(l => l.Owner.LocalPosition.X).ToList();
        Assert.Equal([true, false], forges.Select(l => l.m_attachedCard!.m_forceClosedOnStartBoard));

        // One entry makes two objects, a card and the rose on it. The end of the name
        // "random_card_rose_red_2" supplies the colour and the health of 2.
        var rose = board.m_cardLockers.Single(l => l.m_name == RoseCard.Name);
        Assert.Equal((2, "red"), (rose.m_health, rose.m_additionalLockerParam));
        // The link must hold in both directions, and the card and its rose share one place and one
        // angle.
        Assert.Same(rose, rose.m_attachedCard!.m_attachedLocker);
        Assert.Equal(rose.m_attachedCard.Owner.LocalPosition, rose.Owner.LocalPosition);
        Assert.Equal((-10f, new Vector2(0.9f, 0.8f)), (rose.Owner.LocalAngle, rose.m_scaleFromXml));
        Assert.Equal(-10f, rose.m_attachedCard.Owner.LocalAngle);

        // Sorted by falling x, so brooms[0] is the "_must" entry at 540. That ending sets the flag
        // and is not kept in the object's name.
        var brooms = board.m_cardLockers.Where(l => l.m_name == BroomLeafRemover.Name).OrderByDescending(l => l.Owner.LocalPosition.X).ToList();
        Assert.Equal([true, false], brooms.Select(l => l.m_notSkipableFromXml));
        Assert.All(brooms, l => Assert.Equal(BroomLeafRemover.Name, l.Owner.Name));
        Assert.Equal(new Vector3(0f, 960f - 400f, 0f), brooms[0].Owner.LocalPosition);
        Assert.Equal((new Vector2(0.5f, 0.7f), new Vector3(0.5f, 0.7f, 1f), -20f), (brooms[0].m_scaleFromXml, brooms[0].Owner.LocalScale, brooms[0].Owner.LocalAngle));
        // The number ending "bear_3" becomes the health.
        Assert.Equal(3, board.m_cardLockers.Single(l => l.m_name == Bear.Name).m_health);
        // The obstacles and cards lie on the cards layer.
        Assert.All(board.m_cardLockers, l => Assert.Same(board.m_cardsLayer, l.Owner.Parent));
        Assert.All(board.m_cards, c => Assert.Same(board.m_cardsLayer, c.Owner.Parent));
    }
    // Made on a cards layer at half scale, as a chest's later stage is on a small screen: an obstacle's particles take
    // that scale, and every card and obstacle draws in its sibling order.
    [Fact]
    public void The_entries_made_draw_in_their_sibling_order_and_an_obstacles_particles_take_the_cards_layers_scale()
    {
        using var f = new BoardFixture();
        // Set before the entries are made, because the scale is taken over while they are being
        // created.
        f.Layer.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var entries = new[] { "7_hearts", "random_card_ice", "holder_card", "8_hearts" }.Select((name, i) =>
        {
            var info = new CardFromXmlInfo();
            info.SetName(name);
            info.SetPos(new Vector3(200f * i, 0f, 0f));
            return info;
        }).ToList();
        f.Board.CreateCardsFromInfoList(entries);

        var sparks = f.Board.m_cardLockers.Single(l => l.m_name == IceCard.Name).Owner.Find("ice_card_pt")!;
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), sparks.LocalScale);
        Assert.Equal(0.5f, sparks.GetComponent<Meadowglass.Engine.Animation.ParticleSystem>()!.LengthScale);
        // Four entries give five objects, since "random_card_ice" makes both a card and the ice on
        // it.
        Assert.Equal(5, f.Board.m_cards.Count + f.Board.m_cardLockers.Count);
        // Sorting orders go up in twos, so sibling 3 draws at 6. An obstacle adds its own offset
        // to that doubled index.
        Assert.All(f.Board.m_cards, c => Assert.Equal(2 * c.Owner.SiblingIndex, c.m_canvas!.SortingOrder));
        Assert.All(f.Board.m_cardLockers, l => Assert.Equal(2 * l.Owner.SiblingIndex + l.m_sortingOrderAddValue, l.m_canvas!.SortingOrder));
    }

    [Theory]
    // Cards drawn after the tree, then how many of them hang on it; a tree short of cards is the level's fault.
    [InlineData(4, 3)]
    [InlineData(2, 2)]
    public void A_cards_tree_carries_the_three_cards_drawn_right_after_it(int after, int hung)
    {
        // Drawing order decides what hangs on the tree, so the order of the Add calls matters: the
        // clubs card comes before the tree and must stay free, the hearts come after it.
        using var f = new BoardFixture();
        var before = f.AddCard("2_clubs", -600f, 0f);
        var tree = f.AddLockerFromTemplate("prefabs/cards/cards_tree", 0f, 0f);
        var cards = Enumerable.Range(0, after).Select(i => f.AddCard(i + 3 + "_hearts", 0f, i * 10f)).ToList();
        // Only assertions raised by the linking itself count, so the number reached during setup
        // is subtracted.
        var asserts = f.Rt.AssertionCount;
        f.Board.LinkCardsToCardsTree();

        // With four cards after the tree the fourth stays free; with two, both still hang and one
        // assertion is raised for the shortage.
        Assert.Equal(cards.Take(hung), cards.Where(c => c.m_attachedLocker == tree));
        Assert.Null(before.m_attachedLocker);
        Assert.Equal(hung == 3 ? 0 : 1, f.Rt.AssertionCount - asserts);
        Assert.Same(cards[0], f.Board.GetCardBySybling(tree.Owner.SiblingIndex + 1));
        // No card is drawn at the tree's own place.
        Assert.Null(f.Board.GetCardBySybling(tree.Owner.SiblingIndex));
    }
}
