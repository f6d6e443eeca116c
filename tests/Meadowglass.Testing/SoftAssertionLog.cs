using Meadowglass.Engine;

namespace Meadowglass.Game.Tests;

/// <summary>The soft assertions among a log's lines, the way the game writes them.</summary>
public static class SoftAssertionLog
{
    public static IEnumerable<string> SoftAssertions(this LogSink sink) =>
        sink.Lines.Select(l => l.Message).Where(m => m.StartsWith("Assertion failed", StringComparison.Ordinal));
}
