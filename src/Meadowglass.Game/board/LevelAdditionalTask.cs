/*
 * Holds an ordered goal of suits or ranks and tracks how far the player has come in it. The values
 * come either from Init, which draws them at random, or from InitFromSaveString, which restores a
 * saved goal. Each taken card goes to WasClickOnRightCard, which advances the step or sets it
 * back, and UpdateVisualization then brings the symbols on the panel into line with that step.
 * SetVisualizationObject has to run after the values exist and before the first such update,
 * because it collects one symbol per value.
 */
using System.Numerics;
using System.Text;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>
/// An adventure level's additional goal: two or three suits, or consecutive ranks, to be taken from
/// the layout in order, one right after the other. A draw or a card that does not fit breaks it.
/// </summary>
public class LevelAdditionalTask
{
    public const float CompleteForCoinsTickDelay = 1f;

    public AdditionalTaskType m_type;
    public List<string> m_values = new();
    public List<SceneObject> m_visObjects = new();
    /// <summary>
    /// Taken from the symbols' X scale, the last one found winning; the pulse in
    /// UpdateVisualization returns to it on both axes.
    /// </summary>
    public float m_visObjBaseScale = 1f;
    public GameBoard? m_gameBoard;
    /// <summary>
    /// The number of steps done and, at the same time, the index in m_values of the card wanted
    /// next.
    /// </summary>
    public int m_completeStep;
    /// <summary>
    /// The step last drawn; -1 matches no real step, so the first update always draws.
    /// </summary>
    public int m_completeStepPrevVis = -1;
    public bool m_completeForCoins;

    /// <summary>
    /// The type is chosen before the values, since GenerateValues picks its list by it.
    /// </summary>
    public void Init(int length, int taskId)
    {
        m_values.Clear();
        m_completeStep = 0;
        m_type = GenerateRandomType(taskId);
        GenerateValues(length);
    }

    public static AdditionalTaskType GenerateRandomType(int taskId)
    {
        var candidates = new[] { AdditionalTaskType.COLLECT_SUITS, AdditionalTaskType.COLLECT_NAMES };
        // A taskId of -1 draws the type at random; otherwise even ids give suits and odd ids give
        // ranks. The added 2 keeps negative ids in range: -3 % 2 is -1, and (-1 + 2) % 2 is 1.
        return taskId == -1 ? candidates[Rng.Range(0, candidates.Length)] : candidates[((taskId % 2) + 2) % 2];
    }

    /// <summary>
    /// Appends to m_values, so the list must be empty on entry, as Init leaves it.
    /// </summary>
    public void GenerateValues(int length)
    {
        switch (m_type)
        {
            case AdditionalTaskType.COLLECT_SUITS:
                var suits = Globals.gAvailableSuits;
                while (m_values.Count < length)
                {
                    var suit = suits[Rng.Range(0, suits.Count)];
                    // Redraws when the suit equals the one before, so neighbours differ, though a
                    // suit may return later as in A, B, A. The loop needs at least two different
                    // suits to finish a goal longer than one.
                    if (m_values.Count > 0 && m_values[^1] == suit) continue;
                    m_values.Add(suit);
                }
                break;
            case AdditionalTaskType.COLLECT_NAMES:
                var names = Globals.gAvailableCardNames;
                var start = Rng.Range(0, names.Count);
                // Consecutive ranks wrap round the end of the list: with 13 names, start 11 and
                // length 3, the indices are 11, 12 and 0.
                for (var i = 0; i < length; i++) m_values.Add(names[(start + i) % names.Count]);
                break;
            default:
                CommonFunctions.myassert(false, $"Unknown goal type {m_type}");
                break;
        }
    }

    /// <summary>
    /// One letter for the type, then the first character of each value: jack, queen, king becomes
    /// "njqk". Reading it back depends on first characters being distinct within each list.
    /// </summary>
    public string BuildSaveString()
    {
        var sb = new StringBuilder();
        switch (m_type)
        {
            case AdditionalTaskType.COLLECT_NAMES: sb.Append('n'); break;
            case AdditionalTaskType.COLLECT_SUITS: sb.Append('s'); break;
            default: CommonFunctions.myassert(false, $"Unknown goal type {m_type}"); break;
        }
        foreach (var v in m_values) sb.Append(v[0]);
        return sb.ToString();
    }

