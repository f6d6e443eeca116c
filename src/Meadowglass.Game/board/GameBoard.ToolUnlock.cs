using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// The card tools open one after another, each at the first moment the player is stuck past the
// first levels, with that tool's tutorial and a gift for winning the level.
public partial class GameBoard
{
    public const float ToolUnlockInputPause = 2.5f;
    public const float ToolUnlockTutorialDelay = 1.2f;

    /// <summary>After a move: when the player is stuck, the next locked tool opens, at most one a level.</summary>
    public void StartBoosterTutorIfNeed()
    {
        if (m_wasTutorInThisLevel || (m_boosterShowCardsAvailable && m_boosterReplaceCardsAvailable && m_boosterRemoveCardsAvailable
                                      && m_boosterMixCardsAvailable)) return;
        if ((m_mapBackObjId == 1 && m_levelId < 9) || (m_mapBackObjId == 2 && m_levelId < 3)) return;
        if (m_deck == null || m_cards.Count == 0 || GetFirstPossibleTurnCard(m_deck.m_upperCardNameAnSuit) != null) return;
        string tool;
        if (!m_boosterReplaceCardsAvailable)
        {
            tool = "replace_cards";
            m_boosterReplaceCardsAvailable = true;
        }
        else if (!m_boosterRemoveCardsAvailable)
        {
            tool = "remove_cards";
            m_boosterRemoveCardsAvailable = true;
        }
        else if (!m_boosterMixCardsAvailable && IsMaxCardBoosterMovingUpNeedCard())
        {
            tool = "mix_cards";
            m_boosterMixCardsAvailable = true;
        }
        else return;
        UnlockTool(tool);
    }

    // Apart from the checks above, which run on every move: its closure is made only for an unlock.
    private void UnlockTool(string tool)
    {
        App?.m_user.SetFlag($"was_{tool}_tutor", "yes");
        m_wasTutorInThisLevel = true;
        var button = tool switch
        {
            "replace_cards" => m_boosterReplaceCardsButton,
            "remove_cards" => m_boosterRemoveCardsButton,
            _ => m_boosterMixCardsButton,
        };
        if (button != null) CommonFunctions.SetButtonBoosterLockedState(button, false);
        m_ignoreInputTimeLeft = ToolUnlockInputPause;
        Tween.DelayedCall(ToolUnlockTutorialDelay, () =>
        {
            CreateTutorialDialog(tool + "_booster", 0f);
            m_needGiftAfterWinLevel = tool + " 2 heart 600";
        }).SetTarget(this);
    }

    /// <summary>Some card that a mix could deal again follows the waste top, so mixing could give a move.</summary>
    public bool IsMaxCardBoosterMovingUpNeedCard()
    {
        var deck = m_deck;
        return deck != null && BuildBoosterMixCardsList().Any(c =>
            CommonFunctions.IsNearCardsNames(deck.m_upperCardName, c.m_name, deck.m_upperCardSuit, c.m_suit));
    }
}
