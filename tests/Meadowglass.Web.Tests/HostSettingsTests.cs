using System.Net;
using Meadowglass.Web;
using Microsoft.Extensions.Configuration;

namespace Meadowglass.Web.Tests;

public class HostSettingsTests
{
    private static (HostSettings Settings, List<string> Warnings) Read(params (string Key, string Value)[] values)
    {
        var config = new ConfigurationBuilder()
            .AddInMemoryCollection(values.Select(v => new KeyValuePair<string, string?>("Meadowglass:" + v.Key, v.Value)))
            .Build();
        var warnings = new List<string>();
        var root = Path.GetTempPath();
        return (HostSettings.From(config, root, warnings.Add), warnings);
    }

    [Fact]
    public void Defaults_listen_on_loopback_port_5080_with_data_under_local_application_data()
    {
        var (s, _) = Read();
        Assert.Equal(5080, s.Port);
        Assert.Equal(IPAddress.Loopback, s.ListenAddress);
        Assert.Equal(HostSettings.DefaultDataPath, s.DataPath);
        Assert.Equal("loading", s.FirstScene);
        Assert.False(s.DeveloperBuild);
    }

    public static TheoryData<string> StartFolders => new()
    {
        Path.GetTempPath(),
        Path.GetFullPath(Path.Combine(TestPaths.RepoResources, "..")),
        Path.GetFullPath(Path.Combine(TestPaths.RepoResources, "..", "src", "Meadowglass.Web")),
        Path.GetPathRoot(Path.GetTempPath())!,
    };

    [Theory]
    [MemberData(nameof(StartFolders))]
    public void The_default_resources_are_found_from_the_program_whatever_folder_it_starts_in(string startFolder)
    {
        var warnings = new List<string>();
        var s = HostSettings.From(new ConfigurationBuilder().Build(), startFolder, warnings.Add);
        Assert.Equal(Path.GetFullPath(TestPaths.RepoResources).TrimEnd(Path.DirectorySeparatorChar), s.ResourceRoot);
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData("Port", "http", "Port")]
    [InlineData("Port", "70000", "Port")]
    [InlineData("ListenAddress", "somewhere", "not an IP address")]
    [InlineData("ListenAddress", "0.0.0.0", "not loopback")]
    [InlineData("AllowRemote", "perhaps", "AllowRemote")]
    [InlineData("FirstScene", "../../etc/passwd", "not a scene name")]
    [InlineData("MaxMessageBytes", "10", "MaxMessageBytes")]
    [InlineData("MaxFramesPerSecond", "500", "MaxFramesPerSecond")]
    [InlineData("BurstFrames", "0", "BurstFrames")]
    [InlineData("BurstFrames", "40", "BurstFrames")]
    [InlineData("BurstAfterMs", "-5", "BurstAfterMs")]
    [InlineData("AppIdentifier", "com.x; rm -rf /", "not an application identifier")]
    [InlineData("SystemLanguage", "../en", "not a language name")]
    [InlineData("RemoteHost", "game.lan/evil", "not a host name")]
    [InlineData("DeveloperBuild", "maybe", "DeveloperBuild")]
    public void A_bad_setting_is_reported_and_the_safe_default_used(string key, string value, string warning)
    {
        var (s, warnings) = Read((key, value), ("ResourceRoot", "."));
        Assert.Contains(warnings, w => w.Contains(warning));
        var defaults = Read(("ResourceRoot", ".")).Settings;
        Assert.Equal(defaults.Port, s.Port);
        Assert.Equal(IPAddress.Loopback, s.ListenAddress);
        Assert.Equal(defaults.FirstScene, s.FirstScene);
        Assert.Equal(defaults.MaxMessageBytes, s.MaxMessageBytes);
        Assert.Equal(defaults.MaxFramesPerSecond, s.MaxFramesPerSecond);
        Assert.Equal(defaults.BurstFrames, s.BurstFrames);
        Assert.Equal(defaults.BurstAfterMs, s.BurstAfterMs);
        Assert.Equal(defaults.AppIdentifier, s.AppIdentifier);
        Assert.Equal(defaults.SystemLanguage, s.SystemLanguage);
        Assert.False(s.DeveloperBuild);
    }

    [Fact]
    public void The_store_build_and_language_come_from_settings()
    {
        var (s, warnings) = Read(("AppIdentifier", "com.kestrelworks.meadowglass.amazon"), ("SystemLanguage", "German"), ("ResourceRoot", "."));
        Assert.Empty(warnings);
        Assert.Equal("com.kestrelworks.meadowglass.amazon", s.AppIdentifier);
        Assert.Equal("German", s.SystemLanguage);
    }

    [Fact]
    public void Another_address_is_used_only_when_remote_play_is_allowed()
    {
        var (s, warnings) = Read(("ListenAddress", "0.0.0.0"), ("AllowRemote", "true"), ("ResourceRoot", "."));
        Assert.Equal(IPAddress.Any, s.ListenAddress);
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData("card", true)]
    [InlineData("cards/hearts 7", true)]
    [InlineData("Button-Blue_2.png", true)]
    [InlineData("", false)]
    [InlineData("../secret", false)]
    [InlineData("a/../../b", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:\\windows", false)]
    [InlineData("a//b", false)]
    [InlineData(".hidden", false)]
    [InlineData("name%2F", false)]
    public void Names_from_outside_are_plain_relative_names(string name, bool valid) => Assert.Equal(valid, SafeName.IsValid(name));
}
