using Meadowglass.Engine;
using Meadowglass.Engine.Animation;

namespace Meadowglass.Game;

/// <summary>Lets the map's adventure dragon breathe fire now and then, at the end of its idle clip.</summary>
public sealed class AnimEnd : Component
{
    public const float MinSecondsBetweenFires = 20f;

    public float m_timeFromLastSwitch = 99999f;
    public bool m_needAction = true;

    protected override void Update() => m_timeFromLastSwitch += Time.DeltaTime;

    /// <summary>Called by an animation event at the end of a clip.</summary>
    public void EndAnim(string objName)
    {
        if (!m_needAction || objName != "adventure_button_dragon") return;
        if (Rng.Range(0, 100) < 70 || m_timeFromLastSwitch <= MinSecondsBetweenFires) return;
        GetComponent<Animator>()?.SetTrigger("fire");
        m_timeFromLastSwitch = 0f;
    }
}
