namespace Meadowglass.Engine;

/// <summary>What the application knows about itself and its device.</summary>
public sealed class AppInfo
{
    /// <summary>The application identifier, as in "com.kestrelworks.meadowglass".</summary>
    public string Identifier { get; set; } = "com.kestrelworks.meadowglass";
    /// <summary>The system language's English name ("English", "German", "Russian"...).</summary>
    public string SystemLanguage { get; set; } = "English";
    public string Version { get; set; } = "1.0.0";
    public string DeviceModel { get; set; } = "Headless";
    public string OperatingSystem { get; set; } = Environment.OSVersion.VersionString;
    /// <summary>The player's data folder: stored preferences, logs, files.</summary>
    public string DataPath { get; set; } = "";
    public bool QuitRequested { get; private set; }
    public event Action? QuitAsked;

    public void Quit()
    {
        QuitRequested = true;
        QuitAsked?.Invoke();
    }
}

/// <summary>Static entry to the current runtime's <see cref="AppInfo"/>.</summary>
public static class App
{
    public static AppInfo Info => Runtime.Current.App;
    public static string Identifier => Info.Identifier;
    public static string SystemLanguage => Info.SystemLanguage;
    public static string Version => Info.Version;
    public static string DataPath => Info.DataPath;
    public static void Quit() => Info.Quit();
}
