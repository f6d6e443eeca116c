using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The developer build's level auto-tester and pass-level cheat: it plays the level by itself, counts
// wins and losses per level and moves on through the levels. Only runs behind the developer switch.
public partial class GameBoard
{
    public const string TestLevelInfoName = "test_level_info";
    public const int TesterMoveDepth = 5;
    public const float TesterTurnPause = 2f;
    public const float TesterRebuildPause = 1.5f;
    public const float TesterChestStageWait = 20f;
    public const float TesterTimeScale = 100f;
    public const float TesterRebuildTimeScale = 10f;

    public bool m_inCheatsPassLevelMode;
    public bool m_waitRecreateTestBoard;

    private static LevelTesterInfo Tester => Globals.gLevelTesterInfo;

    /// <summary>The cheats toggle shows whether every card matches every other.</summary>
    public void UpdateCheatButtonText()
    {
        if (m_cheatsButton == null) return;
        CommonFunctions.SetButtonText(m_cheatsButton, Globals.gGameBoardCheatsEnabled ? "cheats on" : "cheats off", 30);
    }

    /// <summary>The pass-level cheat: every third frame the first free card is taken, until the layout is empty.</summary>
    public void UpdateCheatsPassLevel()
    {
        if (!m_inCheatsPassLevelMode || m_updateCnt % 3 != 0 || m_needUpdatesToChangeLighthouseTarget > 0) return;
        if (m_dragonLevel && m_starsPanel != null && m_starsPanel.GetCollectedStarsCount(m_scores) >= m_starsPanel.m_starsObjects.Count)
        {
            m_inCheatsPassLevelMode = false;
            MakeClickOnDeckAction();
            return;
        }
        var card = m_cards.FirstOrDefault(c => (IsOpenOrOpening(c) || c.m_attachedBombOrRocket != null) && IsUpperCard(c, null));
        if (card != null) TapCardForTester(card);
        ChangeForgeCardOpenClosedState(false);
        if (card != null && m_cards.Count == 0) SetCheats(false);
    }

    private void SetCheats(bool on)
    {
        Globals.gGameBoardCheatsEnabled = on;
        UpdateCheatButtonText();
    }

    /// <summary>Starts the tester on this level; from location 1, level 1 it walks through every level once with cheats on.</summary>
    public void StartLevelTest(bool superSpeed)
    {
        Tester.Reset(true);
        Tester.m_active = true;
        Tester.m_superSpeed = superSpeed;
        if (m_mapBackObjId == 1 && m_levelId == 1)
        {
            LevelTesterInfo.m_iterationsCount = 1;
            SetCheats(true);
        }
        SetCardsAnimatorSpeedMult(Globals.gGamePlaySpeedMult);
        m_deck?.ApplayGameSpeedMultipler();
        RecreateBoard();
    }

    /// <summary>The tester's speed-up while the level is rebuilt.</summary>
    private static void ApplyTesterRebuildSpeed()
    {
        if (!Tester.m_active) return;
        if (Tester.m_superSpeed) Globals.gGamePlaySpeedMult = 10f;
        Time.TimeScale = TesterRebuildTimeScale;
    }

    /// <summary>The tester's turn timer, run at the end of the board's frame step.</summary>
    public void UpdateLevelTesterTurn()
    {
        if (!Tester.m_active || m_gameplayFinsihed || !m_cardsUnfoldfinished || m_waitRecreateTestBoard) return;
        if (App != null && App.IsTransfertTo()) return;
        if (m_needWaitMakeTestTurnTime > 0f)
        {
            m_needWaitMakeTestTurnTime = MathF.Max(0f, m_needWaitMakeTestTurnTime - Time.DeltaTime);
            return;
        }
        if (m_needUpdatesToChangeLighthouseTarget > 0) return;
        Tester.m_timeFromLastTurn += Time.DeltaTime;
        if (Tester.m_timeFromLastTurn <= TesterTurnPause / Globals.gGamePlaySpeedMult) return;
        if (Tester.m_superSpeed) Globals.gGamePlaySpeedMult = 100f;
        Time.TimeScale = TesterTimeScale;
        FindCardForLevelTester();
    }

