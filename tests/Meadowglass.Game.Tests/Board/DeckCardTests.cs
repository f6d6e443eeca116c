/*
 * Checks how SetCardImageColor moves a stock card's grey level, at once or by a tween of about
 * half a second. StockCard builds the board and hands back its first stock card at level 1; the
 * tests then step the fixture's clock and look at the red channel shown, the stored target or the
 * running tween. The caller owns the fixture and disposes it.
 */
namespace Meadowglass.Game.Tests.Board;

public class DeckCardTests
{
    private static (BoardFixture F, DeckCard Card) StockCard()
    {
        var f = new BoardFixture();
        f.AddCard("king_hearts", 0, 300);
        f.AddDeck("2_clubs", "9_spades", "5_spades");
        var card = f.Deck.m_deckCardObjects[0].GetComponent<DeckCard>()!;
        card.SetCardImageColor(1f, false);
        return (f, card);
    }

    private static float Shown(DeckCard c) => c.m_cardImage!.Color.R;

    [Fact]
    public void The_same_level_again_starts_no_tween_and_leaves_a_running_one_alone()
    {
        var (f, card) = StockCard();
        using var _ = f;
        card.SetCardImageColor(1f, true);
        // StockCard left the level at 1, so a smooth request for 1 has no distance to cover.
        Assert.Null(card.m_changeCardColorTween);

        card.SetCardImageColor(0.5f, true);
        var running = card.m_changeCardColorTween;
        Assert.NotNull(running);
        f.StepSeconds(0.25f);
        card.SetCardImageColor(0.5f, true);
        Assert.Equal(running, card.m_changeCardColorTween);
        // The steps add up to 0.55 s, enough for the first tween. Had the repeated request
        // restarted it, only 0.3 s would have run and the tween would still be there.
        f.StepSeconds(0.3f);
        Assert.Null(card.m_changeCardColorTween);
        Assert.Equal(0.5f, Shown(card), 3);
    }

    [Fact]
    public void A_new_level_during_a_tween_cancels_it_and_starts_from_the_previous_target()
    {
        var (f, card) = StockCard();
        using var _ = f;
        card.SetCardImageColor(0f, true);
        f.StepSeconds(0.25f); // about half way: the screen shows about 0.5
        Assert.InRange(Shown(card), 0.3f, 0.7f);
        card.SetCardImageColor(0.6f, true);
        // One frame covers little of the way from 0 to 0.6, so the bound of 0.1 tells a start at 0
        // from one at about 0.5.
        f.Step();
        // Taking over from the stored target 0 and not from the colour on screen.
        Assert.InRange(Shown(card), 0f, 0.1f);
        f.StepSeconds(0.6f);
        Assert.Equal(0.6f, Shown(card), 3);
        Assert.Equal(0.6f, card.m_cardImageColor);
    }

    // A stock card that lost its face image still keeps its grey level, at once or by its tween.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stock_card_without_its_face_image_keeps_its_level(bool smooth)
    {
        var (f, card) = StockCard();
        using var _ = f;
        card.m_cardImage = null;
        card.SetCardImageColor(0.4f, smooth);
        f.StepSeconds(0.6f);
        Assert.Equal(0.4f, card.m_cardImageColor);
        Assert.Null(card.m_changeCardColorTween);
        Assert.False(f.Rt.LogContains("callback failed"));
    }

    [Fact]
    public void Without_smooth_the_level_shows_at_once_and_a_running_tween_stops()
    {
        var (f, card) = StockCard();
        using var _ = f;
        card.SetCardImageColor(0f, true);
        f.StepSeconds(0.1f);
        card.SetCardImageColor(0.7f, false);
        Assert.Null(card.m_changeCardColorTween);
        // Waits past the cancelled tween's end; if it still ran, it would pull the colour from 0.7
        // towards 0.
        f.StepSeconds(0.5f);
        Assert.Equal(0.7f, Shown(card), 3);
    }
}
