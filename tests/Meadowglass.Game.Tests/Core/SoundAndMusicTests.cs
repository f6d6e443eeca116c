/*
 * Tests the managers that play the game's music and sounds by stepping the runtime and reading
 * their fields and audio sources. For music, WithThemes writes a resource folder and starts a
 * runtime on it, after which NewMusic builds a manager that finds the themes there, so the runtime
 * must come first. For sounds, NewSounds gives a manager its pool of sources, which it takes over
 * on its first step, so a test steps once before it plays anything. Steps run at 60 a second, and
 * the expected volumes follow from how much of a fade has passed.
 */
using Meadowglass.Engine;
using Meadowglass.Engine.Audio;

namespace Meadowglass.Game.Tests.Core;

public sealed class SoundAndMusicTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so no case sees the themes written by
    /// another.
    /// </summary>
    private readonly string _resources = TestPaths.NewTempFolder("mg-core-music");

    public void Dispose()
    {
        TestPaths.DeleteFolder(_resources);
    }

    /// <summary>A resource folder with the given theme numbers, each a clip of 10 s.</summary>
    private GameTestRuntime WithThemes(params int[] numbers)
    {
        Directory.CreateDirectory(Path.Combine(_resources, "music"));
        foreach (var n in numbers)
        {
            // The clip file is empty; its length comes from the .len text beside it, and that is
            // the 10 the tests read back as m_audioClipTime.
            File.WriteAllBytes(Path.Combine(_resources, "music", $"theme_{n}.ogg"), Array.Empty<byte>());
            File.WriteAllText(Path.Combine(_resources, "music", $"theme_{n}.len"), "10");
        }
        return new GameTestRuntime(resourceRoot: _resources);
    }

    /// <summary>
    /// The source and the theme list are set by hand, so PlayMusic can be called straight away
    /// without a frame having run.
    /// </summary>
    private static MusicManager NewMusic()
    {
        var o = new SceneObject("Music");
        o.AddComponent<AudioSource>();
        var music = o.AddComponent<MusicManager>();
        music.m_audioSourse = o.GetComponent<AudioSource>();
        music.InitPossibleMusicTracks();
        return music;
    }

    [Fact]
    public void Themes_are_found_up_to_the_first_gap()
    {
        using var rt = WithThemes(1, 2, 3, 5);
        // Theme 5 exists but is left out, because the search ends at the missing number 4.
        Assert.Equal(new[] { "music/theme_1", "music/theme_2", "music/theme_3" }, NewMusic().m_allMusicFileNames);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_theme_plays_once_a_round_and_never_twice_in_a_row(int seed)
    {
        using var rt = WithThemes(1, 2, 3);
        // The seed is set before the manager is built, so the draws made while it lists its themes
        // are repeatable too.
        Rng.Seed(seed);
        var music = NewMusic();
        var played = new List<string>();
        for (var i = 0; i < 30; i++)
        {
            music.PlayMusic();
            played.Add(music.m_playedMusicFileName);
        }
        // Thirty plays make ten rounds of three, so the comparison also crosses from one round to
        // the next, where a fresh order could start with the theme that has just ended.
        for (var i = 1; i < played.Count; i++) Assert.NotEqual(played[i - 1], played[i]);
        Assert.Equal(3, played.Take(3).Distinct().Count());
        Assert.Equal(10f, music.m_audioClipTime);
        Assert.True(music.m_audioSourse!.IsPlaying);
    }

    [Fact]
    public void The_first_round_is_shuffled_so_seeds_start_it_with_different_themes()
    {
        using var rt = WithThemes(1, 2, 3);
        var rounds = new HashSet<string>();
        for (var seed = 1; seed <= 12; seed++)
        {
            Rng.Seed(seed);
            var music = NewMusic();
            var round = new List<string>();
            for (var i = 0; i < 3; i++)
            {
                music.PlayMusic();
                round.Add(music.m_playedMusicFileName);
            }
            rounds.Add(string.Join(",", round));
        }
        // Three themes have six possible orders. Twelve seeds need not reach them all; it is
        // enough that they do not all give the same one.
        Assert.True(rounds.Count > 1, "every seed played the themes in one order: " + string.Join(" ", rounds));
    }

    [Fact]
    public void The_music_plays_at_the_profile_volume_times_both_fades_from_its_first_frame()
    {
        using var rt = WithThemes(1);
        rt.SetBoard<MapBoard>(BoardType.MAP_BOARD);
        rt.User.MusicVolume = 0.5f;
        // Left to find its own source and themes on its first frame.
        var o = new SceneObject("Music");
        var source = o.AddComponent<AudioSource>();
        var music = o.AddComponent<MusicManager>();
        // The source starts at full volume, so the 0.5 after one step can only come from the
        // manager applying the profile's volume.
        source.Volume = 1f;

        rt.Step(1);
        Assert.Equal(0.5f, source.Volume, 3);

        music.m_needMusicVolumeMult = 0f;
        music.m_needMusicVolumeMult2 = 0f;
        // Thirty steps are half a second, which makes the expected volume 0.5 * 0.5 * 0.75 =
        // 0.1875.
        rt.Step(30);
        // Half way down the first fade (1 s) and a quarter down the second (2 s).
        Assert.Equal(0.5f * 0.5f * 0.75f, source.Volume, 2);

        music.m_needMusicVolumeMult2 = 1f;
        // The first multiplier is still asked to be 0 here; the theme must start all the same once
        // the opening five seconds are over.
        rt.Step(5 * 60);
        Assert.Equal("music/theme_1", music.m_playedMusicFileName);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Without_a_source_a_theme_still_takes_its_time_and_the_next_is_another()
    {
        using var rt = WithThemes(1, 2);
        var music = new SceneObject("Music").AddComponent<MusicManager>();
        music.InitPossibleMusicTracks();
        music.PlayMusic();
        var first = music.m_playedMusicFileName;
        // The length is taken from the clip even though there is no source to play it, so the
        // manager can still time the change to the next theme.
        Assert.Equal(10f, music.m_audioClipTime);
        music.PlayMusic();
        Assert.NotEqual(first, music.m_playedMusicFileName);
    }

    [Fact]
    public void A_single_theme_repeats()
    {
        using var rt = WithThemes(1);
        var music = NewMusic();
        music.PlayMusic();
        // With one theme the rule against playing the same one twice in a row cannot hold, and
        // must give way rather than leave silence.
        music.PlayMusic();
        Assert.Equal("music/theme_1", music.m_playedMusicFileName);
    }

    [Fact]
    public void The_first_theme_starts_after_five_seconds_on_a_real_board_and_each_fade_takes_its_time()
    {
        using var rt = WithThemes(1, 2);
        rt.SetBoard<MapBoard>(BoardType.MAP_BOARD);
        var music = NewMusic();
        rt.Step(1);
        Assert.Same(music, MusicManager.m_instance);
        // This makes 295 steps in all, about 4.92 s, so the opening silence still holds; the ten
        // steps that follow bring it to about 5.08 s.
        rt.Step((int)(4.9f * 60));
        Assert.Equal("", music.m_playedMusicFileName);
        rt.Step(10);
        Assert.NotEqual("", music.m_playedMusicFileName);

        music.m_needMusicVolumeMult2 = 0f;
        rt.Step(60);
        Assert.Equal(0.5f, music.m_musicVolumeMult2, 2);
        // The 121 steps pass the 2 s of the fade by one, so the multiplier has to stop at exactly
        // 0 and not run below it.
        rt.Step(61);
        Assert.Equal(0f, music.m_musicVolumeMult2);
        Assert.Equal(0f, music.m_audioSourse!.Volume);

        // The first multiplier takes its own time, 5 s once a theme has started.
        music.m_needMusicVolumeMult2 = 1f;
        music.m_needMusicVolumeMult = 0f;
        // 150 steps are 2.5 s, half of the 5 s fade. The next 151 again go one step past its end.
        rt.Step(150);
        Assert.Equal(0.5f, music.m_musicVolumeMult, 2);
        rt.Step(151);
        Assert.Equal(0f, music.m_musicVolumeMult);
    }

    [Fact]
    public void The_music_waits_for_a_board_that_is_not_the_loading_board_and_a_theme_plays_once_at_the_volume_asked_back_to_full()
    {
        using var rt = WithThemes(1, 2);
        var music = NewMusic();
        rt.App.m_board = null;
        // Six seconds is longer than the opening silence, so it is the missing board, and not the
        // clock, that holds the manager back.
        rt.Step(6 * 60);
        Assert.Null(MusicManager.m_instance);

        rt.SetBoard<LoadingBoard>(BoardType.LOADING_BOARD);
        rt.Step(6 * 60);
        // Under the loading board the manager does take the instance, but it starts no theme
        // however long that board stays.
        Assert.Same(music, MusicManager.m_instance);
        Assert.Equal("", music.m_playedMusicFileName);

        rt.SetBoard<MapBoard>(BoardType.MAP_BOARD);
        // Asking for silence before the theme starts makes the later check meaningful: the value
        // can be 1 again only if starting a theme resets it.
        music.m_needMusicVolumeMult = 0f;
        rt.Step(5 * 60 + 2);
        Assert.NotEqual("", music.m_playedMusicFileName);
        Assert.True(music.IsPlaying());
        // A looping source would never end its theme, and the manager relies on its own choice for
        // what comes next.
        Assert.False(music.m_audioSourse!.Loop);
        // A new theme comes back up to full over 5 s, whatever the last fade asked for.
        Assert.Equal(1f, music.m_needMusicVolumeMult);
        Assert.Equal(5f, music.m_musicVolumeChangeVolumeTime);
    }

    [Fact]
    public void Without_themes_the_music_asks_again_only_after_each_silence()
    {
        using var rt = WithThemes();
        rt.SetBoard<MapBoard>(BoardType.MAP_BOARD);
        var music = NewMusic();

        // In 12 s the five-second silence ends twice, at about 5 s and 10 s; a third request would
        // come only at about 15 s. Asking on each frame instead would fill the log.
        rt.Step(12 * 60);

        Assert.Equal(2, rt.Runtime.LogSink.Lines.Count(l => l.Message.EndsWith("No music themes found", StringComparison.Ordinal)));
        Assert.False(music.m_audioSourse!.IsPlaying);
    }

    [Fact]
    public void The_music_object_going_takes_the_instance_with_it()
    {
        using var rt = WithThemes(1);
        rt.SetBoard<MapBoard>(BoardType.MAP_BOARD);
        var music = NewMusic();
        rt.Step(1);
        Assert.Same(music, MusicManager.Instance);

        SceneObject.Destroy(music.Owner);
        // The destruction is carried through by a step, and only then is the instance expected to
        // be cleared.
        rt.Step(1);

        Assert.Null(MusicManager.Instance);
    }

    /// <summary>
    /// The number of sources is the size of the pool, and so the number of sounds that can play at
    /// one time. The manager gathers them on its first step, so a runtime must exist and be stepped
    /// before PlaySound is called.
    /// </summary>
    private static SoundsManager NewSounds(int sources)
    {
        var o = new SceneObject("Sounds");
        for (var i = 0; i < sources; i++) o.AddComponent<AudioSource>();
        return o.AddComponent<SoundsManager>();
    }

    [Fact]
    public void Sounds_play_through_the_pool_and_a_missing_or_surplus_sound_is_a_soft_assertion()
    {
        using var rt = new GameTestRuntime();
        var sounds = NewSounds(1);
        rt.Step(1);
        Assert.Same(sounds, SoundsManager.m_instance);

        var source = sounds.PlaySound("show_dialog");
        Assert.NotNull(source);
        Assert.True(source!.IsPlaying);
        Assert.Equal(rt.User.SoundsVolume, source.Volume);

        // The only source is still playing the first sound, so the second is dropped and logged
        // instead of cutting the first one off.
        Assert.Null(sounds.PlaySound("show_dialog"));
        Assert.True(rt.LogContains("show_dialog' dropped"));
        // The source is still busy, so the log shows that a missing clip is named as such even
        // when nothing is free to play it.
        Assert.Null(sounds.PlaySound("no_such_sound"));
        Assert.True(rt.LogContains("no_such_sound sound not found"));
    }

    [Fact]
    public void The_win_fairys_three_star_applause_claps_three_times_a_beat_with_any_of_the_three_claps()
    {
        using var rt = new GameTestRuntime();
        // Sixteen sources leave room for claps that overlap; with too few, some would be dropped
        // and the count would fall short.
        var sounds = NewSounds(16);
        rt.Step(1);
        var fairy = SceneObject.Instantiate(GameResources.LoadTemplate("prefabs/dialogs/fairy_win")!);
        var animator = fairy.GetComponent<Meadowglass.Engine.Animation.Animator>()!;
        rt.Step(1);
        animator.SetTrigger("fairy_applause_3");
        // Each clap is shorter than the gap to the next, so every clap is a source starting to play.
        var claps = new List<string>();
        var playing = new HashSet<AudioSource>();
        // Four seconds hold 8 beats of 0.5 s, which makes 24 claps; the count may be one short, as
        // the last can fall outside the window.
        for (var i = 0; i < 4 * 60; i++)
        {
            rt.Step(1);
            foreach (var s in sounds.m_audioSourses)
            {
                // Add returns true only when the source was not yet in the set, so a clap that
                // lasts several steps is counted once, and the source counts again only after it
                // has been seen silent.
                if (s.IsPlaying && playing.Add(s)) claps.Add(s.Clip!.Name);
                else if (!s.IsPlaying) playing.Remove(s);
            }
        }
        // Three a beat of 0.5 s for 4 s.
        Assert.InRange(claps.Count, 23, 24);
        Assert.All(claps, c => Assert.Matches("^sounds/clap_[123]$", c));
        Assert.True(claps.Distinct().Count() > 1, "always the same clap");
        Assert.False(rt.LogContains("dropped"));
    }

    [Fact]
    public void A_smooth_stop_starts_at_volume_times_sound_volume_and_stops_the_source()
    {
        using var rt = new GameTestRuntime();
        rt.User.SoundsVolume = 0.5f;
        var sounds = NewSounds(2);
        rt.Step(1);
        var looped = sounds.PlaySound("show_dialog", 0f, true)!;
        Assert.Equal(0.5f, looped.Volume);
        sounds.SmoothStopSound(looped, 1f);
        rt.Step(1);
        // The fade starts from the source's volume times the sound volume, 0.5 * 0.5 = 0.25, and
        // not from the 0.5 heard before. One step of a 1 s fade leaves 0.25 * 59 / 60, about
        // 0.246.
        Assert.InRange(looped.Volume, 0.24f, 0.25f);
        rt.Step(61);
        Assert.False(looped.IsPlaying);

        var again = sounds.PlaySound("show_dialog", 0f, true)!;
        sounds.SmoothPlaySound(again, 1f);
        rt.Step(62);
        Assert.Equal(0.5f, again.Volume, 3);
        sounds.StopAllLoopedSounds();
        Assert.False(again.IsPlaying);
        Assert.True(rt.LogContains("still plays"));
    }

    [Fact]
    public void The_pool_takes_the_sound_volume_on_its_first_step_and_every_later_change()
    {
        using var rt = new GameTestRuntime();
        rt.User.SoundsVolume = 0.3f;
        var sounds = NewSounds(3);
        rt.Step(1);
        Assert.Equal(new[] { 0.3f, 0.3f, 0.3f }, sounds.m_audioSourses.Select(s => s.Volume));

        rt.User.SoundsVolume = 0.6f;
        // No step is run after the change, so the new volume must reach the sources as soon as the
        // profile's value is set.
        Assert.Equal(new[] { 0.6f, 0.6f, 0.6f }, sounds.m_audioSourses.Select(s => s.Volume));
    }

    [Fact]
    public void Without_the_controller_the_pool_waits_and_a_second_manager_going_leaves_the_instance()
    {
        using var rt = new GameTestRuntime();
        Globals.gGameApp = null;
        var sounds = NewSounds(1);
        rt.Step(2);
        // While there is no game controller the manager puts off its whole set-up: it takes no
        // instance and gathers no sources, and tries again on later steps.
        Assert.False(sounds.m_inited);
        Assert.Null(SoundsManager.m_instance);
        Assert.Empty(sounds.m_audioSourses);

        Globals.gGameApp = rt.App;
        rt.Step(1);
        Assert.Same(sounds, SoundsManager.m_instance);
        Assert.Single(sounds.m_audioSourses);

        // A manager that never stepped never took the instance: its going leaves it.
        var other = new SceneObject("Other sounds").AddComponent<SoundsManager>();
        other.Enabled = false;
        SceneObject.Destroy(other.Owner);
        rt.Step(1);
        Assert.Same(sounds, SoundsManager.m_instance);
        SceneObject.Destroy(sounds.Owner);
        rt.Step(1);
        Assert.Null(SoundsManager.m_instance);
    }

    [Theory]
    [InlineData(0f, 0.0)]
    [InlineData(0.5f, 0.5)]
    public void A_sound_with_a_delay_waits_it_on_its_source(float delay, double waits)
    {
        using var rt = new GameTestRuntime();
        var sounds = NewSounds(1);
        rt.Step(1);
        var source = sounds.PlaySound("show_dialog", delay)!;
        var voice = Assert.Single(rt.Runtime.Audio.Voices, v => v.Source == source);
        // No step has passed since the call, so the voice still holds its full delay.
        Assert.Equal(waits, voice.Delay, 4);
        Assert.False(source.Loop);
    }

    [Fact]
    public void Preloading_loads_each_clip_once_and_the_level_tester_plays_and_loads_nothing()
    {
        using var rt = new GameTestRuntime();
        var sounds = NewSounds(2);
        rt.Step(1);
        sounds.Preload(new[] { "show_dialog", "no_such_sound" });
        Assert.NotNull(sounds.m_loadedAudioClips["show_dialog"]);
        // A name without a clip is kept as a null entry, and the count at the end shows that
        // preloading it raises no assertion.
        Assert.Null(sounds.m_loadedAudioClips["no_such_sound"]);

        Globals.gLevelTesterInfo.m_active = true;
        sounds.Preload(new[] { "clap_1" });
        Assert.Null(sounds.PlaySound("show_dialog"));
        // The keys are sorted because a dictionary promises no order. That clap_1 is not among
        // them shows the preload was skipped while the level tester is active.
        Assert.Equal(new[] { "no_such_sound", "show_dialog" }, sounds.m_loadedAudioClips.Keys.Order());
        Assert.All(sounds.m_audioSourses, s => Assert.False(s.IsPlaying));
        Assert.Equal(0, rt.AssertionCount);
    }

    [Fact]
    public void Only_looped_sounds_still_playing_are_stopped_at_a_board_start_each_with_a_soft_assertion()
    {
        using var rt = new GameTestRuntime();
        var sounds = NewSounds(3);
        rt.Step(1);
        var once = sounds.PlaySound("show_dialog")!;
        var looped = sounds.PlaySound("show_dialog", 0f, true)!;
        var stopped = sounds.PlaySound("show_dialog", 0f, true)!;
        stopped.Stop();

        sounds.StopAllLoopedSounds();

        Assert.True(once.IsPlaying);
        Assert.False(looped.IsPlaying);
        // Just one of the three sounds is at fault: the first does not loop, and the third was
        // stopped before the call.
        Assert.Equal(1, rt.AssertionCount);
        Assert.True(rt.LogContains("Looped sound 'sounds/show_dialog' still plays"));
    }

    [Fact]
    public void A_smooth_change_to_a_level_keeps_the_source_playing_and_a_source_that_stopped_keeps_its_volume()
    {
        using var rt = new GameTestRuntime();
        rt.User.SoundsVolume = 0.8f;
        var sounds = NewSounds(2);
        rt.Step(1);
        var half = sounds.PlaySound("show_dialog", 0f, true)!;
        var gone = sounds.PlaySound("show_dialog", 0f, true)!;
        sounds.SmoothChangeSoundVolume(half, 0.5f, 0.5f);
        sounds.SmoothChangeSoundVolume(gone, 0.5f, 0.5f);
        gone.Stop();
        // Forty steps are about 0.67 s, past the 0.5 s change, so the target is reached: half of
        // the sound volume, 0.8 * 0.5 = 0.4. The stopped source keeps its 0.8, as its change is
        // given up.
        rt.Step(40);

        Assert.True(half.IsPlaying);
        Assert.Equal(0.4f, half.Volume, 3);
        Assert.Equal(0.8f, gone.Volume);

        sounds.SmoothStopSound(null, 1f);
        Assert.True(rt.LogContains("No audio source to change"));
    }

    [Fact]
    public void A_smooth_start_rises_from_silence_and_a_source_faded_out_plays_its_next_sound_at_the_sound_volume()
    {
        using var rt = new GameTestRuntime();
        rt.User.SoundsVolume = 0.5f;
        var sounds = NewSounds(1);
        rt.Step(1);
        var source = sounds.PlaySound("show_dialog", 0f, true)!;
        sounds.SmoothPlaySound(source, 1f);
        rt.Step(1);
        Assert.InRange(source.Volume, 0f, 0.05f);

        // The stop is asked for while the one-second rise is still under way, so it has to take
        // over from the rise rather than run against it.
        sounds.SmoothStopSound(source, 0.5f);
        rt.Step(40);
        Assert.False(source.IsPlaying);
        Assert.Same(source, sounds.PlaySound("show_dialog"));
        // The pool has a single source, so the sound gets the one just faded to silence; unless
        // PlaySound set the volume afresh, it could not be heard.
        Assert.Equal(0.5f, source.Volume);
    }
}
