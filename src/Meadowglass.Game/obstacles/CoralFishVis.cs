using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>One fish of a reef-fish obstacle: swims idly about it, follows it to a coral and darts away there.</summary>
public class CoralFishVis : Component
{
    public bool m_stay = true;
    public float m_stayTimeLeft = 1f;
    public Tweener? m_moveTween;
    public Tweener? m_scaleTween;
    public bool m_inStayMode = true;

    protected override void Start()
    {
        if (Owner.GetComponent<Animator>() is { } animator) animator.Speed = Rng.Range(0.8f, 1.2f);
        m_stayTimeLeft = Rng.Range(2.5f, 5f);
    }

    protected override void Update()
    {
        if (!Owner.ActiveInHierarchy || !m_inStayMode || !m_stay) return;
        m_stayTimeLeft -= Time.DeltaTime;
        if (m_stayTimeLeft >= 0f) return;
        m_stay = false;
        m_stayTimeLeft = Rng.Range(3f, 6f);
        var p = Owner.LocalPosition;
        var target = new Vector3(Rng.Range(0, 80), Rng.Range(-120, 120), 0f);
        // A fish right of the centre swims into the left half, any other into the right half.
        if (p.X > 0f) target.X = -target.X;
        var t = Vector3.Distance(target, p) / 100f * Rng.Range(1f, 1.5f);
        m_moveTween = Tween.MoveLocal(Owner, target, t).SetEase(Ease.InOutCubic).SetTarget(Owner).OnComplete(() =>
        {
            if (!IsAlive) return;
            m_stay = true;
            m_moveTween = null;
        });
        m_scaleTween = Tween.ScaleX(Owner, target.X > p.X ? -1f : 1f, 0.25f).SetDelay(0.35f).SetTarget(Owner)
            .OnComplete(() => m_scaleTween = null);
    }

    /// <summary>The tilt towards the flight, at most 45 degrees either way.</summary>
    public static float TiltAngle(Vector3 dir)
    {
        var d = new Vector3(dir.X, dir.Y, 0f);
        if (d.LengthSquared() <= 0f) return 0f;
        d = Vector3.Normalize(d);
        static float Between(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * 180f / MathF.PI;
        var beta = d.X > 0f ? -Between(d, Vector3.UnitX) : Between(d, -Vector3.UnitX);
        return Math.Clamp(d.Y > 0f ? -beta : beta, -45f, 45f);
    }

    public void StartMoveToCoral(Vector3 moveDir, float moveDelay, float moveTime)
    {
        CommonFunctions.PlayAllParticleSystems(Owner);
        m_inStayMode = false;
        m_moveTween?.Kill();
        m_scaleTween?.Kill();
        m_moveTween = m_scaleTween = null;
        var tilt = TiltAngle(moveDir);
        Tween.ScaleX(Owner, moveDir.X > 0f ? -1f : 1f, 0.25f).SetDelay(Rng.Range(0.2f, 0.4f)).SetTarget(Owner);
        var p = Owner.LocalPosition;
        var aside = p + new Vector3(Rng.Range(-50f, 50f), Rng.Range(-50f, 50f), 0f);
        var half = moveTime / 2f;
        Tween.DelayedCall(moveDelay, () =>
        {
            if (!IsAlive) return;
            Owner.GetComponent<Animator>()?.SetTrigger("move");
            Tween.MoveLocal(Owner, aside, half).SetEase(Ease.InOutCubic).SetTarget(Owner);
            Tween.MoveLocal(Owner, p, half).SetDelay(half).SetEase(Ease.InOutCubic).SetTarget(Owner);
            Tween.RotateLocal(Owner, tilt, half).SetEase(Ease.InSine).SetTarget(Owner);
        }).SetTarget(this);
    }

    public void StartCoralAction()
    {
        var p = Owner.LocalPosition;
        Tween.ScaleX(Owner, p.X > 0f ? 1f : -1f, 0.25f).SetDelay(Rng.Range(0f, 0.4f)).SetTarget(Owner);
        Tween.RotateLocal(Owner, 0f, 0.25f).SetEase(Ease.InSine).SetTarget(Owner);
        var outward = p.LengthSquared() > 0f ? Vector3.Normalize(p) : Vector3.Zero;
        Tween.MoveLocal(Owner, outward * Rng.Range(50f, 100f), 0.2f).SetEase(Ease.InOutCubic).SetTarget(Owner);
        Owner.GetComponent<Animator>()?.SetTrigger("action");
        if (Owner.GetComponent<CanvasGroup>() is { } group)
            Tween.Fade(group, 0f, 0.5f).SetDelay(Rng.Range(1.5f, 2.5f)).SetTarget(Owner)
                .OnStart(() => CommonFunctions.StopAllParticleSystems(Owner, 0.5f, false));
    }
}
