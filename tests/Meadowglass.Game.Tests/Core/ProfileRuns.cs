using Meadowglass.Engine.Storage;

namespace Meadowglass.Game.Tests.Core;

internal static class ProfileRuns
{
    /// <summary>
    /// A second run over the data folder of <paramref name="rt"/>, its clock standing at the same
    /// moment, with the profile loaded.
    /// </summary>
    public static User LoadInFreshRun(GameTestRuntime rt, long nowTicks)
    {
        Prefs.Save();
        var next = new GameTestRuntime(rt.DataPath);
        next.SetClock(new DateTime(nowTicks, DateTimeKind.Utc));
        next.User.Load();
        return next.User;
    }
}
