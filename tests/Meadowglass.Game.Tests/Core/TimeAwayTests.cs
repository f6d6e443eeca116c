using Meadowglass.Engine.Services;

namespace Meadowglass.Game.Tests.Core;

/// <summary>Time spent away from the game reaches the profile clocks once, whether or not frames ran meanwhile.</summary>
public class TimeAwayTests
{
    [Theory]
    // A phone in the background: no frames while away, the whole span is caught up on return.
    [InlineData(false, 120f)]
    // A window that lost focus but kept running: its frames already counted the time.
    [InlineData(true, 120f)]
    public void The_free_spin_clock_moves_by_the_time_away_once(bool steppedWhileAway, float awaySeconds)
    {
        using var app = StartWithManualClock(out var clock);
        app.App.m_user.m_timeToFreeSpin = 500f;

        app.Host.SetFocus(false);
        app.Frames(1);
        var before = app.App.m_user.m_timeToFreeSpin;
        if (steppedWhileAway)
        {
            var frames = (int)(awaySeconds * 60);
            for (var i = 0; i < frames; i++)
            {
                clock.Advance(TimeSpan.FromSeconds(AppHost.Dt));
                app.Frames(1);
            }
        }
        else clock.Advance(TimeSpan.FromSeconds(awaySeconds));

        app.Host.SetFocus(true);
        app.Frames(3);
        var moved = before - app.App.m_user.m_timeToFreeSpin;
        // The three frames after the return add their own 0.05 s.
        Assert.InRange(moved, awaySeconds - 0.1f, awaySeconds + 0.2f);
    }
    // Focus given back and taken again before the catch-up ran, as the browser's focus, blur and
    // visibility events can do: the whole time away still reaches the clocks, once.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_focus_flap_keeps_the_time_away_until_it_is_caught_up(int flaps)
    {
        using var app = StartWithManualClock(out var clock);
        app.App.m_user.m_timeToFreeSpin = 20000f;

        app.Host.SetFocus(false);
        app.Frames(1);
        var before = app.App.m_user.m_timeToFreeSpin;
        clock.Advance(TimeSpan.FromHours(1));
        for (var i = 0; i < flaps; i++)
        {
            app.Host.SetFocus(true);
            app.Frames(1);
            app.Host.SetFocus(false);
            app.Frames(1);
            clock.Advance(TimeSpan.FromSeconds(10));
        }

        app.Host.SetFocus(true);
        app.Frames(3);
        var moved = before - app.App.m_user.m_timeToFreeSpin;
        var away = 3600f + flaps * 10f;
        // The frames run meanwhile add their own 0.05 s each.
        Assert.InRange(moved, away - 0.1f, away + 0.1f + flaps * 0.04f);
    }

    [Fact]
    public void The_time_away_reaches_the_clocks_on_the_second_frame_after_the_return_less_what_the_frames_gave_them()
    {
        using var app = StartWithManualClock(out var clock);
        var user = app.App.m_user;
        user.m_timeToFreeSpin = 500f;
        app.Host.SetFocus(false);
        app.Frames(1);
        var before = user.m_timeToFreeSpin;
        clock.Advance(TimeSpan.FromSeconds(120));

        app.Host.SetFocus(true);
        app.Frames(1);
        Assert.Equal(AppHost.Dt, before - user.m_timeToFreeSpin, 3);
        app.Frames(1);
        // The frame after the loss already gave the clocks its own time: that much of the 120 s is not given again.
        Assert.Equal(120f - AppHost.Dt, before - user.m_timeToFreeSpin, 3);
        app.Frames(1);
        Assert.Equal(120f, before - user.m_timeToFreeSpin, 3);
    }

    [Fact]
    public void Frames_that_ran_longer_than_the_clock_while_away_never_take_time_back()
    {
        using var app = StartWithManualClock(out _);
        var user = app.App.m_user;
        user.m_timeToFreeSpin = 500f;
        app.Host.SetFocus(false);
        app.Frames(1);
        var before = user.m_timeToFreeSpin;
        app.Frames(120);

        app.Host.SetFocus(true);
        app.Frames(2);
        Assert.Equal(122 * AppHost.Dt, before - user.m_timeToFreeSpin, 3);
    }

    [Fact]
    public void Play_time_counts_the_frames_and_not_the_time_away()
    {
        using var app = StartWithManualClock(out var clock);
        var user = app.App.m_user;
        var start = user.m_inGameTime;
        app.Seconds(3.5f);
        Assert.InRange(user.m_inGameTime - start, 3, 4);

        var before = user.m_inGameTime;
        app.Host.SetFocus(false);
        app.Frames(1);
        clock.Advance(TimeSpan.FromMinutes(10));
        app.Host.SetFocus(true);
        app.Frames(3);
        // The catch-up moves the other clocks by the ten minutes (see above); play time takes only the frames.
        Assert.InRange(user.m_inGameTime - before, 0, 1);
    }

    private static AppHost StartWithManualClock(out LocalSecureClock clock)
    {
        var app = new AppHost();
        clock = LocalSecureClock.Manual(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        app.Runtime.Services.Clock = clock;
        app.Start();
        app.Seconds(1);
        return app;
    }
}
