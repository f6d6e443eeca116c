using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Who the card is: its id from a level token, changes of id, and its face or back image.
public partial class Card
{
    private static readonly HashSet<string> OpenObstacleTokens = new(StringComparer.Ordinal)
    {
        "random_card_flower_bee", "random_card_candle", "random_card_crab", "random_card_exploding_barrel", "random_card_lighthouse_fog",
    };

    private Image? CardImage => m_cardImageObj?.GetComponent<Image>();

    /// <summary>Gives a freshly set-up card its id from a level token and the object's commands.</summary>
    public void SetSuitAndNameFromXml(string cardNameAndSuit, List<string>? commands)
    {
        if (cardNameAndSuit == LevelObjectNames.RandomCard)
        {
            m_opened = false;
            SetIdFromPool();
            SetImage(m_closedCardImageName);
            return;
        }
        if (LevelObjectNames.IsRandomObstacleToken(cardNameAndSuit))
        {
            m_opened = OpenObstacleTokens.Contains(cardNameAndSuit);
            if (cardNameAndSuit == "random_card_key") m_closedCardImageName = "card_closed_key";
            SetIdFromPool();
            SetImage(NameAndSuit);
            return;
        }
        if (cardNameAndSuit is "diamonds_hearts" or "clubs_spades")
        {
            m_opened = true;
            SplitId(cardNameAndSuit);
            SetImage(cardNameAndSuit);
            return;
        }
        if (cardNameAndSuit == LevelObjectNames.RandomCardOpened)
        {
            SetIdFromPool();
            SetImage(NameAndSuit);
            Open(false, 0f);
            return;
        }
        m_opened = false;
        SplitId(cardNameAndSuit);
        var mirror = cardNameAndSuit == LevelObjectNames.MirrorCard;
        SetImage(mirror ? "card_closed" : cardNameAndSuit);
        if (!mirror && !(commands?.Contains("closed") ?? false)) Open(false, 0f);
    }

    private void SetIdFromPool() => SplitId(m_gameBoard?.GetRandomCardNameAndSuit() ?? "2_clubs");

    private void SplitId(string id)
    {
        m_name = CommonFunctions.GetCardNameByNameAndSuit(id);
        m_suit = CommonFunctions.GetCardSuitByNameAndSuit(id);
    }

    private void SetImage(string spriteName)
    {
        var image = CardImage;
        if (image != null) image.Sprite = Globals.gGameApp?.GetCarImageByNameAndSuit(spriteName);
    }

    public void ChangeNameAndSuit(string newNameAndSuit, bool canChangeImage)
    {
        SplitId(newNameAndSuit);
        if (canChangeImage && (m_opened || m_inOpenProccess)) NeedChangeCardImageToOpened();
    }

    /// <summary>An open card cross-fades from its old face to the new one; a closed card only changes its id.</summary>
    public void SmoothChangeNameAndSuit(string newNameAndSuit)
    {
        SplitId(newNameAndSuit);
        if (!(m_opened || m_inOpenProccess) || m_cardImageObj == null) return;
        var copy = SceneObject.Instantiate(m_cardImageObj, m_cardImageObj);
        copy.LocalPosition = System.Numerics.Vector3.Zero;
        copy.LocalScale = System.Numerics.Vector3.One;
        NeedChangeCardImageToOpened();
        var copyImage = copy.GetComponent<Image>();
        Tween.Value(1f, 0f, 0.25f, v => { if (copyImage != null) copyImage.Color = new Color(1f, 1f, 1f, v); })
            .OnComplete(() => SceneObject.Destroy(copy));
    }

    public void NeedChangeCardImageToOpened()
    {
        SetImage(NameAndSuit);
        m_cardImageCnangedToOpened = true;
    }

    public void NeedChangeCardImageToClosed()
    {
        SetImage(m_closedCardImageName);
        m_cardImageCnangedToOpened = false;
    }

    public void ShowCardImages() => SetImagesActive(true);

    /// <summary>Animation hook of the deal: a card that is neither open nor opening shows its back.</summary>
    public void ShowBackIfClosed()
    {
        if (!m_opened && !m_inOpenProccess) NeedChangeCardImageToClosed();
    }

    public void HideCardImages() => SetImagesActive(false);

    private void SetImagesActive(bool active)
    {
        m_cardImageObj?.SetActive(active);
        m_cardShadowRootObj?.SetActive(active);
    }

    /// <summary>The face's grey level; a bomb or rocket on the card and an obstacle the waste pile can clear follow it.</summary>
    public void SetCardImageColor(float color, bool smooth)
    {
        if (color == m_cardImageColor) return;
        m_attachedBombOrRocket?.SetLockerImageColor(color, smooth);
        if (m_attachedLocker != null && (m_attachedLocker.IsCanBeRemovedByUpperCardFromDeck() || m_attachedLocker.IsLockedCardCanFlyToDeck()))
            m_attachedLocker.SetLockerImageColor(color, smooth);
        m_changeCardColorTween?.Kill();
        m_changeCardColorTween = null;
        var from = m_cardImageColor;
        m_cardImageColor = color;
        var image = CardImage;
        if (!smooth)
        {
            if (image != null) image.Color = new Color(color, color, color, 1f);
            return;
        }
        // The greying of every move: the tween's steps are methods made into delegates once per card.
        m_colorTweenImage = image;
        m_changeCardColorTween = Tween.Value(from, color, 0.5f, m_paintGrey ??= PaintGrey)
            .OnComplete(m_colorTweenDone ??= ColorTweenDone);
    }

    private Image? m_colorTweenImage;
    private Action<float>? m_paintGrey;
    private Action? m_colorTweenDone;

    private void PaintGrey(float v)
    {
        if (m_colorTweenImage != null) m_colorTweenImage.Color = new Color(v, v, v, 1f);
    }

    private void ColorTweenDone() => m_changeCardColorTween = null;

    /// <summary>Animation hook: the card becomes the joker, face up; its turn goes on to show the joker's face.</summary>
    public void ChangeToJockerAction()
    {
        SplitId(GameDeck.JokerId);
        m_opened = true;
        NeedChangeCardImageToOpened();
    }
}
