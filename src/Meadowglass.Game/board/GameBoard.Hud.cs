using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.Resources;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The level HUD: bottom bar with the options and card-tool buttons, the stock's frame, the top bar
// with the star panel, the cards layer's fit between the bars, and the HUD buttons' presses.
public partial class GameBoard
{
    public const string ButtonTemplate = "prefabs/button_with_text";
    /// <summary>The layout's design height that has to fit between the two bars.</summary>
    public const float LayoutHeight = 1494f;
    public const float HudBarsHeight = 174f + 252f;
    public const int InfoTextLockedTool = 17;
    public static readonly Color CounterTextColor = new(123f / 255f, 71f / 255f, 31f / 255f, 1f);

    public float m_cardsLayerScale = 1f;
    public SceneObject? m_optionsButton;
    public SceneObject? m_activeInfoString;
    public SceneObject? m_hudTopBack;
    public SceneObject? m_hudBottomBack;
    public bool m_optionsButtonsShown;
    public SceneObject? m_deckBack;
    public SceneObject? m_boosterShowCardsButton, m_boosterReplaceCardsButton, m_boosterRemoveCardsButton, m_boosterMixCardsButton;
    public bool m_boosterShowCardsAvailable = true, m_boosterReplaceCardsAvailable = true, m_boosterRemoveCardsAvailable = true, m_boosterMixCardsAvailable = true;
    public Text? m_boosterShowCardsText, m_boosterReplaceCardsText, m_boosterRemoveCardsText, m_boosterMixCardsText;
    public bool m_wasShownSkipTipText;
    public Dictionary<string, Sprite> m_mapAtlasedImages = new();
    public Dictionary<string, Sprite> m_gameboardAtlasedImages = new();
    public Dictionary<string, Sprite> m_dialogsAtlasedImages = new();

    private static int W => Globals.gGameWidth;
    private static int H => Globals.gGameHeight;
    private static float Hs => Globals.gNeedHudScale;

    /// <summary>The stock pile's world position.</summary>
    public Vector3 CalcGameDeckPosition() =>
        new(45f * m_cardsLayerScale, -(H / 2) + 258f * Hs + 113f * m_cardsLayerScale, 0f);

    /// <summary>The world x of the tool button in slot k (1 to 4, left to right).</summary>
    public static Vector3 ToolButtonPosition(int slot)
    {
        var m = (int)(Hs * 100f);
        var a = W - 2 * m;
        var step = a / 4;
        return new Vector3(slot * step - a / 8 + (2 * m - W) / 2, 100f * Hs - H / 2, 0f);
    }

