using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The level restarted in place from the lost dialog: the old layout, obstacles and stock fade out
// and the level is built again from its file, which takes another heart.
public partial class GameBoard
{
    public const float RestartFadeTime = 0.6f;
    public const float RestartBuildPause = 0.3f;
    public const float RestartIgnoreInputTime = 10f;

    public void RecreateBoard()
    {
        ApplyTesterRebuildSpeed();
        var speed = Globals.gGamePlaySpeedMult;
        if (m_levelChestId != -1)
        {
            // The background walks back to the first stage's place.
            var trigger = m_levelChestId switch { 2 => "backmove3", 3 => "backmove2", _ => null };
            if (trigger != null) m_mapBackObj?.GetComponent<Animator>()?.SetTrigger(trigger);
            m_levelChestPrevTimeId = m_levelChestId;
            m_levelChestId = 1;
        }
        m_wasSkipedTutorAndFirstLevels = false;
        m_cardsUnfoldfinished = false;
        SetIgnoreInputTime(RestartIgnoreInputTime / speed);

        var t = RestartFadeTime / speed;
        var others = m_cardsLayer?.Children.Where(c => !ReferenceEquals(c, m_beforeCardsLayerDarkImageObj)).ToList() ?? new List<SceneObject>();
        foreach (var card in m_cards)
        {
            card.DisablePhisicsForRaycast();
            FadeOutAndDestroy(card.Owner, t);
            others.Remove(card.Owner);
        }
        m_cards.Clear();
        foreach (var locker in m_cardLockers)
        {
            locker.StopLockerLoopedSound();
            locker.DisablePhisicsForRaycast();
            CommonFunctions.StopAllParticleSystems(locker.Owner, t, false);
            FadeOutAndDestroy(locker.Owner, t);
            others.Remove(locker.Owner);
        }
        m_cardLockers.Clear();
        if (m_deck != null)
        {
            FadeOutAndDestroy(m_deck.Owner, t);
            m_deck.RemoveCardsOnRecreateBoard();
            others.Remove(m_deck.Owner);
            m_deck = null;
        }
        foreach (var other in others)
        {
            CommonFunctions.myassert(!other.ActiveSelf, $"Active '{other.Name}' left on the cards layer at a restart");
            SceneObject.Destroy(other);
        }
        Tween.DelayedCall(t + RestartBuildPause / speed, () => RecreateBoardFromXml(false)).SetTarget(this);
    }

    private static void FadeOutAndDestroy(SceneObject obj, float time)
    {
        var group = obj.GetComponent<CanvasGroup>() ?? obj.AddComponent<CanvasGroup>();
        Tween.Fade(group, 0f, time).OnComplete(() => { if (obj.IsAlive) SceneObject.Destroy(obj); });
    }
}
