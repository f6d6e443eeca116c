using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>
/// The game scene's board: it reads a level file, builds the layout of cards and obstacles on the
/// cards layer, deals the stock and runs the level. Each concern lives in its own partial file.
/// </summary>
public partial class GameBoard : BaseBoard
{
    /// <summary>The crown value the running level started with.</summary>
    public int m_crownValueOnStartLevel;

    public SceneObject? m_hudLayer;
    public SceneObject? m_hudUpLayer;
    public SceneObject? m_cardsLayer;
    public SceneObject? m_overCardsAndHudLayer;
    public SceneObject? m_beforeCardsLayerDarkImageObj;
    public int m_deckCardsCountOnStart = 15;
    public float m_selectLevelButtonsMaxShift = 306f;
    public float m_selectLevelButtonsMinShift = -4350f;
    public bool m_dragonLevel;
    public bool m_wasSkipedTutorAndFirstLevels;
    public bool m_wasStartedNotPassedLevel;
    public bool m_needSendTutorialSteps;
    public SceneObject? m_mapDarkFade;
    public int m_maxNoMovesCount;
    public int m_buyCardsUseId;
    public GameDeck? m_deck;
    public GameStarPanel? m_starsPanel;
    public string? m_forceOpenedCardInDeckName;
    public int m_levelId;
    public int m_mapBackObjId = 1;
    public int m_levelChestId = -1;
    public int m_levelChestPrevTimeId = -1;
    public int m_levelDifficulty;
    public SceneObject? m_mapBackObj;
    public List<Card> m_cards = new();
    public List<CardsLocker> m_cardLockers = new();
    public List<string> m_randomCardNames = new();
    public LevelAdditionalTask? m_additionalTask;
    public SceneObject? m_additionalTaskVisualization;

    public float m_ignoreInputTimeLeft;
    public bool m_wasTutorInThisLevel;
    public bool m_gameplayFinsihed;
    public bool m_wasOpenUpperCardsOnStart;
    public bool m_wasCreateLevelWinDialog;
    public bool m_finalCaruselStarted;
    public bool m_cardsUnfoldfinished;
    public int m_aciveComboLenght;
    public int m_scores;
    public bool m_inDeleteCardMode;
    public CardsLocker? m_activeBroomLeafRemover;
    public bool m_needHintPossibleMoves;
    public bool m_needUndoTutor;
    public List<Card> m_notCloseCardsOAfterUndo = new();
    public List<UndoInfo> m_undoInfo = new();
    public int m_cardNotInComboScores = Globals.gCardNotInComboScores;

    public override int LayoutCardsLeft => m_cards.Count;

    /// <summary>The stock pile's sibling index on the cards layer.</summary>
    public int GetDeckSybling() => m_deck != null ? m_deck.Owner.SiblingIndex : m_cardsLayer?.ChildCount ?? 0;

    /// <summary>Every card, obstacle and the stock take their sorting order from their sibling order.</summary>
    public void SetCardsOrderInLayerFromSybling()
    {
        foreach (var c in m_cards) c.SetRenderOrderBySybling();
        foreach (var l in m_cardLockers) l.SetRenderOrderBySybling();
        m_deck?.SetRenderOrderBySybling();
    }

    /// <summary>The first obstacle of a kind, skipping those whose removal started unless asked.</summary>
    public CardsLocker? GetCardLockerByName(string name, bool showAssertIfNotFound, bool returnLockerWithStartedDeleteEffect)
    {
        foreach (var l in m_cardLockers)
            if (l.m_name == name && (returnLockerWithStartedDeleteEffect || !l.m_lockerDeleteEffectStarted)) return l;
        CommonFunctions.myassert(!showAssertIfNotFound, $"No obstacle '{name}' on the board");
        return null;
    }

    public int GetAddCordsCountFromAddCardLocker() => m_cardLockers.Where(l => l.m_name == AddCards.Name).Sum(l => l.m_health);

    public void SetIgnoreInputTime(float seconds) => m_ignoreInputTimeLeft = MathF.Max(m_ignoreInputTimeLeft, seconds);

    public void SetIgonreMouseInputTime(float seconds) => SetIgnoreInputTime(seconds);

    private static Vector3 FlatScale(Vector2 s) => new(s.X, s.Y, 1f);
}
