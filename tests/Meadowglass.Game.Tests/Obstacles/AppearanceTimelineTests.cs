/*
 * Checks how an obstacle behaves over simulated time: when its appearance fires, how it fades in,
 * how its looped sound rises and falls, which idle variant it picks and how a greying is cut
 * short. Each test builds a fresh BoardFixture, puts obstacles on it, calls a method of the
 * obstacle and reads the state it leaves. Time moves when a test calls Step or StepSeconds, and
 * those steps add up, so each later check depends on the ones before it. The sound tests take
 * their fixture from WithSounds, which adds a SoundsManager.
 */
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>The appearance as it plays out: its trigger on time, its opacity, its sparks, its loop's fades and greying.</summary>
public class AppearanceTimelineTests
{
    // kind, health, the trigger and when it fires (0: at once)
    [Theory]
    [InlineData("lighthouse_fog", 1, "appearing", 0f)]
    [InlineData("crab", 2, "appearing", 0.8f)]
    [InlineData("exploding_barrel", 5, "appearing", 1.1f)]
    [InlineData("flower_bee_card", 1, "appearing", 0.5f)]
    public void An_obstacle_fires_its_appearance_trigger_on_time(string kind, int health, string trigger, float at)
    {
        using var f = new BoardFixture();
        var l = f.AddLocker(kind, 0, 0);
        l.m_health = health;
        l.AllCardsEndFlyOnStartBoard("", 0f);
        // A row with 0 must have fired inside the call itself, so no time is stepped. The others
        // are checked on both sides of the due moment: the crab has nothing at 0.75 s and its
        // trigger at 0.85 s.
        if (at > 0f)
        {
            f.StepSeconds(at - 0.05f);
            Assert.DoesNotContain(trigger, l.m_firedTriggers);
            f.StepSeconds(0.1f);
        }
        // Comparing the whole list also rules out a second firing or a different trigger beside
        // the expected one.
        Assert.Equal(new[] { trigger }, l.m_firedTriggers);
    }

    [Fact]
    public void A_late_appearance_does_not_fire_once_the_removal_began()
    {
        using var f = new BoardFixture();
        var l = f.AddLocker("exploding_barrel", 0, 0);
        l.m_health = 5;
        l.AllCardsEndFlyOnStartBoard("", 0f);
        f.StepSeconds(0.5f);
        // The barrel's trigger is due at 1.1 s. The flag goes up at 0.5 s and the next step ends
        // at 1.5 s, so the due moment passes with the removal already marked as begun.
        l.m_lockerDeleteEffectStarted = true;
        f.StepSeconds(1f);
        Assert.DoesNotContain("appearing", l.m_firedTriggers);
    }

    // A kind the table leaves to the default fades in over 0.45 s; the others show at once.
    [Theory]
    [InlineData("hammer", true)]
    [InlineData("holder_card", true)]
    [InlineData("lighthouse_fog", false)]
    [InlineData("bear", false)]
    [InlineData("lighthouse", false)]
    public void An_obstacle_fades_in_over_0_45_s_or_shows_at_once_and_its_sparks_start(string kind, bool fades)
    {
        using var f = new BoardFixture();
        var l = f.AddLocker(kind, 0, 0);
        var group = l.Owner.AddComponent<CanvasGroup>();
        // Starting clear, and with the sparks stopped below, makes sure that a full alpha and a
        // playing system at the end come from the call under test.
        group.Alpha = 0f;
        var sparks = new SceneObject("sparks");
        sparks.SetParent(l.Owner, false);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Stop();
        l.AllCardsEndFlyOnStartBoard("", 0f);
        Assert.True(ps.IsPlaying);
        if (fades)
        {
            Assert.Equal(0f, group.Alpha);
            // At 0.4 s the fade must be well on but short of 1; the next step reaches 0.5 s, past
            // its 0.45 s end.
            f.StepSeconds(0.4f);
            Assert.InRange(group.Alpha, 0.5f, 0.99f);
            f.StepSeconds(0.1f);
        }
        Assert.Equal(1f, group.Alpha);
    }

    // A swamp, candle or spices card comes in within 0.9 s, 0.6 s later when its card is uncovered.
    [Fact]
    public void A_swamp_on_an_uncovered_card_comes_in_0_6_s_later()
    {
        using var f = new BoardFixture();
        // ToList makes the lazy Select add its cards and lockers here, once. Left lazy, they would
        // be added only when the delays are read, after the step, and again on each further pass.
        var open = Enumerable.Range(0, 8).Select(i => f.AddLocker("swamp_card", 0, 0, f.AddCard("5_clubs", 400 * i, 0))).ToList();
        var covered = Enumerable.Range(0, 8).Select(i => f.AddLocker("swamp_card", 0, 0, f.AddCard("6_clubs", 400 * i, 800))).ToList();
        // Each 9_hearts lies 40 units off a 6_clubs in both directions, so it overlaps that card
        // and leaves the row of 5_clubs open.
        for (var i = 0; i < 8; i++) f.AddCard("9_hearts", 400 * i + 40, 840);
        f.Step();
        var late = open.Select(l => l.PlanAppearance("", 0f).Delay).ToList();
        var early = covered.Select(l => l.PlanAppearance("", 0f).Delay).ToList();
        Assert.All(late, d => Assert.InRange(d, 0.6f, 1.5f));
        Assert.All(early, d => Assert.InRange(d, 0f, 0.9f));
        // The two ranges overlap between 0.6 and 0.9 s, so the range checks alone would pass if
        // covered cards were delayed too. One delay under 0.6 s among the eight shows that they
        // are not.
        Assert.Contains(early, d => d < 0.6f);
    }

