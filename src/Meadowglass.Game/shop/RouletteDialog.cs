using System.Globalization;
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>
/// The prize wheel: eight sectors of unlimited-hearts time and card tools. One spin a day is free,
/// any other costs 30 coins; a watched ad takes two hours off the wait for the free spin.
/// </summary>
public class RouletteDialog : Dialog
{
    public const int TitleTextId = 593;
    public const int SpinTextId = 590;
    public const int FreeSpinTextId = 591;
    public const int AdTextId = 516;
    public const int AdButtonTextId = 517;
    public const float AdReward = 7200f;
    public const float SpinLock = 6.6f;
    public const float PrizeAt = 6.5f;
    public const float FollowUpAt = 8.5f;
    public const float SpinEndAfterFollowUp = 1.9f;
    public const int RescueSector = 6;
    public const int HeartsEnoughToExclude = 15;
    public const int MaxDraws = 100;

    public float m_lockMouseInputTime;
    public SceneObject? m_closeButton;
    public SceneObject? m_spinButton;
    public SceneObject? m_rouletteRootObj;
    public SceneObject? m_rouletteObj;
    public SceneObject? m_showAdButton;
    public SceneObject? m_showAdRootObj;
    public bool m_adPanelVisible;
    public bool m_inSpinProcess;
    public List<string> m_itemNames = new() { "heart", "show_cards", "heart", "mix_cards", "heart", "remove_cards", "heart", "replace_cards" };
    public List<SceneObject?> m_itemObjects = new();
    public List<int> m_itemsCount = new() { 600, 1, 1200, 1, 1800, 1, 2400, 1 };
    public SceneObject? m_winSectorsRoot;
    public SceneObject? m_activeWinSector;
    public List<Image?> m_winSectors = new();

    private static readonly string[] s_excludableTools =
        { "show_cards", "replace_cards", "remove_cards", "mix_cards", "booster_jokers", "booster_bomb", "booster_rocket" };

    protected override void Awake() => m_dialogType = DialogTypes.ROULETTE_DIALOG;

    private static User? Profile => Globals.gGameApp?.m_user;

    public void Init()
    {
        m_closeButton = BindButton("button_close");
        m_spinButton = BindButton("button_spin");
        m_showAdRootObj = Owner.FindChild("back_ad");
        m_showAdButton = m_showAdRootObj?.FindChild("button_view_ad");
        if (m_showAdButton != null) BindButton(m_showAdButton);
        if (m_showAdRootObj != null)
        {
            if (m_showAdButton != null) CommonFunctions.SetButtonText(m_showAdButton, GameText(AdButtonTextId), 0);
            if (m_showAdRootObj.FindChild("ad_text")?.GetComponent<Text>() is { } adText)
                adText.Content = CommonFunctions.AddSpacesForJapanesLangStr(GameText(AdTextId), 2, -1);
            if (m_showAdButton?.Find("ad_icon/text_label")?.GetComponent<Text>() is { } minus)
                minus.Content = "-2" + GameText(MapBoard.HoursTextId);
            UpdateShowAdPanelVisual(m_showAdRootObj, false);
        }
        else CommonFunctions.myassert(false, "The prize wheel has no ad panel");
        UpdateAdPanelText();
        UpdateAdPanelVisible(false);
        UpdateSpinButtonText(false);
        if (FindText("ribbon/header") is { } title) title.Content = GameText(TitleTextId);
        m_rouletteRootObj = Owner.FindChild("circle_root");
        m_rouletteObj = m_rouletteRootObj?.FindChild("circle");
        m_winSectorsRoot = m_rouletteObj?.FindChild("win_sectors");
        var heart = 0;
        for (var i = 0; i < m_itemNames.Count; i++)
        {
            var name = m_itemNames[i];
            var objName = name == "heart" ? "heart_" + (++heart).ToString(CultureInfo.InvariantCulture) : name;
            var item = m_rouletteObj?.FindChild(objName);
            CommonFunctions.myassert(item != null, $"The wheel has no prize '{objName}'");
            m_itemObjects.Add(item);
            if (item?.Find("count_back/text_label")?.GetComponent<Text>() is { } label) label.Content = SectorLabel(i);
            var highlight = m_winSectorsRoot?.Find("win_sector_" + i.ToString(CultureInfo.InvariantCulture) + "/image")?.GetComponent<Image>();
            if (highlight != null) highlight.Color = new Color(1f, 1f, 1f, 0f);
            m_winSectors.Add(highlight);
        }
        m_winSectorsRoot?.SetActive(false);
        if (m_rouletteObj != null) m_rouletteObj.LocalAngle = -90f;
    }

