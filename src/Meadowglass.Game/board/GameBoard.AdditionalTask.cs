using System.Numerics;
using Meadowglass.Engine;

namespace Meadowglass.Game;

// The adventure level's additional goal on the board: made from the adventure's saved string, with
// its panel under the top layer.
public partial class GameBoard
{
    public const string AdditionalTaskPanelTemplate = "prefabs/GameBoard/level_additional_task_";

    internal void CreateAdditionalTaskIfNeed()
    {
        m_additionalTask = null;
        if (m_mapBackObjId != AdventureLocationId || m_dragonLevel || !Globals.gNeedAdditionalTaskInAdventureLevels) return;
        var task = new LevelAdditionalTask();
        var saved = Globals.gActiveAdventure?.m_levelAdditionalTasksInfo;
        var index = Globals.gGameBoardId - 1;
        if (saved != null && index >= 0 && index < saved.Count) task.InitFromSaveString(saved[index]);
        else
        {
            CommonFunctions.myassert(false, $"No saved goal for adventure level {Globals.gGameBoardId}");
            task.Init(Rng.Range(2, 4), -1);
        }
        m_additionalTask = task;
        if (m_additionalTaskVisualization is not { IsAlive: true })
        {
            var template = GameResources.LoadTemplate(AdditionalTaskPanelTemplate + task.m_values.Count.ToString(Globals.gTryParseCulture));
            if (template == null || m_overCardsAndHudLayer == null)
            {
                CommonFunctions.myassert(false, $"No goal panel for {task.m_values.Count} values");
                return;
            }
            var panel = SceneObject.Instantiate(template, m_overCardsAndHudLayer);
            var hud = Globals.gNeedHudScale;
            panel.LocalScale = new Vector3(hud, hud, 1f);
            panel.LocalPosition = new Vector3(0f, Globals.gGameHeight / 2 - hud * (Globals.gSafeAreaHudShift + 215), 0f);
            m_additionalTaskVisualization = panel;
        }
        task.SetVisualizationObject(this, m_additionalTaskVisualization);
        task.UpdateVisualization();
    }
}
