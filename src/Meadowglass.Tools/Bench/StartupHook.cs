using Meadowglass.Tools.Bench;

/// <summary>
/// The bench's way into a host process it starts (the runtime calls it when DOTNET_STARTUP_HOOKS names this
/// assembly): sets the stage that <see cref="HostStage.Variable"/> names, if any.
/// </summary>
public static class StartupHook
{
    public static void Initialize()
    {
        if (Environment.GetEnvironmentVariable(HostStage.Variable) is { Length: > 0 } stage) HostStage.Install(stage);
    }
}
