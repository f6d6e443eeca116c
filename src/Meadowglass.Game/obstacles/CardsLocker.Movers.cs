using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Audio;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// A mover's flight to its target obstacle and what happens when it lands.
public partial class CardsLocker
{
    /// <summary>One flight: how long the mover waits, how long it flies, and how.</summary>
    public readonly record struct MoverFlight(float StartDelay, float FlightTime, Ease Ease);

    /// <summary>The start delay (not scaled by the game speed) and flight time of a straight flight of this mover.</summary>
    public MoverFlight GetMoverFlight(CardsLocker target)
    {
        var speed = Globals.gGamePlaySpeedMult;
        if (m_name == "coral_fish") return new MoverFlight(0.45f, 1f / speed, Ease.InOutCubic);
        var delay = m_name switch { "swamp_slug" => 0.8f, "flower_bee_card" => 0.3f, "iceberg_remover" => 0.2f, _ => 0.8f };
        if (target.m_name == Lizzard.Name) delay = 0.3f;
        return new MoverFlight(delay, 0.5f / speed, Ease.Linear);
    }

    /// <summary>Flies to <paramref name="target"/> now; both lose a health point at once.</summary>
    public void StartMoveToOtherLocker(CardsLocker target)
    {
        var board = m_gameBoard;
        MakeLokerOverAllCards();
        m_inMoveToOtherLockerOrEatProccess = true;
        if (m_name is not ("coral_fish" or "geyser_stone" or "iceberg_remover")) SetAnimTrigger("move");
        var offset = Vector3.Zero;
        AudioSource? flightSound = null;
        var soundStopDelay = 0f;
        switch (m_name)
        {
            case "swamp_slug":
                target.MakeLokerOverAllCards();
                SoundsManager.Instance?.PlaySound("swamp_slug_move");
                break;
            case "flower_bee_card":
                offset = new Vector3(0f, 50f, 0f);
                soundStopDelay = 0.8f;
                flightSound = SoundsManager.Instance?.PlaySound("flower_bee_flight", 0f, true);
                break;
        }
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
        var flight = GetMoverFlight(target);
        var speed = Globals.gGamePlaySpeedMult;
        Tweener move;
        if (m_name == "geyser_stone")
        {
            if (target.m_health >= 1) target.Damage();
            var p0 = Owner.LocalPosition;
            var p3 = destination + new Vector3(0f, 85f, 0f);
            var n = Vector3.Normalize(p3 - p0);
            var c = p0 + new Vector3(n.X * 200f, 200f, n.Z * 200f) * layerScale;
            var t = MathF.Max((p3 - p0).Length() / 700f, 0.35f);
            move = Tween.PathLocal(Owner, new[] { p0, c, c, p3 }, t / speed).SetDelay(0.5f).SetEase(Ease.InCubic);
            Tween.Scale(Owner, new Vector3(0.5f, 0.5f, 1f), t * 0.5f / speed).SetDelay(0.5f).SetTarget(Owner);
        }
        else
        {
            // The coral fish's visuals are its children and swim along with it.
            if (m_name == "coral_fish")
            {
                StartLockerDeleteEffect(0f, 0f, "");
                var dir = destination - Owner.LocalPosition;
                foreach (var fish in CoralFishVisuals()) fish.StartMoveToCoral(dir, flight.StartDelay, flight.FlightTime);
            }
            move = Tween.MoveLocal(Owner, destination, flight.FlightTime).SetDelay(flight.StartDelay).SetEase(flight.Ease);
        }
        move.SetTarget(Owner).OnComplete(() => MoverArrived(target, healthAfterLaunch, flightSound, soundStopDelay));
    }

    /// <summary>The mover has landed on its target.</summary>
    private void MoverArrived(CardsLocker target, int healthAfterLaunch, AudioSource? flightSound, float soundStopDelay)
    {
        if (!IsAlive) return;
        var board = m_gameBoard;
        if (flightSound != null)
            Tween.DelayedCall(soundStopDelay, () => { if (flightSound.IsPlaying) flightSound.Stop(); }).SetTarget(this);
        if (m_name is not ("lizzard_food" or "coral_fish" or "geyser_stone")) SetAnimTrigger("action");
        if (m_name == "swamp_slug") SoundsManager.Instance?.PlaySound("swamp_slug_action", 0.2f);
        if (target.IsAlive)
        {
            if (target.m_health <= 0)
            {
                if (!target.m_lockerDeleteEffectStarted) target.StartLockerDeleteEffect(0f, 0f, "");
            }
            else if (m_name != "geyser_stone") target.Damage();
        }
        var d = 4.5f;
        switch (m_name)
        {
            case "coral_fish":
                d = 0.5f;
                foreach (var fish in CoralFishVisuals()) fish.StartCoralAction();
                break;
            case "swamp_slug":
                var another = board != null && board.IsHaveUpperLocker(SwampMushroom.Name, target);
                if (another || healthAfterLaunch == 0) d = 2f;
                else
                {
                    SoundsManager.Instance?.PlaySound("swamp_slug_applause", 2.6f);
                    d = 3.5f;
                    Tween.DelayedCall(2f, () =>
                    {
                        m_inMoveToOtherLockerOrEatProccess = false;
                        board?.CheckIfLockerShouldStartMoveToOtherLocker();
                    }).SetTarget(this);
                }
                if (healthAfterLaunch == 0) Tween.DelayedCall(2f, () => SetAnimTrigger("stay")).SetTarget(this);
                break;
            case "flower_bee_card":
                SoundsManager.Instance?.PlaySound("holder_card_falling", 1.2f);
                Tween.DelayedCall(2f, () =>
                {
                    MarkForDeletion();
                    Owner.SetActive(false);
                }).SetTarget(this);
                break;
            case "lizzard_food":
            case "geyser_stone":
            case "iceberg_remover":
                d = 0.1f;
                break;
        }
        Tween.DelayedCall(d, () =>
        {
            m_inMoveToOtherLockerOrEatProccess = false;
            if (m_health > 0) board?.CheckIfLockerShouldStartMoveToOtherLocker();
            else if (m_name is not ("flower_bee_card" or "coral_fish") && !m_lockerDeleteEffectStarted) StartLockerDeleteEffect(0f, 0f, "");
        }).SetTarget(this);
    }

    private IEnumerable<CoralFishVis> CoralFishVisuals() =>
        m_childObjects.Where(o => o.IsAlive).Select(o => o.GetComponent<CoralFishVis>()).OfType<CoralFishVis>();
}
