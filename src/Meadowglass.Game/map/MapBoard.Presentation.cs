/*
 * Two timed sequences for the map board, built from delayed calls and tweens rather than a state
 * machine. HideLastLevelChestButton drops the last icon and its label from the row's lists at once
 * and lets the icon fade afterwards. ShowNewLocationIntro hides the row and arrows, waits, and
 * hands over to PlayNewLocationBanner, which brings them back on a schedule measured from the
 * banner's running time. Both hold player input through m_lockMouseInputTime, and callbacks that
 * touch the board first check that it is still alive.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// What the map does on its own after a location's end chest is taken, and when a newly reached
// location is shown for the first time: the chest icon goes, and the location's title is written.
public partial class MapBoard
{
    public const string NewLocationIntroTemplate = "prefabs/MapBoard/new_location_intro";
    public const float PresentationStartDelay = 1.5f;

    /// <summary>The banner while it plays, for tests and tools.</summary>
    public NewLocationIntro? m_newLocationIntro;

    /// <summary>The end chest was taken: its icon fades out after <paramref name="delay"/> and the adventure button comes.</summary>
    public void HideLastLevelChestButton(float delay)
    {
        // A row that still has its chest holds one icon per level plus the chest as the last. Any
        // other count means the last icon is a level, and removing it would damage the row.
        var levels = CommonFunctions.GetLevelsInLocationCount(m_activeBackId);
        if (m_selectLevelButtons.Count != levels + 1)
        {
            CommonFunctions.myassert(false, $"The row of location {m_activeBackId} has no chest icon to hide");
            return;
        }
        var chest = m_selectLevelButtons[^1];
        // The icon leaves the list before its fade starts, so later layouts no longer place it and
        // the last level becomes the end of the row.
        m_selectLevelButtons.RemoveAt(m_selectLevelButtons.Count - 1);
        if (m_selectLevelButtonsTextLables.Count > 0) m_selectLevelButtonsTextLables.RemoveAt(m_selectLevelButtonsTextLables.Count - 1);
        if (LabelOf(chest) is { } label)
        {
            // The map entry goes along with the label, so the dictionary keeps no key for an icon
            // that is about to be destroyed.
            m_iconLabels.Remove(chest);
            SceneObject.Destroy(label);
        }
        var group = chest.GetComponent<CanvasGroup>() ?? chest.AddComponent<CanvasGroup>();
        Tween.Fade(group, 0f, 1f).SetDelay(delay).OnComplete(() => { if (chest.IsAlive) SceneObject.Destroy(chest); });
        StopActiveLevelIconPatricles(false);
        CreateAdventureButtonIfNeed(true);
        var app = App;
        if (app == null || !IsNeedAdventureTutorial()) return;
        // An open dialog of another type than the chest's own cancels the tutorial here instead of
        // postponing it.
        if (app.m_dialogs.Any(d => d.Type != DialogTypes.CHEST_DIALOG)) return;
        m_lockMouseInputTime = 2f;
        Tween.DelayedCall(1.5f, () => { if (IsAlive) Globals.gGameApp?.CreateTutorialDialog("adventure_tutor", 0f); });
    }

    /// <summary>The first visit of a location: the screen darkens, the row fades and the location's title is written.</summary>
    public void ShowNewLocationIntro()
    {
        var app = App;
        if (app == null) return;
        m_locationPresentationProccess = true;
        app.UpdateDialogsFadeNeedDarkColor(0.01f);
        MoveSelectLevelButtonsAlpha(0f, true);
        SetPrevLocationBtnAlpha(0f);
        SetNextLocationBtnAlpha(0f);
        StopActiveLevelIconPatricles(true);
        m_lockMouseInputTime = PresentationStartDelay;
        // The location is captured now, so the banner names the one that was entered even if
        // m_activeBackId changes during the delay.
        var location = m_activeBackId;
        Tween.DelayedCall(PresentationStartDelay, () => { if (IsAlive) PlayNewLocationBanner(location); });
    }

    /// <summary>
    /// Runs the banner and everything timed from its length t. With the fallback of 2.1 s the
    /// darkening starts to lift at 1.05 s, the row returns at 3.1 s, the next dialog is decided at
    /// 3.6 s and the banner is destroyed at 4.1 s. A missing template or parent skips the banner
    /// but not the schedule, otherwise the row would stay faded out.
    /// </summary>
    private void PlayNewLocationBanner(int location)
    {
        var app = App;
        var parent = app?.m_dialogsLayerDarkImage?.Owner.Parent;
        var template = GameResources.LoadTemplate(NewLocationIntroTemplate);
        var t = 2.1f;
        SceneObject? banner = null;
        if (template != null && parent != null)
        {
            banner = SceneObject.Instantiate(template, parent);
            m_newLocationIntro = banner.GetComponent<NewLocationIntro>();
            CommonFunctions.myassert(m_newLocationIntro != null, "The new-location banner has no NewLocationIntro");
            if (m_newLocationIntro != null) t = m_newLocationIntro.Init(CommonFunctions.GetMapBackDrawNameById(location));
            // The banner hangs in the dialog layer's parent, so the map's scale S is divided by
            // the dialog layer's scale.
            var k = S / Globals.gNeedDlgLayerScale;
            banner.LocalScale = new Vector3(k, k, 1f);
            CommonFunctions.ApplayScaleToPSObjects(banner, k);
            // Moves the banner left by half its scaled preferred width: a width of 600 at k = 1
            // gives x = -300. Without the component the width counts as 0.
            banner.LocalPosition = new Vector3(-0.5f * k * (m_newLocationIntro?.m_prefferedWidth ?? 0f), 520f * k - H / 2, 10f);
        }
        else CommonFunctions.myassert(false, "No new-location banner or no place for it");
        m_lockMouseInputTime = t;
        Tween.DelayedCall(t * 0.5f, () =>
        {
            if (!IsAlive) return;
            m_locationPresentationProccess = false;
            // The fade gets the other half of t, so it is timed to end with the banner's running
            // time.
            Globals.gGameApp?.UpdateDialogsFadeNeedDarkColor(t * 0.5f);
        });
        Tween.DelayedCall(t + 1f, () =>
        {
            if (!IsAlive) return;
            MoveSelectLevelButtonsAlpha(1f, true);
            SetPrevLocationBtnAlpha(1f);
            PlayActiveLevelIconPatricles(false);
            // Half a second equals RowFadeTime, so the row has finished fading in before a dialog
            // is chosen.
            Tween.DelayedCall(0.5f, () =>
            {
                if (!IsAlive || Globals.gGameApp is not { } a) return;
                if (IsNeedAdventureTutorial() && a.m_dialogs.Count == 0)
                {
                    a.m_user.SetFlag("share_wins", "0");
                    a.CreateTutorialDialog("adventure_tutor", 0f);
                    return;
                }
                // The start dialog is left owed through this flag rather than opened here.
                m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs = true;
                m_lockMouseInputTime = 1f;
            });
        });
        Tween.DelayedCall(t + 2f, () =>
        {
            // The board's own life is not checked, since the banner hangs under another parent and
            // has to go even if the board is gone.
            if (banner is { IsAlive: true }) SceneObject.Destroy(banner);
            m_newLocationIntro = null;
        });
    }
}
