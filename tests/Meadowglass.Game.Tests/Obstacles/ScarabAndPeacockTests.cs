using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>The scarab's flight to its lava column and the idle variants of the scarab and the peacock.</summary>
public class ScarabAndPeacockTests
{
    private sealed class ScarabScene : IDisposable
    {
        public readonly BoardFixture F = new();
        public readonly CardsLocker Scarab;
        public readonly Card Lava;
        public readonly CanvasGroup Group;
        public readonly ParticleSystem Dust;

        /// <summary>The scarab at (0, -200) facing up, its one-card lava column at (<paramref name="x"/>, <paramref name="y"/>).</summary>
        public ScarabScene(float x, float y)
        {
            Lava = F.AddCard("5_clubs", x, y, open: false);
            F.AddLocker(LavaCard.Name, x, y, Lava);
            Scarab = F.AddLocker(ScarabLavaCardRemover.Name, 0, -200);
            Group = Scarab.Owner.AddComponent<CanvasGroup>();
            Dust = KindTestParts.Particles(Scarab.Owner, "dust");
            _clock = new FixtureClock(F);
        }

        private readonly FixtureClock _clock;

        public void At(float seconds) => _clock.At(seconds);

        public void Dispose() => F.Dispose();
    }

    // Facing a column 840.00006 above: it flies 1 s after a 0.9 s wait (a = 1.9). At speed 2: it stops flying at
    // 0.95 s, fades from 2.45 s, its dust stops at 2.7 s (what is left lives 0.5 s), it is hidden at 2.95 s, and
    // the lava goes around 3.9 s (each card within 0.6 s of it, its lava off 0.4 s earlier; not shortened here).
    [Fact]
    public void A_scarab_facing_its_column_at_840_units_flies_a_second_and_fades_three_seconds_after_it_stops()
    {
        using var s = new ScarabScene(0f, -200f + ScarabLavaCardRemover.FlyRate);
        Globals.gGamePlaySpeedMult = 2f;
        s.Scarab.StartLockerDeleteEffect(0f, 0f, "");
        s.At(0.93f);
        Assert.DoesNotContain("stop_fly", s.Scarab.m_firedTriggers);
        s.At(0.97f);
        Assert.Contains("stop_fly", s.Scarab.m_firedTriggers);
        s.At(1.37f);
        Assert.True(s.Scarab.Owner.LocalPosition.Y < ScarabLavaCardRemover.FlyRate - 201f); // the wait is not shortened
        s.At(1.42f);
        Assert.Equal(ScarabLavaCardRemover.FlyRate - 200f, s.Scarab.Owner.LocalPosition.Y, 0);
        s.At(2.42f);
        Assert.Equal(1f, s.Group.Alpha);
        Assert.NotNull(s.Lava.m_attachedLocker); // well before 3.9 - 0.6 - 0.4
        s.At(2.48f);
        Assert.True(s.Group.Alpha < 1f);
        s.At(2.67f);
        Assert.True(s.Dust.IsEmitting);
        s.At(2.73f);
        Assert.False(s.Dust.IsEmitting);
        Assert.True(s.Dust.IsEffectAlive());
        s.At(2.92f);
        Assert.True(s.Scarab.Owner.ActiveSelf);
        s.At(2.98f);
        Assert.False(s.Scarab.Owner.ActiveSelf);
    }

    // A column to its right: a quarter turn of 90 / 252 s, 420 units in 0.5 s after the 0.9 s wait; it stops flying
    // at (turn / 1.3 + 1.4) / speed.
    [Fact]
    public void A_scarab_stops_flying_a_little_after_landing_by_its_turn_time()
    {
        using var s = new ScarabScene(420f, -200f);
        Globals.gGamePlaySpeedMult = 2f;
        s.Scarab.StartLockerDeleteEffect(0f, 0f, "");
        var stop = (90f / 252f / 1.3f + 1.4f) / 2f;
        s.At(stop - 0.03f);
        Assert.DoesNotContain("stop_fly", s.Scarab.m_firedTriggers);
        Assert.Equal(-90f, s.Scarab.Owner.LocalAngle, 0);
        s.At(stop + 0.03f);
        Assert.Contains("stop_fly", s.Scarab.m_firedTriggers);
    }

    [Fact]
    public void A_scarab_off_the_line_of_its_column_turns_towards_it()
    {
        var flight = ScarabLavaCardRemover.Flight(new(100f, -200f, 0f), new(0f, 0f, 0f));
        Assert.Equal(26.565f, flight.Angle, 2); // up and to the left
        Assert.Equal(MathF.Sqrt(100f * 100f + 200f * 200f) / ScarabLavaCardRemover.FlyRate, flight.FlyTime, 4);
    }

    // Draws from [0, 100) replayed from their seeds: below 51 the second idle of each.
    private static int SeedFor(int draw) => Enumerable.Range(0, 3000).First(seed => new RandomSource(seed).Range(0, 100) == draw);

    [Theory]
    [InlineData(ScarabLavaCardRemover.Name, false, 50, "stay_1")]
    [InlineData(ScarabLavaCardRemover.Name, false, 51, "stay")]
    [InlineData(Peacock.Name, false, 0, "stay_1")]
    [InlineData(Peacock.Name, false, 50, "stay_1")]
    [InlineData(Peacock.Name, false, 51, "stay")]
    [InlineData(Peacock.Name, true, 50, "stay_opened_1")]
    [InlineData(Peacock.Name, true, 51, "stay_opened")]
    [InlineData(Peacock.Name, true, 99, "stay_opened")]
    public void An_idle_end_picks_the_second_idle_on_a_draw_below_51(string kind, bool uncovered, int draw, string idle)
    {
        using var f = new BoardFixture();
        var locker = f.AddLocker(kind, 0, 0);
        locker.m_wasFirstTimeUpper = uncovered;
        Rng.Seed(SeedFor(draw));
        locker.CardsLockerStayAnimFinished();
        Assert.Equal(new[] { idle }, locker.m_firedTriggers);
    }

    [Fact]
    public void A_peacock_lies_low_at_once_without_fading_and_stands_up_after_0_8_seconds()
    {
        using var f = new BoardFixture();
        var peacock = f.AddLocker(Peacock.Name, 0, 0);
        var group = peacock.Owner.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        peacock.AllCardsEndFlyOnStartBoard("", 0f);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(new[] { "stay_hided_small_collider" }, peacock.m_firedTriggers);
        f.StepSeconds(0.75f);
        Assert.Single(peacock.m_firedTriggers);
        f.StepSeconds(0.1f);
        Assert.Equal(new[] { "stay_hided_small_collider", "appearing" }, peacock.m_firedTriggers);
    }
}
