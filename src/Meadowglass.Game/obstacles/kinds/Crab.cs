using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// A crab on a card with a sink under it: crabs come in one after another; a waste card aimed at it hits it (the
/// deck's and the board's crab rules: it walks to another card while it has health, a waste card hurrying the walk),
/// and the last hit breaks its sink and sends it walking off the right side of the layout.
/// </summary>
public sealed class Crab : IObstacleBehaviour
{
    public const string Name = "crab";

    public void SetUp(CardsLocker locker)
    {
        locker.m_rootObjForLinkOther = locker.Owner.Find("root/BONE_MAIN/BONE_CRAB/DUMMY_SINK");
        if (locker.m_rootObjForLinkOther != null && GameResources.LoadTemplate("Prefabs/Cards/crab_sink") is { } sink)
            locker.m_objForLink = CardsLocker.Place(SceneObject.Instantiate(sink, locker.m_rootObjForLinkOther), Vector3.Zero);
    }

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0.8f + 0.15f * locker.IndexAmongKind(), false);

    /// <summary>A hit walks it to another card while it has health (the deck's walk); the last one takes it off 0.35 s on.</summary>
    public float? WasteCardLanded(GameDeck deck, Card card, CardsLocker locker) => deck.StartCrabWalk(locker, card) ? null : 0.35f;

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var crab = ctx.m_locker;
        var speed = CardsLocker.Speed;
        crab.m_objForLink?.GetComponent<Meadowglass.Engine.Animation.Animator>()?.SetTrigger("break_3");
        crab.SetAnimTrigger("wow");
        crab.MakeLokerOverAllCards();
        crab.MarkForDeletion();
        var owner = crab.Owner;
        var p = owner.LocalPosition;
        Tween.MoveLocal(owner, new Vector3(p.X + Globals.gGameWidth, p.Y, p.Z), 1.5f / speed).SetEase(Ease.InSine).SetDelay(1.1f)
            .SetTarget(owner).OnStart(() => crab.SetAnimTrigger("away"));
        crab.HideAfter(3f);
        return true;
    }
}
