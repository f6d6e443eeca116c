using System.Runtime.CompilerServices;
using System.Text;
using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>Shared rules and helpers. Each concern lives in its own partial file.</summary>
public static partial class CommonFunctions
{
    /// <summary>The soft assertion: a failed condition writes one log line and play goes on.</summary>
    public static void myassert(bool assert, string txt = "",
        [CallerMemberName] string caller = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        if (assert) return;
        // The text may quote a value from a file: it is held to one line of bounded length.
        Log.Warning($"Assertion failed in {caller} ({Path.GetFileName(file)}:{line}){(txt.Length > 0 ? ": " + ForLog(txt, MaxAssertionTextLength) : "")}");
    }

    /// <summary>As above; an interpolated text is only built when the condition fails.</summary>
    public static void myassert(bool assert, [InterpolatedStringHandlerArgument(nameof(assert))] ref AssertText txt,
        [CallerMemberName] string caller = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        if (assert) return;
        myassert(false, txt.ToStringAndClear(), caller, file, line);
    }

    /// <summary>A constant-speed step from <paramref name="from"/> toward <paramref name="to"/> that lands on it.</summary>
    public static float MoveFloat(float from, float to, float frameDelta)
    {
        if (MathF.Abs(to - from) < frameDelta) return to;
        return to > from ? from + frameDelta : from - frameDelta;
    }

    /// <summary>A space before every group of three characters from the right: 12345 gives "12 345".</summary>
    public static string SeparateDigits(string inStr)
    {
        if (inStr.Length <= 3) return inStr;
        var sb = new StringBuilder(inStr.Length + inStr.Length / 3);
        var head = inStr.Length % 3;
        for (var i = 0; i < inStr.Length; i++)
        {
            if (i > 0 && (i - head) % 3 == 0) sb.Append(' ');
            sb.Append(inStr[i]);
        }
        return sb.ToString();
    }

    /// <summary>mm:ss with minutes not capped (3725 s gives "62:05").</summary>
    public static string ConvertFloatToTimeStr(float time)
    {
        var m = (int)(time / 60f);
        var s = (int)time - 60 * m;
        return $"{m:00}:{s:00}";
    }

    /// <summary>Adds a spending of the current level to its statistics.</summary>
    public static void AddSpendInLevelResourcesForStat(string resName, int resCount)
    {
        if (resCount == 0) return;
        myassert(resCount > 0, $"Negative spending {resCount} of {resName}");
        Globals.gSpendInLevelResources.TryGetValue(resName, out var had);
        Globals.gSpendInLevelResources[resName] = had + resCount;
    }

    public static void ClearUsedBoostersInGameForStat() => Globals.gUsedBoostersInGameForStat.Clear();
}