    /// <summary>One move of the tester: a card, a draw, or the end of a run. True when a card was played.</summary>
    public bool FindCardForLevelTester()
    {
        Tester.m_timeFromLastTurn = 0f;
        var deck = m_deck;
        if (deck == null) return false;
        var upper = GetAllUpperOpenedCards(false, true);
        if (m_cards.Count > 0 && upper.Count == 0 && !m_cardLockers.Any(l => l.m_name == ForgeCard.Name))
        {
            Log.Error("ERROR! WRONG UPPER CARDS COUNT");
            OpenUpperCards(false, true, false);
            // Uncovered cards that stay face down (lava with no scarab left) leave the stock as the only
            // move: the run goes on to its draw or its loss instead of waiting for ever.
            upper = GetAllUpperOpenedCards(false, true);
            if (upper.Count > 0) return false;
        }
        var card = ChooseCardForLevelTester(upper, deck.m_upperCardName, deck.m_upperCardSuit);
        if (card == null)
        {
            if (deck.GetCardsInDeckLeftCount() > 0)
            {
                if (m_dragonLevel && DragonStarsReached(m_scores))
                {
                    CountTesterWin();
                    return false;
                }
                MakeClickOnDeckAction();
                ChangeForgeCardOpenClosedState(false);
                return false;
            }
            Tester.m_loseCount++;
            Tester.m_starsCount += m_starsPanel?.GetCollectedStarsCount(m_scores) ?? 0;
            Tester.m_cardsOnFinishCount += m_cards.Count;
            if (Tester.IsNeedRestartBoard())
            {
                m_waitRecreateTestBoard = true;
                Tween.DelayedCall(m_needWaitMakeTestTurnTime + TesterRebuildPause, () =>
                {
                    m_waitRecreateTestBoard = false;
                    App?.KillAllDialogs();
                    RecreateBoard();
                }).SetTarget(this);
            }
            else MoveTesterToNextLevel();
            return false;
        }

        var keys = m_cardLockers.Where(l => l.m_name == KeyCard.Name).ToList();
        var lastCard = m_cards.Count == 1 || (keys.Count == 1 && ReferenceEquals(keys[0].m_attachedCard, card))
                       || (m_dragonLevel && DragonStarsReached(m_scores + NextCardScore()));
        if (lastCard)
        {
            if (m_levelChestId is -1 or 3)
            {
                CountTesterWin();
                return false;
            }
            m_needWaitMakeTestTurnTime = TesterChestStageWait;
        }
        TapCardForTester(card);
        ChangeForgeCardOpenClosedState(false);
        return true;
    }

    private bool DragonStarsReached(int scores) =>
        m_starsPanel != null && m_starsPanel.GetCollectedStarsCount(scores) >= m_starsPanel.m_starsObjects.Count;

    // The next card's points by the combo rule.
    private int NextCardScore() =>
        m_aciveComboLenght + 1 >= Globals.gComboStartCardsCount ? Globals.gCardInComboScores : Globals.gCardNotInComboScores;

    /// <summary>A run won: counted with its stars, then the level is played again or the tester moves on.</summary>
    private void CountTesterWin()
    {
        Tester.m_winCount++;
        Tester.m_starsCount += m_starsPanel?.GetCollectedStarsCount(m_scores) ?? 0;
        if (Tester.IsNeedRestartBoard())
        {
            App?.KillAllDialogs();
            RecreateBoard();
        }
        else MoveTesterToNextLevel();
    }

    private void MoveTesterToNextLevel()
    {
        App?.KillAllDialogs();
        if (Tester.StartNext())
        {
            App?.StartLoadScene("game");
            return;
        }
        Time.TimeScale = 1f;
        Globals.gGamePlaySpeedMult = 1f;
        SetCheats(false);
    }

    /// <summary>
    /// The tester's choice among the uncovered open cards: the playable one with the best score
    /// (chains of moves it opens, the cards it frees, its obstacle); null when none can be played.
    /// </summary>
    public Card? ChooseCardForLevelTester(List<Card> upper, string wasteRank, string wasteSuit)
    {
        var mirrors = upper.Where(c => c.m_attachedLocker?.m_name == Mirror.Name).ToList();
        var oneColumn = false;
        if (mirrors.Count > 0)
        {
            var columns = new List<List<Card>>();
            BuildCardsColumns(columns);
            oneColumn = columns.Count == 1;
        }
        var playable = upper.Where(c =>
                (c.m_attachedLocker == null || c.m_attachedLocker.IsCardCanBeRemovedByBombAndRocket() || c.m_attachedLocker.IsCanBeRemovedByUpperCardFromDeck())
                && CommonFunctions.IsNearCardsNames(wasteRank, c.m_name, wasteSuit, c.m_suit)
                || (oneColumn && c.m_attachedLocker?.m_name == Mirror.Name))
            .ToList();
        if (playable.Count == 0) return null;
        var scores = new Dictionary<Card, float>(ReferenceEqualityComparer.Instance);
        var order = new List<Card>();
        void Give(Card c, float score)
        {
            if (scores.TryGetValue(c, out var had))
            {
                if (score > had) scores[c] = score;
                return;
            }
            scores[c] = score;
            order.Add(c);
        }
        foreach (var c in playable)
        {
            var a = CalcCardScoreByMoves(c, upper, null, false, TesterMoveDepth, wasteRank);
            var b = CalcCardScoreByMoves(c, upper, null, true, TesterMoveDepth, wasteRank);
            var common = CalcCardScoreByDeep(c) + CalcCardScoreByLocker(c) + 5 * CalcCardScoresByOverlapUnattachedLocker(c);
            float g = common + a, f = common + b;
            if (f > g && mirrors.Count > 0) Give(mirrors[^1], f);
            else Give(c, g);
        }
        Card? best = null;
        var bestScore = float.MinValue;
        foreach (var c in order)
        {
            if (scores[c] <= bestScore) continue;
            best = c;
            bestScore = scores[c];
        }
        return best;
    }

