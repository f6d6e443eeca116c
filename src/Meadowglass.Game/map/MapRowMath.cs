using System.Numerics;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>Where one icon of the level row goes: local position, uniform scale.</summary>
public readonly record struct RowSlot(Vector3 Position, float Scale);

/// <summary>
/// The level row's arithmetic without scene objects: layout and scaling by distance from the
/// centre, the snap's end and length, the drag speed, the scroll bounds and the star places.
/// </summary>
public static class MapRowMath
{
    public const float RowMaxShift = 306f;
    public const float DefaultMinShift = -4350f;
    public const float IconGap = 10f;
    public const float FlickSpeedPerIcon = 1500f;
    public const float FlickWindow = 0.15f;
    public const float SnapBaseTime = 0.5f;
    public const float SnapTimePerIcon = 0.15f;
    public const float CentringTime = 1f;
    public const float CentringDeadZone = 10f;
    public const float MinIconScale = 0.6f;

    /// <summary>Full size at the centre, shrinking to 0.6 a third of the width away, times the HUD scale.</summary>
    public static float ScaleByPosX(float posX, int gameWidth, float hudScale)
    {
        var third = gameWidth / 3f;
        if (third <= 0f) return hudScale;
        return Math.Clamp(1f - 0.4f * MathF.Abs(posX) / third, MinIconScale, 1f) * hudScale;
    }

    /// <summary>
    /// Lays icons of the given sizes out at a scroll offset: bottoms on one line, each icon
    /// scaled by its distance from the centre. <paramref name="nearest"/> is the first icon with the smallest |x|.
    /// </summary>
    public static RowSlot[] Layout(IReadOnlyList<Vector2> sizes, float offset, int gameWidth, int gameHeight, float hudScale,
        out int nearest)
    {
        var slots = new RowSlot[sizes.Count];
        nearest = -1;
        if (sizes.Count == 0) return slots;
        var x = offset - gameWidth / 2 + hudScale * sizes[0].X;
        var y = hudScale * 237f - gameHeight / 2 + 122f;
        var best = float.MaxValue;
        for (var i = 0; i < sizes.Count; i++)
        {
            var s = ScaleByPosX(x, gameWidth, hudScale);
            slots[i] = new RowSlot(new Vector3(x, y - (1f - s) * sizes[i].Y / 2f, 0f), s);
            if (MathF.Abs(x) < best)
            {
                best = MathF.Abs(x);
                nearest = i;
            }
            x += (sizes[i].X + IconGap) * hudScale;
        }
        return slots;
    }

    /// <summary>Index of the first x with the smallest magnitude, searched from a bound of 10000; -1 for none.</summary>
    public static int NearestToCentre(IReadOnlyList<float> xs)
    {
        var best = 10000f;
        var index = -1;
        for (var i = 0; i < xs.Count; i++)
        {
            if (MathF.Abs(xs[i]) >= best) continue;
            best = MathF.Abs(xs[i]);
            index = i;
        }
        return index;
    }

    /// <summary>
    /// Pointer speed in pixels per second over the time since the last movement. A time of 0 (two
    /// movements in one frame, a clock that did not advance) or anything not finite gives 0, so no
    /// endless flick can reach the snap.
    /// </summary>
    public static float SwipeSpeed(float movement, float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(movement)) return 0f;
        var speed = MathF.Abs(movement) / seconds;
        return float.IsFinite(speed) ? speed : 0f;
    }

    /// <summary>
    /// Extra icons a release carries the row: a recent movement counts its speed (one icon per
    /// 1500 px/s) and sets the direction from its sign; a forced count of 1 or more wins.
    /// </summary>
    public static int SnapExtraIcons(float timeFromLastSwipe, float lastMoveX, float speed, int forceAddShift, ref int direction)
    {
        var n = 0;
        if (timeFromLastSwipe < FlickWindow)
        {
            direction = lastMoveX > 0f ? 1 : -1;
            n = float.IsFinite(speed) && speed > 0f ? (int)MathF.Min(speed / FlickSpeedPerIcon, 1000f) : 0;
        }
        if (forceAddShift >= 1) n = forceAddShift;
        return n;
    }

    /// <summary>The snap's end offset: the nearest icon on the centre, n icons further, kept within the bounds.</summary>
    public static float SnapEnd(float offset, float nearestX, int spacing, int n, int direction, float minShift, float maxShift) =>
        Math.Clamp(offset - nearestX + spacing * n * direction, minShift, maxShift);

    public static float SnapDuration(int n) => SnapBaseTime + SnapTimePerIcon * n;

    public static Ease SnapEase(int n) => n > 0 ? Ease.OutCubic : Ease.InOutCubic;

    /// <summary>A level id as an icon index: below 1 is the first icon, beyond the row the last.</summary>
    public static int IconIndexForLevel(int levelId, int iconCount) =>
        Math.Clamp(levelId, 1, Math.Max(1, iconCount)) - 1;

    /// <summary>The lowest scroll offset for a row of <paramref name="iconCount"/> icons, or null for a count the row never has.</summary>
    public static float? MinShiftForIconCount(int iconCount, float hudScale)
    {
        float? raw = iconCount switch
        {
            >= 7 and <= 13 => -1158 - 240 * (iconCount - 7),
            20 => -4350, 21 => -4550,
            25 => -5525, 26 => -5768,
            30 => -6710, 31 => -6992,
            35 => -7950, 36 => -8200,
            40 => -9190, 41 => -9440,
            _ => null,
        };
        return raw * hudScale;
    }

    /// <summary>Place of star <paramref name="starId"/> of <paramref name="starsCount"/> on an icon: position, scale, angle.</summary>
    public static (Vector3 Position, float Scale, float Angle) StarPlace(int starId, int starsCount)
    {
        switch (starsCount, starId)
        {
            case (1, 1): return (new Vector3(0, 145, 0), 1f, 0f);
            case (2, 1): return (new Vector3(-45, 135, 0), 1f, 15f);
            case (2, 2): return (new Vector3(45, 135, 0), 1f, -15f);
            case (3, 1): return (new Vector3(-70, 123, 0), 0.9f, 15f);
            case (3, 2): return (new Vector3(0, 154, 0), 1f, 0f);
            case (3, 3): return (new Vector3(70, 123, 0), 0.9f, -15f);
        }
        CommonFunctions.myassert(false, $"No place for star {starId} of {starsCount}");
        return (new Vector3(0, 115, 0), 1f, 0f);
    }
}