    public void CreateHudButtons()
    {
        if (m_hudLayer == null || m_hudUpLayer == null) return;
        var hs = Hs;
        var barWidth = (int)MathF.Ceiling(W / hs);

        if (App?.CreatePanelFromLeftMiddlRightParts(m_mapAtlasedImages, "hud_bottom_left_part", "hud_bottom_middle_part", "hud_bottom_right_part", barWidth, 0) is { } bottom)
        {
            bottom.Name = "hud_bottom_panel";
            bottom.SetParent(m_hudLayer, false);
            var hB = bottom.Size.Y;
            bottom.LocalPosition = new Vector3(0f, -(H / 2) + hs * hB / 2f, 0f);
            bottom.LocalScale = new Vector3(hs, hs, 1f);
            AddImage(bottom, "hud_bottom_element", m_mapAtlasedImages, new Vector3(0f, hB / 2f - 20f, 0f));
            m_hudBottomBack = bottom;
        }

        m_optionsButton = CreateHudButton("options", "options");
        if (m_optionsButton != null)
        {
            var size = m_optionsButton.Size;
            m_optionsButton.LocalPosition = new Vector3(-(W / 2) + hs * size.X / 2f + 46f * hs, -(H / 2) + hs * size.Y / 2f + 258f * hs, 0f);
            AddLoginBadgeOnOptionsButton();
        }
        CreateDeveloperButtons();
        HideOptionsButtons(false);

        m_boosterShowCardsButton = CreateToolButton("show_cards", 4, out m_boosterShowCardsText, ref m_boosterShowCardsAvailable);
        m_boosterReplaceCardsButton = CreateToolButton("replace_cards", 1, out m_boosterReplaceCardsText, ref m_boosterReplaceCardsAvailable);
        m_boosterRemoveCardsButton = CreateToolButton("remove_cards", 2, out m_boosterRemoveCardsText, ref m_boosterRemoveCardsAvailable);
        m_boosterMixCardsButton = CreateToolButton("mix_cards", 3, out m_boosterMixCardsText, ref m_boosterMixCardsAvailable);

        m_deckBack = AddImage(m_hudLayer, "deck_back", m_gameboardAtlasedImages, Vector3.Zero, "deck_frame");
        var deckPos = CalcGameDeckPosition();
        m_deckBack.Position = new Vector3(deckPos.X - 80f * m_cardsLayerScale, deckPos.Y, 0f);
        m_deckBack.SetAsFirstSibling();

        if (App?.CreatePanelFromLeftMiddlRightParts(m_gameboardAtlasedImages, "hud_top_left", "hud_top_middle", "hud_top_right", barWidth, 0) is { } top)
        {
            top.Name = "hud_top";
            top.SetParent(m_hudUpLayer, false);
            var hT = top.Size.Y;
            top.LocalPosition = new Vector3(0f, H / 2 - (hT - 156f) * hs / 2f, 0f);
            top.LocalScale = new Vector3(hs, hs, 1f);
            m_hudTopBack = top;
            if (!(m_mapBackObjId == AdventureLocationId && Globals.gNeedAdditionalTaskInAdventureLevels))
                AddImage(top, "hud_top_element", m_gameboardAtlasedImages, new Vector3(0f, (int)(-hT / 2f + 10f), 0f));
        }

        var panelPath = m_dragonLevel ? "Prefabs/GameBoard/star_panel_dragon" : "Prefabs/GameBoard/star_panel";
        if (GameResources.LoadTemplate(panelPath) is { } panelTemplate)
        {
            var panel = SceneObject.Instantiate(panelTemplate, m_hudUpLayer);
            panel.LocalPosition = new Vector3(320f * hs - W / 2, H / 2 - 80f * hs, 0f);
            panel.LocalScale = new Vector3(hs, hs, 1f);
            m_starsPanel = panel.GetComponent<GameStarPanel>();
        }
    }

    /// <summary>A button of the board under the layer, its click bound to the board's press entry.</summary>
    private SceneObject? CreateBoardButton(SceneObject? layer, string name)
    {
        if (layer == null || GameResources.LoadTemplate(ButtonTemplate) is not { } template) return null;
        var obj = SceneObject.Instantiate(template, layer);
        obj.Name = name;
        if (obj.GetComponent<Button>() is { } button)
        {
            button.OnClick.AddListener(ButtonPress);
            CommonFunctions.DisableButtonOverDownColors(button);
        }
        return obj;
    }

    private SceneObject? CreateHudButton(string name, string spriteName)
    {
        if (CreateBoardButton(m_hudLayer, name) is not { } obj) return null;
        if (obj.GetComponent<Image>() is { } image)
        {
            image.Sprite = m_gameboardAtlasedImages.GetValueOrDefault(spriteName);
            CommonFunctions.myassert(image.Sprite != null, $"HUD picture '{spriteName}' not found");
            image.SetNativeSize();
        }
        obj.LocalScale = new Vector3(Hs, Hs, 1f);
        CommonFunctions.SetButtonText(obj, " ", 0);
        return obj;
    }

    private SceneObject? CreateToolButton(string tool, int slot, out Text? counter, ref bool available)
    {
        counter = null;
        var obj = CreateHudButton("booster_" + tool, "booster_" + tool);
        if (obj == null) return null;
        obj.LocalPosition = ToolButtonPosition(slot);
        counter = AddCounterToAbilityBtn(obj);
        var open = CommonFunctions.IsBoosterAvailableOnLevelStartDialog(tool, m_mapBackObjId, m_levelId);
        CommonFunctions.SetButtonBoosterLockedState(obj, !open);
        if (!open) available = false;
        return obj;
    }

