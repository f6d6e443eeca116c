using Meadowglass.Engine;

namespace Meadowglass.Game;

// Hooks the profile's volume setters call; the players themselves come with the audio work.

public partial class SoundsManager : Component
{
    public static SoundsManager? m_instance;

    public void SetVolume(float volume) { }
}

public partial class MusicManager : Component
{
    public static MusicManager? m_instance;

    public void UpdateMusicVolume() { }
}
