using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Board;

/// <summary>What a bomb's blast and a rocket's sweep do to the cards they take, on a hand-placed layout.</summary>
public sealed class BoosterBlastTests
{
    private const float RocketSpeed = 960f;

    /// <summary>The rocket's sweep up the column of <paramref name="x"/> (world), with time for it to pass the screen.</summary>
    private static void Sweep(BoardFixture f, float x, float seconds = 3f)
    {
        var low = new Vector3(x, 200f - Globals.gGameHeight / 2f, 0f);
        f.Board.MakeRocketCardAction(low, new Vector3(x, Globals.gGameHeight / 2f + 200f, 0f), RocketSpeed);
        if (seconds > 0f) f.StepSeconds(seconds);
    }

    private static void Fire(BoardFixture f, string by, Card at)
    {
        if (by == "bomb")
        {
            f.Board.MakeBombCardAction(at.Owner.Position);
            f.StepSeconds(3f);
        }
        else Sweep(f, at.Owner.Position.X);
    }

    // The taken card is drawn above everything, takes no more taps, and hits the uncovered cards tree, as a played
    // card does; the fog's lighthouse looks for its next fog two frames on, unless a turn is already pending.
    [Theory]
    [InlineData("bomb", false, 0, 0)]
    [InlineData("bomb", true, -1, 2)]
    [InlineData("bomb", true, 0, 2)]
    [InlineData("bomb", true, 1, 1)]
    [InlineData("rocket", false, 0, 0)]
    [InlineData("rocket", true, 0, 2)]
    [InlineData("rocket", true, 1, 1)]
    public void A_taken_card_goes_over_all_stops_taking_taps_and_hits_a_cards_tree(string by, bool fog, int pending, int after)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0f, 0f);
        if (fog)
        {
            var lighthouse = f.AddLockerFromTemplate("prefabs/cards/lighthouse", -700f, 700f);
            lighthouse.m_cardLockerTarget = f.AddLockerFromTemplate("prefabs/cards/lighthouse_fog", 0f, 0f, card);
        }
        f.AddCard("9_hearts", 600f, 600f);
        var tree = f.AddLockerFromTemplate("prefabs/cards/cards_tree", -600f, -500f);
        var health = tree.m_health;
        f.Board.SetCardsOrderInLayerFromSybling();
        f.Board.m_needUpdatesToChangeLighthouseTarget = pending;
        f.Step();

        Fire(f, by, card);
        Assert.DoesNotContain(card, f.Board.m_cards);
        int Drawn(SceneObject o) => o.GetComponent<Canvas>()!.SortingOrder;
        Assert.All(f.Board.m_cards.Select(c => c.Owner).Append(tree.Owner), o =>
        {
            Assert.True(card.Owner.SiblingIndex > o.SiblingIndex, o.Name);
            Assert.True(Drawn(card.Owner) > Drawn(o), o.Name);
        });
        Assert.False(card.m_boxCollider!.Enabled);
        Assert.Equal(health - 1, tree.m_health);
        Assert.Equal(1, f.Board.m_aciveComboLenght);
        Assert.Equal(after, f.Board.m_needUpdatesToChangeLighthouseTarget);
    }
}
