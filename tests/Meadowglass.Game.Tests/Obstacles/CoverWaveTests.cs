using System.Numerics;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>The stone hammer's and the snow remover's wave: card by card by distance, then the uncovered cards open.</summary>
public class CoverWaveTests
{
    /// <summary>
    /// At play speed 2 on a layer of scale 0.5, cards 1000, 2000 and 3000 units from the point. A stone wave reaches a card
    /// (r + d / (0.5 × 2000)) / 2 s after the call, a snow wave r + d / (0.5 × 1000) s, r being 0 to 0.1 s.
    /// A card turning over at the call, and one taken before the wave reaches it, get nothing.
    /// </summary>
    [Theory]
    [InlineData(true, "remove_stone", 0.5f, 1f, 1.5f)]
    [InlineData(false, "remove_snow", 2f, 4f, 6f)]
    public void The_wave_reaches_each_card_by_its_distance_but_one_turning_over_or_taken(bool stone, string state, float first, float second, float third)
    {
        using var f = new BoardFixture();
        f.Board.m_cardsLayerScale = 0.5f;
        var cards = new[] { f.AddCard("5_clubs", 1000f, 0f), f.AddCard("6_clubs", 0f, -2000f), f.AddCard("7_clubs", -1800f, 2400f) };
        var turning = f.AddCard("8_clubs", 0f, 2000f, open: false);
        var taken = f.AddCard("9_clubs", 2000f, 0f);
        f.AddDeck("2_hearts", "9_spades");
        f.Step();
        Globals.gGamePlaySpeedMult = 2f;
        turning.Open(true, 0f);

        if (stone) f.Board.RemoveStoneFromCards(Vector3.Zero);
        else f.Board.RemoveSnowFromCards(Vector3.Zero);
        f.Board.m_cards.Remove(taken);

        var reached = new float?[cards.Length];
        var t = 0f;
        while (t < third + 0.5f)
        {
            f.Step();
            t += BoardFixture.Dt;
            for (var i = 0; i < cards.Length; i++)
                reached[i] ??= cards[i].m_animator!.CurrentStateName == state ? t : null;
            Assert.NotEqual(state, turning.m_animator!.CurrentStateName);
            Assert.NotEqual(state, taken.m_animator!.CurrentStateName);
        }
        Assert.True(turning.m_opened);
        var expected = new[] { first, second, third };
        for (var i = 0; i < cards.Length; i++)
            Assert.InRange(reached[i]!.Value, expected[i], expected[i] + (stone ? 0.05f : 0.1f) + 2 * BoardFixture.Dt);
    }

    // 2.2 / speed s after the call the uncovered closed cards turn over by their animation, whatever the wave, also one
    // held closed only through the level's first opening; the uncovered obstacles are looked at too.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_uncovered_cards_turn_over_2_2_seconds_by_the_play_speed_after_the_wave_starts(bool stone)
    {
        using var f = new BoardFixture();
        var closed = f.AddCard("5_clubs", 0f, 0f, open: false);
        closed.m_forceClosedOnStartBoard = true;
        var crystal = f.AddLocker(Crystal.Name, 600f, 600f);
        f.AddDeck("2_hearts", "9_spades");
        f.Step();
        Globals.gGamePlaySpeedMult = 2f;
        if (stone) f.Board.RemoveStoneFromCards(new Vector3(5000f, 0f, 0f));
        else f.Board.RemoveSnowFromCards(new Vector3(5000f, 0f, 0f));
        Assert.Equal(10f, f.Board.m_needWaitMakeTestTurnTime);
        var clock = new FixtureClock(f);
        clock.At(1.08f);
        Assert.False(closed.m_inOpenProccess || closed.m_opened);
        Assert.False(crystal.m_wasFirstTimeUpper);
        clock.At(1.12f);
        Assert.True(closed.m_inOpenProccess && !closed.m_opened);
        Assert.True(crystal.m_wasFirstTimeUpper);
    }

    // The stone hammer's wave starts with "start_delete_stone" and throbs the background to 1.02 over 0.05 s and back over
    // 0.05 s; the snow wave does neither.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_stone_wave_rings_and_throbs_the_background(bool stone)
    {
        using var f = new BoardFixture();
        f.AddCard("5_clubs", 0f, 0f);
        f.AddDeck("2_hearts", "9_spades");
        KindTestParts.Sounds(f);
        var log = new SoundLog(f.Rt.Runtime);
        var back = new Meadowglass.Engine.SceneObject("back");
        f.Board.m_mapBackObj = back;
        if (stone) f.Board.RemoveStoneFromCards(Vector3.Zero);
        else f.Board.RemoveSnowFromCards(Vector3.Zero);
        log.Frame(0f);
        Assert.Equal(stone ? "start_delete_stone@0" : "", log.Heard("start_delete"));
        var clock = new FixtureClock(f);
        var peak = stone ? new Vector3(1.02f, 1.02f, 1f) : Vector3.One;
        clock.At(0.05f);
        Assert.Equal(peak, back.LocalScale);
        clock.At(0.1f);
        Assert.Equal(Vector3.One, back.LocalScale);
    }
}
