using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Physics;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.Resources;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Small services of the board: lookups, the crown on a win, the first-star tutorial, stars' cards,
// move hints, the tutorial's tap checks and the deferred press of the HUD buttons.
public partial class GameBoard
{
    public bool IsUpperCardIgonreLockers(Card card)
    {
        if (card.m_forceNotUpperCardTimeLeft > 0f) return false;
        return !m_cards.Any(c => !ReferenceEquals(c, card) && S(c) >= S(card) && c.IsCardsIntersect(card));
    }

    public CardsLocker? GetCardLockerByNameWithMinimalHealth(string cardLockerName)
    {
        CardsLocker? best = null;
        foreach (var l in m_cardLockers)
            if (l.m_name == cardLockerName && !l.m_lockerDeleteEffectStarted && !l.m_lockerDeleteEffectShedulled
                && (best == null || l.m_health < best.m_health)) best = l;
        CommonFunctions.myassert(best != null, "");
        return best;
    }

    public CardsLocker? GetIronGridForFile(CardsLocker file)
    {
        var grids = GetAllCardLockersByName(IronGrid.Name, false);
        CardsLocker? Nearest(IEnumerable<CardsLocker> from)
        {
            CardsLocker? best = null;
            var bestDistance = 999999f;
            foreach (var g in from)
            {
                var d = Vector3.Distance(g.Owner.LocalPosition, file.Owner.LocalPosition);
                if (d >= bestDistance) continue;
                best = g;
                bestDistance = d;
            }
            return best;
        }
        return Nearest(grids.Where(IsUpperCardLocker)) ?? Nearest(grids);
    }

    public Card? GetCardByNameAndSuit(string nameAndSuit)
    {
        var card = m_cards.FirstOrDefault(c => c.m_name + "_" + c.m_suit == nameAndSuit);
        CommonFunctions.myassert(card != null, "");
        return card;
    }

    /// <summary>Crown cards may join the stock while the level runs, and after its end only between chest stages.</summary>
    public bool IsCanAddAdditionalCardFromStar() => !m_gameplayFinsihed || m_levelChestId is 1 or 2;

    /// <summary>True when this never-won level was lost at least star id + 2 times.</summary>
    public bool IsNeedJockerForStarCard(int starId) =>
        !Globals.gLevelTesterInfo.m_active && (App?.m_user.GetUnpassedLevelLoseCount(m_mapBackObjId, m_levelId) ?? 0) - 2 >= starId;

    // Hook: the board's side of a crown card's start is empty.
    public void AdditionalCardStartFlyToDeck() { }

    public void ChangeCrystalColor(CardsLocker crystal, int idx, Dictionary<string, Sprite> crystalAtlasedImages)
    {
        if (idx % 3 == 0) return;
        var colour = idx % 3 == 1 ? "blue" : "green";
        var root = crystal.Owner.FindChild("root");
        void SetSprite(SceneObject? obj, string sprite)
        {
            if (obj?.GetComponent<Image>() is { } image && crystalAtlasedImages.TryGetValue(sprite, out var s)) image.Sprite = s;
        }
        var main = root?.FindChild("main");
        SetSprite(main?.FindChild("crystal"), "crystal_" + colour);
        for (var i = 1; i <= 9; i++) SetSprite(main?.FindChild("crystal_" + i), $"crystal_{colour}_{i}");
        var destroyed = root?.FindChild("destroyed");
        for (var j = 1; j <= 13; j++) SetSprite(destroyed?.FindChild("crystal_destroyed_" + j), $"crystal_destroyed_{colour}_{j}");
        if (root?.FindChild("crystal_glow")?.GetComponent<Image>() is { } glow)
            glow.Color = colour == "blue" ? new Color(100f / 255f, 100f / 255f, 1f, 1f) : new Color(100f / 255f, 1f, 100f / 255f, 1f);
    }

