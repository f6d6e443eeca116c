using System.Globalization;
using Meadowglass.Engine;
using Meadowglass.Engine.Storage;

namespace Meadowglass.Game;

/// <summary>
/// The level auto-tester's record: whether it runs, its totals for the level under test, and the
/// result lines written to its file after each level. It lives across scene changes.
/// </summary>
public partial class LevelTesterInfo
{
    public const string ResultFileName = "level_test_result.txt";

    /// <summary>Runs per level.</summary>
    public static ref int m_iterationsCount => ref Globals.State.TesterIterationsCount;
    public const int DefaultIterationsCount = 200;

    public bool m_active;
    public bool m_superSpeed;
    public int m_loseCount;
    public int m_winCount;
    public int m_starsCount;
    public int m_cardsOnFinishCount;
    public float m_timeFromLastTurn;
    public string m_fileName = ResultFileName;
    public List<string> m_testResultsInfo = new();

    /// <summary>
    /// The levels still to test, as (location, level), when a tool gave a list; empty means the
    /// tester walks on through every level of every location.
    /// </summary>
    public Queue<(int Location, int Level)> m_levelsToTest = new();

    /// <summary>Called with each finished level's result line (tools print it).</summary>
    public Action<string>? m_onLevelResult;

    private int Runs => m_winCount + m_loseCount;

    private string PerRun(int total) =>
        (Runs > 0 ? total / (float)Runs : 0f).ToString("0.0", CultureInfo.InvariantCulture);

    public string GetInfoString() =>
        $"iteration - {Runs} lose - {m_loseCount} win - {m_winCount} {PerRun(m_cardsOnFinishCount)} stars - {PerRun(m_starsCount)}";

    /// <summary>
    /// True while the level still needs runs; otherwise the level's result line is added, the file
    /// is written, the line is logged and the answer is false.
    /// </summary>
    public bool IsNeedRestartBoard()
    {
        if (Runs < m_iterationsCount) return true;
        if (m_testResultsInfo.Count == 0)
            m_testResultsInfo.Add(Runtime.Current.Services.DeviceClock.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        var line = $"Level - {Globals.gMapBackdId} {Globals.gGameBoardId} lose - {m_loseCount} win - {m_winCount} {PerRun(m_cardsOnFinishCount)} stars - {PerRun(m_starsCount)}";
        m_testResultsInfo.Add(line);
        WriteResultFile();
        if (m_iterationsCount != 1) Log.Info(line);
        else if (m_loseCount > 0) Log.Info($"Ahtung!!!!!!! Level was not passed - {Globals.gMapBackdId} {Globals.gGameBoardId}");
        m_onLevelResult?.Invoke(line);
        return false;
    }

    private void WriteResultFile()
    {
        var path = Path.Combine(App.DataPath, m_fileName);
        try
        {
            AtomicFile.WriteAllText(path, string.Join('\n', m_testResultsInfo) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The level test results could not be written to {m_fileName}: {e.Message}");
        }
    }

    public void Reset(bool clearResultsInfo)
    {
        m_loseCount = m_winCount = m_starsCount = m_cardsOnFinishCount = 0;
        m_timeFromLastTurn = 0f;
        m_active = false;
        if (clearResultsInfo) m_testResultsInfo.Clear();
    }

    /// <summary>
    /// Moves on to the next level to test: the next of the tool's list, else the next level of the
    /// location (its chest level included) and then level 1 of the next location. False, and the
    /// tester stops, when nothing is left.
    /// </summary>
    public bool StartNext()
    {
        var superSpeed = m_superSpeed;
        Reset(false);
        m_active = true;
        m_superSpeed = superSpeed;
        if (m_levelsToTest.Count > 0)
        {
            var (listLocation, listLevel) = m_levelsToTest.Dequeue();
            MoveTo(listLocation, listLevel);
            return true;
        }
        if (m_listGiven) return Stop();
        // Levels whose files are not written yet are passed over: an empty layout has nothing to test.
        int location = Globals.gMapBackdId, level = Globals.gGameBoardId;
        do
        {
            if (++level > CommonFunctions.GetLevelsInLocationCount(location) + 1)
            {
                if (++location > Globals.gMapBacksCount) return Stop();
                level = 1;
            }
        }
        while (!GameResources.Exists(GameBoard.LevelResourcePath(location, level, 1)));
        MoveTo(location, level);
        return true;
    }

    private static void MoveTo(int location, int level)
    {
        if (location != Globals.gMapBackdId) (Globals.gGameApp?.m_board as GameBoard)?.SetActiveBackForTest(location);
        Globals.gMapBackdId = location;
        Globals.gGameBoardId = level;
    }

    private bool m_listGiven;

    /// <summary>Tests exactly these levels, in order, after the one the test starts on.</summary>
    public void SetLevelList(IEnumerable<(int Location, int Level)> levels)
    {
        m_levelsToTest = new Queue<(int, int)>(levels);
        m_listGiven = true;
    }

    private bool Stop()
    {
        Log.Info("All levels was tested");
        m_active = false;
        return false;
    }
}
