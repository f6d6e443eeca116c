using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Things that fly between the waste pile, the stock and the layout because of an obstacle: the
// cards of an add-cards obstacle going to the stock and the stone the waste card throws at a mirror.
public partial class GameBoard
{
    public const string MirrorStoneTemplate = "prefabs/GameBoard/mirror_action";

    /// <summary>One card of an add-cards obstacle flies to the stock and joins it on arrival.</summary>
    public void StartFlyAdditionalCardFromAddCardLockerToDeck(SceneObject obj)
    {
        var deck = m_deck;
        if (deck == null) return;
        var s = m_cardsLayerScale;
        var c = GameDeck.FlyControlPoint(obj.Position, s);
        var control = new Vector3(c.X, c.Y + 200f * s, c.Z);
        GameDeck.FlyPictureToStock(obj, this, deck, control, this, () =>
        {
            if (obj.IsAlive && deck.IsAlive) deck.NeedAddCardFlyedFromAddCards(obj);
        });
    }

    /// <summary>The time the mirror stone flies from <paramref name="from"/> to <paramref name="to"/> (world).</summary>
    public static float MirrorStoneFlyTime(Vector3 from, Vector3 to) => MathF.Max(2f * Vector3.Distance(from, to) / Globals.gGameHeight, 0.7f);

    /// <summary>A stone flies from the waste card to the mirror card that was hit.</summary>
    public void StartFlyStoneToMirrorCard(Card mirrorCard)
    {
        var from = m_deck?.m_upperCardObj;
        if (from == null) return;
        var start = from.Position;
        var end = mirrorCard.Owner.Position;
        FlyStone(MirrorStoneTemplate, start, end, MirrorStoneFlyTime(start, end), 90f, 3f, 5f, null);
    }

    /// <summary>
    /// A stone or meteor under the top layer from <paramref name="start"/> to <paramref name="end"/> (world): it turns
    /// towards its way, flies the curve in <paramref name="t"/> s, its glow fades on landing, its particles stop with
    /// <paramref name="particleLife"/> s to live, and it goes <paramref name="destroyAfter"/> s after landing.
    /// </summary>
    private SceneObject? FlyStone(string templatePath, Vector3 start, Vector3 end, float t, float curveAngle, float particleLife,
        float destroyAfter, Action? landed)
    {
        if (m_overCardsAndHudLayer == null || GameResources.LoadTemplate(templatePath) is not { } template) return null;
        var hud = Globals.gNeedHudScale;
        var stone = SceneObject.Instantiate(template, m_overCardsAndHudLayer);
        stone.Position = start;
        stone.LocalScale = new Vector3(hud, hud, 1f);
        CommonFunctions.ApplayScaleToPSObjects(stone, hud);
        var toStart = new Vector3(start.X - end.X, start.Y - end.Y, 0f);
        var angle = toStart.LengthSquared() > 0f
            ? MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(toStart), Vector3.Normalize(new Vector3(-1f, 1f, 0f))), -1f, 1f)) * 180f / MathF.PI
            : 0f;
        Tween.RotateLocal(stone, angle, 1f / 3f).SetTarget(stone);
        if (stone.FindChild("blu_meteor")?.GetComponent<CanvasGroup>() is { } meteor) Tween.Fade(meteor, 0f, 0.3f).SetDelay(t).SetTarget(stone);
        else CommonFunctions.myassert(false, $"'{templatePath}' has no 'blu_meteor'");
        Tween.Path(stone, CommonFunctions.BuildFlyCurve(start, end, curveAngle, 0.3f, 2f), t).SetEase(Ease.InCubic).SetTarget(stone)
            .OnComplete(() =>
            {
                CommonFunctions.StopAllParticleSystems(stone, particleLife, false);
                landed?.Invoke();
            });
        Tween.DelayedCall(t + destroyAfter, () => { if (stone.IsAlive) SceneObject.Destroy(stone); }).SetTarget(this);
        return stone;
    }

    /// <summary>
    /// A tap on an uncovered mirror card: any waste card breaks the mirror, and the card becomes the
    /// waste card half a second later. The waste top, the combo and the score stay.
    /// </summary>
    private void HitMirror(CardsLocker mirror, Card card, GameDeck deck)
    {
        m_needWaitMakeTestTurnTime = 10f;
        SoundsManager.Instance?.PlaySound("runa_start_fly");
        FillUndoInfoFromFlyDeckCardToLockedCard(mirror);
        deck.ShowUndoImage();
        card.m_forceNotUpperCardTimeLeft = 0.6f;
        var id = deck.m_upperCardNameAnSuit;
        RemoveLockerFromCard(card);
        Tween.DelayedCall(0.5f, () => { if (card.IsAlive) card.ChangeNameAndSuit(id, true); }).SetTarget(this);
        StartFlyStoneToMirrorCard(card);
    }
}
