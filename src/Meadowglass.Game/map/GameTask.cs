/*
 * Picks a random task, counts the player's actions towards it and packs it into one string for
 * saving. Init chooses the type and its targets; the three event methods, for cards, boosters and
 * stars, then add progress through AddProgress, but only while the clock runs and the target is
 * not met. GetSerializeStr and LoadFromSerializedString are a pair and must keep the same field
 * order. The short code of a type ties the class together: it is the first saved field and also
 * the name of the icon sprite.
 */
using System.Globalization;
using Meadowglass.Engine;
using Meadowglass.Engine.Resources;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>
/// The numbers are indexes into Codes, so the two must change together. The booster types must stay
/// in one unbroken run from USE_BOMB_BOOSTER to USE_MIXCARDS_BOOSTER, because IsBoosterType tests
/// only the two ends.
/// </summary>
public enum GameTaskType
{
    COLLECT_SUIT_HEARTS = 0,
    COLLECT_SUIT_SPADES = 1,
    COLLECT_SUIT_CLUBS = 2,
    COLLECT_SUIT_DIAMONDS = 3,
    COLLECT_SUIT_HEARTS_DIAMONDS = 4,
    COLLECT_SUIT_SPADES_CLUBS = 5,
    COLLECT_STARS = 6,
    COLLECT_LOW_CARDS = 7,
    COLLECT_HIGHT_CARDS = 8,
    USE_BOMB_BOOSTER = 9,
    USE_ROCKET_BOOSTER = 10,
    USE_JOCKER_BOOSTER = 11,
    USE_SHOWCARDS_BOOSTER = 12,
    USE_REPLACECARDS_BOOSTER = 13,
    USE_REMOVECARDS_BOOSTER = 14,
    USE_MIXCARDS_BOOSTER = 15,
}

/// <summary>
/// The timed map task: collect cards of a kind, earn stars or use a booster a number of times
/// before its clock runs out. Its clock is counted down by the profile, real time away included.
/// </summary>
public partial class GameTask
{
    public const string IconSpriteSet = "task_dialog_atlased_images";
    /// <summary>
    /// The stock of a booster the player must hold before a task to use it can be drawn; such a
    /// task asks for 5 uses.
    /// </summary>
    public const int BoosterStockNeeded = 25;

    public float m_activeTimeLeft = 3600f;
    public int m_have;
    public int m_need;
    /// <summary>
    /// Progress gained since the map last showed the task. It is part of m_have already, and
    /// GetProgress takes it off: 12 of 50 with 5 new ones gives 7 / 50 = 0.14.
    /// </summary>
    public int m_collectedLastTime;
    public GameTaskType m_type;
    public int m_difficulty = 1;
    public int m_coinsReward = 1;
    public bool m_buttonWasCreatedDownOfOfferButton;

    /// <summary>
    /// Ordered by the enum's numbers, from csh at 0 to um at 15. A code must not contain an
    /// underscore, which separates the saved fields, and changing one makes older saved tasks
    /// unreadable.
    /// </summary>
    private static readonly string[] Codes =
        { "csh", "css", "csc", "csd", "cshd", "cssc", "cs", "cl", "ch", "ub", "ur", "uj", "us", "ure", "urm", "um" };

    private static readonly GameTaskType[] CollectingCandidates =
    {
        GameTaskType.COLLECT_SUIT_CLUBS, GameTaskType.COLLECT_SUIT_DIAMONDS, GameTaskType.COLLECT_SUIT_HEARTS,
        GameTaskType.COLLECT_SUIT_SPADES, GameTaskType.COLLECT_SUIT_HEARTS_DIAMONDS, GameTaskType.COLLECT_SUIT_SPADES_CLUBS,
        GameTaskType.COLLECT_STARS, GameTaskType.COLLECT_LOW_CARDS, GameTaskType.COLLECT_HIGHT_CARDS,
    };

    private static readonly GameTaskType[] BoosterCandidates =
    {
        GameTaskType.USE_BOMB_BOOSTER, GameTaskType.USE_JOCKER_BOOSTER, GameTaskType.USE_MIXCARDS_BOOSTER,
        GameTaskType.USE_REMOVECARDS_BOOSTER, GameTaskType.USE_REPLACECARDS_BOOSTER, GameTaskType.USE_ROCKET_BOOSTER,
        GameTaskType.USE_SHOWCARDS_BOOSTER,
    };

    public static bool IsBoosterType(GameTaskType type) => type >= GameTaskType.USE_BOMB_BOOSTER && type <= GameTaskType.USE_MIXCARDS_BOOSTER;

    /// <summary>
    /// A task before Init has 0 of 0 and so counts as complete, which also keeps it from collecting
    /// progress.
    /// </summary>
    public bool IsTaskComplete() => m_have >= m_need;

    /// <summary>
    /// True when the clock has run out, at zero or below, not while time remains.
    /// </summary>
    public bool IsTimeLeft() => m_activeTimeLeft <= 0f;

