using System.Globalization;
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>
/// Announces an achievement just reached: the fairy names it, its badge shows, and a panel of the
/// location's three achievements appears above the map button; on continue the badge flies into
/// its slot. The third achievement of a location makes the achievement chest due.
/// </summary>
public class AchievementDialog : Dialog
{
    public const string PanelTemplate = "prefabs/MapBoard/map_achievements_panel";
    public const int HeaderTextId = 830;
    public const int AnnouncementTextId = 831;
    public const int FirstTimeBubbleTextId = 832;
    public const int TapHintTextId = 15;
    public const int ContinueTextId = 8;
    public const float TapHintFirstBlink = 1.5f;
    public const float TapHintBlinkPeriod = 1.4f;

    public SceneObject? m_continueButton;
    public SceneObject? m_overDlgFadeImage;
    public SceneObject? m_achievementIcon;
    public string m_bubbleText = "";
    public SceneObject? m_bubbleTextObj;
    public SceneObject? m_textObjTap;
    public bool m_needTapToContinueText;
    public bool m_needTapToContinueTextInThisDialog;
    public float m_timeToBlinkTapText = TapHintFirstBlink;
    public float m_time;
    public SceneObject? m_achievementsPanel;
    public SceneObject? m_achievemntObjOnPanel;
    public int m_locationId = 1;
    public int m_achievementId = 1;

    protected override void Awake() => m_dialogType = DialogTypes.ACHIEVEMENT_DIALOG;

    public const int FirstMovedNameTextId = 900;
    public const int LastMovedNameTextId = 902;
    public const int MovedNamesTextId = 9350;

    /// <summary>
    /// The achievement's name: text 831 + 3 × location + n. Texts 900 to 902 are the level-start
    /// fairy's words, so the three names that would fall there live at 9350 to 9352.
    /// </summary>
    public static int NameTextId(int location, int n)
    {
        var id = AnnouncementTextId + 3 * location + n;
        return id is >= FirstMovedNameTextId and <= LastMovedNameTextId ? MovedNamesTextId + id - FirstMovedNameTextId : id;
    }

    public void Init()
    {
        m_addShiftXToAddHideDialogPos = 100;
        m_overDlgFadeImage = App?.m_board?.m_overDlgFadeImage;
        m_overDlgFadeImage?.SetActive(true);
        var user = App?.m_user;
        if (user != null && user.GetFlag("was_ach") != "yes")
        {
            user.SetFlag("was_ach", "yes");
            m_needTapToContinueText = m_needTapToContinueTextInThisDialog = true;
        }
        InitButtons();
        if (FindText("header") is { } header) header.Content = GameText(HeaderTextId);
        m_textObjTap = Owner.FindChild("text_label_tap");
        if (m_textObjTap?.GetComponent<Text>() is { } tap)
        {
            tap.Content = GameText(TapHintTextId);
            if (m_textObjTap.GetComponent<CanvasGroup>() is { } g) g.Alpha = 0f;
        }
        if (m_needTapToContinueTextInThisDialog)
        {
            if (m_continueButton?.GetComponent<CanvasGroup>() is { } g) g.Alpha = 0f;
            m_continueButton?.SetActive(false);
        }
        else m_textObjTap?.SetActive(false);

        var flag = user?.GetFlag("achievement") ?? "";
        user?.SetFlag("achievement", "");
        m_bubbleTextObj = Owner.Find("bubble_root/bubble_text");
        m_achievementIcon = Owner.Find("back/item");
        CommonFunctions.StopAllParticleSystems(m_achievementIcon, 1f, false);
        if (TryParseFlag(flag, out var location, out var n))
        {
            m_locationId = location;
            m_achievementId = n;
            m_bubbleText = string.Format(Globals.gTryParseCulture, GameText(AnnouncementTextId), GameText(NameTextId(location, n)));
            SetBubble(m_needTapToContinueTextInThisDialog ? GameText(FirstTimeBubbleTextId) : m_bubbleText);
            if (m_achievementIcon?.FindChild("image")?.GetComponent<Image>() is { } image)
            {
                image.Sprite = BadgeSprite(location, n);
                if (image.Sprite != null) image.SetNativeSize();
            }
        }
        CommonFunctions.ApplayScaleToPSObjects(Owner.FindChild("fairy"), Globals.gNeedDlgLayerScale);
        Globals.gForceFairyTextIdInLevelStartDialog = FirstTimeBubbleTextId;
        CreateAchieventPanelOnMap(m_locationId, m_achievementId);
        var third = m_achievementId == 3;
        if (third) user?.SetFlag("ach_chest", "yes");
        m_dialogRemoveAddTime = m_updateDialogsFadeDarkColorDelayOnRemove = third ? 2.3f : 0.8f;
    }