    /// <summary>
    /// Reverses BuildSaveString and starts the goal from step 0. A text it cannot read, an empty
    /// one included, is replaced by a random goal of two values.
    /// </summary>
    public void InitFromSaveString(string text)
    {
        m_values.Clear();
        m_completeStep = 0;
        IReadOnlyList<string> list;
        if (text.StartsWith('s'))
        {
            m_type = AdditionalTaskType.COLLECT_SUITS;
            list = Globals.gAvailableSuits;
        }
        else if (text.StartsWith('n'))
        {
            m_type = AdditionalTaskType.COLLECT_NAMES;
            list = Globals.gAvailableCardNames;
        }
        else
        {
            CommonFunctions.myassert(false, $"Goal '{text}' has no known type");
            Init(2, -1);
            return;
        }
        for (var i = 1; i < text.Length; i++)
        {
            // Matches on the first character alone and takes the first hit in the list.
            var value = list.FirstOrDefault(v => v[0] == text[i]);
            if (value == null)
            {
                CommonFunctions.myassert(false, $"Goal '{text}' holds an unknown value '{text[i]}'");
                // Init clears the list first, so values read before the bad character do not stay
                // in the new goal.
                Init(2, -1);
                return;
            }
            m_values.Add(value);
        }
    }

    /// <summary>
    /// A goal without values counts as completed, since 0 &gt;= 0; callers that index m_values rely
    /// on this check.
    /// </summary>
    public bool IsTaskCompleted() => m_completeForCoins || m_completeStep >= m_values.Count;

    public void WasClickOnRightCard(Card card)
    {
        // Keeps the index below within the list and stops further cards from undoing a finished
        // goal.
        if (IsTaskCompleted()) return;
        if (Fits(card, m_values[m_completeStep]))
        {
            m_completeStep++;
            return;
        }
        // A card that breaks the run may itself begin a new one. For jack, queen, king at step 2,
        // another jack leaves the step at 1, while a queen sets it to 0.
        m_completeStep = Fits(card, m_values[0]) ? 1 : 0;
    }

    /// <summary>
    /// A joker fits any value of either type, so it advances the goal and never breaks it.
    /// </summary>
    private bool Fits(Card card, string value) => m_type == AdditionalTaskType.COLLECT_NAMES
        ? card.m_name == value || card.m_name == CommonFunctions.JokerRank
        : IsCardHaveNeedSuit(card, value);

    /// <summary>The suit, a joker, or a wild card of that colour (its rank names one suit, its suit the other).</summary>
    public static bool IsCardHaveNeedSuit(Card card, string needSuit) =>
        card.m_suit == needSuit || card.m_name == CommonFunctions.JokerRank || card.m_name == needSuit;

    public void ResetProgress()
    {
        // A completed goal is kept; only a run still in progress is lost.
        if (!IsTaskCompleted()) m_completeStep = 0;
    }

    /// <summary>The developer's pass-level button: every step of the goal counts as done.</summary>
    public void PassByCheat() => m_completeStep = m_values.Count;

    /// <summary>The goal counts as met at once; its remaining symbols tick together a second later.</summary>
    public void CompleteForCoins()
    {
        // Set before the ticks, so IsTaskCompleted is true at once and neither clicks nor
        // ResetProgress can change the step while they are pending.
        m_completeForCoins = true;
        // Schedules one tick per missing step: with three values and step 1, two calls raise it to
        // 2 and then 3. The loop bound is unaffected, as the calls run later.
        for (var i = m_completeStep; i < m_values.Count; i++)
        {
            var call = Tween.DelayedCall(CompleteForCoinsTickDelay, () =>
            {
                m_completeStep++;
                UpdateVisualization();
            });
            if (m_gameBoard != null) call.SetTarget(m_gameBoard);
        }
    }

    /// <summary>
    /// Finds symbol_1, symbol_2 and so on in the panel, hides their check marks and fills in their
    /// icons.
    /// </summary>
    public void SetVisualizationObject(GameBoard board, SceneObject panel)
    {
        m_gameBoard = board;
        m_visObjects.Clear();
        for (var i = 1; i <= m_values.Count; i++)
        {
            var symbol = panel.FindChild("symbol_" + i.ToString(Globals.gTryParseCulture));
            if (symbol == null)
            {
                CommonFunctions.myassert(false, $"The goal panel '{panel.Name}' has no symbol {i}");
                // The symbol list then stays shorter than the value list, and UpdateVisualization
                // refuses to draw on that mismatch.
                continue;
            }
            m_visObjects.Add(symbol);
            m_visObjBaseScale = symbol.LocalScale.X;
            symbol.FindChild("checker")?.SetActive(false);
            InitVisualizationTaskIcon(i - 1, symbol);
        }
    }