    /// <summary>The share the map has shown already: what came since it last showed the task is not in it yet.</summary>
    public float GetProgress() => m_need <= 0 ? 1f : MathF.Min((float)(m_have - m_collectedLastTime) / m_need, 1f);

    /// <summary>Picks a type other than <paramref name="typeToSkip"/> and sets need, reward and time by the difficulty.</summary>
    public void Init(GameTaskType typeToSkip, int difficulty)
    {
        // Works on a copy, so the removals below leave the shared array alone. After a booster
        // task no booster type is a candidate at all, so two never follow each other. The list
        // can't end up empty: the suit, low-card and high-card types are available at any time,
        // and at most one of them is skipped.
        var candidates = new List<GameTaskType>(CollectingCandidates);
        if (!IsBoosterType(typeToSkip)) candidates.AddRange(BoosterCandidates);
        candidates.Remove(typeToSkip);
        candidates.RemoveAll(t => !IsTaskTypeAvailable(t));
        m_difficulty = difficulty;
        m_type = candidates[Rng.Range(0, candidates.Count)];
        // Any difficulty other than 1 or 2, zero included, takes the hardest column.
        var column = difficulty switch { 1 => 0, 2 => 1, _ => 2 };
        // Booster tasks have one fixed size: the difficulty is stored but changes neither need,
        // reward nor time.
        if (IsBoosterType(m_type))
        {
            m_need = 5;
            m_coinsReward = 20;
            m_activeTimeLeft = 7200f;
            return;
        }
        int[] need = m_type switch
        {
            GameTaskType.COLLECT_SUIT_HEARTS_DIAMONDS or GameTaskType.COLLECT_SUIT_SPADES_CLUBS => [100, 200, 400],
            GameTaskType.COLLECT_STARS => [10, 15, 25],
            GameTaskType.COLLECT_LOW_CARDS => [70, 140, 280],
            GameTaskType.COLLECT_HIGHT_CARDS => [30, 60, 120],
            _ => [50, 100, 200],
        };
        // A clubs task at difficulty 2 needs 100 cards, pays 10 coins and lasts 14400 seconds, or
        // four hours. Progress is not reset here, so Init expects a new object.
        m_need = need[column];
        m_coinsReward = new[] { 5, 10, 20 }[column];
        m_activeTimeLeft = new[] { 7200f, 14400f, 28800f }[column];
    }

    public static bool IsTaskTypeAvailable(GameTaskType type)
    {
        if (IsBoosterType(type))
            return Globals.gGameApp?.m_user is { } user && user.GetAbilitiesCount(GetAbNameByUserAbTaskType(type), true) >= BoosterStockNeeded;
        if (type != GameTaskType.COLLECT_STARS) return true;
        // Stars run out on the last location: a stars task is offered while enough of it is still to win.
        var back = CommonFunctions.GetMaxAvailableBackId();
        // On the last location with 20 levels, the task is offered while the furthest available
        // level is 10 or lower; an odd count rounds down, so 15 levels give 7.
        return back < Globals.gMapBacksCount
            || CommonFunctions.GetMaxAvailableLevelOnBack(back) <= CommonFunctions.GetLevelsInLocationCount(back) / 2;
    }

    /// <summary>
    /// Gives the name under which the profile counts the booster. Other types are reported and get
    /// an empty name, so test IsBoosterType first.
    /// </summary>
    public static string GetAbNameByUserAbTaskType(GameTaskType type)
    {
        switch (type)
        {
            case GameTaskType.USE_BOMB_BOOSTER: return "booster_bomb";
            case GameTaskType.USE_ROCKET_BOOSTER: return "booster_rocket";
            case GameTaskType.USE_JOCKER_BOOSTER: return "booster_jokers";
            case GameTaskType.USE_SHOWCARDS_BOOSTER: return "show_cards";
            case GameTaskType.USE_REPLACECARDS_BOOSTER: return "replace_cards";
            case GameTaskType.USE_REMOVECARDS_BOOSTER: return "remove_cards";
            case GameTaskType.USE_MIXCARDS_BOOSTER: return "mix_cards";
            default:
                CommonFunctions.myassert(false, $"Task type {type} is not a booster");
                return "";
        }
    }

    /// <summary>
    /// The reverse of GetTaskTypeStrByType. An unknown code is reported and read as the hearts
    /// task, so the caller still gets a usable type.
    /// </summary>
    public static GameTaskType GetTaskTypeByStr(string code)
    {
        var i = Array.IndexOf(Codes, code);
        if (i >= 0) return (GameTaskType)i;
        CommonFunctions.myassert(false, $"Unknown task code '{code}'");
        return GameTaskType.COLLECT_SUIT_HEARTS;
    }

    public static string GetTaskTypeStrByType(GameTaskType type)
    {
        var i = (int)type;
        if (i >= 0 && i < Codes.Length) return Codes[i];
        CommonFunctions.myassert(false, $"Unknown task type {i}");
        return "unknown";
    }

