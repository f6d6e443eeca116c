/*
 * Builds or restores the chain of borrowed levels and the goals that go with them. Init is the
 * entry point: it empties both lists, then treats levels and goals separately, reading each from
 * its profile flag first and generating and saving it only when the flag does not fit. Both flags
 * are underscore-joined lists checked against the adventure's current level count, so a changed
 * count discards them. The restore methods append to the lists, so they rely on Init having
 * emptied them.
 */
using System.Globalization;
using System.Text;
using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>
/// The running adventure: which level of which location each adventure level borrows, the save
/// string of each level's goal, and the time left. Its lists live in profile flags so the same
/// adventure comes back after a restart.
/// </summary>
public partial class AdventureInfo
{
    public const float AdventureDurationSeconds = 172800f;
    /// <summary>The lowest location an adventure borrows from.</summary>
    public const int LowestBorrowedLocation = 3;
    public const int HighestBorrowedLevel = 20;

    public List<KeyValuePair<int, int>> m_adventureLevels = new();
    public List<string> m_levelAdditionalTasksInfo = new();
    public float m_activeTimeLeft = AdventureDurationSeconds;

    /// <summary>
    /// Looked up again at each access; the app must exist before Init runs, or this throws.
    /// </summary>
    private static User Profile => Globals.gGameApp!.m_user;

    public void Init()
    {
        m_adventureLevels = new List<KeyValuePair<int, int>>();
        m_levelAdditionalTasksInfo = new List<string>();
        if (!TryRestoreLevelsIdFromSave())
        {
            GenerateLevels();
            // A player who has finished the game sees the adventure tutorial again.
            if (CommonFunctions.IsAllLevelsCompleted()) Profile.SetFlag("was_adv_tutor", "");
        }
        if (!TryRestoreTasksFromSave()) GenerateTasks();
    }

    public bool TryRestoreLevelsIdFromSave()
    {
        // Two fields a level: for two levels the flag reads like 3_1_4_2, meaning level 1 of
        // location 3, then level 2 of location 4. An empty flag splits into one empty part, and
        // one can't equal 2 * n, so it counts as no save.
        var parts = Profile.GetFlag("adventure_levels").Split('_');
        var n = CommonFunctions.GetLevelsInAdventureCount();
        if (parts.Length != 2 * n) return false;
        // Read only after the length check, so a profile without a fitting level list keeps the
        // full duration.
        m_activeTimeLeft = Profile.GetIntFlag("adventure_time_left", 0);
        for (var i = 0; i + 1 < parts.Length; i += 2)
        {
            if (!TryParse(parts[i], out var location) || !TryParse(parts[i + 1], out var level))
            {
                CommonFunctions.myassert(false, $"Adventure level pair {i / 2 + 1} does not read: '{parts[i]}_{parts[i + 1]}'");
                // Drops the pairs already read, so a half-restored list is not left behind.
                m_adventureLevels = new List<KeyValuePair<int, int>>();
                return false;
            }
            m_adventureLevels.Add(new KeyValuePair<int, int>(location, level));
        }
        return true;
    }

    public void GenerateLevels()
    {
        m_adventureLevels = new List<KeyValuePair<int, int>>();
        var save = new StringBuilder();
        var n = CommonFunctions.GetLevelsInAdventureCount();
        var highest = CommonFunctions.GetMaxAvailableBackId();
        var lowest = LowestBorrowedLocation;
        // Rejected draws simply repeat the loop; the list grows only by a pair that passes both
        // checks below.
        while (m_adventureLevels.Count < n)
        {
            // Makes sure there are at least two locations to draw from, because neighbours in the
            // list may not share one. With 5 as the highest the range is 3 to 5; with 3 it widens
            // down to 2 to 3; with 2 or less it is reported and set to 1 to 2.
            if (lowest >= highest)
            {
                lowest = highest - 1;
                if (lowest <= 1)
                {
                    CommonFunctions.myassert(false, $"No range of locations for the adventure below location {highest}");
                    lowest = 1;
                    highest = 2;
                }
            }
            var location = Rng.Range(lowest, highest + 1);
            var k = m_adventureLevels.Count;
            // The upper bound of Range is exclusive, so the level lies between k - 2 and k + 1 and
            // difficulty climbs with the position. At k = 0 the clamp leaves only level 1; at k =
            // 5 it is 3 to 6.
            var level = Math.Clamp(Rng.Range(k - 2, k + 2), 1, HighestBorrowedLevel);
            if (IsHaveLevel(location, level)) continue;
            if (m_adventureLevels.Count > 0 && m_adventureLevels[^1].Key == location) continue;
            m_adventureLevels.Add(new KeyValuePair<int, int>(location, level));
            if (save.Length > 0) save.Append('_');
            save.Append(location.ToString(CultureInfo.InvariantCulture)).Append('_').Append(level.ToString(CultureInfo.InvariantCulture));
        }
        Profile.SetFlag("adventure_levels", save.ToString());
    }

    public bool TryRestoreTasksFromSave()
    {
        var parts = Profile.GetFlag("adventure_tasks").Split('_');
        // The count can match only while a goal's save string holds no underscore of its own.
        if (parts.Length != CommonFunctions.GetLevelsInAdventureCount()) return false;
        m_levelAdditionalTasksInfo.AddRange(parts);
        return true;
    }

    public void GenerateTasks()
    {
        m_levelAdditionalTasksInfo = new List<string>();
        var n = CommonFunctions.GetLevelsInAdventureCount();
        for (var i = 0; i < n; i++)
        {
            var task = new LevelAdditionalTask();
            // A goal depends on its position and the level count, not on the borrowed level, which
            // is why goals can be restored apart from the levels.
            task.Init(GoalLength(i, n), i);
            m_levelAdditionalTasksInfo.Add(task.BuildSaveString());
        }
        Profile.SetFlag("adventure_tasks", string.Join('_', m_levelAdditionalTasksInfo));
    }

    /// <summary>Goals grow from two values at the start to three at the end, alternating in the middle third.</summary>
    public static int GoalLength(int i, int levelsCount)
    {
        // With 12 levels, positions 0 to 3 give 2 and 9 to 11 give 3; positions 4 to 8 give 3, 2,
        // 3, 2, 3.
        if (i < levelsCount / 3) return 2;
        if (i > 2 * levelsCount / 3) return 3;
        return (levelsCount / 3 - i) % 2 == 0 ? 3 : 2;
    }

    public bool IsHaveLevel(int bacId, int levelId)
    {
        if (m_adventureLevels == null)
        {
            CommonFunctions.myassert(false, "The adventure has no level list");
            return false;
        }
        return m_adventureLevels.Any(p => p.Key == bacId && p.Value == levelId);
    }

    /// <summary>
    /// Accepts digits with an optional leading sign but no spaces, the form GenerateLevels writes
    /// whatever the player's culture.
    /// </summary>
    private static bool TryParse(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
