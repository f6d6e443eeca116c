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
            default:
                return false;
        }
    }

}
