using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The dragon level at the end of an adventure: the dragon over the layout, its avatar on the HUD,
// the meteor that a long combo sends at it, and the columns that are dealt again once emptied.
public partial class GameBoard
{
    public const string DragonTemplate = "prefabs/GameBoard/dragon_adventure";
    public const string DragonHitTemplate = "prefabs/GameBoard/dragon_hit";
    public const string DragonHitExplosionTemplate = "Prefabs/GameBoard/dragon_hit_explosion";
    public static readonly Vector3 DragonLocalPosition = new(40f, 176f, 0f);
    /// <summary>How long the out-of-moves dialog waits after an empty-stock tap that sent a meteor.</summary>
    public const float DragonHitDialogDelay = 2.2f;

    public SceneObject? m_dragon;
    public bool m_wasCreatedDragonHud;
    /// <summary>Meteors sent at the dragon in this level, for the tests and tools that follow a level.</summary>
    public int m_dragonHitsCount;

    private void CreateDragonIfNeed()
    {
        if (!m_dragonLevel || m_dragon is { IsAlive: true }) return;
        var parent = m_mapBackObj?.Parent;
        if (GameResources.LoadTemplate(DragonTemplate) is not { } template || parent == null)
        {
            CommonFunctions.myassert(false, "No dragon or no place for it");
            return;
        }
        var dragon = SceneObject.Instantiate(template, parent);
        dragon.LocalScale = Vector3.One;
        dragon.LocalPosition = DragonLocalPosition;
        m_dragon = dragon;
    }

    /// <summary>Leaving the level: the dragon goes; true when there was one.</summary>
    private bool DestroyDragonIfAny()
    {
        if (m_dragon is not { IsAlive: true } dragon) return false;
        dragon.SetParent(null, false);
        SceneObject.Destroy(dragon);
        m_dragon = null;
        return true;
    }

    /// <summary>The dragon's avatar at the right of the top HUD, once per scene.</summary>
    public void MakeChangesOnHudOfNeed()
    {
        if (!m_dragonLevel || m_wasCreatedDragonHud || m_hudTopBack == null) return;
        m_wasCreatedDragonHud = true;
        var avatar = new SceneObject("hud_top_element");
        avatar.SetParent(m_hudTopBack, false);
        var image = avatar.AddComponent<Image>();
        image.Sprite = m_gameboardAtlasedImages.GetValueOrDefault("dragon_avatar");
        CommonFunctions.myassert(image.Sprite != null, "No dragon avatar in the board's pictures");
        image.SetNativeSize();
        avatar.LocalPosition = new Vector3(Globals.gGameWidth / (2f * Globals.gNeedHudScale) - 75f, 0f, 0f);
        avatar.LocalScale = Vector3.One;
        var canvas = avatar.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingLayerName = "HudLayer";
        canvas.SortingOrder = 4;
    }

    /// <summary>A combo of five or more closed by the stock: a meteor flies at the dragon and hurts it, or kills it once the level is won.</summary>
    public void StartFlyStoneToDragon()
    {
        if (!m_dragonLevel) return;
        var h = Globals.gNeedHudScale;
        var start = new Vector3(20f * h, 350f * h - Globals.gGameHeight / 2, 0f);
        var target = (m_dragon?.Position ?? Vector3.Zero) - new Vector3(0f, 250f * Globals.gLowResolutionScale * Globals.gNeedBackScale, 0f);
        var t = DragonMeteorFlightTime(Vector3.Distance(start, target));
        var left = Rng.Range(0f, 100f) > 50f;
        var trigger = left ? "damage_left" : "damage_right";
        var meteor = FlyStone(DragonHitTemplate, start, target, t, left ? 90f : -90f, 1f, 2f,
            () => m_dragon?.GetComponent<Animator>()?.SetTrigger(m_gameplayFinsihed ? "die" : trigger));
        if (meteor == null)
        {
            CommonFunctions.myassert(false, "No meteor for the dragon");
            return;
        }
        m_dragonHitsCount++;
        SoundsManager.Instance?.PlaySound("dragon_damage");
        Tween.DelayedCall(t - 0.7f, () =>
        {
            if (m_overCardsAndHudLayer == null || GameResources.LoadTemplate(DragonHitExplosionTemplate) is not { } boomTemplate) return;
            var boom = SceneObject.Instantiate(boomTemplate, m_overCardsAndHudLayer);
            boom.LocalScale = Vector3.One;
            boom.LocalPosition = target;
            CommonFunctions.ApplayScaleToPSObjects(boom, m_cardsLayerScale);
            DestroyLater(boom, 3f);
        }).SetTarget(this);
    }

    /// <summary>The meteor's flight: 1.5 screen heights over the distance, at least 0.7 s.</summary>
    public static float DragonMeteorFlightTime(float distance) => MathF.Max(1.5f * distance / Globals.gGameHeight, 0.7f);

    /// <summary>On a dragon level every column whose cards have all gone is dealt again.</summary>
    public void CheckIsColumnWasFullyRemoved()
    {
        if (!m_dragonLevel) return;
        for (var i = 0; i < m_cardColumns.Count; i++)
            if (!m_cardColumns[i].Any(m_cards.Contains)) CardsColumnWasFullyRemoved(i);
    }

    /// <summary>New face-down cards fly into the emptied column's places, one after another.</summary>
    public void CardsColumnWasFullyRemoved(int colimnIdx)
    {
        var column = m_cardColumns[colimnIdx];
        var d = 0.1f;
        for (var slot = 0; slot < column.Count; slot++)
        {
            var old = column[slot];
            if (NewLayoutCard() is not { } card) return;
            var obj = card.Owner;
            card.SetSuitAndNameFromXml("random_card", null);
            card.SetCardImageColor(Globals.gNotAvailableCardColor, false);
            obj.SiblingIndex = GetDeckSybling();
            obj.LocalPosition = old.m_posFromXml;
            obj.LocalScale = Vector3.One;
            obj.LocalAngle = old.m_anglesFromXml.Z;
            card.m_posFromXml = old.m_posFromXml;
            card.m_anglesFromXml = old.m_anglesFromXml;
            column[slot] = card;
            card.HideCardImages();
            card.StartPlayFlyToFieldAnim(d);
            card.m_forceNotUpperCardTimeLeft = d + 0.5f;
            d += 0.1f;
        }
        SetCardsOrderInLayerFromSybling();
        Tween.DelayedCall(d + 0.65f, () => OpenUpperCards(true, true, false)).SetTarget(this);
        var user = App?.m_user;
        if (user == null || user.GetFlag("was_dragon_tutor2") == "yes") return;
        user.SetFlag("was_dragon_tutor2", "yes");
        Tween.DelayedCall(1.9f, () => CreateTutorialDialog("dragon_tutor_2", 0f)).SetTarget(this);
        m_ignoreInputTimeLeft = MathF.Max(m_ignoreInputTimeLeft, 3f);
    }
}
