using Meadowglass.Engine.Tweening;

namespace Meadowglass.Engine.Tests.Animation;

/// <summary>Records the animation events that reach it.</summary>
public sealed class EventLog : Component
{
    [NotCopied] public List<string> Calls = new();

    public void Ping() => Calls.Add("Ping");
    public void Say(string text) => Calls.Add($"Say({text})");
    public void Count(int n) => Calls.Add($"Count({n})");
    public void Grow(float f) => Calls.Add($"Grow({f})");
}

/// <summary>Something with an alpha for clips to drive.</summary>
public sealed class Fader : Component, IAlphaTarget
{
    public float Alpha { get; set; } = 1f;
}
