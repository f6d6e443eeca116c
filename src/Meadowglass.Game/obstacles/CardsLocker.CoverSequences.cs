using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// How the covers and the obstacles bound to one card end. The board has already decided that the
// obstacle goes; these only play its end and choose when it stops counting and when it is hidden.
public partial class CardsLocker
{
    /// <summary>The sequence of a card-bound kind; false for a kind it does not know.</summary>
    private bool StartCardBoundSequence()
    {
        var speed = Speed;
        switch (m_name)
        {
            case "leaf_card":
                // Set-up gives leaves a random idle speed; the removal plays at its own.
                SetAnimationSpeed(1f);
                SetAnimTrigger("remove");
                MarkAfter(2.5f / speed);
                HideAfter(3.5f / speed);
                return true;
            case "swamp_card":
                SetAnimTrigger("remove");
                After(2f / speed, () =>
                {
                    MarkForDeletion();
                    HideLockerObject();
                });
                return true;
            case "spices_card":
                MarkAfter(1f / speed);
                // An undo may have brought the spices back meanwhile: then they stay drawn.
                After(2f / speed, () => { if (m_health == 0) HideLockerObject(); });
                return true;
            case "key_card":
                MakeLokerOverAllCards();
                MarkForDeletion();
                SetAnimTrigger("applay");
                HideAfter(2.5f / speed);
                return true;
            case "forge_card":
                MarkForDeletion();
                SetAnimTrigger("hide");
                HideAfter(4f / speed);
                return true;
            case "up_down_card":
                MarkForDeletion();
                HideAfter(3f);
                return true;
            case "lighthouse_fog":
                MarkForDeletion();
                SetAnimTrigger("disappearing");
                HideAfter(3f);
                return true;
            case "lava_card":
                MarkForDeletion();
                FadeOut(0.8f / speed, 0.3f / speed, HideLockerObject);
                return true;
            case "ice_card":
                StartIceRemoval();
                return true;
            case "crab":
                StartCrabRemoval(speed);
                return true;
            case "flashlight_card":
                ActivateLockerVisual();
                var t = Rng.Range(0.5f, 1.5f);
                After(t, () =>
                {
                    MarkForDeletion();
                    SetAnimTrigger("remove");
                    HideAfter(4f / speed);
                });
                return true;
            default:
                return false;
        }
    }

    /// <summary>The ice breaks; its card stays covered for a second and the board opens it after.</summary>
    private void StartIceRemoval()
    {
        MarkForDeletion();
        if (m_attachedCard != null) m_attachedCard.m_forceNotUpperCardTimeLeft = 1f;
        var board = m_gameBoard;
        Tween.DelayedCall(1.1f, () => { if (board != null && board.IsAlive) board.OpenUpperCards(true, true, false); }).SetTarget(this);
        SetAnimTrigger("action");
        After(0.5f, () =>
        {
            Owner.FindChild("ice_card_pt")?.SetActive(true);
            CommonFunctions.PlayAllParticleSystems(Owner);
        });
        HideAfter(3f);
    }

    /// <summary>The crab breaks its sink and walks off the right side of the layout.</summary>
    private void StartCrabRemoval(float speed)
    {
        m_objForLink?.GetComponent<Meadowglass.Engine.Animation.Animator>()?.SetTrigger("break_3");
        SetAnimTrigger("wow");
        MakeLokerOverAllCards();
        MarkForDeletion();
        var p = Owner.LocalPosition;
        Tween.MoveLocal(Owner, new Vector3(p.X + Globals.gGameWidth, p.Y, p.Z), 1.5f / speed).SetEase(Ease.InSine).SetDelay(1.1f)
            .SetTarget(Owner).OnStart(() => SetAnimTrigger("away"));
        HideAfter(3f);
    }
}
