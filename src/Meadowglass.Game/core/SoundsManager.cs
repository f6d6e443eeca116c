using Meadowglass.Engine;
using Meadowglass.Engine.Audio;
using Meadowglass.Engine.Resources;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// Plays short sound effects on the fixed pool of audio sources of its object. A sound beyond the
/// pool, or one whose clip is missing, is dropped with a soft assertion.
/// </summary>
public partial class SoundsManager : Component
{
    public static ref SoundsManager? m_instance => ref Globals.State.Sounds;
    public static SoundsManager? Instance => m_instance;

    public readonly List<AudioSource> m_audioSourses = new();
    public bool m_inited;
    public readonly Dictionary<string, AudioClip?> m_loadedAudioClips = new();

    public const string SoundsFolder = "sounds/";

    protected override void Update()
    {
        if (m_inited || Globals.gGameApp == null) return;
        m_instance = this;
        m_audioSourses.AddRange(Owner.GetComponents<AudioSource>());
        SetVolume(SoundVolume);
        m_inited = true;
    }

    private static float SoundVolume => Globals.gGameApp?.m_user.SoundsVolume ?? Globals.gDefaultSoundVolume;

    /// <summary>Loads the clips now that are not loaded yet, so that their first play reads no file.</summary>
    public void Preload(IReadOnlyList<string> soundNames)
    {
        if (Globals.gLevelTesterInfo.m_active) return;
        foreach (var name in soundNames)
            if (!m_loadedAudioClips.ContainsKey(name)) Load(name);
    }

    private AudioClip? Load(string soundName) => m_loadedAudioClips[soundName] = GameResources.LoadClip(SoundsFolder + soundName);

    /// <summary>Plays "sounds/<paramref name="soundName"/>" on a free source; the source, or null when nothing plays.</summary>
    public AudioSource? PlaySound(string soundName, float delay = 0f, bool loop = false)
    {
        if (Globals.gLevelTesterInfo.m_active) return null;
        if (!m_loadedAudioClips.TryGetValue(soundName, out var clip) || clip == null) clip = Load(soundName);
        if (clip == null)
        {
            CommonFunctions.myassert(false, soundName + " sound not found");
            return null;
        }
        var source = GetFreeAudioSource();
        if (source == null)
        {
            CommonFunctions.myassert(false, $"Every audio source plays; '{soundName}' dropped");
            return null;
        }
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = SoundVolume;
        if (delay > 0f) source.PlayDelayed(delay);
        else source.Play();
        return source;
    }

    public void SetVolume(float volume)
    {
        foreach (var s in m_audioSourses) s.Volume = volume;
    }

    public AudioSource? GetFreeAudioSource()
    {
        foreach (var s in m_audioSourses)
            if (!s.IsPlaying) return s;
        return null;
    }

    public void SmoothPlaySound(AudioSource? source, float time)
    {
        if (source != null) source.Volume = 0f;
        SmoothChangeSoundVolume(source, 1f, time);
    }

    public void SmoothStopSound(AudioSource? source, float time) => SmoothChangeSoundVolume(source, 0f, time);

    /// <summary>Moves a source's volume to <paramref name="target"/> times the sound volume; a change to 0 stops it at the end.</summary>
    public void SmoothChangeSoundVolume(AudioSource? source, float target, float time)
    {
        if (source == null)
        {
            CommonFunctions.myassert(false, "No audio source to change");
            return;
        }
        // The value starts at the source's volume as it stands, so a fade-out begins at volume x sound volume.
        Tween.Value(source.Volume, target, time, v =>
        {
            if (source.IsAlive && source.IsPlaying) source.Volume = SoundVolume * v;
        }).OnComplete(() =>
        {
            if (source.IsAlive && target == 0f) source.Stop();
        });
    }

    /// <summary>A looped sound that outlives its board is a fault of its owner: logged, then stopped.</summary>
    public void StopAllLoopedSounds()
    {
        foreach (var s in m_audioSourses)
        {
            if (!s.IsAlive || !s.IsPlaying || !s.Loop) continue;
            CommonFunctions.myassert(false, $"Looped sound '{s.Clip?.Name}' still plays");
            s.Stop();
        }
    }

    protected override void OnDestroy()
    {
        if (m_instance == this) m_instance = null;
    }
}
