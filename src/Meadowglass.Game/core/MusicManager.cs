using Meadowglass.Engine;
using Meadowglass.Engine.Audio;
using Meadowglass.Engine.Resources;

namespace Meadowglass.Game;

/// <summary>
/// Background music: the themes "music/theme_1", "music/theme_2"... play in shuffled rounds, never the
/// same one twice in a row, with 5 s of silence between them. Two multipliers fade the volume: the
/// first over its own time, the second (ducking by dialogs) over 2 s.
/// </summary>
public partial class MusicManager : Component
{
    public static ref MusicManager? m_instance => ref Globals.State.Music;
    public static MusicManager? Instance => m_instance;

    public string m_playedMusicFileName = "";
    public readonly List<string> m_allMusicFileNames = new();
    public List<string> m_usedMusicFileNames = new();
    public float m_audioClipTime;
    public float m_needMusicVolumeMult2 = 1f;
    public float m_musicVolumeMult2 = 1f;
    public float m_needMusicVolumeMult = 1f;
    public float m_musicVolumeMult = 1f;
    public float m_musicVolumeChangeVolumeTime = 1f;
    public AudioSource? m_audioSourse;
    public bool m_inited;

    public const string ThemePrefix = "music/theme_";
    public const int MaxThemeNumber = 99;
    public const float SilenceBetweenThemes = 5f;

    protected override void Update()
    {
        var app = Globals.gGameApp;
        if (!m_inited)
        {
            if (app?.m_board == null) return;
            m_instance = this;
            m_audioSourse = GetComponent<AudioSource>();
            UpdateMusicVolume();
            InitPossibleMusicTracks();
            m_inited = true;
        }
        if (app?.m_board == null || app.m_board.m_type == BoardType.LOADING_BOARD) return;

        var dt = Time.DeltaTime;
        if (m_musicVolumeMult != m_needMusicVolumeMult || m_musicVolumeMult2 != m_needMusicVolumeMult2)
        {
            m_musicVolumeMult = CommonFunctions.MoveFloat(m_musicVolumeMult, m_needMusicVolumeMult, dt / m_musicVolumeChangeVolumeTime);
            m_musicVolumeMult2 = CommonFunctions.MoveFloat(m_musicVolumeMult2, m_needMusicVolumeMult2, dt * 0.5f);
            UpdateMusicVolume();
        }
        m_audioClipTime -= dt;
        if (m_audioClipTime <= -SilenceBetweenThemes) PlayMusic();
    }

    private static float MusicVolume => Globals.gGameApp?.m_user.MusicVolume ?? Globals.gDefaultMusicVolume;

    public void UpdateMusicVolume()
    {
        if (m_audioSourse != null) m_audioSourse.Volume = MusicVolume * m_musicVolumeMult * m_musicVolumeMult2;
    }

    /// <summary>Finds the themes numbered from 1 up to the first gap.</summary>
    public void InitPossibleMusicTracks()
    {
        m_allMusicFileNames.Clear();
        for (var n = 1; n <= MaxThemeNumber; n++)
        {
            var name = ThemePrefix + n;
            if (!GameResources.ClipExists(name)) break;
            m_allMusicFileNames.Add(name);
        }
    }

    /// <summary>Starts the next theme of the shuffle, never the one that played last unless it is the only one.</summary>
    public void PlayMusic()
    {
        if (m_allMusicFileNames.Count == 0)
        {
            CommonFunctions.myassert(false, "No music themes found");
            m_audioClipTime = 0f;
            return;
        }
        var next = TakeFirst();
        while (next == m_playedMusicFileName && m_allMusicFileNames.Count > 1) next = TakeFirst();
        m_playedMusicFileName = next;

        var clip = ThemeClip(next);
        m_audioClipTime = clip?.Length ?? 0f;
        if (m_audioSourse != null && clip != null)
        {
            m_audioSourse.Clip = clip;
            m_audioSourse.Loop = false;
            UpdateMusicVolume();
            m_audioSourse.Play();
        }
        m_musicVolumeChangeVolumeTime = 5f;
        m_needMusicVolumeMult = 1f;
    }

    // A new round is shuffled into the same list.
    private string TakeFirst()
    {
        if (m_usedMusicFileNames.Count == 0)
        {
            m_usedMusicFileNames.AddRange(m_allMusicFileNames);
            CommonFunctions.Shuffle(m_usedMusicFileNames);
        }
        var first = m_usedMusicFileNames[0];
        m_usedMusicFileNames.RemoveAt(0);
        return first;
    }

    // A clip is only a theme's name and length; kept, the next round does not read the theme's file
    // again on a frame of play once the level's build has let unused resources go.
    private readonly Dictionary<string, AudioClip> m_themeClips = new(StringComparer.Ordinal);

    private AudioClip? ThemeClip(string name)
    {
        if (m_themeClips.TryGetValue(name, out var kept)) return kept;
        var clip = GameResources.LoadClip(name);
        if (clip != null) m_themeClips[name] = clip;
        return clip;
    }

    public bool IsPlaying() => m_audioClipTime > 0f;

    protected override void OnDestroy()
    {
        if (m_instance == this) m_instance = null;
    }
}
