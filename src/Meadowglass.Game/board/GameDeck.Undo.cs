using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.UI;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// The stock's side of an undo: the drawn card goes back onto the stock, and the waste top comes
// back from an obstacle's card.
public partial class GameDeck
{
    public const string UndoCardName = "undo_card";
    public const string CloseTrigger = "deckCardCloseTrigger";
    /// <summary>The closing animation's length, over which the copy travels to the stock.</summary>
    public const float UndoCardFlySeconds = 0.4f;

    /// <summary>A copy of the waste top closes back onto the stock; the waste top becomes <paramref name="nameAndSuit"/>.</summary>
    public void MakeUndoTakeCardFromDeck(string nameAndSuit)
    {
        var upper = m_upperCardObj;
        if (upper == null || Owner.Parent == null) return;
        var copy = SceneObject.Instantiate(upper, Owner.Parent);
        copy.Name = UndoCardName;
        copy.Position = upper.Position;
        copy.LocalScale = Vector3.One;
        copy.SetActive(true);
        var canvas = copy.GetComponent<Canvas>() ?? copy.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingLayerName = m_canvas?.SortingLayerName ?? SortingLayers.Default;
        canvas.SortingOrder = CommonFunctions.GetSortingOrderFromSybling(copy.SiblingIndex + 1);
        if (copy.GetComponent<DeckCard>() is { } deckCard)
        {
            deckCard.Init(m_gameBoard, this);
            deckCard.m_cardNameAndSuit = m_upperCardNameAnSuit;
            deckCard.SetTrigger(CloseTrigger);
        }
        Tween.Move(copy, Owner.TransformPoint(m_deckCardsStartPos), UndoCardFlySeconds).SetEase(Ease.OutSine);
        m_inMakeUndoCardFromDeck = true;
        SetUpperCardNameAndSuit(nameAndSuit, true);
    }

    /// <summary>The closing copy reached the stock: the drawn card's object is its top card again, with its id.</summary>
    public void UndoCardFromDeckEndFly(SceneObject obj)
    {
        if (obj.IsAlive) SceneObject.Destroy(obj);
        m_inMakeUndoCardFromDeck = false;
        if (m_removedDeckCardObjects.Count == 0)
        {
            CommonFunctions.myassert(false, "No stock card to take back");
            return;
        }
        var back = m_removedDeckCardObjects[^1];
        m_removedDeckCardObjects.RemoveAt(m_removedDeckCardObjects.Count - 1);
        back.FindChild("card_image")?.SetActive(true);
        back.FindChild("card_shadow_root")?.SetActive(true);
        back.LocalPosition = m_deckCardsStartPos;
        var deckCard = back.GetComponent<DeckCard>();
        var name = deckCard?.m_cardNameAndSuit ?? "";
        if (back.FindChild("card_image")?.GetComponent<Image>() is { } image)
            image.Sprite = Globals.gGameApp?.GetCarImageByNameAndSuit(name == JokerId ? JokerId : ClosedImage);
        if (deckCard != null)
        {
            deckCard.m_needChangeUpperCardImageThenOpenFromDeck = true;
            deckCard.m_wasTakedCardFromGameBoardThenThisCardTurnFromDeckToUpper = false;
            deckCard.m_undoCard = true;
        }
        m_deckCardNames.Insert(0, name);
        m_deckCardObjects.Insert(0, back);
        HideEndHandImage();
        SetDeckCardsPositions(true, false);
    }

    /// <summary>The waste card flown back from an obstacle's card shows on the waste top again.</summary>
    public void UndoCardFromLockerEndFly(string nameAndSuit)
    {
        m_upperCardObj?.SetActive(true);
        SetUpperCardNameAndSuit(nameAndSuit, true);
    }
}