    private bool IsUnlimitedHearts(int i) => m_itemNames[i] == "heart" && m_itemsCount[i] > 50;

    /// <summary>Minutes of unlimited hearts ("10 min") or the count.</summary>
    public string SectorLabel(int i) =>
        IsUnlimitedHearts(i)
            ? (m_itemsCount[i] / 60).ToString("00", CultureInfo.InvariantCulture) + " " + GameText(MapBoard.MinutesTextId)
            : m_itemsCount[i].ToString(CultureInfo.InvariantCulture);

    public void UpdateSpinButtonText(bool smooth)
    {
        if (m_spinButton == null) return;
        CommonFunctions.SetButtonText(m_spinButton, GameText(SpinTextId), 0);
        var second = m_spinButton.FindChild("text_label_2");
        var coin = m_spinButton.FindChild("coin");
        if (second?.GetComponent<Text>() is not { } text) return;
        var free = (Profile?.m_timeToFreeSpin ?? 0f) <= 0f;
        var content = free ? GameText(FreeSpinTextId) : Globals.gRouletteSpinCost.ToString(CultureInfo.InvariantCulture);
        if (smooth && text.Content != content)
        {
            // The old text fades out where it stood while the new one is already there.
            var old = SceneObject.Instantiate(second, second.Parent);
            old.LocalPosition = second.LocalPosition;
            old.LocalScale = second.LocalScale;
            var group = old.GetComponent<CanvasGroup>() ?? old.AddComponent<CanvasGroup>();
            Tween.Fade(group, 0f, 0.4f).OnComplete(() => { if (old.IsAlive) SceneObject.Destroy(old); });
        }
        text.Content = content;
        second.LocalPosition = free ? new Vector3(4f, -31f, 0f) : new Vector3(-30f, -31f, 0f);
        coin?.SetActive(!free);
    }

    private bool AdPanelWanted => App?.IsShowAdShouldBeShownInLevelStartDialog() == true && (Profile?.m_timeToFreeSpin ?? 0f) > 0f;

    public void UpdateAdPanelVisible(bool smooth)
    {
        if (m_showAdRootObj is not { } panel) return;
        var wanted = AdPanelWanted;
        if (smooth && wanted == m_adPanelVisible) return;
        m_adPanelVisible = wanted;
        var group = panel.GetComponent<CanvasGroup>();
        if (wanted)
        {
            panel.SetActive(true);
            if (group == null) return;
            if (smooth) Tween.Fade(group, 1f, 0.5f);
            else group.Alpha = 1f;
            return;
        }
        if (!smooth || group == null)
        {
            panel.SetActive(false);
            if (group != null) group.Alpha = 0f;
            return;
        }
        UpdateSpinButtonText(false);
        Tween.Fade(group, 0f, 0.5f).OnComplete(() => { if (panel.IsAlive && !m_adPanelVisible) panel.SetActive(false); });
    }

    /// <summary>The wait for the free spin in the ad panel; also refreshed by the hearts counter.</summary>
    public void UpdateAdPanelText()
    {
        if (m_showAdRootObj?.FindChild("time_text")?.GetComponent<Text>() is not { } text) return;
        var t = Profile?.m_timeToFreeSpin ?? 0f;
        text.Content = t < 3600f ? CommonFunctions.ConvertFloatToTimeStr(MathF.Max(t, 0f)) : MapBoard.FreeSpinTimeText(t, GameText);
    }

