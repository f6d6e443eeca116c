using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>A bear's wishes and the panel that shows them, one slot per wish with a tick.</summary>
public sealed class BearTask
{
    public List<BearTaskInfo> m_values = new();
    public List<SceneObject> m_visObjects = new();
    public SceneObject? m_rootObj;

    public void Init(SceneObject panel, List<BearTaskInfo> values, GameBoard? board)
    {
        m_values = values;
        m_rootObj = panel;
        InitVisualizationTaskIcon(panel, board);
    }

    /// <summary>Slot k shows wish k: a suit picture or a rank text; every tick starts hidden.</summary>
    public void InitVisualizationTaskIcon(SceneObject panel, GameBoard? board)
    {
        m_visObjects.Clear();
        for (var k = 1; k <= m_values.Count; k++)
        {
            var slot = panel.FindChild("symbol_" + k.ToString(Globals.gTryParseCulture));
            if (slot == null)
            {
                CommonFunctions.myassert(false, $"The bear panel '{panel.Name}' has no slot {k}");
                continue;
            }
            m_visObjects.Add(slot);
            slot.FindChild("checker")?.SetActive(false);
            var value = m_values[k - 1].m_value;
            LevelAdditionalTask.FillIcon(slot, value, CommonFunctions.IsStringCardSuit(value), board);
        }
    }

    public bool IsTaskCompleted() => m_values.All(v => v.IsCompleted());

    /// <summary>Ticks every open wish the card's rank or suit fulfils; true when it ticked any.</summary>
    public bool WasClickOnRightCard(string rank, string suit)
    {
        if (IsTaskCompleted()) return false;
        var ticked = false;
        for (var i = 0; i < m_values.Count; i++)
        {
            var wish = m_values[i];
            if (wish.IsCompleted() || (wish.m_value != rank && wish.m_value != suit)) continue;
            wish.SetCompleted(true, rank + "_" + suit);
            EnableChecker(i);
            ticked = true;
        }
        return ticked;
    }

    /// <summary>An undo of the card that ticked wishes opens them again.</summary>
    public void TryMakeUndoAction(string cardNameAndAction)
    {
        if (IsTaskCompleted()) return;
        for (var i = 0; i < m_values.Count; i++)
        {
            var wish = m_values[i];
            if (!wish.IsCompleted() || wish.m_wasCompletedByCard != cardNameAndAction) continue;
            wish.SetCompleted(false, "");
            DisableChecker(i);
        }
    }

    public void EnableChecker(int slot)
    {
        if (Checker(slot) is not { } checker) return;
        checker.SetActive(true);
        checker.LocalScale = new Vector3(0f, 0f, 1f);
        Tween.Scale(checker, Vector3.One, 0.4f).SetTarget(checker);
    }

    public void DisableChecker(int slot)
    {
        if (Checker(slot) is not { } checker) return;
        Tween.Kill(checker);
        checker.SetActive(false);
    }

    private SceneObject? Checker(int slot) => slot >= 0 && slot < m_visObjects.Count ? m_visObjects[slot].FindChild("checker") : null;
}
