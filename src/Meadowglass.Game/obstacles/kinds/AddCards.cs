namespace Meadowglass.Game;

/// <summary>
/// A bundle of one to three cards over the layout, greyed while covered: the bundles come in one after another,
/// and as soon as one is uncovered its cards leave one by one for the stock (its animation's hook), the picture
/// brightening, and it is hidden 6 s on.
/// </summary>
public sealed class AddCards : IObstacleBehaviour
{
    public const string Name = "add_cards";

    private static string Health(CardsLocker bundle) => bundle.m_health.ToString(Globals.gTryParseCulture);

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing_" + Health(locker), 0.1f + 0.3f * locker.IndexAmongKind(), true);

    public void Appear(CardsLocker locker)
    {
        locker.m_notAvailableCardLockerColor = 200f / 255f;
        locker.SetLockerImageColor(Globals.gNotAvailableCardColor, false);
    }

    public void FirstUncovered(CardsLocker locker) => locker.StartLockerDeleteEffect(0f, 0f, "");

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var bundle = ctx.m_locker;
        bundle.MarkForDeletion();
        bundle.StopParticles(1f);
        bundle.SetAnimTrigger("action_" + Health(bundle));
        bundle.MakeLokerOverAllCards();
        bundle.SetLockerImageColor(1f, true);
        bundle.HideAfter(6f);
        return true;
    }
}