    /// <summary>
    /// Builds a fixture whose scene also has a SoundsManager with four audio sources on the same
    /// object, and steps once so that both are running. The caller owns the fixture and must
    /// dispose it, which the tests do with a discard-named using.
    /// </summary>
    private static (BoardFixture, SoundsManager) WithSounds()
    {
        var f = new BoardFixture();
        var o = new SceneObject("sounds");
        for (var i = 0; i < 4; i++) o.AddComponent<Meadowglass.Engine.Audio.AudioSource>();
        var sounds = o.AddComponent<SoundsManager>();
        f.Step();
        return (f, sounds);
    }

    [Fact]
    public void A_loop_starts_looped_and_silent_rises_over_1_s_and_fades_out_over_1_s_when_it_stops()
    {
        var (f, sounds) = WithSounds();
        using var _ = f;
        var waterfall = f.AddLocker("waterfall_card_locker", 0, 0);
        Assert.Equal("", waterfall.m_lockerLoopedSoundName);
        waterfall.CardsUnfoldingOnStartFinished();
        // Keep the source in a local: stopping the loop clears the obstacle's field at once, while
        // the source itself plays on through its fade.
        var source = waterfall.m_lockerLoopedEffect!;
        var full = f.Rt.User.SoundsVolume;
        Assert.True(source.Loop);
        Assert.Equal("waterfall", waterfall.m_lockerLoopedSoundName);
        f.Step();
        // One step into the 1 s rise the volume may be at most a tenth of the user's setting,
        // which a loop starting at full volume would fail.
        Assert.InRange(source.Volume, 0f, 0.1f * full);
        f.StepSeconds(1.05f);
        Assert.Equal(full, source.Volume, 3);
        waterfall.StopLockerLoopedSound();
        Assert.Null(waterfall.m_lockerLoopedEffect);
        f.StepSeconds(0.5f);
        Assert.True(source.IsPlaying);
        // Halfway through the fade the volume should be near half; at 1.05 s the source must have
        // stopped, not just be silent.
        Assert.InRange(source.Volume, 0.3f * full, 0.7f * full);
        f.StepSeconds(0.55f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_geyser_changing_its_loop_fades_the_old_one_out()
    {
        var (f, sounds) = WithSounds();
        using var _ = f;
        var geyser = f.AddLocker("geyser", 0, 0);
        geyser.m_health = 3;
        geyser.CardsUnfoldingOnStartFinished();
        var loud = geyser.m_lockerLoopedEffect!;
        f.StepSeconds(1.1f);
        // The health goes from 3 to 2 before Damage is called, so Damage already sees the new
        // value when it changes the loop.
        geyser.m_health--;
        geyser.Damage();
        // The new loop needs a source of its own, because the old one is still fading out on the
        // first.
        Assert.NotSame(loud, geyser.m_lockerLoopedEffect);
        f.StepSeconds(1.1f);
        Assert.False(loud.IsPlaying);
        Assert.True(geyser.m_lockerLoopedEffect!.IsPlaying);
    }

    // A bear's first idle end, its draw replayed from the seed: stay_1 below 20, stay_2 below 40, stay_3 below 60,
    // stay_4 below 80, and nothing from 80 on.
    [Theory]
    [InlineData(0, "stay_1")]
    [InlineData(19, "stay_1")]
    [InlineData(20, "stay_2")]
    [InlineData(39, "stay_2")]
    [InlineData(40, "stay_3")]
    [InlineData(59, "stay_3")]
    [InlineData(60, "stay_4")]
    [InlineData(79, "stay_4")]
    [InlineData(80, null)]
    [InlineData(99, null)]
    public void A_bears_first_idle_variant_follows_its_draw(int draw, string? trigger)
    {
        using var f = new BoardFixture();
        var bear = f.AddLocker("bear", 0, 0);
        // Finds the first seed below 5000 whose opening Range(0, 100) gives the wanted number,
        // then seeds the shared generator with it. This holds only while the idle choice is the
        // first draw after seeding; another draw before it would shift every row.
        Rng.Seed(Enumerable.Range(0, 5000).First(s => new RandomSource(s).Range(0, 100) == draw));
        bear.CardsLockerStayAnimFinished();
        Assert.Equal(trigger == null ? [] : new[] { trigger }, bear.m_firedTriggers);
        Assert.Equal(trigger ?? "", bear.m_prevStayAnimTrigger);
    }

    [Fact]
    public void A_closing_dialog_still_holds_the_idle_variants()
    {
        using var f = new BoardFixture();
        var bear = f.AddLocker("bear", 0, 0);
        var dialog = new SceneObject("dialog").AddComponent<AndroidExitDialog>();
        dialog.Enabled = false;
        dialog.m_onClose = true;
        f.Rt.App.m_dialogs.Add(dialog);
        // A single call could stay silent through its draw alone, as numbers from 80 on pick
        // nothing. Twenty calls make silence by chance very unlikely, so the dialog must be what
        // holds the variants.
        for (var i = 0; i < 20; i++) bear.CardsLockerStayAnimFinished();
        Assert.Empty(bear.m_firedTriggers);
    }

    [Fact]
    public void Greying_at_once_cuts_a_smooth_greying_still_under_way()
    {
        using var f = new BoardFixture();
        var l = f.AddLocker("swamp_card", 0, 0);
        var obj = new SceneObject("image");
        obj.SetParent(l.Owner, false);
        l.m_imageObj = obj;
        var image = obj.AddComponent<Image>();
        l.SetLockerImageColor(0.5f, true);
        f.StepSeconds(0.2f);
        l.SetLockerImageColor(1f, false);
        // Time goes on after the immediate colour so that a smooth greying left running would pull
        // the red value away from 1 and be noticed.
        f.StepSeconds(0.4f);
        Assert.Equal(1f, image.Color.R);
    }
}
