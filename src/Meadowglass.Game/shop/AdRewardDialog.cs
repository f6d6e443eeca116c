using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>Tells the player the coins a watched ad pays; its button flies them to the coin counter.</summary>
public class AdRewardDialog : Dialog
{
    public SceneObject? m_continueButton;
    public SceneObject? m_storeButton;
    public SceneObject? m_coinIcon;
    public SceneObject? m_overDlgFadeImage;

    public const int OkTextId = 8;
    public const int StoreTextId = 11;
    public const int ForcedAdTextId = 795;
    public const int HeaderTextId = 796;
    public const int RewardTextId = 797;
    public const int CoinFlightsCount = 5;
    public const float FirstCoinDelay = 0.01f;
    public const float CoinFlightsGap = 0.15f;

    public AdRewardDialog() => m_dialogType = DialogTypes.AD_REWARD_DIALOG;

    public void Init()
    {
        m_overDlgFadeImage = App?.m_board is { IsAlive: true } board ? board.m_overDlgFadeImage : null;
        m_overDlgFadeImage?.SetActive(true);

        m_continueButton = BindButton("button_ok");
        if (Owner.FindChild("button_store") is { } store)
        {
            m_storeButton = BindButton(store);
            CommonFunctions.SetButtonText(m_storeButton, GameText(StoreTextId), 0);
        }
        else CommonFunctions.SetButtonText(m_continueButton, GameText(OkTextId), 0);

        if (FindText("header") is { } header) header.Content = GameText(HeaderTextId);
        if (FindText("text_label") is { } text) text.Content = GameText(RewardTextId);
        if (FindText("text_label_force") is { } force)
            force.Content = CommonFunctions.AddSpacesForJapanesLangStr(GameText(ForcedAdTextId), 3, 0);
        m_coinIcon = Owner.Find("back/reward_root/coin_icon");
        CommonFunctions.myassert(m_coinIcon != null, "The ad-reward dialog has no coin icon");
        if (FindText("back/reward_root/coin_count_text") is { } count)
            count.Content = CommonFunctions.GetAdRewardCoinsCount().ToString(Globals.gTryParseCulture);
    }

    public override void HandleButtonPress(SceneObject pressed)
    {
        if (pressed != m_continueButton && (m_storeButton == null || pressed != m_storeButton))
        {
            UnexpectedPress(pressed);
            return;
        }
        Close(1f, 1f);
        var coins = CommonFunctions.GetAdRewardCoinsCount();
        var icon = m_coinIcon;
        for (var i = 0; i < CoinFlightsCount; i++)
        {
            var first = i == 0;
            Tween.DelayedCall(FirstCoinDelay + CoinFlightsGap * i, () =>
            {
                if (Globals.gGameApp?.m_board is { IsAlive: true } board) board.StartFlyCoinToHud(icon, first ? coins : 0, first);
                // No board to fly to: the coins are still the player's.
                else if (first) BaseBoard.PayFlownCoins(coins, true);
            });
        }
        if (pressed == m_storeButton) Globals.gNeedStoreDialogAfterAdReward = true;
    }
}
