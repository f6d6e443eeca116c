using Meadowglass.Engine.Resources;

namespace Meadowglass.Engine.Audio;

public enum AudioEventKind { Play, Stop, Change, Seek, ListenerVolume }

/// <summary>
/// What a host must do to its real sound: start a voice (at <see cref="Offset"/> seconds into the
/// clip), stop it, change its volume, pitch or looping, move it to <see cref="Offset"/>, or change
/// the listener volume (<see cref="Volume"/>, voice 0). Volumes do not include the listener volume.
/// </summary>
public readonly record struct AudioEvent(AudioEventKind Kind, long VoiceId, string Clip, string? ClipPath,
    float Volume, float Pitch, bool Loop, float Offset);

/// <summary>One clip playing (or waiting for its delay) on a source.</summary>
public sealed class AudioVoice
{
    internal AudioVoice() { }

    // A voice is reused only if no caller was ever handed it, so a held one never speaks for another sound.
    internal void Reset(long id, AudioSource source, AudioClip clip, bool oneShot, float volumeScale, double delay, int frame)
    {
        Id = id;
        Source = source;
        Clip = clip;
        OneShot = oneShot;
        VolumeScale = volumeScale;
        Delay = delay;
        Started = false;
        Position = 0;
        CreatedFrame = frame;
        HandedOut = false;
    }

    public long Id { get; private set; }
    public AudioSource Source { get; private set; } = null!;
    public AudioClip Clip { get; private set; } = null!;
    /// <summary>Played with <see cref="AudioSource.PlayOneShot"/>: never loops, leaves the source's own clip alone.</summary>
    public bool OneShot { get; private set; }
    public float VolumeScale { get; private set; }
    /// <summary>Seconds still to wait before it sounds.</summary>
    public double Delay { get; internal set; }
    public bool Started { get; internal set; }
    /// <summary>Seconds into the clip.</summary>
    public double Position { get; internal set; }
    public bool Loop => !OneShot && Source.Loop;
    public float Volume => Source.Mute ? 0f : Source.Volume * VolumeScale;

    // The frame's own time does not count towards a voice made during it.
    internal int CreatedFrame;
    internal bool HandedOut;
}

/// <summary>The sounds that play in one runtime; a host turns their events into real sound.</summary>
public sealed class AudioSystem
{
    private const double Epsilon = 1e-5;
    private readonly Runtime _rt;
    private readonly List<AudioVoice> _voices = new();
    private long _nextVoiceId;
    private float _listenerVolume = 1f;

    internal AudioSystem(Runtime rt) { _rt = rt; }

    /// <summary>Raised on the runtime's thread as voices start, stop and change.</summary>
    public event Action<AudioEvent>? Raised;

    /// <summary>Every voice, waiting ones included.</summary>
    public IReadOnlyList<AudioVoice> Voices => HandOut(_voices.ToArray());

    /// <summary>The voices that sound now.</summary>
    public IReadOnlyList<AudioVoice> Playing => HandOut(_voices.FindAll(v => v.Started));

    private static T HandOut<T>(T voices) where T : IReadOnlyList<AudioVoice>
    {
        for (var i = 0; i < voices.Count; i++) voices[i].HandedOut = true;
        return voices;
    }

    // Ended voices no caller holds, for the next sounds.
    private readonly Stack<AudioVoice> _free = new();