    /// <summary>The win-streak crown on a win: +1 for a first win, kept for a win of a level already won.</summary>
    public void IncCrownCountIfNeed()
    {
        var user = App?.m_user;
        if (user == null || !CommonFunctions.IsCrownCanBeEnabled(0)) return;
        var v = m_crownValueOnStartLevel;
        if (m_wasStartedNotPassedLevel)
        {
            Globals.gCrownValueBefore = v;
            var n = Math.Min(v + 1, 3);
            if (n == v) Globals.gCrownValueBefore = -1;
            user.SetFlag("crown", n.ToString(Globals.gTryParseCulture));
        }
        else user.SetFlag("crown", v.ToString(Globals.gTryParseCulture));
    }

    /// <summary>
    /// The first star's tutorial shows its extra card flying to the stock, which happens only while the
    /// level is played: a star reached by the final carousel, after the win, brings none.
    /// </summary>
    public bool IsNeedAddCardTutor(int starId) =>
        starId == 1 && !m_gameplayFinsihed && GetDialogsCount(false) == 0 && App?.m_user.GetFlag("was_add_star_tutor") != "yes";

    public void StarCollected(int starId, bool canAddCardsForCollectedStar)
    {
        if (!canAddCardsForCollectedStar || !IsNeedAddCardTutor(starId)) return;
        var user = App?.m_user;
        var hadTutor = m_wasTutorInThisLevel;
        user?.SetFlag("was_add_star_tutor", "yes");
        m_ignoreInputTimeLeft = 1.6f;
        Tween.DelayedCall(0.6f, () =>
        {
            // The move that reached the star also won the level, or brought a dialog of its own: the
            // tutorial waits for a star of a later play, and the card goes its own way.
            if (m_gameplayFinsihed || App?.m_dialogs.Exists(d => d.Type != DialogTypes.TUTORIAL_DIALOG) == true)
            {
                user?.SetFlag("was_add_star_tutor", "");
                m_wasTutorInThisLevel = hadTutor;
                m_starsPanel?.StartFlyAdditionalCardFromStarIfNeed(starId);
                return;
            }
            CreateTutorialDialog("add_star_tutor", 0f);
        }).SetTarget(this);
        m_wasTutorInThisLevel = true;
    }

    public void HintPossibleMoves()
    {
        if (m_deck == null) return;
        var cards = GetPossibleTurnCards(m_deck.m_upperCardNameAnSuit);
        foreach (var c in cards) PlayGameObjectHintAnim(c.Owner);
        if (cards.Count > 0) return;
        PlayGameObjectHintAnim(m_deck.m_endComboObj);
        PlayGameObjectHintAnim(m_deck.m_endHandObj);
        if (m_deck.m_deckCardObjects.Count > 0) PlayGameObjectHintAnim(m_deck.m_deckCardObjects[0]);
    }

    public static void PlayGameObjectHintAnim(SceneObject? gameObj)
    {
        if (gameObj == null) return;
        var big = new Vector3(1.1f, 1.1f, 1f);
        Tween.Scale(gameObj, big, 0.2f);
        Tween.Scale(gameObj, Vector3.One, 0.2f).SetDelay(0.2f);
        Tween.Scale(gameObj, big, 0.2f).SetDelay(0.6f);
        Tween.Scale(gameObj, Vector3.One, 0.2f).SetDelay(0.8f);
    }

    /// <summary>Strictly inside the collider's bounds, edges excluded.</summary>
    public static bool IsInsideBounds(BoxCollider? collider, Vector2 world)
    {
        if (collider == null) return false;
        var b = collider.WorldBounds;
        return world.X > b.X && world.X < b.X + b.Width && world.Y > b.Y && world.Y < b.Y + b.Height;
    }

    public bool CheckClickOnUndoButtonForTutor()
    {
        if (!IsInsideBounds(m_deck?.m_boxColliderUndo, ScreenToWorld(Input.PointerPosition))) return false;
        MakeUndoAction();
        return true;
    }

    public bool CheckClickOnEndComboButtonForTutor()
    {
        if (!IsInsideBounds(m_deck?.m_boxColliderDeck, ScreenToWorld(Input.PointerPosition))) return false;
        MakeClickOnDeckAction();
        if (m_needSendTutorialSteps) DevToDevRealization.NextTutorialStep();
        return true;
    }
}
