using System.Numerics;
using Meadowglass.Engine.Audio;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// A mover's flight to its target obstacle and what happens when it lands; the kind plays its own parts.
public partial class CardsLocker
{
    /// <summary>One flight: how long the mover waits, how long it flies, and how.</summary>
    public readonly record struct MoverFlight(float StartDelay, float FlightTime, Ease Ease);

    /// <summary>Where a mover aims off its target, and the flight's sound, stopped this long after landing.</summary>
    public readonly record struct MoverLaunch(Vector3 Offset, AudioSource? FlightSound, float SoundStopDelay);

    /// <summary>The start delay (not scaled by the game speed) and flight time of a straight flight of this mover.</summary>
    public MoverFlight GetMoverFlight(CardsLocker target)
    {
        var speed = Globals.gGamePlaySpeedMult;
        if (Behaviour.OwnFlight(speed) is { } own) return own;
        var delay = target.m_name == Lizzard.Name ? 0.3f : Behaviour.MoverStartDelay;
        return new MoverFlight(delay, 0.5f / speed, Ease.Linear);
    }

    /// <summary>Flies to <paramref name="target"/> now; both lose a health point at once.</summary>
    public void StartMoveToOtherLocker(CardsLocker target)
    {
        var board = m_gameBoard;
        var kind = Behaviour;
        MakeLokerOverAllCards();
        m_inMoveToOtherLockerOrEatProccess = true;
        var launch = kind.Launch(this, target);
        var offset = launch.Offset;
        target.m_health--;
        m_health--;
        var healthAfterLaunch = m_health;
        var layerScale = board?.m_cardsLayerScale ?? 1f;
        if (target.m_name == Lizzard.Name)
        {
            var turned = Vector3.Transform(new Vector3(70f, 50f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, target.Owner.LocalAngle * MathF.PI / 180f));
            offset = turned * target.Owner.LocalScale * layerScale;
        }
        var destination = target.Owner.LocalPosition + offset;
        kind.Fly(this, target, destination, GetMoverFlight(target))
            .SetTarget(Owner).OnComplete(() => MoverArrived(target, healthAfterLaunch, launch));
    }

    /// <summary>The shared flight: straight to <paramref name="destination"/>.</summary>
    public Tweener FlyStraight(Vector3 destination, MoverFlight flight) =>
        Tween.MoveLocal(Owner, destination, flight.FlightTime).SetDelay(flight.StartDelay).SetEase(flight.Ease);

    /// <summary>The mover has landed on its target.</summary>
    private void MoverArrived(CardsLocker target, int healthAfterLaunch, MoverLaunch launch)
    {
        if (!IsAlive) return;
        var board = m_gameBoard;
        var kind = Behaviour;
        if (launch.FlightSound is { } flightSound)
            Tween.DelayedCall(launch.SoundStopDelay, () => { if (flightSound.IsPlaying) flightSound.Stop(); }).SetTarget(this);
        var hits = kind.Strike(this);
        if (target.IsAlive)
        {
            if (target.m_health <= 0)
            {
                if (!target.m_lockerDeleteEffectStarted) target.StartLockerDeleteEffect(0f, 0f, "");
            }
            else if (hits) target.Damage();
        }
        var d = kind.AfterLanding(this, target, healthAfterLaunch);
        Tween.DelayedCall(d, () =>
        {
            m_inMoveToOtherLockerOrEatProccess = false;
            if (m_health > 0) board?.CheckIfLockerShouldStartMoveToOtherLocker();
            else if (kind.EndsWhenSpent && !m_lockerDeleteEffectStarted) StartLockerDeleteEffect(0f, 0f, "");
        }).SetTarget(this);
    }
}
