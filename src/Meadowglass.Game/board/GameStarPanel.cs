/*
 * Shows the level's score as a filling bar with star marks, and the current combo as a row of
 * pieces. Init lays everything out once for a board. After that VizualizeCombo takes the combo and
 * the score, moves the bar, fades the combo pieces that changed and reports newly reached stars.
 * WasRecreateBoard takes the panel back to zero for the next build. The board reference decides
 * between the normal and the dragon layout, so it has to be set before star counts, thresholds or
 * bars are worked out.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>
/// The level's score bar with its stars (three, six on a dragon level), the combo counter and the
/// crown cards that hang under the stars and fly to the stock when their star is reached.
/// </summary>
public partial class GameStarPanel : Component
{
    public const float ComboFadeSeconds = 0.2f;

    public List<SceneObject> m_starsObjects = new();
    /// <summary>
    /// Runs parallel to m_starsObjects; a flag stays true until WasRecreateBoard, so a star is
    /// reported once per build.
    /// </summary>
    public List<bool> m_starICollected = new();
    public List<int> m_starScores = new();
    /// <summary>
    /// Fractions of the bar's width, not percentages: with three stars 0.33, 0.67 and 1.
    /// </summary>
    public List<float> m_starWidthProcents = new();
    public List<SceneObject> m_addCardFlyObjects = new();
    public List<SceneObject> m_addCardObjects = new();
    public GameBoard? m_gameBoard;
    public List<SceneObject> m_comboFragments = new();
    /// <summary>
    /// Runs parallel to m_comboFragments: the fade now running for the piece at the same index, or
    /// null.
    /// </summary>
    public List<Tweener?> m_comboShowHideTweens = new();
    public int m_flyedToDeckFromStartCardsCount;
    /// <summary>
    /// The combo last shown, from 0 to gComboStartCardsCount; the next call compares against it to
    /// find which pieces change.
    /// </summary>
    public int m_visualizedCombo;
    /// <summary>
    /// Read once when the panel is created. The quotient is truncated before the subtraction, so
    /// 1000.9 gives 1000 - 378 = 622.
    /// </summary>
    public int m_progressBarWidth = (int)(Globals.gGameWidth / Globals.gNeedHudScale) - 378;
    public bool m_inited;
    public ProgressBar? m_progressBar;
    public ProgressBar? m_progressBarComboMode;
    public Tweener? m_progressBarComboModeShowHideTween;
    /// <summary>
    /// A default for 30 cards and 3 stars, so score lookups have thresholds before Init computes
    /// the real ones.
    /// </summary>
    public StarScores m_scores = StarScores.Compute(30, 3);

    private bool Dragon => m_gameBoard is { m_dragonLevel: true };
    private int StarsCount => Dragon ? 6 : 3;

    /// <summary>
    /// Works only the first time; later builds go through WasRecreateBoard, which keeps the objects
    /// made here.
    /// </summary>
    public void Init(int cardsCount, GameBoard gameBoard)
    {
        if (m_inited) return;
        // Must come before the first use of StarsCount, which reads the dragon flag from this
        // board.
        m_gameBoard = gameBoard;
        var first = Owner.FindDeep("star_1");
        if (first == null) CommonFunctions.myassert(false, "The star panel has no star_1");
        var w = m_progressBarWidth;
        for (var i = 1; i <= StarsCount; i++)
        {
            SceneObject star;
            // Without a star_1 to copy, plain objects stand in, so the lists still get one entry
            // per star.
            if (first == null) star = new SceneObject("star_" + i);
            else if (i == 1) star = first;
            else
            {
                star = SceneObject.Instantiate(first, first.Parent);
                star.Name = "star_" + i;
                star.LocalScale = first.LocalScale;
            }
            m_starsObjects.Add(star);
            m_starICollected.Add(false);
            // The cast avoids integer division, which would give 0 for all but the last star. With
            // w = 900 and three stars the x positions are 240, 540 and 840.
            var place = (float)i / StarsCount;
            m_starWidthProcents.Add(place);
            star.LocalPosition = new Vector3(w * place - 60f, 10f, 0f);
        }
        CalcStarScores(cardsCount);
        if (Dragon) InitDragonBar(w);
        else InitBars(w);
        InitSpiral();
        if (!Dragon) InitParticleLine(w);
        for (var j = 1; j <= Globals.gComboStartCardsCount; j++)
        {
            var piece = Owner.FindDeep("combo_counter_0" + j);
            // A missing piece is skipped, so the list can be shorter than gComboStartCardsCount;
            // VisualizeActiveComboFragments limits its indices for that reason.
            if (piece == null) continue;
            // Starts transparent as well as inactive, so that the first fade in begins from 0.
            if (piece.GetComponent<CanvasGroup>() is { } pg) pg.Alpha = 0f;
            piece.SetActive(false);
            m_comboFragments.Add(piece);
            m_comboShowHideTweens.Add(null);
        }
        CommonFunctions.ApplayScaleToPSObjects(Owner, Globals.gNeedHudScale);
        m_inited = true;
    }

    /// <summary>The thresholds and the combo card value of the layout; the combo value is shared with the board.</summary>
    public void CalcStarScores(int cardsCount)
    {
        // Dragon thresholds are scaled by a factor that depends on the number of adventure levels;
        // other levels use 1.
        var k = Dragon ? StarScores.DragonFactor(CommonFunctions.GetLevelsInAdventureCount()) : 1f;
        m_scores = StarScores.Compute(cardsCount, StarsCount, k);
        Globals.gCardInComboScores = m_scores.InComboScore;
        m_starScores = m_scores.Thresholds.ToList();
    }

    public int GetCollectedStarsCount(int scores) => m_scores.GetCollectedStarsCount(scores);

    public float GetProgressBarWidthByScores(int scores) => m_scores.GetProgressBarWidthByScores(scores);

    /// <summary>A new build: combo and bar at 0, thresholds for the new card count, stars and crown cards afresh.</summary>
    public void WasRecreateBoard(int cardsCount)
    {
        // Goes through the normal path, so pieces still showing fade out and the combo effects
        // stop if the combo was full.
        VizualizeCombo(0, 0);
        CalcStarScores(cardsCount);
        for (var i = 0; i < m_starICollected.Count; i++) m_starICollected[i] = false;
        m_flyedToDeckFromStartCardsCount = 0;
        if (!Dragon)
            foreach (var s in m_starsObjects) s.GetComponent<Animator>()?.SetTrigger("star_stay");
        RebuildCrownCards();
        if (!Dragon) return;
        // The dragon panel's last star is switched off as a whole; the others only lose their
        // pictures in the call below.
        m_starsObjects[^1].SetActive(false);
        HideStarsInChestLevel();
    }

    /// <summary>
    /// Hides the two pictures inside each star and leaves the star object itself as it is, so its
    /// other children are unaffected.
    /// </summary>
    public void HideStarsInChestLevel()
    {
        foreach (var s in m_starsObjects)
        {
            s.FindChild("empty")?.SetActive(false);
            s.FindChild("full")?.SetActive(false);
        }
    }

    /// <summary>Shows score and combo and reports each star the score newly reaches; the bar's fill.</summary>
    public float VizualizeCombo(int activeCombo, int scores)
    {
        // Worked out once and returned, so the bars, the combo effects and the caller use the same
        // fill.
        var fraction = GetProgressBarWidthByScores(scores);
        m_progressBar?.SetProgress(fraction, true, 1f);
        m_progressBarComboMode?.SetProgress(fraction, true, 1f);
        if (Dragon) SlideDragonBar(fraction);
        VisualizeActiveComboFragments(activeCombo, fraction);
        var reached = GetCollectedStarsCount(scores);
        // A score that jumps past two thresholds reports both stars in this one call, in ascending
        // order. A lower score later takes none back.
        for (var i = 0; i < m_starICollected.Count; i++)
        {
            if (i + 1 > reached || m_starICollected[i]) continue;
            m_starICollected[i] = true;
            SoundsManager.Instance?.PlaySound("star_achieved");
            StarCollected(i + 1);
        }
        return fraction;
    }

    /// <summary>
    /// Fades only the difference between the shown and the new combo, and switches the combo mode
    /// when the combo reaches or leaves its full value.
    /// </summary>
    private void VisualizeActiveComboFragments(int activeCombo, float fraction)
    {
        var c = Globals.gComboStartCardsCount;
        // Clamped to 0..c, so a combo that grows beyond the full value counts as full and leaves
        // the pieces alone.
        var shown = Math.Min(Math.Max(activeCombo, 0), c);
        if (shown == c)
        {
            // The bright bar fades in only on the step to full, while the effects call below it
            // repeats on each update at full combo because the fill may have moved.
            if (!Dragon && m_visualizedCombo != c) FadeComboModeBar(1f);
            PlayComboEffects(fraction);
        }
        else if (m_visualizedCombo == c)
        {
            // The fade cancels the bright bar's running one; a dragon panel has none.
            if (!Dragon) FadeComboModeBar(0f);
            StopComboEffects();
        }
        var pieces = Math.Min(m_comboFragments.Count, c);
        if (shown > m_visualizedCombo)
            for (var i = m_visualizedCombo; i < Math.Min(shown, pieces); i++) FadePiece(i, 1f, 0f);
        else
        {
            var k = 0;
            // Pieces go out from the last to the first, each 0.05 s after the one before. Falling
            // from 4 to 1 fades indices 3, 2 and 1 with delays 0, 0.05 and 0.1.
            for (var i = Math.Min(m_visualizedCombo, pieces) - 1; i >= shown; i--) FadePiece(i, 0f, 0.05f * k++);
        }
        // Set last, since the comparisons above need the old value.
        m_visualizedCombo = shown;
    }

    /// <summary>
    /// Kills the running fade first, so that two fades never pull the same alpha in different
    /// directions.
    /// </summary>
    private void FadeComboModeBar(float to)
    {
        m_progressBarComboModeShowHideTween?.Kill();
        m_progressBarComboModeShowHideTween = null;
        if (m_progressBarComboMode?.Owner.GetComponent<CanvasGroup>() is not { } g) return;
        m_progressBarComboModeShowHideTween = Tween.Fade(g, to, ComboFadeSeconds)
            .OnComplete(m_onComboModeBarFaded ??= () => m_progressBarComboModeShowHideTween = null);
    }

    // The fades' ends, made once per piece: the pieces fade on every move.
    private Action? m_onComboModeBarFaded;
    private readonly List<Action> m_onPieceShown = new();
    private readonly List<Action> m_onPieceHidden = new();

    /// <summary>
    /// Returns the cached end action for piece i, growing both lists together up to that index on
    /// first need.
    /// </summary>
    private Action PieceFaded(int i, bool hidden)
    {
        while (m_onPieceShown.Count <= i)
        {
            // A fresh local for each pass, so each action keeps its own index; capturing a shared
            // counter would make them all act on its final value.
            var k = m_onPieceShown.Count;
            m_onPieceShown.Add(() => m_comboShowHideTweens[k] = null);
            m_onPieceHidden.Add(() =>
            {
                m_comboShowHideTweens[k] = null;
                // The piece is switched off only once it has faded out; doing so earlier would cut
                // the fade short.
                m_comboFragments[k].SetActive(false);
            });
        }
        return hidden ? m_onPieceHidden[i] : m_onPieceShown[i];
    }

    private void FadePiece(int i, float to, float delay)
    {
        var piece = m_comboFragments[i];
        m_comboShowHideTweens[i]?.Kill();
        // Activated before the fade in, or the rising alpha would not be seen.
        if (to > 0f) piece.SetActive(true);
        if (piece.GetComponent<CanvasGroup>() is not { } g) return;
        m_comboShowHideTweens[i] = Tween.Fade(g, to, ComboFadeSeconds).SetDelay(delay).OnComplete(PieceFaded(i, to <= 0f));
    }
}
