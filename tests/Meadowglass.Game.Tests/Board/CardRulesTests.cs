using System.Globalization;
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
    public void Adjacency_follows_the_rank_cycle_and_the_wild_cards(string r1, string r2, string s1, string s2, bool fits)
    {
        Assert.Equal(fits, CommonFunctions.IsNearCardsNames(r1, r2, s1, s2));
        Assert.Equal(fits, CommonFunctions.IsNearCardsNames(r2, r1, s2, s1));
    }

    [Theory]
    [InlineData("joker_wild", "joker", "wild")]
    [InlineData("2_diamonds", "2", "diamonds")]
    [InlineData("mirror_card", "mirror", "card")]
    [InlineData("a_b_c", "a_b", "c")]
    [InlineData("nosplit", "nosplit", "nosplit")]
    public void A_card_id_splits_at_its_last_underscore(string id, string rank, string suit)
    {
        Assert.Equal(rank, CommonFunctions.GetCardNameByNameAndSuit(id));
        Assert.Equal(suit, CommonFunctions.GetCardSuitByNameAndSuit(id));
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

    [Theory]
    [InlineData(1, "king", "ace")]
    [InlineData(1, "ace", "2")]
    [InlineData(-1, "2", "ace")]
    [InlineData(0, "ace", "king")]
    [InlineData(1, "10", "jack")]
    [InlineData(1, "joker", "joker")]
    public void Steps_walk_the_cycle(int direction, string rank, string next) =>
        Assert.Equal(next, CommonFunctions.GetUpDownCardLockerNextCardName(direction, rank));

    [Theory]
    [InlineData("queen", "king")]
    [InlineData("ace", "2")]
    [InlineData("wild", "2")]
    public void The_forced_near_card_is_one_step_up(string rank, string near) =>
        Assert.Equal(near, CommonFunctions.GetForceNearCard(rank));

    [Theory]
    [InlineData("wild", false, false)]
    [InlineData("", false, true)]
    [InlineData("hearts", true, false)]
    [InlineData("spades", false, true)]
    public void Suit_colours(string suit, bool red, bool black)
    {
        Assert.Equal(red, CommonFunctions.IsRedSuit(suit));
        Assert.Equal(black, CommonFunctions.IsBlackSuit(suit));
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
}
