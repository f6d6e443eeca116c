/*
 * Checks the board's grouping of touching cards against a slow reference search written out in the
 * nested Reference class. AssertSameAsReference is the path both kinds of test take: it starts a
 * host on a level's text, waits until the cards are unfolded, then compares the columns and, for a
 * sample of cards, the overlap sets under six combinations of options. The random test feeds it
 * generated levels with extra obstacles, and RealLevelCoverGroupsTests feeds it the level files
 * that RealLevels lists. The comparisons are by sequence, so the order of columns and cards counts
 * as well as membership.
 */
using System.Text;
using Meadowglass.Game.Tests.Core;
using Meadowglass.Tools.Bench;

namespace Meadowglass.Game.Tests.Board;

/// <summary>
/// The groups of touching cards (columns, overlap sets) give the same answers as the plain search
/// they replaced, kept here as the reference: on every real level and on large random layouts.
/// </summary>
public sealed class CoverGroupsTests
{
    /// <summary>
    /// Each row goes to both searches. The last two ask only for cards carrying ice, with and
    /// without passing through free obstacles, so the kind filter is checked on both routes.
    /// </summary>
    private static readonly (bool SkipDown, bool Lockers, bool SkipUp, string? Kind)[] Questions =
    {
        (false, false, false, null),
        (true, true, false, null),
        (false, true, true, null),
        (true, false, false, null),
        (false, true, false, "ice_card"),
        (false, false, false, "ice_card"),
    };