    /// <summary>
    /// Tasks open once level 10 of location 2 has a result above zero; without an app they stay
    /// off.
    /// </summary>
    public static bool IsGameTaskShouldBeEnabled() => Globals.gGameApp?.m_user is { } user && user.GetLevelResult(2, 10) > 0;

    private bool IsCounting => m_activeTimeLeft > 0f && !IsTaskComplete();

    /// <summary>
    /// Raises both counters by the same amount, so GetProgress does not move until
    /// m_collectedLastTime is lowered.
    /// </summary>
    private void AddProgress(int count)
    {
        m_have += count;
        m_collectedLastTime += count;
    }

    /// <summary>
    /// Called for one card at a time. Star and booster tasks fall to the default arm and ignore
    /// cards.
    /// </summary>
    public void CardWasCollected(string cardName, string cardSuit)
    {
        if (!IsCounting) return;
        var counts = m_type switch
        {
            GameTaskType.COLLECT_SUIT_HEARTS => cardSuit == "hearts",
            GameTaskType.COLLECT_SUIT_SPADES => cardSuit == "spades",
            GameTaskType.COLLECT_SUIT_CLUBS => cardSuit == "clubs",
            GameTaskType.COLLECT_SUIT_DIAMONDS => cardSuit == "diamonds",
            GameTaskType.COLLECT_SUIT_HEARTS_DIAMONDS => cardSuit is "hearts" or "diamonds",
            GameTaskType.COLLECT_SUIT_SPADES_CLUBS => cardSuit is "spades" or "clubs",
            GameTaskType.COLLECT_LOW_CARDS => cardName is "2" or "3" or "4" or "5" or "6" or "7" or "8" or "9" or "10",
            GameTaskType.COLLECT_HIGHT_CARDS => cardName is "jack" or "queen" or "king" or "ace",
            _ => false,
        };
        if (counts) AddProgress(1);
    }

    public void WasMakedBoosterAction(GameTaskType boosterType)
    {
        if (IsCounting && boosterType == m_type) AddProgress(1);
    }

    public void WasEarnedStars(int starsCount)
    {
        // Several stars can arrive at once and carry m_have past m_need; GetProgress caps the
        // share at 1.
        if (IsCounting && m_type == GameTaskType.COLLECT_STARS) AddProgress(starsCount);
    }

    /// <summary>code_difficulty_have_need_reward_seconds, as in csh_1_12_50_5_7133.</summary>
    public string GetSerializeStr()
    {
        // The invariant culture keeps the numbers readable by ParseField on any device. The time
        // goes in as whole seconds because ParseField takes integers only.
        var c = CultureInfo.InvariantCulture;
        return string.Join('_', GetTaskTypeStrByType(m_type), m_difficulty.ToString(c), m_have.ToString(c), m_need.ToString(c),
            m_coinsReward.ToString(c), User.WholeSeconds(m_activeTimeLeft).ToString(c));
    }

    /// <summary>
    /// Only a wrong field count returns false, and then the task is left untouched. An unreadable
    /// number is reported and becomes 0.
    /// </summary>
    public bool LoadFromSerializedString(string str)
    {
        var parts = str.Split('_');
        if (parts.Length != 6)
        {
            CommonFunctions.myassert(false, $"Saved task '{str}' has {parts.Length} fields, not 6");
            return false;
        }
        m_type = GetTaskTypeByStr(parts[0]);
        m_difficulty = ParseField(parts[1]);
        m_have = ParseField(parts[2]);
        m_need = ParseField(parts[3]);
        m_coinsReward = ParseField(parts[4]);
        m_activeTimeLeft = ParseField(parts[5]);
        // This counter is not saved, so all restored progress counts as already shown.
        m_collectedLastTime = 0;
        return true;
    }

    private static int ParseField(string field)
    {
        if (int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        CommonFunctions.myassert(false, $"Saved task field '{field}' is not a number");
        return 0;
    }

    /// <summary>The button's or dialog's child "icon" takes the sprite named by the task's code.</summary>
    public void ApplayTaskToIcon(SceneObject button)
    {
        var image = button.FindChild("icon")?.GetComponent<Image>();
        var sprite = GetIconSprite();
        // If either the image or the sprite is missing, the button keeps the picture it had.
        if (image == null || sprite == null)
        {
            CommonFunctions.myassert(false, $"No task icon for '{GetTaskTypeStrByType(m_type)}'");
            return;
        }
        image.Sprite = sprite;
    }

    /// <summary>
    /// Null when there is no app, no sprite set, or no sprite under the task's code.
    /// </summary>
    public Sprite? GetIconSprite()
    {
        var set = Globals.gGameApp?.GetAtlasedImagesFromPrefab(IconSpriteSet);
        return set != null && set.TryGetValue(GetTaskTypeStrByType(m_type), out var s) ? s : null;
    }
}
