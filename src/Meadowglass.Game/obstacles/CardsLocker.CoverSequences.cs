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
            case "lighthouse_fog":
                MarkForDeletion();
                SetAnimTrigger("disappearing");
                HideAfter(3f);
                return true;
            case "crab":
                StartCrabRemoval(speed);
                return true;
            default:
                return false;
        }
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
