using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// How an obstacle answers what happens on the board: a card taken, a hit, its first uncovering, a
// barrel's turn, an up/down card's step, a reveal, a flashlight lit, lava stones, added cards and
// the bee's idle events.
public partial class CardsLocker
{
    /// <summary>A card left the layout; true when this rose or bear took it.</summary>
    public bool CardWasRemovedFromBoardByPlayerAction(string rank, string suit)
    {
        return Behaviour.ReactToMove(this, rank, suit);
    }

    /// <summary>One hit; true when it destroyed the obstacle (the caller then starts its removal).</summary>
    public bool Damage()
    {
        if (Behaviour.Damage(this) is { } destroyed) return destroyed;
        CommonFunctions.myassert(false, $"'{m_name}' takes no hits");
        return false;
    }

    /// <summary>The first time the board finds the obstacle uncovered.</summary>
    public void MakeLockerFirstTimeUpperAction()
    {
        Behaviour.FirstUncovered(this);
        m_needPlaySoundAfterFirstOpen = true;
    }

    /// <summary>After a move (−1) or an undo (+1); the board has already changed the health.</summary>
    public void MakeExplodingBarrelActionAfterTurn(int healthDirection)
    {
        if (m_name != ExplodingBarrel.Name || m_health < 0) return;
        var h = m_health.ToString(Globals.gTryParseCulture);
        if (m_health > 0)
        {
            SetAnimTrigger((healthDirection == 1 ? "undo_" : "stay_") + h);
            return;
        }
        SetAnimTrigger("explosion");
        m_gameBoard?.MakeExplodingBarrelAction(this);
    }

    /// <summary>The carried card steps one rank in the direction of the health's sign, the other way on undo.</summary>
    public void MakeUpDownCardLockerAction(bool fromUndo)
    {
        var card = m_attachedCard;
        if (card == null || card.m_name == CommonFunctions.JokerRank)
        {
            CommonFunctions.myassert(false, "An up/down obstacle without a card, or on a joker");
            return;
        }
        var next = CommonFunctions.GetUpDownCardLockerNextCardName(m_health * (fromUndo ? -1 : 1), card.m_name);
        card.SmoothChangeNameAndSuit(next + "_" + card.m_suit);
    }

    /// <summary>Animation hook at the end of each idle cycle of an up/down card: a glint now and then.</summary>
    public void StartUpDownCardBlickIfNeed()
    {
        m_upDownStayBlinkId++;
        if (m_upDownStayBlinkId < 3) return;
        if (m_upDownStayBlinkId == 3 && Rng.Range(0, 100) > 50) return;
        m_upDownStayBlinkId = 0;
        var mask = Owner.Find("image/mask");
        var blik = mask?.FindChild("blik");
        if (mask == null || blik == null) return;
        mask.SetActive(true);
        blik.LocalPosition = new Vector3(-32f, 55f, 0f);
        Tween.MoveLocal(blik, new Vector3(32f, -55f, 0f), 0.9f).SetTarget(blik).OnComplete(() => { if (mask.IsAlive) mask.SetActive(false); });
    }

    /// <summary>Shows a hidden obstacle; false when it is gone, leaving or not hidden.</summary>
    public bool UnhideByShowCardsBooster(bool playSound)
    {
        if (m_shouldBeDeleted || m_lockerDeleteEffectStarted || !m_hided) return false;
        m_hided = false;
        Behaviour.Unhide(this);
        if (Owner.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 0f;
            Tween.Fade(group, 1f, 0.5f).SetTarget(Owner);
        }
        if (playSound) SoundsManager.Instance?.PlaySound("holder_card_falling");
        return true;
    }

    /// <summary>A flashlight lights once.</summary>
    public void ActivateLockerVisual()
    {
        if (m_activated) return;
        m_activated = true;
        SetAnimTrigger("fired");
    }

    /// <summary>The scarab clears this lava card: its five stones fly into the scarab's head.</summary>
    public void StartFlyLavaStonesToScarab(SceneObject scarab)
    {
        if (m_name != LavaCard.Name)
        {
            CommonFunctions.myassert(false, $"'{m_name}' has no lava stones");
            return;
        }
        if (Owner.GetComponent<Animator>() is { } animator) animator.Enabled = false;
        var head = scarab.Find("scarab/torso_root/head") ?? scarab;
        for (var i = 1; i <= 5; i++)
        {
            var stone = Owner.FindChild("stone_" + i.ToString(Globals.gTryParseCulture));
            if (stone == null) continue;
            var d = Rng.Range(0f, 0.7f);
            var path = CommonFunctions.BuildFlyCurve(stone.Position, head.Position, Rng.Range(0, 100) < 51 ? 90f : -90f, 1f, 2f);
            Tween.Path(stone, path, 1f).SetDelay(d).SetEase(Ease.InOutCubic).SetTarget(stone);
            Tween.Scale(stone, new Vector3(0.5f, 0.5f, 1f), 1f).SetDelay(d).SetTarget(stone);
        }
    }

    /// <summary>Animation hook of the AddCards.Name removal: one card leaves for the stock.</summary>
    public void MakeAddCardLockerAction(int countNow)
    {
        var obj = CreateAddCardFlyCardObj();
        m_gameBoard?.StartFlyAdditionalCardFromAddCardLockerToDeck(obj);
    }

    public SceneObject CreateAddCardFlyCardObj()
    {
        var obj = new SceneObject("add_card_from_locker");
        var image = obj.AddComponent<Image>();
        image.Sprite = Globals.gGameApp?.GetCarImageByNameAndSuit(GameDeck.ClosedImage);
        image.SetNativeSize();
        image.RaycastTarget = false;
        image.Color = new Color(1f, 1f, 1f, 0f);
        Tween.Fade(image, 1f, 0.5f).SetTarget(obj);
        obj.SetParent(Owner, false);
        obj.LocalPosition = Vector3.Zero;
        obj.LocalScale = new Vector3(0.1f, 0.1f, 1f);
        obj.LocalAngle = Rng.Range(-35f, 35f);
        return obj;
    }

    /// <summary>Animation hook of the bee's idle: now and then another idle.</summary>
    public void FlowerBeeStayFinished()
    {
        if (m_lockerDeleteEffectStarted) return;
        var r = Rng.Range(0, 90);
        if (r < 30) return;
        SetAnimTrigger(r < 60 ? "stay" : "stay1");
    }

    public void PlayFlowerBeeIdleSound() =>
        SoundsManager.Instance?.PlaySound(Rng.Range(0, 100) <= 50 ? "flower_bee_idle1" : "flower_bee_idle");
}
