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