    public override void WasStartedShowMovement(float moveTime)
    {
        if (m_showAdRootObj is not { } panel)
        {
            CommonFunctions.myassert(false, "The prize wheel has no ad panel");
            return;
        }
        panel.LocalPosition = new Vector3(-200f, panel.LocalPosition.Y, 0f);
        Tween.MoveLocalX(panel, 0f, moveTime).SetEase(Ease.OutBack).SetDelay(0.3f);
    }

    public override void Show(float time, float delay, string specialMarker) => base.Show(time, delay, "");

    public override float WasStartedHideMovement(float moveTime, float delay)
    {
        if (m_showAdRootObj is not { } panel)
        {
            CommonFunctions.myassert(false, "The prize wheel has no ad panel");
            return 0f;
        }
        panel.LocalPosition = new Vector3(0f, panel.LocalPosition.Y, 0f);
        Tween.MoveLocalX(panel, 1600f, moveTime * 1.5f).SetEase(Ease.InBack).SetDelay(delay + 0.2f)
            .OnComplete(() => { if (panel.IsAlive) panel.LocalPosition = new Vector3(0f, panel.LocalPosition.Y, 0f); });
        return 0f;
    }

    public override void Close(float time, float delay)
    {
        if (m_onClose) return;
        m_onClose = true;
        After(0.2f, () =>
        {
            m_onClose = false;
            base.Close(time, delay);
        });
    }

    protected override void Update()
    {
        base.Update();
        if (m_updateCnt % 100 == 0)
        {
            if (!m_inSpinProcess)
            {
                UpdateAdPanelVisible(true);
                // Without an ad panel to hide, nothing else would tell the button that the spin became free.
                UpdateSpinButtonText(true);
            }
            if (m_showAdRootObj != null) UpdateShowAdPanelVisual(m_showAdRootObj, true);
        }
        if (m_lockMouseInputTime > 0f) m_lockMouseInputTime -= Time.DeltaTime;
    }

    public override bool HoldsPresses => m_lockMouseInputTime > 0f;

    public override void HandleButtonPress(SceneObject pressed)
    {
        if (HoldsPresses) return;
        var app = App;
        var user = Profile;
        if (pressed == m_closeButton) Close(1f, 0f);
        else if (pressed == m_spinButton)
        {
            if (user == null) return;
            if (user.m_timeToFreeSpin <= 0f) Spin(0);
            else if (user.IsHaveCoins(Globals.gRouletteSpinCost))
            {
                user.DecCoins(Globals.gRouletteSpinCost, "roulette_spin");
                Spin(Globals.gRouletteSpinCost);
            }
        }
        else if (pressed == m_showAdButton)
        {
            if (app != null && app.IsAdAvailable(false)) app.StartShowAd(false);
        }
        else UnexpectedPress(pressed);
    }

    /// <summary>The prizes that cannot be won now: hearts while plenty are held, tools not unlocked yet.</summary>
    public static HashSet<string> ExcludedPrizes()
    {
        var excluded = new HashSet<string>(StringComparer.Ordinal);
        if (Profile is { m_hearts: >= HeartsEnoughToExclude }) excluded.Add("heart");
        var back = CommonFunctions.GetMaxAvailableBackId();
        var level = CommonFunctions.GetMaxAvailableLevelOnBack(back);
        foreach (var tool in s_excludableTools)
            if (!CommonFunctions.IsBoosterAvailableOnLevelStartDialog(tool, back, level)) excluded.Add(tool);
        return excluded;
    }

    public int DrawSector()
    {
        var excluded = ExcludedPrizes();
        var sector = 0;
        var found = false;
        for (var i = 0; i < MaxDraws && !found; i++)
        {
            var s = Rng.Range(0, m_itemNames.Count);
            if (excluded.Contains(m_itemNames[s])) continue;
            sector = s;
            found = true;
        }
        // A player down to a heart without unlimited time gets the long unlimited hearts once.
        if (Profile is { m_hearts: <= 1, m_unlimitedHeartsTimeLeft: <= 0 } user && user.GetFlag("roulette_unlim") != "yes")
        {
            user.SetFlag("roulette_unlim", "yes");
            sector = RescueSector;
        }
        return sector;
    }

