using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Into the adventure and back out of it, behind the dialogs' dark backdrop: the adventure button's
// press, the return after its chest, and its end when its time has run out.
public partial class MapBoard
{
    public const int AdventureNotAvailableTextId = 726;
    public const float AdventureSwitchLock = 1f;

    public void WasClickOnAdventureButton()
    {
        var app = App;
        if (app == null) return;
        var adventure = Globals.gActiveAdventure;
        if (adventure == null)
        {
            app.CreateInfoDialog(AdventureNotAvailableTextId, "");
            return;
        }
        if (adventure.m_activeTimeLeft <= 0f)
        {
            app.CreateInfoDialog(InfoDialog.AdventureTimeOverTextId, "");
            return;
        }
        SwitchLocationBehindBackdrop(IsAdventure ? CommonFunctions.GetMaxAvailableBackId() : CommonFunctions.AdventureLocationId);
    }

    /// <summary>The adventure's chest was taken: its button fades out and the map goes back to the furthest location.</summary>
    public void AdventureChestPrizeTaken()
    {
        var target = CommonFunctions.GetMaxAvailableBackId();
        if (m_adventureButton is { } button)
        {
            ForgetAdventureButton();
            var group = button.GetComponent<CanvasGroup>() ?? button.AddComponent<CanvasGroup>();
            Tween.Fade(group, 0f, 0.5f).OnComplete(() => { if (button.IsAlive) SceneObject.Destroy(button); });
        }
        SwitchLocationBehindBackdrop(target);
    }

    /// <summary>The player was told the adventure's time is over: it ends, its button slides away, and the map leaves it.</summary>
    public void MakeAdventureTimeLeftAction()
    {
        Globals.gActiveAdventure = null;
        App?.m_user.DeleteAdventureInfo(false);
        if (m_adventureButton is { } button)
        {
            m_adventureButtonDragon = null;
            m_adventureButtonCompas = null;
            Tween.MoveLocal(button, button.LocalPosition - new Vector3(W / 2, 0f, 0f), 1f).OnComplete(() =>
            {
                if (button.IsAlive) SceneObject.Destroy(button);
                if (m_adventureButton == button) m_adventureButton = null;
            });
        }
        else CommonFunctions.myassert(false, "The adventure ended without its button");
        // Without its button too: the map never stays on an adventure that is gone.
        if (IsAdventure) SwitchLocationBehindBackdrop(CommonFunctions.GetMaxAvailableBackId());
    }

    private void SwitchLocationBehindBackdrop(int location)
    {
        var app = App;
        if (app == null) return;
        m_lockMouseInputTime = AdventureSwitchLock;
        var t = app.StartFadeDlgDarkColorTo(1f, -1f);
        Tween.DelayedCall(t, () =>
        {
            if (!IsAlive) return;
            SetActiveBackId(location);
            Globals.gGameApp?.StartFadeDlgDarkColorTo(0f, -1f);
        });
    }
}
