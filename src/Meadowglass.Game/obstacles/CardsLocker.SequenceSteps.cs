using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The small steps every removal sequence is made of: mark, hide, fade and the delayed call that
// skips an obstacle whose object is gone meanwhile.
public partial class CardsLocker
{
    internal static float Speed => Globals.gGamePlaySpeedMult;

    /// <summary>A step <paramref name="delay"/> seconds on, skipped when the obstacle is gone by then.</summary>
    internal void After(float delay, Action step) =>
        Tween.DelayedCall(delay, () => { if (IsAlive) step(); }).SetTarget(this);

    internal void MarkAfter(float delay) => After(delay, MarkForDeletion);

    internal void HideAfter(float delay) => After(delay, HideLockerObject);

    /// <summary>The obstacle's canvas fades out; <paramref name="then"/> runs when it has.</summary>
    internal void FadeOut(float duration, float delay, Action? then = null)
    {
        var group = Owner.GetComponent<CanvasGroup>();
        if (group == null)
        {
            if (then != null) After(delay + duration, then);
            return;
        }
        var t = Tween.Fade(group, 0f, duration).SetDelay(delay).SetTarget(Owner);
        if (then != null) t.OnComplete(() => { if (IsAlive) then(); });
    }

    internal void StopParticles(float lifeTime) => CommonFunctions.StopAllParticleSystems(Owner, lifeTime, false);

    /// <summary>Its particles stop <paramref name="time"/> seconds on.</summary>
    internal void StopParticlesAt(float time, float lifeTime) => After(time, () => StopParticles(lifeTime));

    internal void SetAnimationSpeed(float speed)
    {
        if (Owner.GetComponent<Meadowglass.Engine.Animation.Animator>() is { } animator) animator.Speed = speed;
    }
}