    public static TheoryData<string> RealLevels()
    {
        var data = new TheoryData<string>();
        var root = Path.Combine(GameTestRuntime.RepoResources, "data", "game_boards");
        foreach (var f in Directory.EnumerateFiles(root, "*.xml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(root, f));
        return data;
    }

    [Theory]
    [InlineData(400, 11)]
    [InlineData(150, 12)]
    public void A_large_random_layout_with_obstacles_groups_as_before(int cards, int seed)
    {
        var level = CoverBench.ScatteredLevel(cards, seed);
        var random = new Random(seed);
        var extra = new StringBuilder();
        string[] kinds = { "random_card_ice", "holder_card", "hammer", "random_card_ice", "liana" };
        // Of the 40 objects 16 are random_card_ice, as that kind stands twice among the five, and
        // 8 are of each other kind. The upper bounds of Next are exclusive, so x runs from 80 to
        // 999.
        for (var i = 0; i < 40; i++)
            extra.Append(System.Globalization.CultureInfo.InvariantCulture, $"  <Object image=\"{kinds[i % kinds.Length]}\" center_pos=\"{random.Next(80, 1000)} {random.Next(200, 1500)}\" render_queue=\"{random.Next(1, 30)}\" />\n");
        // The reference is slow on a large layout: the sets of every 20th card are compared.
        AssertSameAsReference(level.Replace("</Level>", extra + "</Level>"), seed, everyNthCard: 20);
    }

    internal static void AssertSameAsReference(string levelText, int seed, int everyNthCard)
    {
        using var host = new AppHost(seed: seed);
        var board = host.EnterLevel(1, 5, levelText);
        host.Until(() => board.m_cardsUnfoldfinished, 20f, "the cards unfolded");
        // On an empty board both searches would return nothing, and the comparisons below would
        // pass without testing anything.
        Assert.NotEmpty(board.m_cards);

        var columns = new List<List<Card>>();
        board.BuildCardsColumns(columns);
        Assert.Equal(Reference.Columns(board), columns);

        foreach (var card in board.m_cards.Where((_, i) => i % everyNthCard == 0))
        foreach (var (down, lockers, up, kind) in Questions)
            Assert.Equal(Reference.Overlapped(board, card, down, lockers, up, kind),
                board.GetCardsListOverlappedCurrentCard(card, down, lockers, up, kind));
    }

    /// <summary>The search as it was: rescans every card for every member until nothing is added.</summary>
    private static class Reference
    {
        private static int S(Meadowglass.Engine.Component c) => c.Owner.SiblingIndex;

        public static List<Card> Overlapped(GameBoard b, Card card, bool skipDown, bool applayLockers, bool skipUp, string? kind)
        {
            // The start card is a member from the outset, so it is not tested against kind; it
            // only seeds the search and is removed before returning.
            var list = new List<Card> { card };
            bool KindOk(Card c) => kind == null || c.m_attachedLocker?.m_name == kind;
            bool added;
            do
            {
                added = false;
                // Count is read again on each turn, so cards added in this pass are searched from
                // in the same pass; the outer loop repeats until a whole pass adds nothing.
                for (var i = 0; i < list.Count; i++)
                {
                    var m = list[i];
                    var sm = S(m);
                    if (applayLockers)
                        foreach (var o in b.m_cardLockers)
                        {
                            if (o.m_attachedCard != null) continue;
                            var so = S(o);
                            // Drawing order is compared step by step with the current member, not
                            // with the start card: with skipDown a free obstacle must not lie
                            // below m, and a card reached through it must not lie below the
                            // obstacle.
                            if ((skipDown && so < sm) || (skipUp && so > sm)) continue;
                            if (!o.IsIntersect(m)) continue;
                            foreach (var c in b.m_cards)
                            {
                                if (!KindOk(c) || (skipDown && S(c) < so) || (skipUp && S(c) > so)) continue;
                                if (o.IsIntersect(c) && !list.Contains(c)) { list.Add(c); added = true; }
                            }
                        }
                    foreach (var c in b.m_cards)
                    {
                        if (ReferenceEquals(c, m) || !KindOk(c)) continue;
                        if ((skipDown && S(c) < sm) || (skipUp && S(c) > sm)) continue;
                        if (c.IsCardsIntersect(m) && !list.Contains(c)) { list.Add(c); added = true; }
                    }
                }
            } while (added);
            list.Remove(card);
            return list;
        }

        public static List<List<Card>> Columns(GameBoard b)
        {
            var columns = new List<List<Card>>();
            foreach (var c in b.m_cards)
            {
                // A card already in a column is passed over, so columns come in the list order of
                // their first listed card, while the cards inside each are sorted by drawing
                // order.
                if (columns.Any(col => col.Contains(c))) continue;
                var column = Overlapped(b, c, false, false, false, null);
                column.Add(c);
                columns.Add(column.OrderBy(S).ToList());
            }
            return columns;
        }
    }
}

/// <summary>Every real level groups as before; the levels are split over parts that run side by side.</summary>
public abstract class RealLevelCoverGroupsTests<TPart> where TPart : ITestPart
{
    public static IEnumerable<object[]> RealLevels() => TestParts.Of<TPart>(CoverGroupsTests.RealLevels());

    [Theory]
    [MemberData(nameof(RealLevels))]
    public void A_real_level_groups_as_before(string level)
    {
        var text = File.ReadAllText(Path.Combine(GameTestRuntime.RepoResources, "data", "game_boards", level));
        CoverGroupsTests.AssertSameAsReference(text, seed: 3, everyNthCard: 1);
    }
}

/// <summary>
/// The generic base is abstract and runs no tests by itself: a part's levels are tested only while
/// a sealed class here names that part.
/// </summary>
public sealed class RealLevelCoverGroupsTests1 : RealLevelCoverGroupsTests<TestParts.P1> { }
public sealed class RealLevelCoverGroupsTests2 : RealLevelCoverGroupsTests<TestParts.P2> { }
public sealed class RealLevelCoverGroupsTests3 : RealLevelCoverGroupsTests<TestParts.P3> { }
public sealed class RealLevelCoverGroupsTests4 : RealLevelCoverGroupsTests<TestParts.P4> { }
public sealed class RealLevelCoverGroupsTests5 : RealLevelCoverGroupsTests<TestParts.P5> { }
public sealed class RealLevelCoverGroupsTests6 : RealLevelCoverGroupsTests<TestParts.P6> { }
public sealed class RealLevelCoverGroupsTests7 : RealLevelCoverGroupsTests<TestParts.P7> { }
public sealed class RealLevelCoverGroupsTests8 : RealLevelCoverGroupsTests<TestParts.P8> { }
public sealed class RealLevelCoverGroupsTests9 : RealLevelCoverGroupsTests<TestParts.P9> { }
public sealed class RealLevelCoverGroupsTests10 : RealLevelCoverGroupsTests<TestParts.P10> { }
