using System.Globalization;

namespace Meadowglass.Game;

/// <summary>
/// The player profile: coins, hearts and their timers, volumes and the flag store every subsystem
/// keeps its persistent values in. Persistence, clocks and level bookkeeping live in partial files.
/// </summary>
public sealed partial class User
{
    public bool m_needSave;
    public float m_timeFromLastSave;
    public Dictionary<string, string> m_flags = new(StringComparer.Ordinal)
    {
        ["level_win_sequence"] = "0",
        ["level_los_sequence"] = "0",
        ["notiff_enabled"] = "yes",
    };
    public float m_musicVolume = Globals.gDefaultMusicVolume;
    public float m_soundsVolume = Globals.gDefaultSoundVolume;
    public bool m_loadingCompleted;
    public int m_unlimitedHeartsTimeLeft;
    public float m_adCoinsDecVal;
    public int m_timeFromChangeAdCoinsDecValue;
    public float m_ingameTimeDelta;
    public int m_inGameTime;
    public int m_ingameTimeFromLastEnabledOffer = 999999;
    public int m_ingameTimeWithLowCoinsCount;
    public int m_coins = 50;
    public int m_hearts = 5;
    public float m_timeToChargeHeart = Globals.gHeartChargeTime;
    public float m_timeToFreeSpin = 1500f;
    public float m_timeFromAdAddCards;
    public float m_timeToFreeSpinDecVal;
    public float m_timeFromLastAdventure = 10000000f;
    public float m_coinsToDraw = 50f;
    public float m_coinsToDrawDelta;

    /// <summary>The seven booster and card-tool names that are kept as stock counters.</summary>
    public static readonly IReadOnlyList<string> AbilityNames = new[]
    {
        "show_cards", "replace_cards", "remove_cards", "mix_cards", "booster_jokers", "booster_bomb", "booster_rocket",
    };

    // ---------------------------------------------------------------- flag store

    public string GetFlag(string name) => m_flags.TryGetValue(name, out var v) ? v : "";

    /// <summary>Stores a flag; an empty value removes it. Either way a save is due.</summary>
    public void SetFlag(string name, string value)
    {
        if (string.IsNullOrEmpty(value)) m_flags.Remove(name);
        else m_flags[name] = value;
        Save(true);
    }

    public int GetIntFlag(string name, int defaultVal)
    {
        var text = GetFlag(name);
        if (text.Length == 0) return defaultVal;
        if (TryParseInt(text, out var v)) return v;
        CommonFunctions.myassert(false, $"Flag {name} is not a number: '{text}'");
        return 0;
    }

    public int ChangeIntFlag(string name, int delta)
    {
        var v = AddHeld(GetIntFlag(name, 0), delta);
        SetFlag(name, v.ToString(CultureInfo.InvariantCulture));
        return v;
    }

    public void CheckAbName(string name) =>
        CommonFunctions.myassert(AbilityNames.Contains(name), $"Unknown booster name '{name}'");

    /// <summary>The stock of a booster, less the ones already chosen for the next level when asked.</summary>
    public int GetAbilitiesCount(string name, bool subSelectedAb)
    {
        CheckAbName(name);
        var count = GetIntFlag(name, 0);
        if (!subSelectedAb) return count;
        return name switch
        {
            "booster_jokers" => count - Globals.gNeedJockerCardsOnGameBoard,
            "booster_bomb" => count - Globals.gNeedBombCardsOnGameBoard,
            "booster_rocket" => count - Globals.gNeedRocketCardsOnGameBoard,
            _ => count,
        };
    }

    public void ChangeAbilitiesCount(string name, int delta)
    {
        CheckAbName(name);
        if (delta < 0) CommonFunctions.AddSpendInLevelResourcesForStat(name, -delta);
        var v = AddHeld(GetAbilitiesCount(name, false), delta);
        if (v < 0)
        {
            CommonFunctions.myassert(false, $"Stock of {name} would fall to {v}");
            v = 0;
        }
        SetFlag(name, v.ToString(CultureInfo.InvariantCulture));
    }

    // ---------------------------------------------------------------- volumes

    public float MusicVolume
    {
        get => m_musicVolume;
        set
        {
            m_musicVolume = value;
            MusicManager.m_instance?.UpdateMusicVolume();
            Save(true);
        }
    }

    public float SoundsVolume
    {
        get => m_soundsVolume;
        set
        {
            m_soundsVolume = value;
            SoundsManager.m_instance?.SetVolume(value);
            Save(true);
        }
    }

    // ---------------------------------------------------------------- number forms of the profile

    internal static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    internal static bool TryParseFloat(string text, out float value) =>
        float.TryParse(text, Globals.gTryParseNumberStyle, Globals.gTryParseCulture, out value);

    internal static string FormatInt(long value) => value.ToString(CultureInfo.InvariantCulture);

}
