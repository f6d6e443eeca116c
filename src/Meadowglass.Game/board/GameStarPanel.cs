using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>The level's star panel on the top bar. Score, stars and crown cards come with the star panel's own work.</summary>
public partial class GameStarPanel : Component
{
    public GameBoard? m_gameBoard;
    public int m_cardsCount;

    public void Init(int cardsCount, GameBoard gameBoard)
    {
        m_gameBoard = gameBoard;
        m_cardsCount = cardsCount;
    }

    // Hook: comes with the star panel.
    public void WasRecreateBoard(int cardsCount) => m_cardsCount = cardsCount;

    /// <summary>A chest level shows no stars.</summary>
    public void HideStarsInChestLevel()
    {
        foreach (var star in Owner.Children) star.SetActive(false);
    }
}
