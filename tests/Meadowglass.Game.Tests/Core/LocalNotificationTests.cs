/*
 * Pins when the game's local notifications fall due, what they show, and when the app must leave
 * the schedule alone. The constructor loads the user and installs a clock that stands still; a
 * test then sets hearts, timers and, where it matters, the time of day before Fire runs the app's
 * scheduling and reads the notices back. Tests pick notices by position: four reminders, then the
 * hearts notice if hearts are missing, then the free spin. Push registration is checked through a
 * service that counts its handlers.
 */
using Meadowglass.Engine.Services;

namespace Meadowglass.Game.Tests.Core;

public sealed class LocalNotificationTests : IDisposable
{
    private sealed class FixedDeviceClock : IDeviceClock
    {
        public DateTime Now { get; set; }
    }

    private readonly GameTestRuntime _rt = new();
    /// <summary>
    /// Noon keeps the default rows clear of the quiet hours: the latest hearts or free-spin delay
    /// expected from it, 120 minutes, ends at 14:00.
    /// </summary>
    private readonly FixedDeviceClock _device = new() { Now = new DateTime(2026, 3, 10, 12, 0, 0) };
    private User U => _rt.User;

    public LocalNotificationTests()
    {
        U.Load();
        // The quiet hours go by the device's local time, so with a running clock the expected
        // delays would change with the hour of the test run.
        _rt.Runtime.Services.DeviceClock = _device;
    }

    public void Dispose() => _rt.Dispose();

    private ILocalNotifications Service => _rt.Runtime.Services.Notifications;

    private List<LocalNotification> Fire()
    {
        _rt.App.FireLocalNotifications();
        return Service.Scheduled.Select(s => s.Notification).ToList();
    }

    /// <summary>
    /// Doubles as an assertion: Single throws unless exactly one id from first to last, both
    /// included, gives the notice's text. The texts within a range must therefore differ from each
    /// other.
    /// </summary>
    private static int TextIdOf(LocalNotification n, GameApp app, int first, int last) =>
        Enumerable.Range(first, last - first + 1).Single(id => app.GetGameText(id) == n.Text);

    [Fact]
    public void Four_reminders_then_hearts_and_free_spin_with_their_texts_and_icon()
    {
        U.m_hearts = 0;
        U.m_timeToChargeHeart = 300f;
        U.m_timeToFreeSpin = 0f;
        var all = Fire();

        // The reminders are not moved out of the night: noon plus 66 hours is 06:00. The hearts
        // need 5 minutes and four times 15, which is 65; one minute is added for the time they are
        // full and one for the notice, giving 67 minutes or 4020 s.
        Assert.Equal(new double[] { 44 * 3600, 66 * 3600, 88 * 3600, 110 * 3600, 4020, 91 * 60 }, all.Select(n => n.DelaySeconds));
        Assert.All(all, n => Assert.Equal(_rt.App.GetGameText(0), n.Title));
        Assert.All(all, n => Assert.Equal(new Meadowglass.Engine.Color(0f, 0.6f, 1f, 1f), n.Accent));
        Assert.All(all, n => Assert.Equal(("notification_icon", "app_icon"), (n.SmallIcon, n.LargeIcon)));
        Assert.All(all.Take(4), n => TextIdOf(n, _rt.App, 560, 565));
        TextIdOf(all[4], _rt.App, 580, 583);
        TextIdOf(all[5], _rt.App, 600, 601);
        Assert.True(_rt.LogContains("FireLocalNotifications " + all[4].Text + " 4020"));
    }

