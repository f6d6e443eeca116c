namespace Meadowglass.Game.Tests;

/// <summary>One part of a long table of cases (see <see cref="TestParts"/>).</summary>
public interface ITestPart
{
    static abstract int Index { get; }
}

/// <summary>
/// The cases of one test class run one after another, and classes side by side: a long table is
/// split over classes of one part each, which share the test through a generic base class.
/// </summary>
public static class TestParts
{
    public const int Count = 10;

    /// <summary>
    /// Every <paramref name="parts"/>-th row of <paramref name="all"/>, from the part's index on: a short table is
    /// split over fewer parts, and has a class for each of them.
    /// </summary>
    public static IEnumerable<object[]> Of<TPart>(IEnumerable<object[]> all, int parts = Count) where TPart : ITestPart =>
        all.Where((_, i) => i % parts == TPart.Index);

    public sealed class P1 : ITestPart { public static int Index => 0; }
    public sealed class P2 : ITestPart { public static int Index => 1; }
    public sealed class P3 : ITestPart { public static int Index => 2; }
    public sealed class P4 : ITestPart { public static int Index => 3; }
    public sealed class P5 : ITestPart { public static int Index => 4; }
    public sealed class P6 : ITestPart { public static int Index => 5; }
    public sealed class P7 : ITestPart { public static int Index => 6; }
    public sealed class P8 : ITestPart { public static int Index => 7; }
    public sealed class P9 : ITestPart { public static int Index => 8; }
    public sealed class P10 : ITestPart { public static int Index => 9; }
}
