using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>When each kind's removal stops it counting (the mark) and when its picture ends (hidden), at play speed 1 and 2.</summary>
public class RemovalTimingTests
{
    private const float NeverSeconds = 12f;

    [Theory]
    [InlineData("stone_card", true, 1f, 0f, 0f, 0f, 2f)]
    [InlineData("stone_card", true, 2f, 0f, 0f, 0f, 1f)]
    [InlineData("leaf_card", true, 2f, 0f, 0f, 1.25f, 1.75f)]
    [InlineData("rose_card", true, 2f, 0f, 0f, 0f, 5f)]
    [InlineData("swamp_card", true, 2f, 0f, 0f, 1f, 1f)]
    [InlineData("key_card", true, 2f, 0f, 0f, 0f, 1.25f)]
    [InlineData("up_down_card", true, 2f, 0f, 0f, 0f, 3f)]
    [InlineData("lava_card", true, 2f, 0f, 0f, 0f, 0.55f)]
    [InlineData("ice_card", true, 2f, 0f, 0f, 0f, 3f)]
    [InlineData("crab", true, 2f, 0f, 0f, 0f, 3f)]
    [InlineData("iceberg_2", false, 2f, 0f, 0f, 1.5f, 5f)]
    [InlineData("lizzard", false, 2f, 0f, 0f, 1f, 3f)]
    [InlineData("geyser", false, 1f, 0f, 0f, 1.2f, 4f)]
    [InlineData("liana", false, 2f, 0f, 0f, 1.2f, 1.6f)]
    [InlineData("wineskin", false, 1f, 0f, 0f, 2.7f, 7.2f)]
    [InlineData("flower", false, 2f, 0f, 0f, 1.5f, 1.5f)]
    [InlineData("coral", false, 2f, 0f, 0f, 0.75f, 5.25f)]
    [InlineData("iron_grid", false, 2f, 0.9f, 0f, 2.1f, 3.9f)]    // cut by a file
    [InlineData("holder_card", false, 2f, 0f, 0f, 0f, 1.5f)]      // falls in 0.75 s, still fades from 1.2 s to 1.5 s
    [InlineData("waterfall_card_locker", false, 2f, 0f, 0f, 0f, 1f)]
    [InlineData("fish_fishing", false, 1f, 0.8f, 0f, 0f, 6.3f)]
    [InlineData("bear", false, 2f, 0f, 0f, 0f, 4f)]
    [InlineData("portal", false, 2f, 0.35f, 2.2f, 0.65f, 8.2f)]   // marked on arrival
    [InlineData("lighthouse", false, 2f, 0f, 0f, 0f, 3f)]        // not sped up
    [InlineData("crystal", false, 2f, 0f, 0f, 0f, 3f)]           // not sped up
    [InlineData("booster_bomb_fx", true, 2f, 0f, 0f, 0f, 1.5f)]
    [InlineData("booster_rocket_fx", true, 2f, 0f, 0f, 0f, 7.533f)] // not sped up: 0.53 s down, 2 s up through the screen, 5 s on
    [InlineData("cards_tree", false, 2f, 0f, 0f, NeverSeconds, 1.2f)] // hidden but never marked: it stays listed
    [InlineData("mirror", true, 2f, 0f, 0f, 0f, 5.5f)]          // not sped up
    [InlineData("hammer", false, 2f, 0f, 0f, 0f, 1.5f)]
    [InlineData("phoenix_snowcard_remover", false, 2f, 0f, 0f, 0f, 3f)]
    [InlineData("scarab_lava_card_remover", false, 2f, 0f, 0f, 0f, 2.45f)] // no turn and no way to fly: 0.9 s, then 4 s
    [InlineData("file", false, 2f, 0f, 0f, 0f, 3f)]             // not sped up
    [InlineData("liana_sword", false, 2f, 0f, 0f, 0f, 2f)]
    [InlineData("broom_leaf_remover", false, 2f, 0f, 0f, 0f, 2.1f)]
    [InlineData("crystal_hammer", false, 2f, 0f, 0f, 0f, 5f)]   // not sped up
    [InlineData("horn", false, 2f, 0f, 0f, 0f, 3f)]             // not sped up
    [InlineData("fruit_basket", false, 2f, 0f, 0f, 0f, 2f)]
    [InlineData("peacock_hammer", false, 2f, 0f, 0f, 0f, 3f)]   // not sped up
    [InlineData("lizzard_food", false, 2f, 0f, 0f, 0f, 2f)]     // not sped up
    [InlineData("geyser_stone", false, 2f, 0f, 0f, 0f, 1f)]     // not sped up
    [InlineData("swamp_slug", false, 2f, 0f, 0f, 0.3f, 1f)]     // not sped up: fades from 0.5 s
    [InlineData("iceberg_remover", false, 2f, 0f, 0f, 0f, 3f)]  // not sped up
    [InlineData("coral_fish", false, 2f, 0f, 0f, 0.35f, 4f)]
    [InlineData("exploding_barrel", true, 2f, 0f, 0f, 0f, 0.75f)]
    public void A_kind_is_marked_and_hidden_at_its_own_times(string kind, bool onCard, float speed, float addDelay, float addDelay2, float markAt, float hideAt)
    {
        var (mark, hide) = Measure(kind, onCard, speed, addDelay, addDelay2, null);
        Assert.Equal(markAt, mark, 0.04f);
        Assert.Equal(hideAt, hide, 0.04f);
    }