    private static bool TryParseFlag(string flag, out int location, out int n)
    {
        location = 1;
        n = 1;
        var cut = flag.IndexOf('_', StringComparison.Ordinal);
        if (cut < 0)
        {
            CommonFunctions.myassert(false, $"Achievement flag '{flag}' has no '_'");
            return false;
        }
        var okL = int.TryParse(flag.AsSpan(0, cut), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l);
        var okN = int.TryParse(flag.AsSpan(cut + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var a);
        if (!okL || !okN || a < 1 || a > 3)
        {
            CommonFunctions.myassert(false, $"Achievement flag '{flag}' is not a location and 1 to 3");
            return false;
        }
        location = l;
        n = a;
        return true;
    }

    /// <summary>The badge "location_n" from the sprite set its number falls in.</summary>
    public static Engine.Resources.Sprite? BadgeSprite(int location, int n)
    {
        var set = Globals.gGameApp?.GetAtlasedImagesFromPrefab(CommonFunctions.GetMapAchievementAtlasedImagePrefabName(location, n));
        var name = location.ToString(CultureInfo.InvariantCulture) + "_" + n.ToString(CultureInfo.InvariantCulture);
        if (set != null && set.TryGetValue(name, out var sprite)) return sprite;
        CommonFunctions.myassert(false, $"No achievement badge '{name}'");
        return null;
    }

    private void SetBubble(string text)
    {
        if (m_bubbleTextObj?.GetComponent<Text>() is { } bubble) bubble.Content = text;
    }

    public void InitButtons()
    {
        m_continueButton = BindButton("button_ok");
        if (m_continueButton != null) CommonFunctions.SetButtonText(m_continueButton, GameText(ContinueTextId), 0);
    }

    public void CreateAchieventPanelOnMap(int locationId, int achievementId)
    {
        var template = GameResources.LoadTemplate(PanelTemplate);
        var over = App?.m_board?.m_overDlgFadeImage;
        if (template == null || over == null) return;
        over.SetActive(true);
        var panel = SceneObject.Instantiate(template, over);
        panel.LocalScale = Vector3.One;
        m_achievementsPanel = panel;
        Tween.DelayedCall(1.1f, () => { if (panel.IsAlive) SetTrigger(panel, "show"); });
        if (App?.m_board is MapBoard { m_mapButton: { } mapButton })
            panel.Position = mapButton.Position + new Vector3(0f, 50f, 0f);
        else CommonFunctions.myassert(false, "The achievement panel needs the map's map button");
        for (var i = 1; i <= 3; i++)
        {
            var slot = panel.Find("map_achievement_root/map_achievement_" + i.ToString(CultureInfo.InvariantCulture));
            if (slot == null)
            {
                CommonFunctions.myassert(false, $"The achievement panel has no slot {i}");
                continue;
            }
            var image = slot.FindChild("Image");
            if (image?.GetComponent<Canvas>() is { } canvas) canvas.SortingLayerName = "DialogsLayer";
            image?.FindChild("star")?.SetActive(false);
            image?.FindChild("text")?.SetActive(false);
            if (i <= 2) image?.FindChild("chest")?.SetActive(false);
            if (i < achievementId) SetAchievementImageAsAchieved(slot, false, locationId, i);
            var s = slot;
            Tween.DelayedCall(1.6f + 0.2f * i, () => { if (s.IsAlive) SetTrigger(s, "show"); });
            if (i == achievementId) m_achievemntObjOnPanel = slot;
        }
    }

    public static void SetAchievementImageAsAchieved(SceneObject slot, bool smooth, int locId, int achievemtntId)
    {
        var sprite = BadgeSprite(locId, achievemtntId);
        if (sprite == null) return;
        var image = slot.FindChild("Image");
        if (!smooth)
        {
            PutBadge(image, sprite);
            return;
        }
        var group = slot.GetComponent<CanvasGroup>() ?? slot.AddComponent<CanvasGroup>();
        Tween.Fade(group, 0f, 0.4f).OnComplete(() =>
        {
            if (!slot.IsAlive) return;
            image?.SetActive(true);
            PutBadge(image, sprite);
            image?.FindChild("chest")?.SetActive(false);
            slot.GetComponent<Animator>()?.SetTrigger("ready");
            Tween.Fade(group, 1f, 0.4f).SetDelay(0.4f);
        });
    }

    private static void PutBadge(SceneObject? image, Engine.Resources.Sprite sprite)
    {
        if (image?.GetComponent<Image>() is not { } img) return;
        img.Enabled = true;
        img.Sprite = sprite;
        img.SetNativeSize();
    }

    public void BlinkTapText()
    {
        m_timeToBlinkTapText = TapHintBlinkPeriod;
        if (m_textObjTap?.GetComponent<CanvasGroup>() is not { } group) return;
        if (m_needTapToContinueText)
            Tween.Fade(group, 0f, 0.3f).OnComplete(() => { if (group.Owner.IsAlive) Tween.Fade(group, 1f, 0.3f); });
        else if (group.Alpha > 0f) Tween.Fade(group, 0f, 0.3f);
    }

    public void ChangeBubbleTextTo(string newText)
    {
        if (m_bubbleTextObj is not { } obj) return;
        var group = obj.GetComponent<CanvasGroup>() ?? obj.AddComponent<CanvasGroup>();
        Tween.Fade(group, 0f, 0.25f);
        Tween.Scale(obj, new Vector3(0.9f, 0.9f, 1f), 0.25f).OnComplete(() =>
        {
            if (!obj.IsAlive) return;
            SetBubble(CommonFunctions.AddSpacesForJapanesLangStr(newText, 4, 12));
            Tween.Scale(obj, Vector3.One, 0.25f);
            Tween.Fade(group, 1f, 0.25f);
        });
    }

    protected override void Update()
    {
        base.Update();
        if (!m_needTapToContinueTextInThisDialog) return;
        m_time += Time.DeltaTime;
        m_timeToBlinkTapText -= Time.DeltaTime;
        if (m_timeToBlinkTapText <= 0f) BlinkTapText();
        if (!m_needTapToContinueText || m_time <= 1f || !Input.PointerDown) return;
        m_needTapToContinueText = false;
        var button = m_continueButton;
        After(0.5f, () =>
        {
            if (button == null) return;
            button.SetActive(true);
            if (button.GetComponent<CanvasGroup>() is { } g) Tween.Fade(g, 1f, 0.6f);
            ChangeBubbleTextTo(m_bubbleText);
        });
    }

    public override void HandleButtonPress(SceneObject pressed)
    {
        if (pressed != m_continueButton)
        {
            UnexpectedPress(pressed);
            return;
        }
        if (App?.m_board is MapBoard map && m_achievementIcon != null && m_achievemntObjOnPanel is { } slot)
        {
            CommonFunctions.PlayAllParticleSystems(m_achievementIcon);
            map.StartFlyAchievementToHud(m_achievementIcon, slot.Position);
            int l = m_locationId, n = m_achievementId;
            Tween.DelayedCall(1.9f, () => { if (slot.IsAlive) SetAchievementImageAsAchieved(slot, true, l, n); });
        }
        else CommonFunctions.myassert(false, "The achievement's badge flies only on the map");
        Close(1f, 0f);
    }

    public override void Show(float time, float delay, string specialMarker)
    {
        base.Show(time, delay, "");
        ShowBubble(time + delay);
    }

    public override void Close(float time, float delay)
    {
        if (m_onClose) return;
        var panel = m_achievementsPanel;
        if (panel != null) Tween.DelayedCall(delay + 3f, () => { if (panel.IsAlive) SetTrigger(panel, "hide"); });
        CloseAfterBubble(delay, false, () => base.Close(time, delay));
    }
}
