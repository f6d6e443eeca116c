using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The adventure's button at the map's left edge: its header, its progress over the adventure's
// levels, its time left, the coming-soon cover before the first adventure, and the dragon (the
// compass on the adventure's own map) with its idle fire.
public partial class MapBoard
{
    public const string AdventureButtonTemplate = "prefabs/MapBoard/adventure_button";
    public const int AdventureComingSoonTextId = 596;
    public const int AdventureHeaderTextId = 721;
    public const int AdventureHeaderOnAdventureTextId = 722;
    public const int AdventureLockedTextId = 725;
    public const float AdventureProgressWidth = 216f;
    public const float AdventureButtonTopShift = 200f;
    public const float AdventureButtonEdgeShift = 110f;
    public const float AdventureButtonSlideTime = 1f;

    public SceneObject? m_adventureButtonDragon;
    public SceneObject? m_adventureButtonCompas;

    public void CreateAdventureButtonIfNeed(bool smoothShow)
    {
        if (!CommonFunctions.IsAdventureButtonShouldBeShown()) return;
        var last = Globals.gLastLevelInfo;
        if (last.m_mapBackId == Globals.gAdventureButtonShouldShownMapId && last.m_levelId == Globals.gAdventureButtonShouldShownLevelId
            && last.m_nowResult > 0 && last.m_prevResult <= 0)
            smoothShow = true;
        var available = CommonFunctions.IsAdventureAvailable(out var onlyForTheWait);
        if (available && Globals.gActiveAdventure == null)
        {
            Globals.gActiveAdventure = new AdventureInfo();
            Globals.gActiveAdventure.Init();
        }
        if (onlyForTheWait || m_adventureButton != null || m_hudUpLayer == null) return;

        var button = CreateMapButton(AdventureButtonTemplate, "adventure_button", null, m_hudUpLayer, Vector3.Zero);
        if (button == null) return;
        var size = button.Size;
        var place = new Vector3(-W / 2 + 0.5f * size.X * S + AdventureButtonEdgeShift * S,
            H / 2 - 0.5f * size.Y * S - AdventureButtonTopShift * S, 0f);
        button.LocalPosition = place;
        button.LocalScale = new Vector3(S, S, 1f);
        if (button.FindChild("coming_soon") is { } soon)
        {
            CommonFunctions.SetButtonText(soon, CommonFunctions.AddSpacesForJapanesLangStr(App?.GetGameText(AdventureComingSoonTextId) ?? "", 2, -1), 0);
            if (available) soon.SetActive(false);
        }
        m_adventureButtonCompas = button.FindChild("compass_icon");
        m_adventureButtonDragon = button.FindChild("adventure_button_icon");
        if (m_adventureButtonDragon != null) CommonFunctions.ApplayScaleToPSObjects(m_adventureButtonDragon, S * Globals.gLowResolutionScale);
        m_adventureButton = button;
        SetAdventureButtonTextAndProgress();
        UpdateAdventureButtonDragonCompasVisible();
        UpdateAdventureTimeLeftText();
        if (smoothShow)
        {
            button.LocalPosition = new Vector3(-W / 2 - 0.5f * size.X * S - 20f * S, place.Y, 0f);
            Tween.MoveLocal(button, place, AdventureButtonSlideTime);
        }
        if (!available) CommonFunctions.SetButtonText(button, App?.GetGameText(AdventureLockedTextId), 0);
        // Made while the picker is open (after an end chest), it stays faded with the other side buttons.
        if (m_inSelectMapBackMode) (button.GetComponent<CanvasGroup>() ?? button.AddComponent<CanvasGroup>()).Alpha = 0f;
    }

    /// <summary>Days and hours, H:MM:SS, or MM:SS.</summary>
    public static string AdventureTimeText(int t, Func<int, string> text)
    {
        if (t >= 86400) return OfferTimeText(t, text);
        if (t >= 3600) return CommonFunctions.ConvertFloatToTimeHourMinitsSecondsStr(t);
        return CommonFunctions.ConvertFloatToTimeStr(t);
    }

    public void UpdateAdventureTimeLeftText()
    {
        if (Globals.gActiveAdventure is not { } adventure || m_adventureButton == null || App is not { } app) return;
        CommonFunctions.SetButtonText(m_adventureButton, AdventureTimeText(Math.Max(User.WholeSeconds(adventure.m_activeTimeLeft), 0), app.GetGameText), 0);
    }

    /// <summary>The header, and the bar: the adventure's levels won in a row from the first, out of its levels and the dragon.</summary>
    public void SetAdventureButtonTextAndProgress()
    {
        if (m_adventureButton == null || App is not { } app) return;
        if (m_adventureButton.FindChild("text_label_header")?.GetComponent<Text>() is { } header)
            header.Content = app.GetGameText(IsAdventure ? AdventureHeaderOnAdventureTextId : AdventureHeaderTextId);
        if (m_adventureButton.FindChild("progress") is not { } bar) return;
        bar.Size = new Vector2(AdventureProgressWidth * AdventureProgress(app.m_user), bar.Size.Y);
    }

    /// <summary>k / (L + 1): k the adventure's levels won without a gap from level 1, the dragon level counted as L + 1.</summary>
    public static float AdventureProgress(User user)
    {
        var levels = CommonFunctions.GetLevelsInLocationCount(CommonFunctions.AdventureLocationId);
        var won = 0;
        while (won < levels + 1 && user.GetLevelResult(CommonFunctions.AdventureLocationId, won + 1) > 0) won++;
        return won / (float)(levels + 1);
    }

    public void UpdateAdventureButtonDragonCompasVisible()
    {
        if (m_adventureButtonDragon == null || m_adventureButtonCompas == null) return;
        m_adventureButtonCompas.SetActive(IsAdventure);
        m_adventureButtonDragon.SetActive(!IsAdventure);
    }

    /// <summary>The dragon breathes fire now and then, except while the picker covers the map.</summary>
    private void SetAdventureDragonIdleFire(bool on)
    {
        if (m_adventureButtonDragon == null) return;
        if (m_adventureButtonDragon.GetComponent<AnimEnd>() is { } anim) anim.m_needAction = on;
        else CommonFunctions.myassert(false, "The adventure dragon has no AnimEnd");
    }

    private void ForgetAdventureButton()
    {
        m_adventureButton = null;
        m_adventureButtonDragon = null;
        m_adventureButtonCompas = null;
    }
}
