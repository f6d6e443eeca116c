using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>The fishing fish circles the column it guards, facing where it swims, and swims into the float at the end.</summary>
public class FishFishingVis : Component
{
    public const float SecondsPerTurn = 7f;
    public const float Radius = 100f;

    public Vector3 m_centerPos;
    public Tweener? m_rotateZDesc;
    public Vector3 m_prevFrameMoveDir;
    public Vector3 m_shift = new(Radius, 0f, 0f);
    public float m_rotateDirection = 1f;
    public float m_angle;
    public bool m_inMoveProccess;
    public SceneObject? m_rootObj;

    protected override void Start()
    {
        m_rootObj = Owner.FindDeep("fish_root");
        m_rotateDirection = Rng.Range(0, 100) > 50 ? -1f : 1f;
    }

    /// <summary>The picture rests facing down (0, −1); this is its angle when it faces along <paramref name="u"/>.</summary>
    public static float FacingAngle(Vector3 u)
    {
        var d = new Vector3(u.X, u.Y, 0f);
        if (d.LengthSquared() <= 0f) return 0f;
        d = Vector3.Normalize(d);
        var beta = MathF.Acos(Math.Clamp(Vector3.Dot(d, -Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
        return u.X < 0f ? -beta : beta;
    }

    protected override void Update()
    {
        if (!Owner.ActiveInHierarchy || m_inMoveProccess || m_rootObj == null) return;
        m_angle += Time.DeltaTime * m_rotateDirection * 360f / SecondsPerTurn;
        var prev = m_rootObj.LocalPosition;
        var rad = m_angle * MathF.PI / 180f;
        var next = new Vector3(m_shift.X * MathF.Cos(rad), m_shift.X * MathF.Sin(rad), 0f);
        m_rootObj.LocalPosition = next;
        var step = next - prev;
        var u = step.LengthSquared() > 0f ? Vector3.Normalize(step) : Vector3.Zero;
        if (m_rotateZDesc == null) TurnTo(u);
        m_prevFrameMoveDir = u;
    }

    private void TurnTo(Vector3 u)
    {
        if (m_rootObj == null) return;
        m_rotateZDesc = Tween.RotateLocal(m_rootObj, FacingAngle(u), 0.2f).SetTarget(m_rootObj).OnComplete(() => m_rotateZDesc = null);
    }

    /// <summary>The board sends the fish to another column (or, with <paramref name="moveToFloat"/>, into the float).</summary>
    public void StartMoveToPos(Vector3 pos, bool moveToFloat, float moveTime)
    {
        var d = pos - Owner.LocalPosition;
        var u = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
        if (m_prevFrameMoveDir.X * u.X < 0f) m_rotateDirection = -m_rotateDirection;
        m_rotateZDesc?.Kill();
        m_rotateZDesc = null;
        TurnTo(u);
        m_inMoveProccess = true;
        m_centerPos = pos;
        if (moveToFloat && m_rootObj != null) Tween.MoveLocal(m_rootObj, Vector3.Zero, moveTime).SetTarget(m_rootObj);
    }
}
