using Meadowglass.Engine;

namespace Meadowglass.Game;

// Calls of the level dialogs into subsystems that are built elsewhere. Each is the smallest
// stand-in of its owner's operation; the owner's own version replaces it.

public partial class GameBoard
{
    // Hook: comes with the level board.
    public virtual void SkipTask() => Log.Info("Level goal completed for coins");
}

/// <summary>Hook: the level's additional goal comes with the level board.</summary>
public partial class LevelAdditionalTask
{
    public List<string> m_values = new();

    public virtual void InitVisualizationTaskIcon(int id, SceneObject icon)
    {
        if (id >= m_values.Count)
        {
            CommonFunctions.myassert(false, $"Goal icon {id} of {m_values.Count}");
            return;
        }
        CommonFunctions.SetButtonText(icon, m_values[id], 0);
    }
}
