using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// A school of coral fish, a hidden mover: its fish are its children; uncovered, it swims to the coral the board picks
/// (one near its cards first), starting its own end as it sets off; it stops counting 0.7 s on and is hidden 8 s on.
/// </summary>
public sealed class CoralFish : IObstacleBehaviour
{
    public const string Name = "coral_fish";

    private static readonly string[] Visuals =
        { "Prefabs/Cards/coral_fish_visual", "Prefabs/Cards/coral_fish_visual_1", "Prefabs/Cards/coral_fish_visual_2" };

    public void SetUp(CardsLocker locker)
    {
        for (var i = 0; i < CardsLocker.CoralFishVisualsCount; i++)
        {
            var path = i == 0 ? Visuals[0] : Visuals[Rng.Range(0, Visuals.Length)];
            if (GameResources.LoadTemplate(path) is not { } fish) continue;
            var pos = new Vector3(Rng.Range(-80f, 80f), Rng.Range(-120f, 120f), 0f);
            locker.m_childObjects.Add(CardsLocker.Place(SceneObject.Instantiate(fish, locker.Owner), pos));
        }
    }

    private static IEnumerable<CoralFishVis> Fish(CardsLocker school) =>
        school.m_childObjects.Where(o => o.IsAlive).Select(o => o.GetComponent<CoralFishVis>()).OfType<CoralFishVis>();

    public void Unhide(CardsLocker locker) => locker.SetAnimTrigger("unhide");

    public CardsLocker.MoverFlight? OwnFlight(float speed) => new CardsLocker.MoverFlight(0.45f, 1f / speed, Ease.InOutCubic);

    public CardsLocker.MoverLaunch Launch(CardsLocker mover, CardsLocker target) => default;

    public Tweener Fly(CardsLocker mover, CardsLocker target, Vector3 destination, CardsLocker.MoverFlight flight)
    {
        mover.StartLockerDeleteEffect(0f, 0f, "");
        var dir = destination - mover.Owner.LocalPosition;
        foreach (var fish in Fish(mover)) fish.StartMoveToCoral(dir, flight.StartDelay, flight.FlightTime);
        return mover.FlyStraight(destination, flight);
    }

    public bool Strike(CardsLocker mover) => true;

    public float AfterLanding(CardsLocker mover, CardsLocker target, int healthAfterLaunch)
    {
        foreach (var fish in Fish(mover)) fish.StartCoralAction();
        return 0.5f;
    }

    /// <summary>Its end began as it set off.</summary>
    public bool EndsWhenSpent => false;

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var school = ctx.m_locker;
        var speed = CardsLocker.Speed;
        school.MarkAfter(0.7f / speed);
        school.HideAfter(8f / speed);
        return true;
    }
}
