/*
 * Tests sounds played by an audio source against the two things a host sees: the events the audio
 * system raises and its list of voices. The nested Setup opens a runtime, records the events in
 * order and makes one source with a clip, and tests then play, step in frames of 0.1 s and
 * compare. A voice can be waiting on a delay, sounding or ended, and most expectations concern
 * when it moves between these. Calls such as Play, Stop and Volume raise their events at once,
 * while delays and clip ends are found during a step.
 */
using Meadowglass.Engine.Audio;
using Meadowglass.Engine.Resources;

namespace Meadowglass.Engine.Tests.Audio;

public class AudioSourceTests
{
    private const float Dt = 0.1f;

    private sealed class Setup : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the runtime is open by the time
        /// the scene object is made there.
        /// </summary>
        public readonly TestRuntime T = new();
        public readonly List<AudioEvent> Events = new();
        public readonly AudioSource Source;

        public Setup(float clipLength = 0.5f)
        {
            // Subscribing before the source exists means that no event of its sounds can be
            // missed.
            T.Runtime.Audio.Raised += Events.Add;
            Source = new SceneObject("speaker").AddComponent<AudioSource>();
            Source.Clip = new AudioClip("click", clipLength, "sounds/click");
        }

        public AudioSystem Audio => T.Runtime.Audio;
        public void Step(int frames = 1) => T.Step(frames, Dt);
        public IEnumerable<AudioEventKind> Kinds => Events.Select(e => e.Kind);
        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// The time to the end is delay plus length over pitch, rounded up to whole frames. Pitch 2
    /// gives 0.25 s, so three frames with 2 as the last index, and a delay of 0.3 s gives 0.8 s, so
    /// eight. A clip of length 0 still counts as playing until the first step ends it.
    /// </summary>
    [Theory]
    // clip length, pitch, delay, frame of the last step that still plays
    [InlineData(0.5f, 1f, 0f, 4)]
    [InlineData(0.5f, 2f, 0f, 2)]
    [InlineData(0.45f, 1f, 0f, 4)]
    [InlineData(0.5f, 1f, 0.3f, 7)]
    [InlineData(0f, 1f, 0f, 0)]
    public void A_clip_that_does_not_loop_ends_after_its_length(float length, float pitch, float delay, int lastPlayingFrame)
    {
        using var s = new Setup(length);
        s.Source.Pitch = pitch;
        s.Source.PlayDelayed(delay);
        var frames = 0;
        // The limit of 100 frames turns a sound that never ends into a failed count instead of a
        // hung test.
        while (s.Source.IsPlaying && frames < 100)
        {
            s.Step();
            frames++;
        }
        Assert.Equal(lastPlayingFrame + 1, frames);
        // One start and one stop are expected in each case, also for the empty clip and the
        // delayed one.
        Assert.Equal(new[] { AudioEventKind.Play, AudioEventKind.Stop }, s.Kinds);
        Assert.Empty(s.Audio.Voices);
    }

    [Theory]
    // A listener that answers a voice's start or end at once with another sound changes the voices under the frame's
    // step: the music playing on beside it is stepped once all the same, and the answer sounds from the frame after.
    [InlineData(0.15f, 0f, AudioEventKind.Stop)]
    [InlineData(0.5f, 0.15f, AudioEventKind.Play)]
    public void A_listener_may_start_a_sound_as_a_voice_starts_or_ends(float clipLength, float delay, AudioEventKind answered)
    {
        // In both rows the awaited event falls in the second of three steps, at 0.15 s. The third
        // step is then the first to advance the chime, which is why its position ends at 0.1 s and
        // not 0.2 s.
        using var s = new Setup(clipLength);
        var music = new SceneObject("music").AddComponent<AudioSource>();
        music.Clip = new AudioClip("tune", 10f);
        music.Loop = true;
        music.Play();
        var answer = new AudioClip("chime", 1f);
        var answers = 0;
        s.Audio.Raised += e =>
        {
            // The counter goes up only for a matching event, so it also proves that the event came
            // once. The chime's own start is raised while this handler runs, and the clip name
            // keeps it from being answered in turn.
            if (e.Kind == answered && e.Clip == "click" && answers++ == 0) s.Source.PlayOneShot(answer);
        };
        s.Source.PlayDelayed(delay);
        s.Step(3);

        Assert.Equal(1, answers);
        // Three steps of 0.1 s: a music voice skipped or stepped twice when the list changed would
        // show 0.2 or 0.4 here.
        Assert.Equal(0.3, music.Time, 3);
        var chime = Assert.Single(s.Audio.Voices, v => v.Clip == answer);
        Assert.True(chime.Started);
        Assert.Equal(0.1, chime.Position, 3);
    }

