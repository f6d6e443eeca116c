namespace Meadowglass.Engine.Services;

/// <summary>The SDK services of one runtime.</summary>
public sealed class ServiceSet
{
    public static ServiceSet CreateLocal(string dataPath) => new();
}
