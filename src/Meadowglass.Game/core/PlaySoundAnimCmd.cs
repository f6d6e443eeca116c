using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>Lets animation events on templates play sounds; claps and forge blows pick one of three variants.</summary>
public sealed class PlaySoundAnimCmd : Component
{
    public void PlaySound(string soundName)
    {
        if (soundName is "clap_1" or "forge_1")
            soundName = soundName[..^1] + (Rng.Range(0, 3) + 1);
        SoundsManager.m_instance?.PlaySound(soundName, 0f, false);
    }
}