    /// <summary>The counter badge, the plus badge, the counter text and the lock of a tool button.</summary>
    public Text AddCounterToAbilityBtn(SceneObject btnObj)
    {
        AddImage(btnObj, "count_back", m_gameboardAtlasedImages, new Vector3(54f, -48f, 0f), "hud_bottom_counter");
        AddImage(btnObj, "booster_add", m_gameboardAtlasedImages, new Vector3(54f, -48f, 0f));
        var textObj = new SceneObject("count_text", btnObj) { LocalPosition = new Vector3(53f, -53f, 0f), Size = new Vector2(60f, 100f) };
        var text = textObj.AddComponent<Text>();
        text.Content = "10";
        text.FontSize = 55;
        text.BestFit = true;
        text.MaxSize = 55;
        text.Font = Globals.gDigitsFont;
        text.Color = CounterTextColor;
        text.Alignment = TextAlign.MiddleCenter;
        AddImage(btnObj, "lock", m_dialogsAtlasedImages, new Vector3(50f, -48f, 0f), "booster_lock");
        return text;
    }

    private static SceneObject AddImage(SceneObject parent, string name, Dictionary<string, Sprite> atlas, Vector3 pos, string? spriteName = null)
    {
        var obj = new SceneObject(name, parent) { LocalPosition = pos, LocalScale = Vector3.One };
        var image = obj.AddComponent<Image>();
        image.Sprite = atlas.GetValueOrDefault(spriteName ?? name);
        CommonFunctions.myassert(image.Sprite != null, $"HUD picture '{spriteName ?? name}' not found");
        image.SetNativeSize();
        image.RaycastTarget = false;
        return obj;
    }

    public void UpdateAbilitiesCountText()
    {
        UpdateToolCounter("show_cards", m_boosterShowCardsButton, m_boosterShowCardsText);
        UpdateToolCounter("replace_cards", m_boosterReplaceCardsButton, m_boosterReplaceCardsText);
        UpdateToolCounter("remove_cards", m_boosterRemoveCardsButton, m_boosterRemoveCardsText);
        UpdateToolCounter("mix_cards", m_boosterMixCardsButton, m_boosterMixCardsText);
    }

    private static void UpdateToolCounter(string tool, SceneObject? button, Text? text)
    {
        if (button == null || text == null) return;
        var n = Profile?.GetAbilitiesCount(tool, true) ?? 0;
        text.Content = n >= 1 ? n.ToString(Globals.gTryParseCulture) : "";
        button.FindChild("booster_add")?.SetActive(n <= 0);
        button.FindChild("count_back")?.SetActive(n >= 1);
    }

    /// <summary>Fits the layout between the two bars; the stock and its frame follow.</summary>
    public void ScaleCardsLayerIfNeed()
    {
        var h = H - 174f * Hs - 252f * Hs - Globals.gSafeAreaHudShift;
        if (h < LayoutHeight) m_cardsLayerScale = h / LayoutHeight;
        if (m_cardsLayerScale * Globals.gDefaultGameWidth > W) m_cardsLayerScale = W / (float)Globals.gDefaultGameWidth;
        if (m_cardsLayerScale == 1f) return;
        var s = m_cardsLayerScale;
        if (m_cardsLayer != null) m_cardsLayer.LocalScale = new Vector3(s, s, s);
        var pos = CalcGameDeckPosition();
        if (m_deck != null) m_deck.Owner.Position = pos;
        if (m_deckBack != null)
        {
            m_deckBack.Position = new Vector3(pos.X - 80f * s, pos.Y, 0f);
            m_deckBack.LocalScale = new Vector3(s, s, s);
        }
    }

    public override void ApplaySafeAreaHudShift()
    {
        if (m_hudUpLayer == null) return;
        var p = m_hudUpLayer.LocalPosition;
        m_hudUpLayer.LocalPosition = new Vector3(p.X, -Globals.gSafeAreaHudShift, p.Z);
    }

