using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>
/// Sells three of one booster, card tool or heart for 50 coins when the player runs out of it; for
/// hearts it also sells an hour of unlimited hearts for money.
/// </summary>
public class BuyItemDialog : Dialog
{
    public SceneObject? m_buyButton;
    public SceneObject? m_closeButton;
    public SceneObject? m_buyHeartsPanel;
    public SceneObject? m_buyUnlimitedHeartsButton;
    public SceneObject? m_fairyObj;
    public bool m_ignoreButtons;
    public float m_ignoreInputTimeLeft;
    public string m_itemName = "";
    public int m_itemsCount = 3;
    public int m_itemsCoinsCost = 50;

    public const int BuyTextId = 19;
    public const int UnlimitedHeartsTextId = 535;
    public const int OrTextId = 538;
    public const int HeaderIdOffset = 10;
    public const float TooFewCoinsIgnoreTime = 4f;
    public const string ItemPicturesFolder = "Prefabs/Dialogs/buy_item_dialog_items/";

    private static readonly Dictionary<string, int> BubbleTextIds = new()
    {
        ["hearts"] = 740,
        ["booster_bomb"] = 741,
        ["booster_rocket"] = 742,
        ["booster_jokers"] = 743,
        ["remove_cards"] = 744,
        ["mix_cards"] = 745,
        ["show_cards"] = 746,
        ["replace_cards"] = 747,
    };

    public const int HeartsBubbleTextId = 740;
    public const int HeartsHeaderTextId = 730;

    public BuyItemDialog()
    {
        m_dialogType = DialogTypes.BUY_ITEM_DIALOG;
        m_addShiftXToAddHideDialogPos = 150;
    }

    public void Init(string itemName)
    {
        m_itemName = itemName;
        if (!BubbleTextIds.TryGetValue(itemName, out var bubbleId))
        {
            CommonFunctions.myassert(false, $"The item dialog has no texts for '{itemName}'");
            bubbleId = HeartsBubbleTextId;
        }
        if (FindText("bubble_root/bubble_text") is { } bubble)
            bubble.Content = CommonFunctions.AddSpacesForJapanesLangStr(GameText(bubbleId), 2, 0);
        if (FindText("back/back_header") is { } header) header.Content = GameText(bubbleId - HeaderIdOffset);

        m_closeButton = BindButton("button_close");
        m_buyButton = BindButton("button_buy");
        CommonFunctions.SetButtonText(m_buyButton, GameText(BuyTextId), 0);
        if (FindText("button_buy/text_label_cost") is { } cost) cost.Content = m_itemsCoinsCost.ToString(Globals.gTryParseCulture);
        if (m_buyHeartsPanel != null)
        {
            m_buyUnlimitedHeartsButton = BindButton(m_buyHeartsPanel.FindChild("button_buy_unlimited_hearts"));
            if (CommonFunctions.GetRealPurchaseBySKU(CommonFunctions.UnlimitedHeartsSku) is { } product)
                CommonFunctions.SetButtonText(m_buyUnlimitedHeartsButton, product.m_priceStr, 0);
            if (m_buyHeartsPanel.FindChild("text")?.GetComponent<Engine.UI.Text>() is { } text) text.Content = GameText(UnlimitedHeartsTextId);
            if (m_buyHeartsPanel.FindChild("text_or")?.GetComponent<Engine.UI.Text>() is { } or) or.Content = GameText(OrTextId);
        }
        else CommonFunctions.myassert(false, "The item dialog has no unlimited-hearts panel");

        if (FindText("count_label") is { } count) count.Content = "x" + m_itemsCount.ToString(Globals.gTryParseCulture);
        if (Owner.FindChild("item_icon") is { } icon && GameResources.LoadTemplate(ItemPicturesFolder + itemName) is { } picture)
        {
            var obj = SceneObject.Instantiate(picture, icon);
            obj.LocalPosition = System.Numerics.Vector3.Zero;
            obj.LocalScale = System.Numerics.Vector3.One;
        }
        m_fairyObj = Owner.FindChild("fairy_win");
        SetTrigger(m_fairyObj, "fairy_offer_stay");
        CommonFunctions.ApplayScaleToPSObjects(Owner, Globals.gNeedDlgLayerScale);
        if (itemName != "hearts") m_buyHeartsPanel?.SetActive(false);
    }

    public override void Show(float time, float delay, string specialMarker)
    {
        base.Show(time, delay, specialMarker);
        ShowBubble(time + delay);
    }

    public override void Close(float time, float delay) => CloseAfterBubble(delay, false, () => base.Close(time, delay));

    protected override void Update()
    {
        base.Update();
        if (m_ignoreInputTimeLeft > 0f) m_ignoreInputTimeLeft -= Time.DeltaTime;
    }

    public override bool HoldsPresses => m_ignoreButtons || m_ignoreInputTimeLeft > 0f;

    public override void HandleButtonPress(SceneObject pressed)
    {
        if (HoldsPresses) return;
        if (pressed == m_closeButton)
        {
            Close(1f, 0f);
            return;
        }
        if (pressed == m_buyUnlimitedHeartsButton)
        {
            App?.m_purchaser?.BuyConsumable(CommonFunctions.UnlimitedHeartsSku, 0);
            return;
        }
        if (pressed != m_buyButton)
        {
            UnexpectedPress(pressed);
            return;
        }
        if (App is not { } app) return;
        var user = app.m_user;
        if (!user.IsHaveCoins(m_itemsCoinsCost))
        {
            m_ignoreInputTimeLeft = TooFewCoinsIgnoreTime;
            return;
        }
        user.DecCoins(m_itemsCoinsCost, "buy_item_from_dlg_" + m_itemName);
        if (m_itemName == "hearts") user.AddHearts(m_itemsCount);
        else
        {
            user.ChangeAbilitiesCount(m_itemName, m_itemsCount);
            if (app.GetDialog(DialogTypes.BUY_CARDS_DIALOG) is { } found)
            {
                if (found is BuyCardsDialog buyCards) buyCards.UpdateBoostersCountText();
                else CommonFunctions.myassert(false, "An out-of-moves dialog that is not a BuyCardsDialog");
            }
            if (app.m_board is GameBoard { IsAlive: true } board) board.UpdateAbilitiesCountText();
        }
        Close(1f, 0f);
    }
}