    [Theory]
    [InlineData(0, 1f, 1f, 2f)]
    [InlineData(1, 1f, 1f, NeverSeconds)] // an undo brought the spices back: they stay drawn
    [InlineData(0, 2f, 0.5f, 1f)]
    public void Spices_are_hidden_only_when_they_have_no_health_left_then(int health, float speed, float markAt, float hideAt)
    {
        var (mark, hide) = Measure("spices_card", true, speed, 0f, 0f, health);
        Assert.Equal(markAt, mark, 0.04f);
        Assert.Equal(hideAt, hide, 0.04f);
    }

    // When a tool strikes after its removal starts, at play speed 2: the hammer's stone wave and the phoenix's
    // snow wave (both sped up), the fruit basket's spices (not sped up), the grid a file cuts, marked at a cut
    // grid's time, and the crystal the crystal hammer breaks 0.7 s (not sped up) after its 0.6 s drop.
    [Theory]
    [InlineData("hammer", 0.35f)]
    [InlineData("phoenix_snowcard_remover", 0.85f)]
    [InlineData("fruit_basket", 0.5f)]
    [InlineData("file", 2.1f)]
    [InlineData("crystal_hammer", 1f)]
    public void A_tool_strikes_at_its_own_time(string tool, float strikeAt)
    {
        using var f = new BoardFixture();
        f.AddCard("5_clubs", -300, 300);
        f.AddCard("9_hearts", 300, 300);
        var target = tool switch
        {
            "file" => f.AddLocker(IronGrid.Name, 0, 300),
            "crystal_hammer" => f.AddLocker(Crystal.Name, 0, 300),
            _ => null,
        };
        var locker = f.AddLocker(tool, 0, -300);
        f.Board.m_needWaitMakeTestTurnTime = 0f;
        Func<bool> struck = tool switch
        {
            "fruit_basket" => () => f.Board.m_cardLockers.Any(l => l.m_name == SpicesCard.Name),
            "file" => () => target!.m_shouldBeDeleted,
            "crystal_hammer" => () => target!.m_lockerDeleteEffectStarted,
            _ => () => f.Board.m_needWaitMakeTestTurnTime > 9.9f,
        };
        Globals.gGamePlaySpeedMult = 2f;
        try
        {
            locker.StartLockerDeleteEffect(0f, 0f, "");
            var t = 0f;
            while (!struck() && t < NeverSeconds)
            {
                f.Step();
                t += BoardFixture.Dt;
            }
            Assert.Equal(strikeAt, t, 0.04f);
        }
        finally
        {
            Globals.gGamePlaySpeedMult = 1f;
        }
    }

    private static (float Mark, float Hide) Measure(string kind, bool onCard, float speed, float addDelay, float addDelay2, int? health)
    {
        using var f = new BoardFixture();
        var card = onCard ? f.AddCard("5_clubs", 0, 0) : null;
        var locker = f.AddLocker(kind, 0, 0, card);
        if (health != null) locker.m_health = health.Value;
        Globals.gGamePlaySpeedMult = speed;
        try
        {
            locker.StartLockerDeleteEffect(addDelay, addDelay2, "");
            if (health != null) locker.m_health = health.Value;
            float? mark = locker.m_shouldBeDeleted ? 0f : null, hide = null;
            for (var t = 0f; t < NeverSeconds && hide == null; t += BoardFixture.Dt)
            {
                f.Step();
                mark ??= locker.m_shouldBeDeleted ? t + BoardFixture.Dt : null;
                hide ??= locker.Owner.ActiveSelf ? null : t + BoardFixture.Dt;
            }
            return (mark ?? NeverSeconds, hide ?? NeverSeconds);
        }
        finally
        {
            Globals.gGamePlaySpeedMult = 1f;
        }
    }
}
