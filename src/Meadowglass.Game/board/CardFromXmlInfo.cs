using System.Numerics;

namespace Meadowglass.Game;

/// <summary>One object of a level file: a card token or an obstacle name, with its placement.</summary>
public sealed class CardFromXmlInfo
{
    public string m_name = "";
    public List<string>? m_commands;
    public Vector3 m_pos = Vector3.Zero;
    public Vector2 m_scale = Vector2.One;
    public int m_angle;
    public int m_renderQueue = 1;

    public void SetName(string name) => m_name = name;
    public void SetPos(Vector3 pos) => m_pos = pos;
    public void SetScale(Vector2 scale) => m_scale = scale;
    public void SetAngle(int angle) => m_angle = angle;
    public void SetRQ(int renderQueue) => m_renderQueue = renderQueue;

    public override string ToString() => $"{m_name} q{m_renderQueue} ({m_pos.X}, {m_pos.Y}) {m_angle}°";
}
