using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>Lava leaving a column's card: its stones fly to the scarab, its glow dies down, then the lava goes.</summary>
public class LavaColumnTests
{
    // At play speed 2 with the scarab's delay 2: the stones fly at (1 + r) / 2 s, r within ±0.6, the particles stop
    // 0.1 / 2 s after them and the lava leaves the card 0.6 / 2 s after them. A scarab already gone takes no stones.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_column_cards_lava_sends_its_stones_then_dies_down_then_leaves_by_the_play_speed(bool scarabThere)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0f, 0f, open: false);
        var lava = f.AddLockerFromTemplate("prefabs/cards/lava_card", 0f, 0f, card);
        var glow = KindTestParts.Particles(lava.Owner, "glow");
        var scarab = new SceneObject("scarab", f.Layer);
        f.AddDeck("2_hearts", "9_spades");
        Globals.gGamePlaySpeedMult = 2f;
        if (!scarabThere) SceneObject.Destroy(scarab);
        var animator = lava.Owner.GetComponent<Animator>()!;

        f.Board.RemoveLavaFromCards(new List<Card> { card }, 2f, default, scarab);
        Assert.True(card.m_removeLockerProcessStarted);

        float? stones = null, stopped = null, leaving = null;
        bool? glowingAtStop = null;
        var t = 0f;
        while (t < 1.5f)
        {
            f.Step();
            t += BoardFixture.Dt;
            stones ??= animator.Enabled ? null : t;
            stopped ??= glow.IsEmitting ? null : t;
            glowingAtStop ??= stopped == null ? null : glow.IsEffectAlive(); // what is in the air dies down over its second
            leaving ??= card.m_forceNotUpperCardTimeLeft > 0f ? t : null;
        }
        Assert.InRange(leaving!.Value, 0.5f, 1.1f + 2 * BoardFixture.Dt);
        Assert.InRange(stopped!.Value - leaving.Value, -0.25f - 2 * BoardFixture.Dt, -0.25f + 2 * BoardFixture.Dt);
        Assert.True(glowingAtStop);
        if (scarabThere) Assert.InRange(stones!.Value - leaving.Value, -0.3f - 2 * BoardFixture.Dt, -0.3f + 2 * BoardFixture.Dt);
        else Assert.Null(stones);
    }

    // The uncovered cards open by their animation (one held closed only through the level's first opening too) 0.5 / speed s
    // after a column card's lava leaves it, and once more (d + 0.5) / speed s after the call, which is all that runs for a
    // column of no card; the uncovered obstacles are looked at with them. At play speed 2 with d = 2.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_uncovered_cards_open_half_a_second_after_each_lava_leaves_and_once_after_the_column(bool withCard)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0f, 0f, open: false);
        f.AddLockerFromTemplate("prefabs/cards/lava_card", 0f, 0f, card);
        var waiting = f.AddCard("9_hearts", 600f, 0f, open: false);
        waiting.m_forceClosedOnStartBoard = true;
        var crystal = f.AddLocker(Crystal.Name, -600f, 600f);
        var scarab = new SceneObject("scarab", f.Layer);
        f.AddDeck("2_hearts", "9_spades");
        Globals.gGamePlaySpeedMult = 2f;

        f.Board.RemoveLavaFromCards(withCard ? new List<Card> { card } : new List<Card>(), 2f, default, scarab);
        float? leaving = null, opened = null, looked = null;
        var t = 0f;
        while (t < 1.5f)
        {
            f.Step();
            t += BoardFixture.Dt;
            leaving ??= card.m_forceNotUpperCardTimeLeft > 0f ? t : null;
            if (opened == null && (waiting.m_inOpenProccess || waiting.m_opened))
            {
                opened = t;
                Assert.False(waiting.m_opened);
            }
            looked ??= crystal.m_wasFirstTimeUpper ? t : null;
        }
        var expected = 1.25f;
        if (withCard)
        {
            // This seed's jitter brings the card's own pass before the last one.
            Assert.True(leaving!.Value + 0.25f < 1.2f, $"the lava left at {leaving}");
            expected = leaving.Value + 0.25f;
        }
        else Assert.Null(leaving);
        Assert.InRange(opened!.Value, expected - BoardFixture.Dt, expected + 2 * BoardFixture.Dt);
        Assert.Equal(opened, looked);
    }

    // With every lava card already being cleared there is no next column, and the caller is told; a column card that
    // carries no lava is a fault of the caller too, and the card is still cleared.
    [Fact]
    public void No_lava_left_for_a_column_and_a_column_card_without_lava_are_faults_of_the_caller()
    {
        using var f = new BoardFixture();
        var clearing = f.AddCard("5_clubs", 0f, 0f, open: false);
        f.AddLocker(LavaCard.Name, 0f, 0f, clearing);
        clearing.m_removeLockerProcessStarted = true;
        var plain = f.AddCard("6_clubs", 600f, 0f, open: false);
        f.AddDeck("2_hearts", "9_spades");

        Assert.Empty(f.Board.GetLavaCardColumn(out var centre));
        Assert.Equal(Vector3.Zero, centre);
        Assert.True(f.Rt.LogContains("Assertion failed in GetLavaCardColumn ("));

        f.Board.RemoveLavaFromCards(new List<Card> { plain }, 1f, default, new SceneObject("scarab", f.Layer));
        Assert.True(plain.m_removeLockerProcessStarted);
        Assert.True(f.Rt.LogContains("Assertion failed in RemoveLavaFromCards ("));
    }

    // The next column grows from the first lava card not yet being cleared, through touching cards above and below it and
    // free obstacles, and keeps only the lava cards; its centre is their mean place.
    [Fact]
    public void A_lava_column_grows_from_the_first_lava_card_not_being_cleared_and_keeps_only_lava_cards()
    {
        using var f = new BoardFixture();
        Card Lava(float x, float y)
        {
            var c = f.AddCard("5_clubs", x, y, open: false);
            f.AddLocker(LavaCard.Name, x, y, c);
            return c;
        }
        var clearing = Lava(-600f, 0f);
        clearing.m_removeLockerProcessStarted = true;
        var seed = Lava(0f, 0f);
        var above = Lava(0f, 150f);
        f.AddCard("6_clubs", 100f, 0f);
        f.AddLocker(Crystal.Name, 0f, 325f, size: new Vector2(150f, 200f));
        var beyond = Lava(0f, 500f);
        Lava(600f, -400f);
        f.AddDeck("2_hearts", "9_spades");
        // Drawn under the seed: the column takes cards below it as well as above.
        above.Owner.SetAsFirstSibling();
        f.Step();

        var column = f.Board.GetLavaCardColumn(out var centre);

        Assert.Equal(new[] { seed, above, beyond }.ToHashSet(), column.ToHashSet());
        Assert.Equal(3, column.Count);
        Assert.Equal(new Vector3(0f, 650f / 3f, 0f), centre);
    }
}
