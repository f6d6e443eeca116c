namespace Meadowglass.Game;

// The first claimants of a watched rewarded ad: an open task dialog, then an open prize wheel.
public partial class GameApp
{
    private static bool TryRouteAdRewardToTaskDialog()
    {
        if (Globals.gGameApp?.GetDialog(DialogTypes.TASK_DIALOG) is not { } found) return false;
        ReportAdPlacement("task");
        if (found is TaskDialog task) task.AdWasShown();
        else CommonFunctions.myassert(false, "A task dialog that is not a TaskDialog");
        return true;
    }

    private static bool TryRouteAdRewardToRoulette()
    {
        if (Globals.gGameApp?.GetDialog(DialogTypes.ROULETTE_DIALOG) is not { } found) return false;
        ReportAdPlacement("roulette");
        if (found is RouletteDialog wheel) wheel.AdWasShown();
        else CommonFunctions.myassert(false, "A prize wheel dialog that is not a RouletteDialog");
        return true;
    }
}