    /// <summary>Volume of everything heard, 0 to 1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (v == _listenerVolume) return;
            _listenerVolume = v;
            Raised?.Invoke(new AudioEvent(AudioEventKind.ListenerVolume, 0, "", null, v, 1f, false, 0f));
        }
    }

    internal AudioVoice Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, double delay)
    {
        var voice = _free.Count > 0 ? _free.Pop() : new AudioVoice();
        voice.Reset(++_nextVoiceId, source, clip, oneShot, volumeScale, Math.Max(0, delay), _rt.Clock.FrameCount);
        _voices.Add(voice);
        if (voice.Delay <= Epsilon) Sound(voice, 0);
        return voice;
    }

    private readonly List<AudioVoice> _stepping = new();

    internal void Stop(AudioVoice voice)
    {
        if (!_voices.Remove(voice)) return;
        if (voice.Started) Raise(AudioEventKind.Stop, voice);
        if (voice.HandedOut) return;
        // Pooled, it keeps no destroyed source or clip alive.
        voice.Reset(0, null!, null!, false, 0f, 0, 0);
        _free.Push(voice);
    }

    internal void StopAll(AudioSource source)
    {
        // Most sources end with nothing playing; only then is a copy worth making.
        if (!HasVoices(source)) return;
        foreach (var v in _voices.FindAll(v => v.Source == source)) Stop(v);
    }

    // Loops rather than predicates: a lambda over the source would allocate on every call.
    internal bool HasVoices(AudioSource source)
    {
        foreach (var v in _voices) if (v.Source == source) return true;
        return false;
    }

    internal AudioVoice? MainVoice(AudioSource source)
    {
        foreach (var v in _voices) if (v.Source == source && !v.OneShot) return v;
        return null;
    }

    internal void SourceChanged(AudioSource source)
    {
        foreach (var v in _voices)
            if (v.Source == source && v.Started) Raise(AudioEventKind.Change, v);
    }

    internal void Seek(AudioVoice voice, double position)
    {
        voice.Position = Math.Clamp(position, 0, voice.Clip.Length);
        if (voice.Started) Raise(AudioEventKind.Seek, voice);
    }

    internal void Update(float unscaledDt)
    {
        if (_voices.Count == 0) return;
        // Most frames start and end no voice (the music plays on): nothing is raised that could change the list
        // under the walk, so it needs no copy.
        if (!AnyStartsOrEnds(unscaledDt))
        {
            foreach (var v in _voices) Step(v, unscaledDt);
            return;
        }
        // A copy the frame's events may not change, reused from frame to frame.
        _stepping.Clear();
        _stepping.AddRange(_voices);
        foreach (var v in _stepping)
            if (_voices.Contains(v)) Step(v, unscaledDt);
    }

    private void Step(AudioVoice v, float unscaledDt)
    {
        if (v.CreatedFrame == _rt.Clock.FrameCount) return;
        if (!v.Started)
        {
            v.Delay -= unscaledDt;
            if (v.Delay > Epsilon) return;
            // Whatever the frame ran past the delay has already been heard.
            Sound(v, Math.Max(0, -v.Delay));
            v.Delay = 0;
        }
        else
        {
            v.Position += unscaledDt * v.Source.Pitch;
        }
        var length = v.Clip.Length;
        if (v.Position < length - Epsilon) return;
        if (v.Loop && length > 0)
            v.Position %= length;
        else
            Stop(v);
    }

    /// <summary>Whether <see cref="Step"/> would start or end a voice in this frame, reckoned as it reckons.</summary>
    private bool AnyStartsOrEnds(float unscaledDt)
    {
        foreach (var v in _voices)
        {
            if (v.CreatedFrame == _rt.Clock.FrameCount) continue;
            if (!v.Started)
            {
                if (!(v.Delay - unscaledDt > Epsilon)) return true;
                continue;
            }
            var length = v.Clip.Length;
            if (!(v.Position + unscaledDt * v.Source.Pitch < length - Epsilon) && !(v.Loop && length > 0)) return true;
        }
        return false;
    }

    private void Sound(AudioVoice voice, double position)
    {
        voice.Started = true;
        voice.Position = position;
        Raise(AudioEventKind.Play, voice);
    }

    private void Raise(AudioEventKind kind, AudioVoice v) =>
        Raised?.Invoke(new AudioEvent(kind, v.Id, v.Clip.Name, v.Clip.SourcePath, v.Volume, v.Source.Pitch, v.Loop,
            (float)v.Position));
}

/// <summary>Static entry to the current runtime's listener.</summary>
public static class AudioListener
{
    public static float Volume
    {
        get => Runtime.Current.Audio.ListenerVolume;
        set => Runtime.Current.Audio.ListenerVolume = value;
    }
}