    /// <summary>The click entry of every HUD button: the press is played now and handled 0.15 s later.</summary>
    public void ButtonPress()
    {
        var pressed = Runtime.Current.Ui.CurrentSelected;
        if (!TakesButtonPress(pressed)) return;
        SetIgnoreInputTime(0.2f);
        m_timeToHandleDelayedButtonPress = Globals.gHandleDelayedButtonPressTime;
        m_delayedButtonPressObject = pressed;
        CommonFunctions.PlayButtonPressAnim(pressed);
    }

    /// <summary>The board's buttons take a press once it is laid out and in play, with no pause and no press pending; in the delete-cards mode only its own button.</summary>
    public bool TakesButtonPress(SceneObject? pressed) =>
        m_ignoreInputTimeLeft <= 0f && !m_gameplayFinsihed && m_cardsUnfoldfinished && m_timeToHandleDelayedButtonPress <= 0f
        && (!m_inDeleteCardMode || ReferenceEquals(pressed, m_boosterRemoveCardsButton));

    public void HandleDelayedButtonPress()
    {
        if (m_timeToHandleDelayedButtonPress <= 0f) return;
        m_timeToHandleDelayedButtonPress -= Time.DeltaTime;
        if (m_timeToHandleDelayedButtonPress > 0f) return;
        var button = m_delayedButtonPressObject;
        m_delayedButtonPressObject = null;
        if (button is not { IsAlive: true })
        {
            CommonFunctions.myassert(false, "The pressed button is gone");
            return;
        }
        if (m_activeBroomLeafRemover != null) return;
        if (ReferenceEquals(button, m_optionsButton))
        {
            if (m_optionsButtonsShown) HideOptionsButtons(true);
            else ShowOptionButtons();
            App?.CreateOptionsDialog(true);
        }
        else if (ReferenceEquals(button, m_boosterRemoveCardsButton)) PressRemoveCards(button);
        else if (ReferenceEquals(button, m_boosterShowCardsButton)) PressTool("show_cards", m_boosterShowCardsAvailable, button);
        else if (ReferenceEquals(button, m_boosterReplaceCardsButton)) PressTool("replace_cards", m_boosterReplaceCardsAvailable, button);
        else if (ReferenceEquals(button, m_boosterMixCardsButton)) PressTool("mix_cards", m_boosterMixCardsAvailable, button);
        else PressDeveloperButton(button);
    }

    private void PressTool(string tool, bool available, SceneObject button)
    {
        if (!available)
        {
            App?.CreateInfoDialog(InfoTextLockedTool, "");
            return;
        }
        if ((Profile?.GetAbilitiesCount(tool, true) ?? 0) <= 0) App?.CreateBuyItemDialog(tool);
        else if (!CanToolServe(button)) RefuseToolPress(button);
        else
        {
            Profile?.ChangeAbilitiesCount(tool, -1);
            StartMakeBooserAction(button);
        }
        UpdateAbilitiesCountText();
    }

    private void PressRemoveCards(SceneObject button)
    {
        if (!m_boosterRemoveCardsAvailable)
        {
            App?.CreateInfoDialog(InfoTextLockedTool, "");
            return;
        }
        if (m_inDeleteCardMode) DisableDeleteCardMode();
        else if ((Profile?.GetAbilitiesCount("remove_cards", true) ?? 0) <= 0) App?.CreateBuyItemDialog("remove_cards");
        else if (!CanToolServe(button)) RefuseToolPress(button);
        else
        {
            StartMakeBooserAction(button);
            Profile?.ChangeAbilitiesCount("remove_cards", -1);
        }
        UpdateAbilitiesCountText();
    }

    /// <summary>A tool with nothing to work on keeps its use; the press only sounds wrong.</summary>
    private static void RefuseToolPress(SceneObject button)
    {
        SoundsManager.Instance?.PlaySound("click_on_wrong_card");
        Log.Info($"Card tool '{button.Name}' has nothing to work on; no use is spent");
    }
}
