/*
 * Opens the shop into one wide row of tiles and lets the pointer scroll it. MakeToMaximalAcyion
 * switches the layout, then by delayed calls relabels the tiles and shows off the row's width.
 * UpdateSwipe moves the row while the pointer is held, and on release hands over to
 * MoveBackOnLimitsAfterDrag or else TryApplaySwipeInertion. Screen x runs from -HalfW to HalfW,
 * and m_dialogLeftPoint and m_dialogRightPoint are the row's edges measured from its own origin.
 * m_moveTilesTween holds the one animation allowed to move the row, and is stopped before anything
 * else moves it.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// Maximising puts every tile in one row wider than the screen; the row then follows a drag,
// resists past its ends, springs back inside them and glides on after a flick.
public partial class StoreDialog
{
    /// <summary>
    /// With a game width of 1280 the right limit is 640 - 1610 = -970.
    /// </summary>
    public const float MaximizedRightPoint = 1610f;
    public const float MaximizeShowOffDelay = 1.3f;
    public const float MaximizeResortDelay = 1f;
    public const float DragStartDistance = 10f;
    public const float OverPullDivider = 5f;
    public const float MaxOverPull = 150f;
    public const float AfterDragIgnoreTime = 0.25f;
    public const float GlideMaxPause = 0.15f;
    public const float GlideMaxTime = 1.2f;

    private static int HalfW => Globals.gGameWidth / 2;

    private float RowX => m_tilesRootObj?.LocalPosition.X ?? 0f;

    private void SetRowX(float x)
    {
        if (m_tilesRootObj == null) return;
        var p = m_tilesRootObj.LocalPosition;
        m_tilesRootObj.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>The row's x with its left edge on the screen's left edge.</summary>
    private float LeftLimit => -m_dialogLeftPoint - HalfW;
    /// <summary>The row's x with its right edge on the screen's right edge.</summary>
    private float RightLimit => HalfW - m_dialogRightPoint;

    public void MakeToMaximalAcyion()
    {
        // When the last blink began more than 1.5 s ago, the next is set to 3 s, after the tiles
        // are relabelled at 1 s.
        if (m_timeFromButtonBlink > 1.5f) m_timeToButtonsBlink = 3f;
        if (m_activeOffer != null)
            After(0.5f, () => CommonFunctions.StopAllParticleSystems(m_offerParticelObj, 0.2f, false));
        m_dialogRightPoint = MaximizedRightPoint;
        // Takes effect before the animation ends: UpdateSwipe starts to respond, and
        // MakeButtonsBlink covers the full set of tiles.
        m_maximized = true;
        After(MaximizeShowOffDelay, MakeMovementAfterMaximaze);
        foreach (var tile in m_buyCoinsTiles) tile.SetActive(true);
        foreach (var tile in m_buyOfferTiles) tile.SetActive(true);
        SetTrigger(Owner, m_activeOffer != null ? "offer_to_maximal" : "minimal_to_maximal");
        m_closeAnimTriggerName = "hide_maximal";
        After(MaximizeResortDelay, () =>
        {
            m_moreButton?.SetActive(false);
            // Sorted first, so the product lists are in their new order before texts, images and
            // prices are set.
            SortSkuOnMaximize();
            SetBuyOfferTilesTextAndImages(true, false);
            SetBuyCoinsTilesTextAndImages(true);
            SetCostTextOnButtons();
        });
    }

    /// <summary>The products in their plain order: the running offer (or store offer 1) first.</summary>
    public void SortSkuOnMaximize()
    {
        m_buyCoinsSKU = CoinPackCounts.Select(CommonFunctions.CoinsSku).ToList();
        // While an offer runs it takes the first place and store offer 1 is left out; the others
        // follow from number 2.
        m_buyOfferSKU = new List<string> { m_activeOffer?.m_sku ?? CommonFunctions.StoreOfferSku(1) };
        for (var n = 2; n <= OfferTilesCount; n++) m_buyOfferSKU.Add(CommonFunctions.StoreOfferSku(n));
    }

    /// <summary>The row slides past its left limit and bounces back onto it.</summary>
    public void MakeMovementAfterMaximaze()
    {
        if (m_tilesRootObj == null) return;
        StopTilesMoveTween();
        var p = m_tilesRootObj.LocalPosition;
        // With a left edge of -600 and a HalfW of 640 the row goes to -200, then bounces back to
        // its limit of -40.
        var first = Tween.MoveLocal(m_tilesRootObj, new Vector3(1.4f * m_dialogLeftPoint + HalfW, p.Y, p.Z), 1f)
            .SetEase(Ease.OutQuad).SetTarget(Owner);
        m_moveTilesTween = first;
        first.OnComplete(() =>
        {
            // A drag during the first slide replaces or clears the stored tween, and the bounce
            // must then not pull the row away.
            if (m_moveTilesTween != first || m_tilesRootObj is not { IsAlive: true } row) return;
            var q = row.LocalPosition;
            m_moveTilesTween = MoveRow(new Vector3(LeftLimit, q.Y, q.Z), 1.6f, Ease.OutBounce);
        });
    }

    /// <summary>
    /// The caller must make sure the row exists and stop the old tween first. On completion the
    /// field is cleared only if it still holds this tween, so a newer one is not lost.
    /// </summary>
    private Tweener MoveRow(Vector3 to, float time, Ease ease)
    {
        Tweener? move = null;
        move = Tween.MoveLocal(m_tilesRootObj!, to, time).SetEase(ease).SetTarget(Owner)
            .OnComplete(() => { if (m_moveTilesTween == move) m_moveTilesTween = null; });
        return move.Value;
    }

    public void StopTilesMoveTween()
    {
        m_moveTilesTween?.Kill();
        m_moveTilesTween = null;
    }

    public void UpdateSwipe()
    {
        if (!m_maximized || m_tilesRootObj == null) return;
        var pointer = new Vector3(Input.PointerPosition, 0f);
        if (Input.PointerDown)
        {
            m_swipeStartPos = pointer;
            m_swipePrevPos = pointer;
            m_timeFromLastSwipe = 0f;
            m_lastSwipeMoveSpeed = 0f;
        }
        if (!Input.PointerHeld)
        {
            if (m_inDragMode)
            {
                // Taps are ignored briefly after a drag. A row past its limit springs back; only
                // one inside its limits may glide.
                m_inDragMode = false;
                m_ignoreInputTimeLeft = AfterDragIgnoreTime;
                if (!MoveBackOnLimitsAfterDrag()) TryApplaySwipeInertion();
            }
            m_swipePrevPos = Vector3.Zero;
            m_lastSwipeMoveSpeed = 0f;
            return;
        }
        // Travel up to the previous frame decides; once on, drag mode lasts until release. The row
        // follows smaller movements too, but without spring-back or glide at the end.
        if (Vector3.Distance(m_swipeStartPos, m_swipePrevPos) > DragStartDistance) m_inDragMode = true;
        var dx = pointer.X - m_swipePrevPos.X;
        if (MathF.Abs(dx) > 1f)
        {
            // Speed is taken only from moves of more than one unit. In a pause the last speed
            // stays, and the time since it tells TryApplaySwipeInertion whether it is too old.
            m_lastSwipeMoveSpeed = m_timeFromLastSwipe > 0f ? dx / m_timeFromLastSwipe : 0f;
            m_timeFromLastSwipe = 0f;
        }
        m_swipePrevPos = pointer;
        var x = RowX;
        // Past an end the row resists: a pointer move of 10 shifts it by 2.
        if ((dx < 0f && x + m_dialogRightPoint < HalfW) || (dx > 0f && x + m_dialogLeftPoint > -HalfW)) dx /= OverPullDivider;
        var nx = x + dx;
        // Over-pull stops 150 beyond the limit: for a right limit of -970 the row goes no further
        // than -1120.
        if (dx < 0f && nx + m_dialogRightPoint + MaxOverPull < HalfW) nx = HalfW - (m_dialogRightPoint + MaxOverPull);
        if (dx > 0f && nx + m_dialogLeftPoint - MaxOverPull > -HalfW) nx = -(m_dialogLeftPoint - MaxOverPull) - HalfW;
        StopTilesMoveTween();
        SetRowX(nx);
    }

    /// <summary>A row left beyond one of its limits moves back onto it; true when it moves.</summary>
    public bool MoveBackOnLimitsAfterDrag()
    {
        var x = RowX;
        // Zero stands for a limit that is not crossed. The row moves only when exactly one is
        // crossed; a row short of both screen edges stays put.
        var e = x + m_dialogRightPoint < HalfW ? RightLimit : 0f;
        var f = x + m_dialogLeftPoint > -HalfW ? LeftLimit : 0f;
        if ((e == 0f) == (f == 0f)) return false;
        var target = f != 0f ? f : e;
        StopTilesMoveTween();
        var p = m_tilesRootObj!.LocalPosition;
        // Time grows with distance: 150 back on a width of 1280 takes about 0.12 s.
        m_moveTilesTween = MoveRow(new Vector3(target, p.Y, p.Z), MathF.Abs(target - x) / Globals.gGameWidth, Ease.InOutQuad);
        return true;
    }

    /// <summary>A quick flick glides the row on, at most to its limit and for at most 1.2 s.</summary>
    public void TryApplaySwipeInertion()
    {
        if (m_timeFromLastSwipe > GlideMaxPause || m_tilesRootObj == null) return;
        // A tenth of the flick's speed is the glide distance: 2000 units a second carries the row
        // 200 further, in about 0.16 s on a width of 1280.
        var d = m_lastSwipeMoveSpeed / 10f;
        var x = RowX;
        var target = x + d;
        // The target is cut to the limit so a glide cannot end outside it, while the time below
        // still follows the uncut distance.
        if (d < 0f && target + m_dialogRightPoint < HalfW) target = RightLimit;
        if (d > 0f && target + m_dialogLeftPoint > -HalfW) target = LeftLimit;
        StopTilesMoveTween();
        var p = m_tilesRootObj.LocalPosition;
        m_moveTilesTween = MoveRow(new Vector3(target, p.Y, p.Z), MathF.Min(MathF.Abs(d) / Globals.gGameWidth, GlideMaxTime), Ease.OutCubic);
    }
}
