/*
 * Keeps the state behind a daily series of five ad prizes: the step reached, the wait before the
 * next ad, the day it was drawn for, and each step's prize and count. Update counts down the wait
 * and periodically lets CheckIfNewDayStarted compare the stored day with today, drawing a fresh
 * set through CreateNewInfo when they differ. IncOfferId moves to the next step after an ad. Steps
 * count from 1 while the two prize lists count from 0, so step n is read at n - 1. GetSaveString
 * and CreateFromSaveString must agree on the order and number of fields.
 */
using Meadowglass.Engine;
using Meadowglass.Engine.Resources;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// The daily ladder of five ad prizes, drawn when the local day begins; each watched step starts a
/// cool-down. Saved in "ad_panel_info" as step|cool-down|day|kind|count × 5.
/// </summary>
public class StoreAdPanelInfo
{
    /// <summary>
    /// Seconds left before the current step's ad may be shown, never below 0; the save keeps whole
    /// seconds only.
    /// </summary>
    public float m_timeLeftToCanShowAd;
    /// <summary>
    /// Runs from 1 to DoneStep; at 6 there is no prize left to read.
    /// </summary>
    public int m_activeOfferId = 1;
    public string m_dateStr = "";
    public List<string> m_prizes = new();
    public List<int> m_prizesCount = new();
    public float m_timeFromCheckIfNewDayStarted;

    public const int StepsCount = 5;
    /// <summary>The step after the fifth prize: the day's ladder is done.</summary>
    public const int DoneStep = 6;
    public const float StepCoolDown = 900f;
    public const float NewDayCheckPeriod = 10f;
    /// <summary>
    /// Step, cool-down and day, then a kind and a count for each step: 3 + 2 × 5 = 13.
    /// </summary>
    private const int SavedFieldsCount = 3 + 2 * StepsCount;

    private static readonly string[] HeartOrBooster = { "hearts", "booster_jokers", "booster_bomb", "booster_rocket" };

    /// <summary>The profile's clock: the cool-down (until the day's ladder is done) and the day check.</summary>
    public void Update(float deltaTime)
    {
        // After the fifth prize the cool-down set by IncOfferId stays frozen until a new day
        // resets it.
        if (m_activeOfferId <= StepsCount) m_timeLeftToCanShowAd = MathF.Max(m_timeLeftToCanShowAd - deltaTime, 0f);
        m_timeFromCheckIfNewDayStarted += deltaTime;
        if (m_timeFromCheckIfNewDayStarted > NewDayCheckPeriod) CheckIfNewDayStarted();
    }

    public void CheckIfNewDayStarted()
    {
        m_timeFromCheckIfNewDayStarted = 0f;
        // On the same day nothing is redrawn or saved, so the periodic check costs no profile
        // write.
        if (CommonFunctions.IsTodaysDateFlag(m_dateStr)) return;
        CreateNewInfo();
        Globals.gGameApp?.m_user?.Save(true);
    }

    /// <summary>
    /// Redraws at random and starts again from step 1 without a wait. It does not save;
    /// CheckIfNewDayStarted does that after calling it.
    /// </summary>
    public void CreateNewInfo()
    {
        m_timeLeftToCanShowAd = 0f;
        m_activeOfferId = 1;
        // The flag must not contain '|', or the saved text would split into more than 13 fields
        // and be rejected on load.
        m_dateStr = CommonFunctions.BuildNowDateFlag();
        m_prizes.Clear();
        m_prizesCount.Clear();
        for (var step = 1; step <= StepsCount; step++)
        {
            m_prizes.Add(GenereatePrize(step));
            m_prizesCount.Add(GenereatePrizeCount(step));
        }
    }

    /// <summary>
    /// Steps 1 and 3 draw hearts or a booster, step 2 a card tool, and steps 4 and 5 are fixed.
    /// GenereatePrizeCount is a separate switch over the same steps, so a change to one needs a
    /// look at the other.
    /// </summary>
    public static string GenereatePrize(int step)
    {
        switch (step)
        {
            case 1:
            case 3: return HeartOrBooster[Rng.Range(0, HeartOrBooster.Length)];
            case 2: return CommonFunctions.ToolNames[Rng.Range(0, CommonFunctions.ToolNames.Length)];
            case 4: return "hearts";
            case 5: return "coins";
            default:
                CommonFunctions.myassert(false, $"No ad prize step {step}");
                return "hearts";
        }
    }

    public static int GenereatePrizeCount(int step)
    {
        switch (step)
        {
            case 1: return 1;
            case 2: return 1;
            case 3: return 2;
            // Seconds of unlimited hearts rather than a number of hearts: 900 / 60 shows as 15
            // minutes on the panel.
            case 4: return 900;
            case 5: return 20;
            default:
                CommonFunctions.myassert(false, $"No ad prize step {step}");
                return 1;
        }
    }

