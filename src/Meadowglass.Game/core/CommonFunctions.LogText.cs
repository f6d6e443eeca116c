using Meadowglass.Engine;

namespace Meadowglass.Game;

public static partial class CommonFunctions
{
    public const int MaxLoggedValueLength = LogText.MaxValue;
    public const int MaxAssertionTextLength = 1000;

    /// <summary>
    /// A value read from a file or a message, fit for one log line: control characters escaped and a
    /// long value cut, with its full length told, so a huge value cannot flood the log or forge a line.
    /// </summary>
    public static string ForLog(string? value, int maxLength = MaxLoggedValueLength) => LogText.Clean(value, maxLength);
}
