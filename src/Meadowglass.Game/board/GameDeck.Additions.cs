using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Cards added to the stock and taken from it outside the draws, and the final carousel.
public partial class GameDeck
{
    public const string CaruselTrigger = "deckCardFinalCaruselTrigger";
    public const string FakeCaruselTrigger = "deckCardFinalFakeCaruselTrigger";
    public const string FinalCaruselParticlesTemplate = "prefabs/particles/final_carusel_particles";
    public const string FinalCaruselParticlesName = "final_carusel_particles";

    /// <summary>The time between two carousel cards: 0.4 s for 2 cards, 0.1 s from 15 on.</summary>
    public static float CaruselStepTime(int cardsCount) => MathF.Max(0.44615385f - 0.023076924f * cardsCount, 0.1f);

    /// <summary>
    /// Puts <paramref name="count"/> cards on top of the stock from the pool. With a forced index f,
    /// the (f + 1)-th of them to be drawn is the board's playable card.
    /// </summary>
    public void AddCards(int count, int forcedIndex, bool flyAnim, bool smooth, bool joker)
    {
        var board = m_gameBoard;
        if (board == null || !board.IsCanAddAdditionalCardFromStar()) return;
        for (var i = 0; i < count; i++)
        {
            if (m_removedDeckCardObjects.Count == 0)
            {
                CommonFunctions.myassert(false, "No spare stock card left to add");
                continue;
            }
            var name = joker ? JokerId : board.GetRandomCardNameAndSuit();
            if (i == count - 1 - forcedIndex) name = board.GetForceNeedCardNameAndSuit();
            m_deckCardNames.Insert(0, name);
            var obj = m_removedDeckCardObjects[^1];
            m_removedDeckCardObjects.RemoveAt(m_removedDeckCardObjects.Count - 1);
            obj.FindChild("card_image")?.SetActive(false);
            obj.FindChild("card_shadow_root")?.SetActive(false);
            m_deckCardObjects.Insert(0, obj);
            if (obj.FindChild("card_image")?.GetComponent<Image>() is { } image)
                image.Sprite = Globals.gGameApp?.GetCarImageByNameAndSuit(joker ? JokerId : ClosedImage);
            obj.LocalPosition = m_deckCardsStartPos;
            if (obj.GetComponent<DeckCard>() is { } deckCard)
            {
                deckCard.m_needChangeUpperCardImageThenOpenFromDeck = true;
                deckCard.m_undoCard = false;
                deckCard.m_wasTakedCardFromGameBoardThenThisCardTurnFromDeckToUpper = false;
                deckCard.m_cardNameAndSuit = name;
            }
            if (flyAnim)
                Tween.DelayedCall((i + 1) * 0.15f + 0.01f, () =>
                {
                    if (obj.IsAlive) obj.GetComponent<Animator>()?.SetTrigger("deckCardAdditionalTrigger");
                }).SetTarget(this);
            else
            {
                obj.GetComponent<Animator>()?.SetTrigger(StayClosedTrigger);
                obj.FindChild("card_image")?.SetActive(true);
                obj.FindChild("card_shadow_root")?.SetActive(true);
            }
        }
        HideEndHandImage();
        if (board.m_aciveComboLenght >= Globals.gComboStartCardsCount) ShowEndComboImage();
        SetDeckCardsPositions(smooth, false);
    }

    public void AddCardsFromBuyCardsDlg(int count)
    {
        var forced = Rng.Range(0, Math.Max(count, 1));
        Tween.DelayedCall(1.3f, () => AddCards(count, forced, true, false, false)).SetTarget(this);
        m_gameBoard?.SetIgnoreInputTime(2.1f);
    }

    public void AddCardsFromFromChestLevelNextStep() =>
        Tween.DelayedCall(0.1f, () => AddCards(5, -1, true, true, false)).SetTarget(this);

    public void NeedAddCardFlyedFromAddCards(SceneObject flyObj)
    {
        flyObj.SetActive(false);
        flyObj.SetParent(null, true);
        m_needAddFlyedFromAddCardLockerCard++;
    }

    /// <summary>A barrel reached the stock: its top, bottom and middle cards burn, once each.</summary>
    public void MakeExplodingBarrelAction()
    {
        var n = m_deckCardNames.Count;
        var chosen = new List<int>();
        foreach (var i in new[] { 0, n - 1, n / 2 })
            if (i >= 0 && i < n && !chosen.Contains(i)) chosen.Add(i);
        var objects = chosen.Select(i => m_deckCardObjects[i]).ToList();
        var names = chosen.Select(i => m_deckCardNames[i]).ToList();
        for (var k = 0; k < objects.Count; k++)
        {
            var obj = objects[k];
            var trigger = "deckCardBarrelExplosion" + (k + 1);
            Tween.DelayedCall((k + 1) * 0.15f, () => { if (obj.IsAlive) obj.GetComponent<Animator>()?.SetTrigger(trigger); }).SetTarget(this);
            Tween.DelayedCall(2f, () => { if (obj.IsAlive) obj.SetActive(false); }).SetTarget(this);
            m_deckCardObjects.Remove(obj);
        }
        foreach (var name in names) m_deckCardNames.Remove(name);
        Tween.DelayedCall(objects.Count * 0.15f, () => SetDeckCardsPositions(true, false)).SetTarget(this);
        if (m_deckCardNames.Count == 0 && m_gameBoard?.m_starsPanel is not { m_flyedToDeckFromStartCardsCount: > 0 })
        {
            ShowEndHandImage();
            HideEndComboImage(false);
        }
    }

    /// <summary>The stock cards left fly off one by one, each scored; false when there are none.</summary>
    public bool StartFinalCarusel()
    {
        var board = m_gameBoard;
        var n = m_deckCardObjects.Count;
        if (board == null) return false;
        if (n == 0)
        {
            Tween.DelayedCall(0.7f, () => board.CreateWinDialog(0f)).SetTarget(this);
            return false;
        }
        var fake = board.m_levelChestId != -1 || board.m_dragonLevel;
        if (!fake) SoundsManager.Instance?.PlaySound("final_carusel", 0.6f);
        board.FinalCaruselStarted(n);
        var step = CaruselStepTime(n);
        for (var i = 0; i < n; i++)
        {
            var obj = m_deckCardObjects[i];
            if (obj.GetComponent<DeckCard>() is { } deckCard && i < m_deckCardNames.Count)
                deckCard.m_cardNameAndSuit = m_deckCardNames[i];
            AddFinalCaruselParticles(obj);
            var trigger = fake ? FakeCaruselTrigger : CaruselTrigger;
            Tween.DelayedCall(i * step, () => { if (obj.IsAlive) obj.GetComponent<Animator>()?.SetTrigger(trigger); }).SetTarget(this);
        }
        return true;
    }

    /// <summary>The card's sparkles, under its face; a chest level's next stage finds the last stage's and replaces them.</summary>
    private static void AddFinalCaruselParticles(SceneObject card)
    {
        if (card.FindChild("card_image") is not { } face || GameResources.LoadTemplate(FinalCaruselParticlesTemplate) is not { } template) return;
        if (face.FindChild(FinalCaruselParticlesName) is { } old) SceneObject.Destroy(old);
        var particles = SceneObject.Instantiate(template, face);
        particles.Name = FinalCaruselParticlesName;
        particles.LocalPosition = Vector3.Zero;
        particles.LocalScale = Vector3.One;
        CommonFunctions.ApplayScaleToPSObjects(particles, Globals.gNeedHudScale);
    }
}
