using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>
/// One card object of the stock and waste pile. The pile owns it and starts its animations; the
/// card shows its face or back and passes the moments of its animations back to the pile and board.
/// </summary>
public class DeckCard : Component
{
    public const float ColorTweenSeconds = 0.5f;

    public GameBoard? m_gameBoard;
    public GameDeck? m_gameDeck;
    public Image? m_cardImage;
    public float m_cardImageColor = 1f;
    public Tweener? m_changeCardColorTween;
    public string m_cardNameAndSuit = "";
    public bool m_undoCard;
    public bool m_needChangeUpperCardImageThenOpenFromDeck = true;
    public bool m_wasTakedCardFromGameBoardThenThisCardTurnFromDeckToUpper;

    public void Init(GameBoard? gameBoard, GameDeck gameDeck)
    {
        m_gameBoard = gameBoard;
        m_gameDeck = gameDeck;
        m_cardImage = Owner.FindChild("card_image")?.GetComponent<Image>();
        CommonFunctions.myassert(m_cardImage != null, $"Stock card '{Owner.Name}' has no card_image");
        if (Owner.GetComponent<Animator>() is { } animator) animator.Speed = Globals.gGamePlaySpeedMult;
    }

    /// <summary>The grey level: the stored level changes at once, so a later call takes over from it.</summary>
    public void SetCardImageColor(float color, bool smooth)
    {
        if (color == m_cardImageColor) return;
        m_changeCardColorTween?.Kill();
        m_changeCardColorTween = null;
        var from = m_cardImageColor;
        m_cardImageColor = color;
        if (!smooth)
        {
            Paint(color);
            return;
        }
        m_changeCardColorTween = Tween.Value(from, color, ColorTweenSeconds, Paint).SetTarget(this)
            .OnComplete(() => m_changeCardColorTween = null);
    }

    private void Paint(float v)
    {
        if (m_cardImage != null && m_cardImage.IsAlive) m_cardImage.Color = new Color(v, v, v, 1f);
    }

    public void SetImage(string cardNameAndSuit)
    {
        if (m_cardImage != null) m_cardImage.Sprite = Globals.gGameApp?.GetCarImageByNameAndSuit(cardNameAndSuit);
    }

    public void SetTrigger(string trigger) => Owner.GetComponent<Animator>()?.SetTrigger(trigger);

    // Animation events of the card template.

    public void ChangeImageToOpened() => SetImage(m_cardNameAndSuit);

    public void ChangeImageToClosed() =>
        SetImage(m_cardNameAndSuit == GameDeck.JokerId ? GameDeck.JokerId : GameDeck.ClosedImage);

    public void OpenCardAnimFinished() => m_gameDeck?.CardFromDeckOpened(Owner, m_cardNameAndSuit);

    public void CloseCardAnimFinished() => m_gameDeck?.UndoCardFromDeckEndFly(Owner);

    public void AdditionCardStartFly() => Owner.FindChild("card_image")?.SetActive(true);

    public void FinalCaruselAnimFinished() => m_gameBoard?.DeckCardFinalCaruselAnimFinished();

    /// <summary>The carousel card's sparkles burst as its face turns up.</summary>
    public void PlayFinalCaruselParticles() =>
        CommonFunctions.PlayAllParticleSystems(Owner.Find("card_image/" + GameDeck.FinalCaruselParticlesName));

    public void MakeDeckCardHitLightningAction() => m_gameBoard?.MakeBoosterReplaceCardsAction();
}
