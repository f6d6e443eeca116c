using System.Buffers.Binary;
using Meadowglass.Engine.Resources;

namespace Meadowglass.Game.Tests.Core;

/// <summary>
/// The themes the music manager finds are enough for a location's play without a repeat in sight:
/// at least eight, numbered without a gap, each at least 90 s of 44.1 kHz stereo.
/// </summary>
public class MusicFileTests
{
    [Fact]
    public void There_are_at_least_eight_themes_each_of_ninety_seconds_or_more_in_stereo_at_44_1_kHz()
    {
        var music = Path.Combine(GameTestRuntime.RepoResources, "music");
        var themes = new List<(int Number, string File)>();
        for (var n = 1; n <= MusicManager.MaxThemeNumber; n++)
        {
            var file = Path.Combine(music, $"theme_{n}.ogg");
            if (!File.Exists(file)) break;
            themes.Add((n, file));
        }
        Assert.True(themes.Count >= 8, $"{themes.Count} themes found");
        var found = Directory.EnumerateFiles(music, "theme_*.ogg").Count();
        Assert.True(found == themes.Count, "a theme after a gap in the numbers is never played");

        var wrong = new List<string>();
        foreach (var (number, file) in themes)
        {
            var bytes = File.ReadAllBytes(file);
            var seconds = AudioInfo.TryReadOggVorbisLength(bytes);
            var (channels, rate) = IdentificationHeader(bytes);
            if (seconds is not >= 90f || channels != 2 || rate != 44100)
                wrong.Add($"theme_{number}: {seconds:0.0} s, {channels} channels, {rate} Hz");
        }
        Assert.Empty(wrong);
    }

    // The Vorbis identification header on the first page: "\x01vorbis", version (4), channels (1), rate (4).
    private static (int Channels, uint Rate) IdentificationHeader(byte[] b)
    {
        var first = 27 + b[26];
        return (b[first + 11], BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(first + 12, 4)));
    }
}
