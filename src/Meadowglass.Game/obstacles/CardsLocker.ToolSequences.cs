using System.Numerics;

namespace Meadowglass.Game;

// The tools' geometry, read by the tests and tools under the obstacle's names; the kinds work it out.
public partial class CardsLocker
{
    /// <summary>A scarab turns this many degrees a second towards its lava column.</summary>
    public const float ScarabTurnRate = ScarabLavaCardRemover.TurnRate;

    /// <summary>A scarab flies this many units a second.</summary>
    public const float ScarabFlyRate = ScarabLavaCardRemover.FlyRate;

    /// <summary>The scarab's turn towards a point and its flight there.</summary>
    public readonly record struct ScarabFlight(float Angle, float TurnTime, float MoveDelay, float FlyTime);

    /// <summary>The scarab at <paramref name="from"/> faces up (0, 1) and turns, then flies, to <paramref name="to"/>.</summary>
    public static ScarabFlight GetScarabFlight(Vector3 from, Vector3 to) => ScarabLavaCardRemover.Flight(from, to);

    /// <summary>Where the crystal hammer lands: the layer's origin, or below a last crystal near the centre.</summary>
    public Vector3 GetCrystalHammerLandingPoint() => CrystalHammer.LandingPoint(m_gameBoard);
}