    /// <summary>
    /// The rows fit this sum in minutes: hearts take the charge time plus 1, the spin its whole
    /// minutes, each at least 60; a spin less than 30 from the hearts moves on by 30; each notice
    /// then gets 1 more. In the second row the hearts' 16 becomes 60, so 61, and the spin's 0
    /// becomes 60, then 90, so 91. Full hearts give no notice to keep away from.
    /// </summary>
    [Theory]
    // hearts, seconds to the next heart, seconds to the free spin, hearts delay (null: none), free-spin delay
    [InlineData(5, 900f, 0f, null, 61 * 60)]
    [InlineData(4, 900f, 0f, 61 * 60, 91 * 60)]
    [InlineData(0, 300f, 70 * 60f, 4020, 101 * 60)]
    [InlineData(4, 900f, 70 * 60f, 61 * 60, 101 * 60)]
    [InlineData(4, 900f, 95 * 60f + 59f, 61 * 60, 96 * 60)]
    // 30 minutes apart are apart enough; 29 are not.
    [InlineData(4, 900f, 90 * 60f, 61 * 60, 91 * 60)]
    [InlineData(4, 900f, 89 * 60f, 61 * 60, 120 * 60)]
    public void Hearts_and_free_spin_delays(int hearts, float toHeart, float toSpin, int? heartsDelay, int spinDelay)
    {
        U.m_hearts = hearts;
        U.m_timeToChargeHeart = toHeart;
        U.m_timeToFreeSpin = toSpin;
        var notices = Fire().Skip(4).Select(n => n.DelaySeconds).ToList();
        var expected = heartsDelay is { } h ? new double[] { h, spinDelay } : new double[] { spinDelay };
        Assert.Equal(expected, notices);
    }

    /// <summary>
    /// A time with hour 23 or an hour below 8 moves on by 34 hours less that hour and keeps its
    /// minutes, so it lands between 10:00 and 10:59. 23:40 moves 11 hours (60 + 660 = 720 minutes),
    /// 02:15 moves 32.
    /// </summary>
    [Theory]
    // local time now, minutes until the hearts are full, expected minutes of the hearts notice
    [InlineData(22, 40, 60, 12 * 60)]      // 23:40 → 10:40 next morning
    [InlineData(1, 15, 60, 33 * 60)]       // 02:15 → 10:15 the next day
    [InlineData(6, 59, 61, 61)]            // 08:00 is past the quiet hours
    [InlineData(6, 30, 60, 28 * 60)]       // 07:30 is still night: 10:30 the next day
    [InlineData(21, 59, 60, 60)]           // 22:59 is still evening
    public void A_notice_in_the_quiet_hours_moves_to_the_next_morning(int hour, int minute, int heartsMinutes, int expected)
    {
        _device.Now = new DateTime(2026, 3, 10, hour, minute, 0);
        U.m_hearts = 4;
        U.m_timeToChargeHeart = (heartsMinutes - 1) * 60f;
        U.m_timeToFreeSpin = 1000 * 60f;
        var hearts = Fire()[4];
        Assert.Equal(expected * 60 + 60, hearts.DelaySeconds);
        // The night check applies to the time before the notice's extra minute. With that minute
        // left in, 22:59 would read as 23:00 and fail the range.
        var at = _device.Now.AddSeconds(hearts.DelaySeconds - 60);
        Assert.InRange(at.Hour, 8, 22);
    }

    [Fact]
    public void The_free_spin_is_kept_out_of_the_night_too()
    {
        _device.Now = new DateTime(2026, 3, 10, 22, 0, 0);
        // Full hearts give no hearts notice, which puts the free spin at index 4 instead of 5.
        U.m_hearts = 5;
        U.m_timeToFreeSpin = 120 * 60f; // 00:00
        Assert.Equal((120 + 34 * 60) * 60 + 60, Fire()[4].DelaySeconds);
    }

    [Fact]
    public void The_free_spin_is_checked_against_the_night_at_its_own_time_before_it_moves_away_from_the_hearts()
    {
        // Hearts full at 22:25; the spin ready at 22:45, moved 30 minutes on to 23:15 and not again.
        _device.Now = new DateTime(2026, 3, 10, 21, 25, 0);
        U.m_hearts = 4;
        U.m_timeToChargeHeart = 900f;
        U.m_timeToFreeSpin = 80 * 60f;
        // A second night check after the move would see hour 23 and add 11 hours.
        Assert.Equal((80 + 30) * 60 + 60, Fire()[5].DelaySeconds);
    }