    [Fact]
    public void A_delayed_play_waits_silently_and_starts_at_the_clips_beginning()
    {
        using var s = new Setup();
        s.Source.PlayDelayed(0.25f);
        s.Step(2);
        // A waiting source already reports that it is playing, though no voice sounds and the host
        // has been told nothing.
        Assert.True(s.Source.IsPlaying);
        Assert.Empty(s.Audio.Playing);
        Assert.Empty(s.Events);

        s.Step();
        var play = Assert.Single(s.Events);
        Assert.Equal(AudioEventKind.Play, play.Kind);
        Assert.Equal("click", play.Clip);
        Assert.Equal("sounds/click", play.ClipPath);
        // The frame ran 0.05 s past the delay; that part has been heard already.
        Assert.Equal(0.05f, play.Offset, 3);
        Assert.Equal(0.05f, s.Source.Time, 3);
    }

    [Fact]
    public void A_looped_clip_wraps_around_until_it_is_stopped()
    {
        using var s = new Setup(0.3f);
        s.Source.Loop = true;
        s.Source.Play();
        s.Step(2);
        Assert.Equal(0.2f, s.Source.Time, 3);
        // Four steps make 0.4 s, which wraps in the 0.3 s clip to 0.1 s.
        s.Step(2);
        Assert.True(s.Source.IsPlaying);
        Assert.Equal(0.1f, s.Source.Time, 3);
        s.Step(10);
        Assert.True(s.Source.IsPlaying);
        Assert.True(s.Events[0].Loop);

        s.Source.Stop();
        Assert.False(s.Source.IsPlaying);
        // Wrapping raises nothing: after 14 steps the host has heard of one start, and the stop
        // carries the same voice id.
        Assert.Equal(new[] { AudioEventKind.Play, AudioEventKind.Stop }, s.Kinds);
        Assert.Equal(s.Events[0].VoiceId, s.Events[1].VoiceId);
    }

    [Fact]
    public void Playing_again_restarts_the_clip_as_a_new_voice()
    {
        using var s = new Setup();
        s.Source.Play();
        s.Step(3);
        s.Source.Play();
        Assert.Equal(0f, s.Source.Time);
        // The old voice is stopped before the new one starts, all within the call to Play, so the
        // host does not hear both.
        Assert.Equal(new[] { AudioEventKind.Play, AudioEventKind.Stop, AudioEventKind.Play }, s.Kinds);
        Assert.NotEqual(s.Events[0].VoiceId, s.Events[2].VoiceId);
        Assert.Single(s.Audio.Playing);
    }

    [Fact]
    public void One_shots_overlap_the_sources_own_clip_and_end_on_their_own()
    {
        using var s = new Setup(1f);
        s.Source.Volume = 0.8f;
        s.Source.Loop = true;
        s.Source.Play();
        var pop = new AudioClip("pop", 0.2f);
        s.Source.PlayOneShot(pop, 0.5f);
        s.Source.PlayOneShot(pop);

        Assert.Equal("click", s.Source.Clip!.Name);
        var playing = s.Audio.Playing;
        Assert.Equal(3, playing.Count);
        // A one-shot's volume is the source's times its own factor, 0.8 x 0.5 = 0.4, with a factor
        // of 1 when none is given. The source's loop flag is not passed on, or the pops would
        // never end.
        Assert.Equal(new[] { 0.8f, 0.4f, 0.8f }, playing.Select(v => v.Volume));
        Assert.Equal(new[] { true, false, false }, playing.Select(v => v.Loop));

        s.Step(2);
        Assert.Equal("click", Assert.Single(s.Audio.Playing).Clip.Name);
        Assert.True(s.Source.IsPlaying);
    }

    [Fact]
    public void Ended_voices_start_later_sounds_afresh_and_a_held_voice_keeps_its_own_sound()
    {
        using var s = new Setup(0.15f);
        s.Source.Play();
        // Reading the voice hands it out to this test. From here on it must keep describing the
        // first click, whatever the source plays later.
        var held = Assert.Single(s.Audio.Playing);
        s.Step(3);
        Assert.False(s.Source.IsPlaying);

        // A sound played, ended and never handed out, then a delayed one: it waits from the clip's start.
        s.Source.PlayOneShot(new AudioClip("pop", 0.1f));
        s.Step(2);
        // The new voice must carry nothing over from the ended pop: not started, position 0 and
        // the whole delay still ahead.
        s.Source.PlayDelayed(0.25f);
        var waiting = Assert.Single(s.Audio.Voices);
        Assert.False(waiting.Started);
        Assert.Equal(0.0, waiting.Position);
        Assert.Equal(0.25, waiting.Delay, 3);
        Assert.Equal("click", waiting.Clip.Name);
        Assert.NotSame(held, waiting);

        // The first handle still tells of its own ended sound.
        Assert.Equal(s.Events[0].VoiceId, held.Id);
        Assert.True(held.Started);
        Assert.Equal("click", held.Clip.Name);
        // The waiting voice has raised no event yet, so the ids compared are those of the first
        // click and the pop.
        var ids = s.Events.Where(e => e.Kind == AudioEventKind.Play).Select(e => e.VoiceId).ToList();
        Assert.Equal(ids.Distinct(), ids);
    }

