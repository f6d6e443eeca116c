using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The crown cards under the stars: made per build, popped in when play starts, flown to the stock
// when their star is reached.
public partial class GameStarPanel
{
    private void RebuildCrownCards()
    {
        foreach (var o in m_addCardFlyObjects.Concat(m_addCardObjects))
            if (o.IsAlive) SceneObject.Destroy(o);
        m_addCardFlyObjects.Clear();
        m_addCardObjects.Clear();
        if ((Globals.gGameApp?.m_user.GetLevelResult(1, 2) ?? -1) <= 0) return;
        for (var i = 1; i <= m_starsObjects.Count; i++)
        {
            m_addCardFlyObjects.Add(CreateCrownFlyCardObj("", m_starsObjects[i - 1], i));
            m_addCardObjects.Add(CreateCrownMarkerCardObj("", m_starsObjects[i - 1], i));
        }
    }

    private bool IsJokerStar(int crownId) => m_gameBoard?.IsNeedJockerForStarCard(crownId) ?? false;

    public SceneObject CreateCrownFlyCardObj(string objName, SceneObject parentStar, int crownId)
    {
        var obj = new SceneObject("crown_card_" + crownId);
        var image = obj.AddComponent<Image>();
        image.Sprite = Globals.gGameApp?.GetCarImageByNameAndSuit(IsJokerStar(crownId) ? GameDeck.JokerId : GameDeck.ClosedImage);
        if (image.Sprite != null) image.SetNativeSize();
        obj.LocalScale = new Vector3(0.35f, 0.35f, 1f);
        obj.LocalAngle = -35f;
        obj.SetParent(parentStar, true);
        obj.LocalPosition = new Vector3(15f, Dragon ? -45f : -15f, 0f);
        obj.SetActive(false);
        return obj;
    }

    public SceneObject CreateCrownMarkerCardObj(string objName, SceneObject parentStar, int crownId)
    {
        var obj = new SceneObject("crown_card_marker" + crownId);
        var image = obj.AddComponent<Image>();
        var name = IsJokerStar(crownId) ? "star_jocker_card" : "star_card";
        var sprite = m_gameBoard?.m_gameboardAtlasedImages.GetValueOrDefault(name) ?? GameResources.LoadSprite(name);
        if (sprite != null)
        {
            image.Sprite = sprite;
            image.SetNativeSize();
        }
        obj.SetParent(parentStar, false);
        obj.LocalScale = new Vector3(0f, 0f, 1f);
        obj.LocalPosition = new Vector3(14f, Dragon ? -49f : -9f, 0f);
        if (crownId >= 2) image.Color = new Color(0.6f, 0.6f, 0.6f, 1f);
        return obj;
    }

    public void UnhideCrownMarkers()
    {
        for (var k = 0; k < m_addCardObjects.Count; k++)
        {
            var m = m_addCardObjects[k];
            Tween.Scale(m, new Vector3(1.2f, 1.2f, 1f), 0.35f).SetDelay(k * 0.25f)
                .OnComplete(() => Tween.Scale(m, Vector3.One, 0.15f));
        }
    }

    public void HideAdditionalCardMarkersOnEndLevel()
    {
        for (var k = 0; k < m_addCardObjects.Count; k++)
        {
            var m = m_addCardObjects[k];
            if (!m.ActiveSelf) continue;
            Tween.Scale(m, new Vector3(0f, 0f, 1f), 0.6f).SetDelay(k * 0.25f + 0.5f)
                .OnComplete(() => { if (m.IsAlive) m.SetActive(false); });
        }
    }

    /// <summary>A star was reached: it shows, the board may start the first-star tutorial, else its card flies.</summary>
    public void StarCollected(int starId)
    {
        var board = m_gameBoard;
        var tutorDue = board?.IsNeedAddCardTutor(starId) ?? false;
        if (!Dragon && starId - 1 < m_starsObjects.Count)
            m_starsObjects[starId - 1].GetComponent<Animator>()?.SetTrigger("star_showing");
        board?.StarCollected(starId, m_addCardFlyObjects.Count > 0);
        if (!tutorDue) Tween.DelayedCall(0.1f, () => StartFlyAdditionalCardFromStarIfNeed(starId)).SetTarget(this);
    }

    public void StartFlyAdditionalCardFromStarIfNeed(int starId)
    {
        var board = m_gameBoard;
        if (board == null || board.m_gameplayFinsihed) return;
        if (board.m_levelChestId != -1 && board.GetCardLockerByName(KeyCard.Name, false, true) == null) return;
        if (Dragon && starId == m_addCardFlyObjects.Count) return;
        board.AdditionalCardStartFlyToDeck();
        if (starId > m_addCardFlyObjects.Count || starId < 1) return;
        FlyCrownCardFromStar(starId);
    }

    // Its callbacks hold the star: kept apart from the checks, a star without a crown card makes none of them.
    private void FlyCrownCardFromStar(int starId)
    {
        m_flyedToDeckFromStartCardsCount++;
        var card = m_addCardFlyObjects[starId - 1];
        var scale = card.LocalScale;
        card.SetActive(true);
        card.LocalScale = new Vector3(0f, 0f, 1f);
        Tween.Scale(card, scale, 0.25f).SetDelay(0.15f).SetTarget(this)
            .OnComplete(() => StartFlyAdditionalCardToDeck(card, starId));
        var marker = m_addCardObjects[starId - 1];
        Tween.Scale(marker, new Vector3(0f, 0f, 1f), 0.25f).OnComplete(() => { if (marker.IsAlive) marker.SetActive(false); });
        if (starId < m_addCardObjects.Count && m_addCardObjects[starId].GetComponent<Image>() is { } next)
            Tween.Value(next.Color.R, 1f, 0.5f, v => { if (next.IsAlive) next.Color = new Color(v, v, v, 1f); });
    }

    public void StartFlyAdditionalCardToDeck(SceneObject obj, int starId)
    {
        var board = m_gameBoard;
        var deck = board?.m_deck;
        if (board == null || deck == null || !obj.IsAlive)
        {
            CrownCardEndFlyToDeck(obj, starId);
            return;
        }
        var control = GameDeck.FlyControlPoint(obj.Position, board.m_cardsLayerScale);
        GameDeck.FlyPictureToStock(obj, board, deck, control, this, () => CrownCardEndFlyToDeck(obj, starId));
    }

    /// <summary>
    /// A crown card reached the stock. Each landing queues its own star, so a second card landing
    /// before the first was added does not replace it.
    /// </summary>
    public void CrownCardEndFlyToDeck(SceneObject crownCardObj, int starId)
    {
        m_flyedToDeckFromStartCardsCount--;
        if (crownCardObj.IsAlive)
        {
            crownCardObj.SetActive(false);
            crownCardObj.SetParent(null, true);
        }
        var board = m_gameBoard;
        if (board != null && board.IsCanAddAdditionalCardFromStar() && board.m_deck != null)
            board.m_deck.NeedAddCardFlyedFromStar(starId);
    }
}