    [Theory]
    [InlineData("com.kestrelworks.meadowglass.amazon", "yes")]
    [InlineData("com.kestrelworks.meadowglass.vesk", "yes")]
    [InlineData("com.kestrelworks.meadowglass", "no")]
    [InlineData("com.kestrelworks.meadowglass", "true")]
    public void Other_builds_and_a_switched_off_profile_neither_schedule_nor_cancel(string identifier, string enabled)
    {
        // Scheduled directly on the service, so a wrong cancel would remove it and a wrong
        // schedule would add to it.
        Service.Schedule(new LocalNotification(10, "t", "kept"));
        GameApp.ReadStoreBuild(identifier);
        U.SetFlag("notiff_enabled", enabled);
        _rt.App.FireLocalNotifications();
        _rt.App.ClearLocalNotifications();
        Assert.Equal("kept", Assert.Single(Service.Scheduled).Notification.Text);
        _rt.App.EnablePushNotifications();
        // Push follows the flag alone: the first two rows block local notices by their build yet
        // still enable push, while "true" counts as off just like "no".
        Assert.Equal(enabled == "yes", _rt.Runtime.Services.Push.Enabled);
    }

    [Fact]
    public void Every_text_of_each_notice_comes_up()
    {
        U.m_hearts = 0;
        var seen = new HashSet<int>();
        // The texts vary between calls, so the rounds must be many enough: if four texts are drawn
        // evenly, a given one stays unseen in 60 rounds with a chance of 0.75^60, about 3 in 100
        // million.
        for (var i = 0; i < 60; i++)
        {
            var all = Fire();
            seen.UnionWith(all.Take(4).Select(n => TextIdOf(n, _rt.App, 560, 565)));
            seen.Add(TextIdOf(all[4], _rt.App, 580, 583));
            seen.Add(TextIdOf(all[5], _rt.App, 600, 601));
            _rt.App.ClearLocalNotifications();
        }
        var expected = Enumerable.Range(560, 6).Concat(Enumerable.Range(580, 4)).Concat(Enumerable.Range(600, 2));
        Assert.Equal(expected, seen.Order());
    }

    /// <summary>A push facility whose events show how many handlers each holds.</summary>
    private sealed class CountingPush : IPushNotifications
    {
        private readonly Dictionary<string, Delegate?> _handlers = new();
        public bool Enabled { get; set; }
        public string? Token => null;
        public Dictionary<string, int> Counts() =>
            _handlers.Where(h => h.Value != null).ToDictionary(h => h.Key, h => h.Value!.GetInvocationList().Length);
        /// <summary>
        /// Combine keeps duplicates, so the same handler added twice counts as two. That is what
        /// exposes a repeated registration.
        /// </summary>
        private void Add(string name, Delegate d) => _handlers[name] = Delegate.Combine(_handlers.GetValueOrDefault(name), d);
        private void Remove(string name, Delegate d) => _handlers[name] = Delegate.Remove(_handlers.GetValueOrDefault(name), d);
        public event Action<string>? TokenReceived { add => Add(nameof(TokenReceived), value!); remove => Remove(nameof(TokenReceived), value!); }
        public event Action<string>? TokenFailed { add => Add(nameof(TokenFailed), value!); remove => Remove(nameof(TokenFailed), value!); }
        public event Action<IReadOnlyDictionary<string, string>>? Received { add => Add(nameof(Received), value!); remove => Remove(nameof(Received), value!); }
        public event Action<PushMessage, string>? Opened { add => Add(nameof(Opened), value!); remove => Remove(nameof(Opened), value!); }
    }

    [Fact]
    public void Push_registration_hands_over_each_callback_once_however_often_it_runs()
    {
        var push = new CountingPush();
        _rt.Runtime.Services.Push = push;
        U.SetFlag("notiff_enabled", "yes");
        _rt.App.EnablePushNotifications();
        _rt.App.EnablePushNotifications();
        Assert.True(push.Enabled);
        Assert.Equal(new Dictionary<string, int> { ["Opened"] = 1, ["Received"] = 1, ["TokenFailed"] = 1, ["TokenReceived"] = 1 },
            push.Counts());
    }

    [Fact]
    public void Regaining_focus_cancels_what_losing_it_scheduled()
    {
        _rt.App.FireLocalNotifications();
        // Without this check the test would also pass if nothing had been scheduled in the first
        // place.
        Assert.NotEmpty(Service.Scheduled);
        _rt.App.ClearLocalNotifications();
        Assert.Empty(Service.Scheduled);
    }
}
