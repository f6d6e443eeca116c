namespace Meadowglass.Game;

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

/// <summary>The timed map task: the part the profile uses. The rest comes with the map.</summary>
public partial class GameTask
{
    public float m_activeTimeLeft = 3600f;
    public int m_have;
    public int m_need;
    public int m_collectedLastTime;
    public GameTaskType m_type;

    public bool IsTaskComplete() => m_have >= m_need;

    // Hook: the save string comes with the map.
    public virtual string GetSerializeStr() => "";

    public void WasEarnedStars(int starsCount)
    {
        if (m_activeTimeLeft > 0f && !IsTaskComplete() && m_type == GameTaskType.COLLECT_STARS)
            m_have += starsCount;
    }
}
