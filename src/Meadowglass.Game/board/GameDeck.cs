using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>
/// The stock and waste piles: the stock's card ids (next draw first) and the waste top. Drawing,
/// flights and undo come with the stock pile's own work.
/// </summary>
public partial class GameDeck : Component
{
    public GameBoard? m_gameBoard;
    public List<string> m_deckCardNames = new();
    public List<string> m_underUpperCardNames = new();
    public string m_upperCardNameAnSuit = "";
    public string m_upperCardName = "";
    public string m_upperCardSuit = "";
    public int m_spareCardsCount;
    public SceneObject? m_upperCardObj;
    public SceneObject? m_deckCardsColliderObj;
    public Canvas? m_canvas;

    /// <summary>Deals the stock: the waste top is the forced card (a bare rank gets a random suit) or a pool card.</summary>
    public void Init(GameBoard gameBoard, int cardsCount, string? forceOpenedCardName, int canAddCardsFromAddCardLocker)
    {
        m_gameBoard = gameBoard;
        m_canvas = Owner.GetComponent<Canvas>();
        m_upperCardObj = Owner.FindChild("upper_card");
        m_deckCardsColliderObj = Owner.FindChild("deck_cards");
        m_spareCardsCount = canAddCardsFromAddCardLocker + (gameBoard.m_dragonLevel ? 5 : gameBoard.m_levelChestId == 1 ? 19 : 3);
        string top;
        if (!string.IsNullOrEmpty(forceOpenedCardName))
        {
            top = forceOpenedCardName.Contains('_') ? forceOpenedCardName : forceOpenedCardName + "_" + gameBoard.GetRandomCardSuit();
            gameBoard.DeleteCardNameAndSuitFromRandomList(top);
        }
        else top = gameBoard.GetRandomCardNameAndSuit();
        SetUpperCardNameAndSuit(top, true);
        m_deckCardNames.Clear();
        for (var i = 0; i < cardsCount; i++) m_deckCardNames.Add(gameBoard.GetRandomCardNameAndSuit());
        if (Owner.FindChild("deck_count")?.GetComponent<Text>() is { } count)
            count.Content = cardsCount.ToString(Globals.gTryParseCulture);
    }

    public void SetUpperCardNameAndSuit(string nameAndSuit, bool withImage)
    {
        m_upperCardNameAnSuit = nameAndSuit;
        m_upperCardName = CommonFunctions.GetCardNameByNameAndSuit(nameAndSuit);
        m_upperCardSuit = CommonFunctions.GetCardSuitByNameAndSuit(nameAndSuit);
        if (withImage && m_upperCardObj?.GetComponent<Image>() is { } image)
            image.Sprite = Globals.gGameApp?.GetCarImageByNameAndSuit(nameAndSuit);
    }

    public int GetCardsInDeckLeftCount() => m_deckCardNames.Count;

    public void SetRenderOrderBySybling()
    {
        if (m_canvas != null) m_canvas.SortingOrder = CommonFunctions.GetSortingOrderFromSybling(Owner.SiblingIndex);
    }

    // Hook: the next chest stage's stock comes with the stock pile.
    public void NextChestLevelStarted() { }

    // Hook: the stock cards' animations come with the stock pile.
    public void ApplayGameSpeedMultipler() { }
}