    [Fact]
    public void Volume_pitch_and_mute_changes_reach_the_host_while_playing()
    {
        using var s = new Setup();
        // With nothing playing there is no voice to change, so the setting is kept for the next
        // start and not reported.
        s.Source.Volume = 0.5f;
        Assert.Empty(s.Events);
        s.Source.Play();
        s.Source.Volume = 0.25f;
        // Setting the same value again is silent, which leaves four changes for the five
        // assignments made while playing.
        s.Source.Volume = 0.25f;
        s.Source.Mute = true;
        s.Source.Pitch = 1.5f;
        // The value is clamped to 1 and reported, but the event gives the volume as heard, which
        // is 0 while muted. Unmuting below brings out the stored 1.
        s.Source.Volume = 7f;

        Assert.Equal(new[] { AudioEventKind.Play, AudioEventKind.Change, AudioEventKind.Change, AudioEventKind.Change, AudioEventKind.Change },
            s.Kinds);
        Assert.Equal(new[] { 0.5f, 0.25f, 0f, 0f, 0f }, s.Events.Select(e => e.Volume));
        Assert.Equal(1.5f, s.Events[^1].Pitch);
        Assert.Equal(1f, s.Source.Volume);

        s.Source.Mute = false;
        Assert.Equal(1f, s.Events[^1].Volume);
    }

    [Fact]
    public void Moving_the_play_position_is_reported_and_clamped_to_the_clip()
    {
        using var s = new Setup();
        s.Source.Play();
        s.Source.Time = 0.3f;
        // A position past the end becomes the clip's length, 0.5 s. The seek itself does not end
        // the voice; the next step does.
        s.Source.Time = 5f;
        Assert.Equal(new[] { 0.3f, 0.5f }, s.Events.Where(e => e.Kind == AudioEventKind.Seek).Select(e => e.Offset));
        s.Step();
        Assert.False(s.Source.IsPlaying);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_sounds_and_an_inactive_source_does_not_start()
    {
        using var s = new Setup();
        s.Source.Loop = true;
        s.Source.Play();
        s.Source.Owner.SetActive(false);
        Assert.False(s.Source.IsPlaying);
        Assert.Equal(new[] { AudioEventKind.Play, AudioEventKind.Stop }, s.Kinds);

        // An inactive source refuses to play and logs the reason instead of queueing the sound for
        // later.
        s.Source.Play();
        Assert.False(s.Source.IsPlaying);
        Assert.True(s.T.Runtime.LogSink.Contains("while it is inactive"));
    }

    [Fact]
    public void Destroying_the_object_stops_its_sounds()
    {
        using var s = new Setup();
        s.Source.PlayDelayed(1f);
        // The one-shot starts within this call, so its start is already recorded when the object
        // is destroyed.
        s.Source.PlayOneShot(new AudioClip("pop", 1f));
        SceneObject.Destroy(s.Source.Owner);
        s.Step();
        Assert.Empty(s.Audio.Voices);
        // The delayed play never sounded, so only the one-shot is stopped.
        Assert.Equal(new[] { AudioEventKind.Play, AudioEventKind.Stop }, s.Kinds);
    }

    [Fact]
    public void Playing_without_a_clip_warns_and_plays_nothing()
    {
        using var s = new Setup();
        s.Source.Clip = null;
        s.Source.Play();
        s.Source.PlayOneShot(null);
        Assert.False(s.Source.IsPlaying);
        Assert.Empty(s.Events);
        // The missing clip and the null one-shot are each tolerated with a warning of their own.
        Assert.Equal(2, s.T.Runtime.LogSink.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void The_listener_volume_is_kept_between_0_and_1_and_reported(float set, float expected)
    {
        using var s = new Setup();
        AudioListener.Volume = set;
        Assert.Equal(expected, AudioListener.Volume);
        // A new setup begins at volume 1, so a setting that ends up as 1 is no change and raises
        // no event. This covers both the clamped 2 and NaN.
        Assert.Equal(expected == 1f ? Array.Empty<float>() : new[] { expected },
            s.Events.Where(e => e.Kind == AudioEventKind.ListenerVolume).Select(e => e.Volume));
    }
}
