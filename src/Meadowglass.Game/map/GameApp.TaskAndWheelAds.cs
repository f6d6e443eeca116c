namespace Meadowglass.Game;

// The first claimants of a watched rewarded ad: an open task dialog, then an open prize wheel.
// Only these two classes take those dialog types, so the type test is the class test.
public partial class GameApp
{
    private static bool TryRouteAdRewardToTaskDialog()
    {
        if (Globals.gGameApp?.GetDialog(DialogTypes.TASK_DIALOG) is not TaskDialog task) return false;
        ReportAdPlacement("task");
        task.AdWasShown();
        return true;
    }

    private static bool TryRouteAdRewardToRoulette()
    {
        if (Globals.gGameApp?.GetDialog(DialogTypes.ROULETTE_DIALOG) is not RouletteDialog wheel) return false;
        ReportAdPlacement("roulette");
        wheel.AdWasShown();
        return true;
    }
}
