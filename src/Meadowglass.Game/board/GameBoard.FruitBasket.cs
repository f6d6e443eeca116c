using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// The fruit basket drops two spices obstacles onto free open cards.
public partial class GameBoard
{
    public const int FruitBasketTutorLocation = 30;
    public const int FruitBasketTutorLevel = 1;

    /// <summary>Two passes, each putting a spices obstacle of health 1 on a random uncovered open card without obstacle.</summary>
    public void MakeFruitBasketAction()
    {
        var made = 0;
        for (var k = 1; k <= 2; k++)
        {
            var card = GetRandomUpperCard(new System.Numerics.Vector3(-1f, -1f, -1f), true);
            if (card == null) continue;
            var spices = CreateLocker(SpicesCard.Name, 1, k == 1 ? SpicesCard.UpPart : "", false);
            if (spices == null) continue;
            spices.SetAnimTrigger(k == 1 ? "appearing_health_1_up_part" : "appearing_health_1");
            var obj = spices.Owner;
            obj.LocalPosition = card.Owner.LocalPosition;
            obj.LocalScale = card.Owner.LocalScale;
            obj.LocalAngle = card.Owner.LocalAngle;
            CommonFunctions.ApplayScaleToPSObjects(obj, m_cardsLayerScale);
            obj.SiblingIndex = card.Owner.SiblingIndex + 1;
            card.AttachLocker(spices);
            made++;
        }
        if (made > 0 && m_mapBackObjId == FruitBasketTutorLocation && m_levelId == FruitBasketTutorLevel
            && (App?.m_user.GetLevelResult(FruitBasketTutorLocation, FruitBasketTutorLevel) ?? 0) <= 0)
        {
            m_ignoreInputTimeLeft = 1.5f;
            Tween.DelayedCall(1.1f, () => App?.CreateTutorialDialog("fruit_basket_tutor_2", 0f)).SetTarget(this);
        }
        SetCardsOrderInLayerFromSybling();
    }
}
