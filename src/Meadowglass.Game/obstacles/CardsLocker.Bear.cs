using System.Numerics;
using Meadowglass.Engine;

namespace Meadowglass.Game;

// The bear's wish panel under it, and what an undo gives back of it.
public partial class CardsLocker
{
    public const string BearTaskTemplate = "Prefabs/GameBoard/bear_task_";

    /// <summary>The board hands the bear its drawn wishes; the panel shows them under the bear.</summary>
    public void CreateBearTaskIfNeed(List<BearTaskInfo> cardsSuitAndNames)
    {
        if (m_name != Bear.Name) return;
        CommonFunctions.myassert(cardsSuitAndNames.Count == m_health,
            $"The bear of health {m_health} got {cardsSuitAndNames.Count} wishes");
        var template = GameResources.LoadTemplate(BearTaskTemplate + m_health.ToString(Globals.gTryParseCulture));
        if (template == null)
        {
            CommonFunctions.myassert(false, $"No bear panel for health {m_health}");
            return;
        }
        var panel = SceneObject.Instantiate(template, Owner);
        panel.LocalPosition = new Vector3(0f, -100f, 0f);
        panel.LocalScale = Vector3.One;
        var task = new BearTask();
        task.Init(panel, cardsSuitAndNames, m_gameBoard);
        m_bearTask = task;
        panel.GetComponent<Meadowglass.Engine.Animation.Animator>()?.SetTrigger("appearing");
    }

    /// <summary>An undo of the card with this id opens the wishes it ticked; the bear's health stays.</summary>
    public void TryMakeBearUndoAction(string cardNameAndSuit)
    {
        // A met task ignores the undo itself.
        if (m_name != Bear.Name || m_bearTask == null) return;
        m_bearTask.TryMakeUndoAction(cardNameAndSuit);
    }

    public const int BearFirstLayer = 1, BearLastLayer = 4;

    /// <summary>The running tween of the bear's animation layers 1 to 4, so leaving stops an appearance still under way.</summary>
    public Meadowglass.Engine.Tweening.Tweener? m_bearLayersTween;
}