    public virtual void InitVisualizationTaskIcon(int id, SceneObject icon)
    {
        if (id >= m_values.Count)
        {
            CommonFunctions.myassert(false, $"Goal icon {id} of {m_values.Count}");
            return;
        }
        // A goal shown before SetVisualizationObject has run has no board of its own, so the app's
        // current board supplies the pictures.
        FillIcon(icon, m_values[id], m_type == AdditionalTaskType.COLLECT_SUITS,
            m_gameBoard ?? Globals.gGameApp?.m_board as GameBoard);
    }

    /// <summary>A goal icon: the suit's picture from the board's atlas, or the rank as J, Q, K, A or its number.</summary>
    public static void FillIcon(SceneObject icon, string value, bool suit, GameBoard? board)
    {
        var label = icon.FindChild("text_label");
        var suitImage = icon.FindChild("suit_image");
        if (suit)
        {
            label?.SetActive(false);
            suitImage?.SetActive(true);
            // With no board or no matching sprite, the image keeps the picture it already has.
            if (suitImage?.GetComponent<Image>() is { } image && board != null
                && board.m_gameboardAtlasedImages.TryGetValue("task_" + value, out var sprite))
            {
                image.Sprite = sprite;
                image.SetNativeSize();
            }
            return;
        }
        suitImage?.SetActive(false);
        label?.SetActive(true);
        if (label?.GetComponent<Text>() is { } text) text.Content = RankLabel(value);
    }

    public static string RankLabel(string rank) => rank switch
    {
        "jack" => "J",
        "queen" => "Q",
        "king" => "K",
        "ace" => "A",
        _ => rank,
    };

    /// <summary>
    /// Uses the three-place layout for exactly three values and the two-place one for any other
    /// count, and hides the layout not used.
    /// </summary>
    public void SetVisualizationInDialog(SceneObject root)
    {
        var two = root.FindChild("task_back_2");
        var three = root.FindChild("task_back_3");
        var used = m_values.Count == 3 ? three : two;
        (m_values.Count == 3 ? two : three)?.SetActive(false);
        if (used == null)
        {
            CommonFunctions.myassert(false, $"The dialog has no place for a goal of {m_values.Count} values");
            return;
        }
        used.SetActive(true);
        for (var i = 1; i <= m_values.Count; i++)
        {
            if (used.FindChild("back_" + i.ToString(Globals.gTryParseCulture)) is { } icon) InitVisualizationTaskIcon(i - 1, icon);
            else CommonFunctions.myassert(false, $"The goal's dialog place has no icon {i}");
        }
    }

    /// <summary>
    /// Redraws only when the step has changed since the last call; check marks follow the step both
    /// up and down.
    /// </summary>
    public void UpdateVisualization()
    {
        if (m_values.Count != m_visObjects.Count)
        {
            CommonFunctions.myassert(false, $"Goal of {m_values.Count} values has {m_visObjects.Count} symbols");
            return;
        }
        if (m_completeStep == m_completeStepPrevVis) return;
        for (var i = 0; i < m_visObjects.Count; i++)
        {
            var symbol = m_visObjects[i];
            symbol.FindChild("checker")?.SetActive(i < m_completeStep);
            // Pulses just the symbol at the previously drawn step, if it is now done. From 1 to 2
            // that is index 1; from 0 to 2 only index 0 pulses, and a fall pulses none.
            if (i != m_completeStepPrevVis || i >= m_completeStep) continue;
            var b = m_visObjBaseScale;
            Tween.Scale(symbol, new Vector3(1.2f * b, 1.2f * b, 1f), 0.2f).SetEase(Ease.InCubic);
            // Delayed by the length of the first tween, so the symbol grows to 1.2 times its size
            // and then shrinks back.
            Tween.Scale(symbol, new Vector3(b, b, 1f), 0.2f).SetDelay(0.2f).SetEase(Ease.OutCubic);
        }
        m_completeStepPrevVis = m_completeStep;
    }
}
