namespace Meadowglass.Game;

/// <summary>
/// Spices on a card, two portions (one when a fruit basket spills them): each waste card flown onto them takes a
/// portion, the last one a second after it lands; they stop counting 1 s on and are hidden 2 s on unless an undo
/// brought a portion back meanwhile; an undo gives a portion back, and lays them on their card again when they were gone.
/// </summary>
public sealed class SpicesCard : IObstacleBehaviour
{
    public const string Name = "spices_card";

    /// <summary>The marker of the upper half a fruit basket spills.</summary>
    public const string UpPart = "spices_up_part";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", locker.StaggeredAppearanceDelay(), false);

    public string WasteCardAnim(CardsLocker locker) => Name + "_remove_anim" + (locker.m_health == 1 ? "_1" : "");

    public float? WasteCardLanded(GameDeck deck, Card card, CardsLocker locker)
    {
        locker.SetAnimTrigger(locker.m_health >= 2 ? "spices_remove_1"
            : locker.m_additionalLockerParam == UpPart ? "spices_remove_2_up_part" : "spices_remove_2");
        locker.m_health--;
        return locker.m_health > 0 ? null : 1f;
    }

    public void UndoWasteCard(GameBoard board, CardsLocker locker, Card card)
    {
        ObstacleSteps.ShowAfterUndo(locker);
        locker.m_health++;
        if (locker.m_health >= 3)
        {
            CommonFunctions.myassert(false, "A spices card came back with more than 2 health");
            locker.m_health = 2;
        }
        locker.SetAnimTrigger("stay_health_" + locker.m_health.ToString(Globals.gTryParseCulture));
        if (ObstacleSteps.BackOnCard(board, locker, card)) locker.m_additionalLockerParam = "";
    }

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var spices = ctx.m_locker;
        var speed = CardsLocker.Speed;
        spices.MarkAfter(1f / speed);
        // An undo may have brought the spices back meanwhile: then they stay drawn.
        spices.After(2f / speed, () => { if (spices.m_health == 0) spices.HideLockerObject(); });
        return true;
    }
}
