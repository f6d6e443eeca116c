/*
 * Checks how non-finite numbers in a level file are handled, first in the entries that
 * LevelFile.Read returns and then on a board built from the same text. The first test pins the
 * fallback values, and the second shows that positions stay finite after the board has run.
 */
using System.Numerics;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Board;

/// <summary>Numbers a level file may hold that parse but mean nothing: "NaN" and a number too long for a float.</summary>
public sealed class LevelFileNumberTests
{
    [Fact]
    public void A_non_finite_angle_or_scale_is_a_soft_assertion_and_its_default()
    {
        using var rt = new GameTestRuntime();
        var content = LevelFile.Read(LevelFileTests.LevelText("non_finite.xml"), _ => { });
        var e = content.m_entries;

        Assert.Equal(new[] { 0, 0, 0, 0, 12 }, e.Select(x => x.m_angle));
        Assert.Equal(new[] { Vector2.One, Vector2.One, Vector2.One, Vector2.One, new Vector2(0.5f, 1f) }, e.Select(x => x.m_scale));
        // Eight fits one assertion for the angle and one for the scale of each of the first four
        // entries.
        Assert.Equal(8, rt.AssertionCount);
        Assert.True(rt.LogContains("'scale' is not a finite number: 'NaN'"));
    }

    [Fact]
    public void A_board_of_non_finite_numbers_builds_with_every_object_placed()
    {
        using var host = new AppHost();
        var board = host.EnterLevel(1, 5, LevelFileTests.LevelText("non_finite.xml"));
        host.Frames(5);

        var placed = board.m_cardsLayer!.Children.ToList();
        // A locker attached to a card is left out, since its card is already counted.
        Assert.Equal(5, board.m_cards.Count + board.m_cardLockers.Count(l => l.m_attachedCard == null));
        foreach (var o in placed)
        {
            Assert.True(IsFinite(o.Position) && IsFinite(o.LocalScale) && float.IsFinite(o.LocalAngle), $"'{o.Name}' is not placed");
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
