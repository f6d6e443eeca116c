using Meadowglass.Engine;

namespace Meadowglass.Game;

// Tutorials open one at a time: one asked for while another is listed waits for it to go, on the
// board that asked, and the waiting ones open in the order they were asked for.
public partial class GameApp
{
    private readonly record struct WaitingTutorial(string Name, float ShowDelay, BaseBoard? Board);

    private readonly List<WaitingTutorial> m_waitingTutorials = new();

    /// <summary>The tutorials asked for while another was listed, oldest first (for tests and tools).</summary>
    public IReadOnlyList<string> WaitingTutorials => m_waitingTutorials.ConvertAll(w => w.Name);

    // The level auto-tester plays its levels by itself, unguided.
    private static bool TutorialsOff => Globals.gTutorialsOff || Globals.gLevelTesterInfo.m_active;

    /// <summary>
    /// Opens the named tutorial. The adventure, task and shop-ad tutorials record themselves as seen
    /// here, once they open; the other starters record theirs before they ask. While another tutorial
    /// is listed, closing ones included, the tutorial waits and opens when the last one before it is
    /// removed; null is returned then. While tutorials are switched off (<see cref="Globals.gTutorialsOff"/>,
    /// for tests and tools that play levels without being guided) or while the level auto-tester plays,
    /// none opens and null is returned.
    /// </summary>
    public TutorialDialog? CreateTutorialDialog(string dialogName, float showDelay)
    {
        if (TutorialsOff) return null;
        if (GetDialog(DialogTypes.TUTORIAL_DIALOG) != null)
        {
            m_waitingTutorials.Add(new WaitingTutorial(dialogName, showDelay, LiveBoard));
            return null;
        }
        return OpenTutorial(dialogName, showDelay);
    }

    private TutorialDialog? OpenTutorial(string dialogName, float showDelay)
    {
        var seen = dialogName switch
        {
            "adventure_tutor" => "was_adv_tutor",
            "task_tutor" => "was_task_tutor",
            "store_ad_tutor" => "was_store_ad_tutor",
            _ => "",
        };
        if (seen.Length > 0) m_user.SetFlag(seen, "yes");
        var dialog = OpenDialog<TutorialDialog>("tutorial_dialog", showDelay, Dialog.TutorialMarkerPrefix + dialogName);
        dialog?.Init(dialogName);
        return dialog;
    }

    /// <summary>
    /// A tutorial went: the next waiting one opens, when the board that asked for it is still here and
    /// still in play. One whose board has gone or whose level has ended is dropped, with a line in the log.
    /// </summary>
    private void OpenWaitingTutorialIfNeed()
    {
        while (m_waitingTutorials.Count > 0 && GetDialog(DialogTypes.TUTORIAL_DIALOG) == null)
        {
            var next = m_waitingTutorials[0];
            m_waitingTutorials.RemoveAt(0);
            var board = LiveBoard;
            if (board == null || next.Board != board || m_loadingScene.Length > 0 || board is GameBoard { m_gameplayFinsihed: true })
            {
                Log.Warning($"The tutorial '{next.Name}' waited for another and its board is no longer in play: not shown");
                continue;
            }
            OpenTutorial(next.Name, next.ShowDelay);
        }
    }

    /// <summary>Tutorials still waiting at a scene load go with the old board.</summary>
    private void DropWaitingTutorials()
    {
        foreach (var w in m_waitingTutorials) Log.Warning($"The tutorial '{w.Name}' was still waiting at a scene load: not shown");
        m_waitingTutorials.Clear();
    }
}
