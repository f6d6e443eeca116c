using System.Numerics;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// What one obstacle kind does of its own, behind the obstacle's methods that hand off to it: its set-up, how it
/// comes in, its reaction to a move, how it goes and what an undo gives back. A member a kind leaves alone keeps
/// the obstacle's shared behaviour.
/// </summary>
public interface IObstacleBehaviour
{
    /// <summary>After the obstacle's template and record are applied.</summary>
    void SetUp(CardsLocker locker) { }

    /// <summary>Its appearance trigger (null: none), delay (below 0: the next frame) and fade; null for the shared plan.</summary>
    (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) => null;

    /// <summary>What it does besides its trigger when it appears.</summary>
    void Appear(CardsLocker locker) { }

    /// <summary>The loop it plays from the end of the level's opening; null for none.</summary>
    string? LoopedSound(CardsLocker locker) => null;

    /// <summary>The board found it uncovered, each time it does.</summary>
    void Uncovered(CardsLocker locker) { }

    /// <summary>The first time the board finds it uncovered (again after an undo covered it).</summary>
    void FirstUncovered(CardsLocker locker) { }

    /// <summary>One hit; true when it destroyed the obstacle, null when the kind takes no hits.</summary>
    bool? Damage(CardsLocker locker) => null;

    /// <summary>An idle cycle ended while it stays and no dialog is open: a kind may vary its idle.</summary>
    void IdleCycleEnded(CardsLocker locker) { }

    /// <summary>The dealt cards have landed while it is hidden.</summary>
    void AppearHidden(CardsLocker locker) { }

    /// <summary>A hidden obstacle shows (the fade in is shared).</summary>
    void Unhide(CardsLocker locker) { }

    /// <summary>A layout card of this rank and suit was taken; true when the kind took it.</summary>
    bool ReactToMove(CardsLocker locker, string rank, string suit) => false;

    /// <summary>The card it lies on was played to the waste pile; true when the kind sent itself off with it.</summary>
    bool TakenWithCard(GameBoard board, Card card, CardsLocker locker) => false;

    /// <summary>Plays its end once the board has decided it goes; false when it has no timeline of its own.</summary>
    bool StartRemoval(LockerRemovalContext ctx) => false;

    /// <summary>An undo covered it again.</summary>
    void Undo(CardsLocker locker) { }

    // As an obstacle a waste card is flown onto (the deck's flight; the board's undo takes the card back).

    /// <summary>The trigger the landing waste card's copy plays.</summary>
    string WasteCardAnim(CardsLocker locker) => locker.m_name + "_remove_anim";

    /// <summary>The waste card has landed on it: its own reaction, and how long until the board takes it off its card; null when it stays.</summary>
    float? WasteCardLanded(GameDeck deck, Card card, CardsLocker locker) => 1f;

    /// <summary>An undo took back the waste card that cleared it: it comes back as it was.</summary>
    void UndoWasteCard(GameBoard board, CardsLocker locker, Card card) { }

    /// <summary>The undo leaves the waste as it is and flies no card back to it (its card stays shut a moment instead).</summary>
    bool KeepsWasteOnUndo => false;

    // As a mover that flies to another obstacle (the board picks the target; both lose a health point at launch).

    /// <summary>Whether, uncovered and not flying, it may set off now.</summary>
    bool ReadyToMove(CardsLocker mover) => true;

    /// <summary>Its start delay, not scaled by the game speed, in the shared flight.</summary>
    float MoverStartDelay => 0.8f;

    /// <summary>Its own flight whatever the target; null for the shared one.</summary>
    CardsLocker.MoverFlight? OwnFlight(float speed) => null;

    /// <summary>Its launch (the shared one plays "move"): the offset from the target it flies to and its flight sound.</summary>
    CardsLocker.MoverLaunch Launch(CardsLocker mover, CardsLocker target)
    {
        mover.SetAnimTrigger("move");
        return default;
    }

    /// <summary>The flight itself; its end lands the mover.</summary>
    Tweener Fly(CardsLocker mover, CardsLocker target, Vector3 destination, CardsLocker.MoverFlight flight) =>
        mover.FlyStraight(destination, flight);

    /// <summary>Its strike on landing (the shared one plays "action"); false when the target takes no hit on landing.</summary>
    bool Strike(CardsLocker mover)
    {
        mover.SetAnimTrigger("action");
        return true;
    }

    /// <summary>After the target was hit: how long until it flies on, or goes when spent.</summary>
    float AfterLanding(CardsLocker mover, CardsLocker target, int healthAfterLaunch) => 4.5f;

    /// <summary>Spent after landing, it starts its own removal.</summary>
    bool EndsWhenSpent => true;
}

/// <summary>The behaviour of a kind with nothing of its own yet: every member keeps the shared behaviour.</summary>
public sealed class SharedObstacleBehaviour : IObstacleBehaviour
{
    public static readonly SharedObstacleBehaviour Instance = new();

    private SharedObstacleBehaviour() { }
}
