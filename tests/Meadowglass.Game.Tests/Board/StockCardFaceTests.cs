using Meadowglass.Engine.Resources;

namespace Meadowglass.Game.Tests.Board;

/// <summary>The faces the stock's cards and the special cards take by id.</summary>
public sealed class StockCardFaceTests
{
    // The wild joker, the bomb card and the rocket card have no face of their own in the card set: they
    // show the joker, bomb and rocket pictures.
    [Theory]
    [InlineData("joker_wild", "joker")]
    [InlineData("bomb_card", "bomb")]
    [InlineData("rocket_card", "rocket")]
    public void A_special_card_without_a_face_of_its_own_shows_its_pictures_face(string id, string picture)
    {
        using var f = new BoardFixture();
        var face = f.Rt.App.GetCarImageByNameAndSuit(id);
        Assert.NotNull(face);
        Assert.Same(f.Rt.App.GetCarImageByNameAndSuit(picture), face);
    }

    // An id with no face and no picture to stand in gives no face, told by a soft assertion; a face found,
    // directly or through its picture, tells nothing.
    [Theory]
    [InlineData("5_hearts", true)]
    [InlineData("joker_wild", true)]
    [InlineData("11_hearts", false)]
    [InlineData("mirror_card", false)]
    public void An_id_without_a_face_gives_none_and_a_soft_assertion(string id, bool found)
    {
        using var f = new BoardFixture();
        f.Rt.App.GetCarImageByNameAndSuit("5_hearts");
        var asserts = f.Rt.AssertionCount;
        Assert.Equal(found, f.Rt.App.GetCarImageByNameAndSuit(id) != null);
        Assert.Equal(asserts + (found ? 0 : 1), f.Rt.AssertionCount);
    }

    // A stock card turned face down shows the card back, except the wild joker, which stays a joker.
    [Theory]
    [InlineData("joker_wild", "joker_wild")]
    [InlineData("5_hearts", "card_closed")]
    public void A_stock_card_turned_down_shows_the_back_unless_it_is_the_joker(string id, string shown)
    {
        using var f = new BoardFixture();
        f.AddDeck("7_clubs", "9_spades", "4_hearts");
        var card = f.Deck.m_deckCardObjects[0].GetComponent<DeckCard>()!;
        card.m_cardNameAndSuit = id;
        card.ChangeImageToOpened();
        card.ChangeImageToClosed();
        Sprite? expected = f.Rt.App.GetCarImageByNameAndSuit(shown);
        Assert.NotNull(expected);
        Assert.Same(expected, card.m_cardImage!.Sprite);
    }
}