    /// <summary>
    /// The move-chain score: 1 when some other available card follows this one, plus the same for
    /// each of those to the given depth. Mirror cards count as the waste top's rank or as no rank.
    /// </summary>
    public int CalcCardScoreByMoves(Card card, List<Card> availbaleCards, List<Card>? ignoreCards, bool changeMirrorCards, int depthLeft,
        string wasteRank)
    {
        var ignore = ignoreCards ?? new List<Card>();
        ignore.Add(card);
        string RankOf(Card c) => c.m_attachedLocker?.m_name == Mirror.Name ? (changeMirrorCards ? wasteRank : Mirror.Name) : c.m_name;
        var rank = RankOf(card);
        var next = availbaleCards.Where(c => !ignore.Contains(c) && CommonFunctions.IsNearCardsNames(rank, RankOf(c), card.m_suit, c.m_suit)).ToList();
        ignore.AddRange(next);
        var score = next.Count > 0 ? 1 : 0;
        if (depthLeft > 1)
            foreach (var c in next)
                score += CalcCardScoreByMoves(c, availbaleCards, ignore, false, depthLeft - 1, wasteRank);
        return score;
    }

    /// <summary>What taking the card frees: the cards below it, weighed by how easily each can be taken.</summary>
    public float CalcCardScoreByDeep(Card card)
    {
        var score = 0f;
        foreach (var c in GetCardsListOverlappedCurrentCard(card, false, true, true, null))
        {
            var l = c.m_attachedLocker;
            score += l == null ? 1f : l.IsLockedCardCanFlyToDeck() ? 2f : l.IsCanBeRemovedByUpperCardFromDeck() ? 1f : 0.1f;
        }
        return score;
    }

    public static int CalcCardScoreByLocker(Card card) => card.m_attachedLocker != null ? 1 : 0;

    /// <summary>Pairs of a card of the card's touching group and a free obstacle below it that it touches.</summary>
    public int CalcCardScoresByOverlapUnattachedLocker(Card card)
    {
        var free = m_cardLockers.Where(l => l.IsFree && !l.m_hided && l.m_name != WaterfallCardLocker.Name).ToList();
        if (free.Count == 0) return 0;
        var group = GetCardsListOverlappedCurrentCard(card, false, false, false, null);
        group.Add(card);
        var pairs = 0;
        foreach (var c in group)
        foreach (var l in free)
            if (l.Owner.SiblingIndex < c.Owner.SiblingIndex && l.IsIntersect(c)) pairs++;
        return pairs;
    }

    /// <summary>A tap on this card alone, wherever it lies, as the tester and the pass cheat make it.</summary>
    private void TapCardForTester(Card card) =>
        CheckClickOnCard(ForcedTapPosition, new List<SceneObject> { card.Owner });

    /// <summary>The tester's running totals over the cards.</summary>
    public void UpdateTestLevelText()
    {
        if (m_overCardsAndHudLayer == null) return;
        var obj = m_overCardsAndHudLayer.FindChild(TestLevelInfoName);
        if (obj == null)
        {
            obj = new SceneObject(TestLevelInfoName);
            obj.SetParent(m_overCardsAndHudLayer, false);
            var text = obj.AddComponent<Text>();
            text.Font = Globals.gSimpleFont;
            text.FontSize = 50;
            text.BestFit = true;
            text.MaxSize = 50;
            text.Color = Color.White;
            text.Alignment = TextAlign.MiddleCenter;
            obj.LocalPosition = new Vector3(0f, -450f, 0f);
            obj.Size = new Vector2(Globals.gGameWidth, 310f);
            obj.LocalScale = Vector3.One;
        }
        if (obj.GetComponent<Text>() is { } t) t.Content = Tester.GetInfoString();
    }

    /// <summary>The tester moved on to another location: its background takes the old one's place.</summary>
    public void SetActiveBackForTest(int activeBackId)
    {
        m_mapBackObjId = activeBackId;
        var old = m_mapBackObj;
        var layer = old?.Parent;
        if (old == null || layer == null) return;
        old.SetParent(null, false);
        SceneObject.Destroy(old);
        var name = "map_back_" + activeBackId.ToString("00", Globals.gTryParseCulture);
        if (InstantiateBack(layer, name) is { } back) m_mapBackObj = back;
    }
}