    /// <summary>The next step; its cool-down starts and the map's shop marker follows.</summary>
    public void IncOfferId()
    {
        // From step 5 this gives 6, the done step; a further call would give 7, which asserts and
        // is put back to 6.
        m_activeOfferId++;
        if (m_activeOfferId > DoneStep)
        {
            CommonFunctions.myassert(false, $"Ad prize step {m_activeOfferId} beyond the last");
            m_activeOfferId = DoneStep;
        }
        // Set before the save, so a restart cannot skip the wait.
        m_timeLeftToCanShowAd = StepCoolDown;
        Globals.gGameApp?.m_user?.Save(true);
        // The board is tested again inside the delayed call because it may have been replaced or
        // destroyed in those 0.1 s.
        if (Globals.gGameApp?.m_board is MapBoard { IsAlive: true })
            Tween.DelayedCall(0.1f, () =>
            {
                if (Globals.gGameApp?.m_board is MapBoard { IsAlive: true } map) map.UpdateStoreAdAvailableMarker();
            });
    }

    public string GetPrizeName(int step)
    {
        // Step 1 reads index 0. A step outside the list, DoneStep included, asserts and falls back
        // to hearts, with a count of 1 from GetPrizeCount.
        if (step >= 1 && step <= m_prizes.Count) return m_prizes[step - 1];
        CommonFunctions.myassert(false, $"No ad prize for step {step}");
        return "hearts";
    }

    public int GetPrizeCount(int step)
    {
        if (step >= 1 && step <= m_prizesCount.Count) return m_prizesCount[step - 1];
        CommonFunctions.myassert(false, $"No ad prize count for step {step}");
        return 1;
    }

    /// <summary>The prize's icon: coins from the board's sprite set, the rest from the level-start dialog's.</summary>
    public static Sprite? GetPrizeIconPathByName(string prizeName)
    {
        // Null marks coins, whose sprite comes from the board, and an empty name marks an unknown
        // prize. Card tools gain a prefix, so "mix_cards" becomes "booster_mix_cards".
        string? name = prizeName switch
        {
            "coins" => null,
            "hearts" => "booster_hearts",
            "show_cards" or "replace_cards" or "remove_cards" or "mix_cards" => "booster_" + prizeName,
            "booster_jokers" or "booster_bomb" or "booster_rocket" => prizeName,
            _ => "",
        };
        if (name == "")
        {
            CommonFunctions.myassert(false, $"No icon for ad prize '{prizeName}'");
            return null;
        }
        if (name == null)
        {
            var sprites = Globals.gGameApp?.m_board switch
            {
                MapBoard map => map.m_gameboardAtlasedImages,
                GameBoard game => game.m_gameboardAtlasedImages,
                _ => null,
            };
            if (sprites != null && sprites.TryGetValue("booster_coins", out var coins)) return coins;
            CommonFunctions.myassert(false, "The board has no booster_coins sprite");
            return null;
        }
        var set = Globals.gGameApp?.GetAtlasedImagesFromPrefab("buy_cards_atlased_images");
        if (set != null && set.TryGetValue(name, out var sprite)) return sprite;
        CommonFunctions.myassert(false, $"No sprite '{name}' for ad prize '{prizeName}'");
        return null;
    }

    public string GetSaveString()
    {
        var c = Globals.gTryParseCulture;
        var sb = _saveText.Start();
        sb.Append(c, $"{m_activeOfferId}|{(int)m_timeLeftToCanShowAd}|{m_dateStr}");
        // Short lists are padded with an empty kind and a 0 count, so the text holds the 13 fields
        // the loader demands.
        for (var i = 0; i < StepsCount; i++)
            sb.Append(c, $"|{(i < m_prizes.Count ? m_prizes[i] : "")}|{(i < m_prizesCount.Count ? m_prizesCount[i] : 0)}");
        return _saveText.Finish();
    }

    // Written with every profile save, mostly unchanged.
    private readonly KeptText _saveText = new();

    public void CreateFromSaveString(string saved)
    {
        m_prizes.Clear();
        m_prizesCount.Clear();
        var fields = saved.Split('|');
        // A wrong number of fields discards the whole text, step and cool-down included, and draws
        // a new set.
        if (fields.Length != SavedFieldsCount)
        {
            CommonFunctions.myassert(false, $"The saved ad prizes '{saved}' hold {fields.Length} fields, not {SavedFieldsCount}; a new day starts");
            CreateNewInfo();
            return;
        }
        // A number that does not read comes back as 0, so a damaged step becomes 1 and a damaged
        // cool-down means no wait.
        m_activeOfferId = Math.Clamp(ReadInt(fields[0]), 1, DoneStep);
        m_timeLeftToCanShowAd = Math.Max(ReadInt(fields[1]), 0);
        // The day is taken as saved; a set from an earlier day is replaced at the next
        // CheckIfNewDayStarted.
        m_dateStr = fields[2];
        for (var i = 0; i < StepsCount; i++)
        {
            // Pairs start at field 3: step 1 uses fields 3 and 4, step 5 uses fields 11 and 12.
            m_prizes.Add(fields[3 + 2 * i]);
            m_prizesCount.Add(ReadInt(fields[4 + 2 * i]));
        }
    }

    private static int ReadInt(string text)
    {
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, Globals.gTryParseCulture, out var v)) return v;
        CommonFunctions.myassert(false, $"Ad prize number '{text}' does not read");
        return 0;
    }
}
