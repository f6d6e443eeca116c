/*
 * Builds and runs the shop's panel of daily ad prizes on top of the state in
 * Globals.gStoreAdPanleInfo. CreateAdPanel comes first: it fills the lists of tiles, buttons and
 * tile positions that the other methods read at step - 1. UpdateAdActivePanelState and
 * UpdateShowAdButtonGrayScale then keep the current step's countdown and button in line with the
 * cool-down and with ad readiness. After a watched ad, MakeActionsAfterAdWasShown pays the prize,
 * and after a delay advances the step and slides the tiles up. HideAdPanel plays the closing
 * animation of the visible parts.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The panel of the daily ad prizes under the offer tiles: the current step's ad button, the next
// steps waiting behind it, the prize of a watched ad and the panel moving on to the next step.
public partial class StoreDialog
{
    public const string AdPanelTemplate = "Prefabs/Dialogs/store_ad_panel";
    public const int AdPanelHeaderTextId = 270;
    public const int AdStepWaitsTextId = 271;
    public const int WatchAdTextId = 272;
    public const int AdLadderDoneTextId = 274;
    public const int MinutesTextId = 724;
    /// <summary>
    /// Longer than AdStepAdvanceDelay, so input is still ignored when the step changes at 1.5 s.
    /// </summary>
    public const float AdRewardIgnoreTime = 1.8f;
    public const float AdStepAdvanceDelay = 1.5f;
    /// <summary>
    /// The header and up to three tiles.
    /// </summary>
    public const int AdPanelShownParts = 4;

    private static StoreAdPanelInfo? Ladder => Globals.gStoreAdPanleInfo;

    /// <summary>
    /// Whole minutes with at least two digits: 900 gives "15", 300 gives "05", and a remainder
    /// under a minute is dropped.
    /// </summary>
    private static string UnlimitedMinutesText(int seconds) =>
        (seconds / 60).ToString("00", Globals.gTryParseCulture) + " " + GameText(MinutesTextId);

    private static SceneObject? TileRoot(SceneObject tile) => tile.FindChild("root");

    public void CreateAdPanel()
    {
        var dummy = m_tilesRootObj?.FindChild("ad_panel_dummy");
        var ladder = Ladder;
        if (dummy == null || ladder == null)
        {
            CommonFunctions.myassert(false, "The shop has no ad_panel_dummy or no ad prizes; no ad panel");
            return;
        }
        if (GameResources.LoadTemplate(AdPanelTemplate) is not { } template) return;
        m_adPanel = SceneObject.Instantiate(template, dummy);
        m_adPanel.LocalPosition = Vector3.Zero;
        m_adPanel.LocalScale = Vector3.One;
        var header = m_adPanel.FindChild("header");
        if (header?.Find("root/text")?.GetComponent<Text>() is { } headerText) headerText.Content = GameText(AdPanelHeaderTextId);
        // Parts visible at opening, header first; its length decides below which tile is current
        // and how many more fit.
        var shown = new List<SceneObject>();
        if (header != null) shown.Add(header);

        // Goes one past the last prize: tile_6 has no button or prize and carries the text for a
        // finished ladder.
        for (var i = 1; i <= StoreAdPanelInfo.DoneStep; i++)
        {
            var tile = m_adPanel.FindChild("tile_" + i.ToString(Globals.gTryParseCulture));
            if (tile == null)
            {
                CommonFunctions.myassert(false, $"The ad panel has no tile_{i}");
                continue;
            }
            // Positions, tiles and buttons are later looked up by step - 1, which holds only while
            // every tile and button is found and added in order.
            m_adPanleTilesInitialPositions.Add(tile.LocalPosition);
            m_showAdPanels.Add(tile);
            var root = TileRoot(tile);
            var complete = root?.FindChild("complete_prev_text");
            SceneObject? button = null;
            if (i <= StoreAdPanelInfo.StepsCount && root != null)
            {
                button = BindButton(root.FindChild("button_buy_1"));
                CommonFunctions.SetButtonText(button, GameText(WatchAdTextId), 0);
                if (button != null) m_showAdButtons.Add(button);
                if (complete?.GetComponent<Text>() is { } wait) wait.Content = GameText(AdStepWaitsTextId);
                SetPrizeIcon(root, ladder.GetPrizeName(i), ladder.GetPrizeCount(i));
            }
            else if (complete?.GetComponent<Text>() is { } done) done.Content = GameText(AdLadderDoneTextId);

            // Finished steps and tiles beyond the third visible one are hidden. At step 3, tiles 1
            // and 2 are skipped, 3 to 5 are shown, and 6 stays hidden because the header and three
            // tiles already make four.
            if (i < ladder.m_activeOfferId || shown.Count >= AdPanelShownParts)
            {
                tile.SetActive(false);
                button?.SetActive(false);
            }
            else shown.Add(tile);
            if (i <= StoreAdPanelInfo.StepsCount)
            {
                // With the header counted, the current tile brings the count to 2, so a higher
                // count means a later step, which keeps its waiting text and no button. The
                // current step does the same while its cool-down runs; otherwise its button
                // replaces the text.
                if (shown.Count > 2 || ladder.m_timeLeftToCanShowAd > 0f) button?.SetActive(false);
                else complete?.SetActive(false);
            }
        }
        for (var f = 0; f < shown.Count; f++)
        {
            var part = shown[f];
            After(0.5f + 0.2f * f, () => SetTrigger(part, "show"));
            // Visible tiles move up to the first places: at step 3, tile 3 takes the position of
            // tile 1. The header, at index 0, stays where it is.
            if (f >= 1 && f - 1 < m_adPanleTilesInitialPositions.Count) part.LocalPosition = m_adPanleTilesInitialPositions[f - 1];
        }
    }

    private void SetPrizeIcon(SceneObject root, string prize, int count)
    {
        var icon = root.FindChild("reward_icon");
        if (icon != null)
        {
            icon.LocalScale = new Vector3(0.8f, 0.8f, 1f);
            if (icon.GetComponent<Image>() is { } image && StoreAdPanelInfo.GetPrizeIconPathByName(prize) is { } sprite)
            {
                image.Sprite = sprite;
                image.SetNativeSize();
            }
        }
        // A count of 100 or more is read as seconds and shown in minutes with an infinity symbol;
        // smaller ones show as "x2".
        var unlimited = count >= 100;
        if (root.FindChild("reward_count_text")?.GetComponent<Text>() is { } text)
            text.Content = unlimited ? UnlimitedMinutesText(count) : "x" + count.ToString(Globals.gTryParseCulture);
        if (!unlimited || icon == null) return;
        // The symbol is borrowed from the first offer tile, so m_heartInfinityObjects has to be
        // filled before the panel is created.
        var shopSymbol = m_heartInfinityObjects.Count > 0 ? m_heartInfinityObjects[0].GetComponent<Image>()?.Sprite : null;
        if (shopSymbol == null)
        {
            CommonFunctions.myassert(false, "The shop has no offer tile's infinity symbol for the ad panel");
            return;
        }
        var symbol = new SceneObject("infinyty_symbol");
        var symbolImage = symbol.AddComponent<Image>();
        symbolImage.Sprite = shopSymbol;
        symbolImage.SetNativeSize();
        symbol.SetParent(icon, false);
        symbol.LocalPosition = new Vector3(0f, 10f, 0f);
        symbol.LocalScale = Vector3.One;
    }

    private SceneObject? CurrentAdButton()
    {
        var step = Ladder?.m_activeOfferId ?? 0;
        // Null at the done step, since there are five buttons; CurrentAdTileRoot still finds the
        // sixth tile there.
        return step >= 1 && step <= m_showAdButtons.Count ? m_showAdButtons[step - 1] : null;
    }

    private SceneObject? CurrentAdTileRoot()
    {
        var step = Ladder?.m_activeOfferId ?? 0;
        return step >= 1 && step <= m_showAdPanels.Count ? TileRoot(m_showAdPanels[step - 1]) : null;
    }

    /// <summary>The current step's cool-down, and its button once the cool-down is over.</summary>
    public void UpdateAdActivePanelState()
    {
        // At the done step the frozen cool-down must not overwrite the closing text with a time.
        if (Ladder is not { m_activeOfferId: <= StoreAdPanelInfo.StepsCount } ladder) return;
        var complete = CurrentAdTileRoot()?.FindChild("complete_prev_text");
        if (ladder.m_timeLeftToCanShowAd > 0f)
        {
            if (complete?.GetComponent<Text>() is { } text) text.Content = CommonFunctions.ConvertFloatToTimeStr(ladder.m_timeLeftToCanShowAd);
            return;
        }
        // Testing for a hidden button makes the switch from countdown to button happen once per
        // step.
        if (CurrentAdButton() is { ActiveSelf: false } button)
        {
            button.SetActive(true);
            complete?.SetActive(false);
        }
    }

    /// <summary>The current ad button greys while no rewarded ad is ready; it changes only when readiness changes.</summary>
    public void UpdateShowAdButtonGrayScale()
    {
        if (Ladder is not { m_activeOfferId: <= StoreAdPanelInfo.StepsCount }) return;
        var ready = App?.IsAdAvailable(false) ?? false;
        if (ready == m_adWasAvailablePrevTime) return;
        // MakeButtonsBlink also reads this flag, so the ad button glints only while an ad is
        // ready.
        m_adWasAvailablePrevTime = ready;
        if (CurrentAdButton() is not { } button) return;
        var gradient = button.FindChild("text_label")?.GetComponent<Text>() is { HasGradient: true } label ? label : null;
        if (ready)
        {
            CommonFunctions.SetGameObjectMaterialToNull(button);
            if (gradient != null) gradient.GradientBottom = m_viewAdTextActiveColor;
        }
        else
        {
            CommonFunctions.SetGameObjectGrayScaleMaterial(button, NotReadyAdGrayScale);
            if (gradient != null)
            {
                // The normal colour is kept before it is overwritten, so the ready branch can
                // restore it. As this runs only on a change of readiness, the grey is not stored
                // over it.
                m_viewAdTextActiveColor = gradient.GradientBottom;
                gradient.GradientBottom = NotReadyAdTextColor;
            }
        }
    }

    /// <summary>A watched ad from the panel: the step's prize now, the next step 1.5 s later.</summary>
    public void MakeActionsAfterAdWasShown()
    {
        // CollectAdReward pays for the current step, so the step may only advance afterwards. In
        // the delayed part IncOfferId goes first, because the tile movement takes the step before
        // the current one as the finished one.
        m_ignoreInputTimeLeft = AdRewardIgnoreTime;
        CollectAdReward();
        After(AdStepAdvanceDelay, () =>
        {
            Ladder?.IncOfferId();
            MoveAdPanelTilesUpAfterAdWasShown();
        });
    }

    public void CollectAdReward()
    {
        if (m_adPanel == null || Ladder is not { } ladder) return;
        var step = ladder.m_activeOfferId;
        var icon = CurrentAdTileRoot()?.FindChild("reward_icon");
        // Checked before any payment: without an icon the prize is not granted, though the caller
        // still advances the step.
        if (icon == null)
        {
            CommonFunctions.myassert(false, $"The ad panel's step {step} has no reward icon; nothing is granted");
            return;
        }
        var prize = ladder.GetPrizeName(step);
        var count = ladder.GetPrizeCount(step);

        var parent = icon.Parent;
        var scale = icon.LocalScale;
        // The icon moves to the dialog's top level, keeping its place on screen, so that it grows
        // above the tiles. It returns to its tile after 0.6 + 0.25 = 0.85 s, before the tiles move
        // at 1.5 s.
        icon.SetParent(Owner, true);
        icon.SetAsLastSibling();
        Tween.Scale(icon, new Vector3(1.3f * scale.X, 1.3f * scale.X, 1f), 0.25f).SetTarget(Owner);
        Tween.Scale(icon, new Vector3(scale.X, scale.Y, 1f), 0.25f).SetDelay(0.6f).SetTarget(Owner).OnComplete(() =>
        {
            if (icon.IsAlive && parent is { IsAlive: true }) icon.SetParent(parent, true);
        });
        // Read now, as the notice appears 0.8 s later.
        var at = icon.Position;
        var unlimited = prize == "hearts" && count > CommonFunctions.UnlimitedHeartsFromCount;
        var notice = "+" + (unlimited ? UnlimitedMinutesText(count) : count.ToString(Globals.gTryParseCulture));
        After(0.8f, () => App?.SpawnNotEnoughtText(0, at.X, at.Y, notice, 1f, 1f));

        var user = App?.m_user;
        if (user == null) return;
        if (prize == "hearts" && !unlimited) user.AddHearts(count);
        else if (prize == "hearts") user.AddUnlimitedHeartsHours(count / 3600f);
        else if (prize == "coins") user.AddCoins(count);
        else user.ChangeAbilitiesCount(prize, count);
    }

    public void MoveAdPanelTilesUpAfterAdWasShown()
    {
        var step = Ladder?.m_activeOfferId ?? 0;
        // The step just finished. After the first ad the current step is 2 and this is 1: tile 1
        // hides, and tiles 2, 3 and 4 slide to the first three places. After the fifth, only tile
        // 6 moves up.
        var a = step - 1;
        if (a < 1) return;
        for (var i = a; i <= a + 3 && i <= StoreAdPanelInfo.DoneStep && i <= m_showAdPanels.Count; i++)
        {
            var tile = m_showAdPanels[i - 1];
            if (i == a)
            {
                SetTrigger(tile, "hide");
                continue;
            }
            var slot = i - a - 1;
            if (slot < m_adPanleTilesInitialPositions.Count)
                Tween.MoveLocal(tile, m_adPanleTilesInitialPositions[slot], 0.3f).SetTarget(Owner);
            // Tiles already visible only slide; the one entering the third place was hidden and
            // has to be switched on before its show animation.
            if (tile.ActiveSelf) continue;
            tile.SetActive(true);
            SetTrigger(tile, "show");
        }
    }

    public void HideAdPanel()
    {
        if (m_adPanel == null) return;
        var parts = new List<SceneObject>();
        if (m_adPanel.FindChild("header") is { } header) parts.Add(header);
        var s = Ladder?.m_activeOfferId ?? 1;
        // The current tile and the next two are the visible ones, hidden with the same 0.2 s
        // stagger as at opening.
        for (var i = s; i <= s + 2 && i <= m_showAdPanels.Count; i++) parts.Add(m_showAdPanels[i - 1]);
        for (var j = 0; j < parts.Count; j++)
        {
            var part = parts[j];
            After(0.5f + 0.2f * j, () => SetTrigger(part, "hide"));
        }
    }
}
