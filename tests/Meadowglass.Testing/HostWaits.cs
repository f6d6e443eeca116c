using Meadowglass.Engine.Hosting;
using Xunit;

namespace Meadowglass.Testing;

public static class HostWaits
{
    /// <summary>Steps until the condition holds; fails the test when it does not within the time.</summary>
    public static void Until(this HeadlessHost host, Func<bool> condition, float maxSeconds, string what) =>
        Assert.True(host.StepUntil(condition, maxSeconds), $"Not reached within {maxSeconds} s: {what}");
}
