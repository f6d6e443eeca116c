/*
 * SetActiveBackId carries out the whole switch in one call: it records the id in the map and in
 * Globals, swaps the background, empties the old row with its labels, particle and neighbour
 * buttons, and only then builds the new row. PutBackground and DestroyDetached are its helpers for
 * adding and removing scene objects.
 */
using System.Numerics;
using Meadowglass.Engine;

namespace Meadowglass.Game;

// Switching the shown location: its background replaces the old one and its row is built anew.
public partial class MapBoard
{
    public void SetActiveBackId(int activeBackId)
    {
        if (activeBackId == CommonFunctions.AdventureLocationId)
        {
            // Created only when there is none, so coming back to the adventure keeps the existing
            // state.
            if (Globals.gActiveAdventure == null)
            {
                Globals.gActiveAdventure = new AdventureInfo();
                Globals.gActiveAdventure.Init();
            }
            App?.m_user.SetFlag("was_adv_tutor", "yes");
        }
        m_activeBackId = activeBackId;
        Globals.gMapBackdId = activeBackId;

        if (m_mapBackObj != null)
        {
            // Detached first, so the old background is no longer among the layer's children when
            // the new one is placed there.
            m_mapBackObj.SetParent(null, false);
            SceneObject.Destroy(m_mapBackObj);
            m_mapBackObj = null;
        }
        var name = MapBackName(activeBackId);
        if (GameResources.LoadTemplate("prefabs/" + name) is { } template && m_backLayer != null) PutBackground(template, name);
        else CommonFunctions.myassert(false, $"No background {name} or no layer for it");
        // A failed load leaves this null; the placement is skipped, yet the row is still built.
        if (m_mapBackObj != null) CommonFunctions.InitMapBackObjectsInitPosition(activeBackId, m_mapBackObj);

        // The shifts return to zero so that the new row does not start at the offset to which the
        // old one was dragged.
        m_selectLevelButtonsShift = m_selectLevelButtonsNeedShift = 0f;
        StopRowGlide();
        foreach (var label in m_selectLevelButtonsTextLables) DestroyDetached(label);
        foreach (var icon in m_selectLevelButtons) DestroyDetached(icon);
        m_selectLevelButtonsTextLables.Clear();
        m_selectLevelButtons.Clear();
        m_iconLabels.Clear();
        DestroyDetached(m_activeLevelParticle);
        m_activeLevelParticle = null;
        DestroyDetached(m_prevLocationButton);
        DestroyDetached(m_nextLocationButton);
        m_prevLocationButton = m_nextLocationButton = null;

        CreateLevelsButtons();
        SetAdventureButtonTextAndProgress();
        UpdateAdventureButtonDragonCompasVisible();
    }

    private static void DestroyDetached(SceneObject? o)
    {
        // Null and already destroyed objects are passed over, so callers hand in their fields
        // unchecked.
        if (o is not { IsAlive: true }) return;
        o.SetParent(null, false);
        SceneObject.Destroy(o);
    }

    /// <summary>The background of a location under the background layer, which the next scene carries over.</summary>
    private void PutBackground(SceneObject template, string name)
    {
        var layer = m_backLayer!;
        layer.Name = "BackLayerTransfered";
        // The two factors multiply, so 0.5 and 1.2 give 0.6; the particle systems below are given
        // the same product separately.
        var low = Globals.gLowResolutionScale * Globals.gNeedBackScale;
        layer.LocalScale = new Vector3(low, low, 1f);
        m_mapBackObj = SceneObject.Instantiate(template, layer, Vector3.Zero);
        m_mapBackObj.LocalScale = Vector3.One;
        m_mapBackObj.SetAsFirstSibling();
        m_mapBackObj.Name = name;
        CommonFunctions.ApplayScaleToPSObjects(m_mapBackObj, low);
        CommonFunctions.SetAllChildsSortingLayer("BackLayer", m_mapBackObj);
    }

    public void SetMaxAvailableBackAfterLoadFromSavedProgress() => SetActiveBackId(CommonFunctions.GetMaxAvailableBackId());
}