    public void Spin(int spinCost)
    {
        m_inSpinProcess = true;
        After(FollowUpAt, () =>
        {
            UpdateButtonTextCostAfterRotation(spinCost);
            After(SpinEndAfterFollowUp, () => m_inSpinProcess = false);
        });
        SoundsManager.m_instance?.PlaySound("roulette", 0.8f);
        DevToDevRealization.CustomEventWithParams("start_roulette_spin", "cost", spinCost.ToString(CultureInfo.InvariantCulture));
        if (m_activeWinSector?.GetComponent<Image>() is { } lit)
        {
            var root = m_winSectorsRoot;
            lit.Color = new Color(1f, 1f, 1f, 1f);
            Tween.Fade(lit, 0f, 0.5f).OnComplete(() => root?.SetActive(false));
        }
        var sector = DrawSector();
        SetTrigger(Owner, "start_all_in_one");
        if (m_rouletteObj != null)
            Tween.RotateLocal(m_rouletteObj, (int)(sector * 360f / m_itemNames.Count), 3f).SetDelay(2f).SetEase(Ease.InOutSine);
        After(PrizeAt, () => RouletteRotatrComplete(sector));
        m_lockMouseInputTime = SpinLock;
        if (Profile is { } user && user.m_timeToFreeSpin <= 0f)
        {
            user.m_timeToFreeSpin = Globals.gFreeSpinChargeTime;
            user.Save(true);
        }
    }

    public void RouletteRotatrComplete(int itemId)
    {
        SoundsManager.m_instance?.PlaySound("roulette_win");
        foreach (var image in m_winSectors)
            if (image != null) image.Color = new Color(1f, 1f, 1f, 0f);
        var name = m_itemNames[itemId];
        var count = m_itemsCount[itemId];
        if (Profile is { } user)
        {
            if (name != "heart") user.ChangeAbilitiesCount(name, count);
            else if (count <= 50) user.AddHearts(count);
            else user.AddUnlimitedHeartsHours(count / 3600f);
        }
        m_winSectorsRoot?.SetActive(true);
        var highlight = m_winSectors[itemId];
        m_activeWinSector = highlight?.Owner;
        if (highlight != null)
        {
            for (var i = 0; i < 6; i++)
            {
                var at = i * 0.3f;
                Tween.Fade(highlight, 1f, 0.15f).SetDelay(at);
                Tween.Fade(highlight, 0f, 0.15f).SetDelay(at + 0.15f);
            }
            Tween.Fade(highlight, 1f, 0.15f).SetDelay(1.8f);
        }
        if (m_itemObjects[itemId] is { } item)
        {
            var size = item.LocalScale;
            Tween.Scale(item, new Vector3(1.3f, 1.3f, 1f), 0.25f);
            Tween.Scale(item, size, 0.25f).SetDelay(0.6f);
            var text = "+" + (IsUnlimitedHearts(itemId) ? SectorLabel(itemId) : count.ToString(CultureInfo.InvariantCulture));
            After(0.8f, () =>
            {
                if (item.IsAlive) App?.SpawnNotEnoughtText(0, item.Position.X, item.Position.Y, text, 1f, 1f);
            });
        }
        DevToDevRealization.CustomEventWithParams("end_roulette_spin", "prize", name + "_" + count.ToString(CultureInfo.InvariantCulture));
    }

    public void UpdateButtonTextCostAfterRotation(int wasSpinCost)
    {
        if (wasSpinCost != 0 || !IsAlive) return;
        UpdateSpinButtonText(false);
        if (m_spinButton != null)
            App?.SpawnNextFreeSpinText(m_spinButton.Position - new Vector3(0f, 150f * Globals.gNeedDlgLayerScale, 0f));
    }

    /// <summary>A watched ad: the profile takes two hours off the wait, spread over a moment.</summary>
    public void AdWasShown() => Globals.gNeedDecTimeToFreeSpin = AdReward;
}
