using Meadowglass.Engine;

namespace Meadowglass.Game;

// Calls of the controller into subsystems that come later (shop, ads, analytics, notifications,
// social, map). Each does nothing yet; its own work replaces the body.

public partial class GameApp
{
    // Hook: the second analytics service's start-up comes with analytics reporting.
    public void StartSecondAnalyticsService() { }

    // Hook: push registration and clearing scheduled reminders come with local notifications.
    public void InitNotifications() { }

    // Hook: comes with local notifications.
    public void ClearLocalNotifications() { }

    // Hook: comes with local notifications.
    public void ScheduleLocalNotifications() { }

    // Hook: the social SDK comes with social login.
    public void StartSocialSdk() { }

    // Hook: comes with social login.
    public void ReportSocialAppActivation() { }

    // Hook: comes with social login; until then a known social id counts as logged in.
    public bool IsFBLoged() => Globals.gFacebookId.Length > 0;

    // Hook: comes with social login.
    public bool IsFbLoginButtonShouldBeVisible() => !IsFBLoged();
}

public partial class GameTask
{
    // Hook: the saved task comes with the map; until then a saved task does not load.
    public virtual bool LoadFromSerializedString(string saved) => false;
}

public partial class AdventureInfo
{
    // Hook: the adventure's levels come with the map.
    public virtual void Init() { }
}
