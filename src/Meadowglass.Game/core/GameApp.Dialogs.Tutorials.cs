using Meadowglass.Engine;

namespace Meadowglass.Game;

// Tutorials open one at a time: one asked for while another is listed waits for it to go, on the
// board that asked, and the waiting ones open in the order they were asked for.
public partial class GameApp
{
    private readonly record struct WaitingTutorial(string Name, float ShowDelay, BaseBoard? Board, (string Flag, string Value) Seen);

    // The flags the board's starters set as they ask for a tutorial. A waiting one dropped unseen takes its
    // flag back, so the tutorial comes again at its next chance instead of never.
    private static string SeenFlagOf(string dialogName) => dialogName switch
    {
        "joker_tutor" => "was_joker_tutor",
        "bomb_tutor" => "was_bomb_tutor",
        "rocket_tutor" => "was_rocket_tutor",
        "undo" => "was_undo_tutor",
        "first_combo" => "was_combo_tutor",
        "add_star_tutor" => "was_add_star_tutor",
        "dragon_tutor_1" => "was_dragon_tutor",
        _ => "",
    };

    // What a drop gives back: the starter's flag, or the level's location-tutorial marker while it names this level.
    private (string Flag, string Value) SeenMarkOf(string dialogName)
    {
        var flag = SeenFlagOf(dialogName);
        if (flag.Length > 0) return (flag, "");
        if (LiveBoard is GameBoard board && GameBoard.IsLocationTutorial(dialogName)
            && m_user.GetFlag(GameBoard.LastTutorMarkerFlag) == board.GetTutorMarker())
            return (GameBoard.LastTutorMarkerFlag, "");
        return ("", "");
    }

    private void Unsee(WaitingTutorial w)
    {
        if (w.Seen.Flag.Length > 0) m_user.SetFlag(w.Seen.Flag, w.Seen.Value);
    }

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
            m_waitingTutorials.Add(new WaitingTutorial(dialogName, showDelay, LiveBoard, SeenMarkOf(dialogName)));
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
                Unsee(next);
                continue;
            }
            OpenTutorial(next.Name, next.ShowDelay);
        }
    }

    /// <summary>Tutorials still waiting at a scene load go with the old board.</summary>
    private void DropWaitingTutorials()
    {
        foreach (var w in m_waitingTutorials)
        {
            Log.Warning($"The tutorial '{w.Name}' was still waiting at a scene load: not shown");
            Unsee(w);
        }
        m_waitingTutorials.Clear();
    }
}
