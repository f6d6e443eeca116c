using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>The two portions of a spices card: what each waste card onto it plays, and what an undo gives back.</summary>
public class SpicesCardTests
{
    private static (BoardFixture F, Card Card, CardsLocker Spices) Spices(int health, string param)
    {
        var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0, 0);
        var spices = f.AddLockerFromTemplate(GameBoard.ObstacleTemplatesFolder + SpicesCard.Name, 0, 0, card);
        spices.m_health = health;
        spices.m_additionalLockerParam = param;
        return (f, card, spices);
    }

    /// <summary>
    /// The flown copy plays the kind's "_remove_anim", with "_1" on the last portion; the spices play "spices_remove_1" on
    /// the first portion and "spices_remove_2" on the last ("_up_part" for the upper half a fruit basket spilled), which
    /// takes them off their card a second after the landing.
    /// </summary>
    [Theory]
    [InlineData(2, "", "spices_card_remove_anim", "spices_remove_1", null)]
    [InlineData(2, SpicesCard.UpPart, "spices_card_remove_anim", "spices_remove_1", null)]
    [InlineData(1, "", "spices_card_remove_anim_1", "spices_remove_2", 1f)]
    [InlineData(1, SpicesCard.UpPart, "spices_card_remove_anim_1", "spices_remove_2_up_part", 1f)]
    public void A_waste_card_onto_the_spices_takes_one_portion(int health, string param, string copyAnim, string trigger, float? offAfter)
    {
        var (f, card, spices) = Spices(health, param);
        using var _ = f;
        var kind = spices.Kind!.Behaviour;
        Assert.Equal(copyAnim, kind.WasteCardAnim(spices));
        Assert.Equal(offAfter, kind.WasteCardLanded(f.Deck, card, spices));
        Assert.Equal(trigger, spices.m_firedTriggers.Last());
        Assert.Equal(health - 1, spices.m_health);
    }

    [Fact]
    public void An_undo_onto_spices_that_were_taken_lays_them_on_their_card_again_with_one_portion()
    {
        var (f, card, spices) = Spices(0, SpicesCard.UpPart);
        using var _ = f;
        f.AddDeck("8_clubs");
        f.Board.RemoveLockerFromCard(card);
        f.StepSeconds(2.1f);
        Assert.False(spices.Owner.ActiveSelf);
        f.Board.m_cardLockers.Remove(spices);
        spices.DisablePhisicsForRaycast();

        spices.Kind!.Behaviour.UndoWasteCard(f.Board, spices, card);
        Assert.Equal(1, spices.m_health);
        Assert.Equal("stay_health_1", spices.m_firedTriggers.Last());
        Assert.True(spices.Owner.ActiveSelf);
        Assert.All(spices.m_boxColliders, c => Assert.True(c.Enabled));
        Assert.Same(spices, card.m_attachedLocker);
        Assert.Single(f.Board.m_cardLockers, l => l == spices);
        Assert.Equal(card.Owner.SiblingIndex + 1, spices.Owner.SiblingIndex);
        Assert.Equal("", spices.m_additionalLockerParam);
        f.StepSeconds(0.55f);
        Assert.Equal(1f, spices.Owner.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Theory]
    [InlineData(1, 2, 0)]
    // A third portion cannot be: a soft assertion, and two.
    [InlineData(2, 2, 1)]
    public void An_undo_onto_spices_still_on_their_card_gives_a_portion_back_up_to_two(int health, int after, int assertions)
    {
        var (f, card, spices) = Spices(health, SpicesCard.UpPart);
        using var _ = f;
        spices.Kind!.Behaviour.UndoWasteCard(f.Board, spices, card);
        Assert.Equal(after, spices.m_health);
        Assert.Equal("stay_health_" + after, spices.m_firedTriggers.Last());
        Assert.Equal(assertions, f.Rt.AssertionCount);
        // Still bound and listed once, and still the upper half.
        Assert.Same(spices, card.m_attachedLocker);
        Assert.Single(f.Board.m_cardLockers, l => l == spices);
        Assert.Equal(SpicesCard.UpPart, spices.m_additionalLockerParam);
    }
}
