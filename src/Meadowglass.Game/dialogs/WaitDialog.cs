using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>The overlay shown while a real-money purchase runs; it closes itself after 15 s at the latest.</summary>
public class WaitDialog : Dialog
{
    public float m_lifeTime;
    public bool m_startHideByLifeTime;

    /// <summary>Keeps the game usable when the purchase service never answers.</summary>
    public const float MaxLifeTime = 15f;

    public WaitDialog() => m_dialogType = DialogTypes.WAIT_DIALOG;

    protected override void Update()
    {
        base.Update();
        m_lifeTime += Time.DeltaTime;
        if (m_lifeTime <= MaxLifeTime || m_startHideByLifeTime) return;
        Close(1f, 0f);
        m_startHideByLifeTime = true;
    }
}
