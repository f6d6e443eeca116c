/*
 * Schedules the notices a player gets while away and subscribes the push handlers. Both halves
 * depend on the profile flag behind NotificationsEnabled, and the local half is also off in two
 * store builds. FireLocalNotifications works out delays from the loaded user's hearts and
 * free-spin timers, shifts the last two kinds out of the night with QuietHoursShift, and hands
 * each one to ScheduleNotice. It cancels nothing itself; ClearLocalNotifications does that, and
 * Init calls it at start-up.
 */
using Meadowglass.Engine;
using Meadowglass.Engine.Services;

namespace Meadowglass.Game;

// Local notifications while the game is in the background, and push registration.
public partial class GameApp
{
    /// <summary>
    /// Both ends of each id range count, so 560 to 565 gives six texts to draw from.
    /// </summary>
    public const int ReminderFirstTextId = 560, ReminderLastTextId = 565;
    public const int HeartsFullFirstTextId = 580, HeartsFullLastTextId = 583;
    public const int FreeSpinFirstTextId = 600, FreeSpinLastTextId = 601;
    public const string NotificationSmallIcon = "notification_icon";
    public const string NotificationLargeIcon = "app_icon";
    public static readonly Color NotificationAccent = new(0f, 0.6f, 1f, 1f);
    // Reminders after 44, 66, 88 and 110 hours.
    private static readonly int[] ReminderMultipliers = { 120, 180, 240, 300 };

    /// <summary>
    /// Only the exact value "yes" turns notifications on. A missing user reads as off, so code
    /// behind this check can use m_user directly.
    /// </summary>
    private bool NotificationsEnabled => m_user != null && m_user.GetFlag("notiff_enabled") == "yes";

    private static bool NotificationsBuild => !Globals.gAmazonBuild && !Globals.gVeskBuild;

    public void EnablePushNotifications()
    {
        if (!NotificationsEnabled) return;
        var push = Runtime.Current.Services.Push;
        // Each handler is removed before it is added, so repeated calls leave one subscription.
        // Enabled is set last, when the handlers are already in place.
        push.Received -= CommonFunctions.PushReceived;
        push.Received += CommonFunctions.PushReceived;
        push.Opened -= CommonFunctions.PushOpened;
        push.Opened += CommonFunctions.PushOpened;
        push.TokenFailed -= CommonFunctions.PushTokenFailed;
        push.TokenFailed += CommonFunctions.PushTokenFailed;
        push.TokenReceived -= CommonFunctions.PushTokenReceived;
        push.TokenReceived += CommonFunctions.PushTokenReceived;
        push.Enabled = true;
    }

    internal void ClearLocalNotifications()
    {
        if (!NotificationsEnabled || !NotificationsBuild) return;
        Runtime.Current.Services.Notifications.CancelAll();
    }

    internal void FireLocalNotifications()
    {
        if (!NotificationsEnabled || !NotificationsBuild) return;
        var now = Runtime.Current.Services.DeviceClock.Now;

        foreach (var m in ReminderMultipliers)
            ScheduleNotice(m * 22 * 60, ReminderFirstTextId, ReminderLastTextId);

        var heartsMinutes = 0;
        if (m_user.m_hearts < Globals.gMaxHeartsCount)
        {
            // The heart now charging is covered by m_timeToChargeHeart, hence the - 1. With a
            // maximum of 5, 2 hearts held, 600 s left and 1800 s per heart, rest is 3600 and the
            // result 10 + 1 + 60 = 71 minutes.
            var rest = (Globals.gMaxHeartsCount - 1 - m_user.m_hearts) * Globals.gHeartChargeTime;
            heartsMinutes = (int)MathF.Max(m_user.m_timeToChargeHeart / 60f + 1f + rest / 60f, 60f);
            heartsMinutes += QuietHoursShift(now.AddMinutes(heartsMinutes));
            ScheduleNotice(heartsMinutes * 60 + 60, HeartsFullFirstTextId, HeartsFullLastTextId);
        }

        if (CommonFunctions.IsRouletteAvailable())
        {
            // Seconds become whole minutes, never under an hour. With full hearts heartsMinutes is
            // still 0, so the spacing check below cannot apply.
            var spinMinutes = Math.Max((int)(m_user.m_timeToFreeSpin / 60f), 60);
            var at = now.AddMinutes(spinMinutes);
            // Keep the two notices apart.
            if (Math.Abs(spinMinutes - heartsMinutes) < 30) spinMinutes += 30;
            spinMinutes += QuietHoursShift(at);
            ScheduleNotice(spinMinutes * 60 + 60, FreeSpinFirstTextId, FreeSpinLastTextId);
        }
    }

    /// <summary>Minutes that move a time in the night to the same minutes past 10 the next morning.</summary>
    internal static int QuietHoursShift(DateTime at) => at.Hour < 8 || at.Hour >= 23 ? (34 - at.Hour) * 60 : 0;

    private void ScheduleNotice(int delaySeconds, int firstTextId, int lastTextId)
    {
        var text = GetGameText(Runtime.Current.EffectsRandom.Range(firstTextId, lastTextId + 1));
        Runtime.Current.Services.Notifications.Schedule(new LocalNotification(delaySeconds, GetGameText(0), text,
            NotificationSmallIcon, NotificationLargeIcon, NotificationAccent));
        Log.Info("FireLocalNotifications " + text + " " + delaySeconds);
    }
}
