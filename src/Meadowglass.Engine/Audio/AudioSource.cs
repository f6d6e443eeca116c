using Meadowglass.Engine.Resources;

namespace Meadowglass.Engine.Audio;

/// <summary>Plays a clip on its object: at once, after a delay, looped, or as overlapping one-shots.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => Change(ref _volume, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f);
    }

    /// <summary>Playback speed, 0 to 3; a clip at pitch 2 ends in half its length.</summary>
    public float Pitch
    {
        get => _pitch;
        set => Change(ref _pitch, float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f);
    }

    public bool Loop
    {
        get => _loop;
        set => Change(ref _loop, value);
    }

    public bool Mute
    {
        get => _mute;
        set => Change(ref _mute, value);
    }

    /// <summary>True from a play until it ends or is stopped, also while a delayed play waits.</summary>
    public bool IsPlaying => Owner != null && Owner.Runtime.Audio.HasVoices(this);

    /// <summary>Seconds into the source's own clip; setting it moves the playing clip there.</summary>
    [NotCopied]
    public float Time
    {
        get => Audio?.MainVoice(this) is { } v ? (float)v.Position : 0f;
        set
        {
            if (Audio?.MainVoice(this) is { } v && float.IsFinite(value)) Audio.Seek(v, value);
        }
    }

    private AudioSystem? Audio => Owner?.Runtime.Audio;

    /// <summary>Starts the clip from its beginning, ending what it played before.</summary>
    public void Play() => PlayDelayed(0f);

    public void PlayDelayed(float seconds)
    {
        if (!CanPlay(Clip, out var audio)) return;
        if (audio.MainVoice(this) is { } old) audio.Stop(old);
        audio.Start(this, Clip!, oneShot: false, 1f, float.IsFinite(seconds) ? seconds : 0f);
    }

    /// <summary>Plays a clip over whatever the source plays, once, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, out var audio)) return;
        audio.Start(this, clip!, oneShot: true, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f, 0);
    }

    public void Stop() => Audio?.StopAll(this);

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();

    private bool CanPlay(AudioClip? clip, out AudioSystem audio)
    {
        audio = Audio!;
        if (clip is null)
        {
            Log.Warning($"Audio source on \"{Owner?.Name}\" has no clip to play.");
            return false;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Audio source on \"{Owner?.Name}\" cannot play \"{clip.Name}\" while it is inactive.");
            return false;
        }
        return true;
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Audio?.SourceChanged(this);
    }
}
