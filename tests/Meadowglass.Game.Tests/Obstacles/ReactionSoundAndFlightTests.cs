using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Audio;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>What some reactions sound like, and the lava stones' curved flight.</summary>
public class ReactionSoundAndFlightTests
{
    private static BoardFixture WithSounds()
    {
        var f = new BoardFixture();
        var o = new SceneObject("sounds");
        for (var i = 0; i < 8; i++) o.AddComponent<AudioSource>();
        o.AddComponent<SoundsManager>();
        f.Step();
        return f;
    }

    /// <summary>The sounds started since the last call, by name.</summary>
    private static List<string> Heard(BoardFixture f, HashSet<long> known) =>
        f.Rt.Runtime.Audio.Voices.Where(v => known.Add(v.Id)).Select(v => v.Clip.Name.Replace(SoundsManager.SoundsFolder, "")).ToList();

    [Fact]
    public void A_bees_idle_sound_is_its_second_idle_up_to_draw_50_and_its_first_above()
    {
        using var f = WithSounds();
        var bee = f.AddLocker("flower_bee_card", 0, 0);
        var known = new HashSet<long>();
        var draws = Enumerable.Range(0, 1500).Select(seed => (Seed: seed, Draw: new RandomSource(seed).Range(0, 100))).ToList();
        foreach (var draw in new[] { 0, 50, 51, 99 })
        {
            var seed = draws.First(d => d.Draw == draw).Seed;
            Rng.Seed(seed);
            bee.PlayFlowerBeeIdleSound();
            Assert.Equal(new[] { draw <= 50 ? "flower_bee_idle1" : "flower_bee_idle" }, Heard(f, known));
            f.StepSeconds(3f); // the source is free again
        }
    }

    [Theory]
    [InlineData(true, new[] { "holder_card_falling" })]
    [InlineData(false, new string[0])]
    public void A_revealed_obstacle_sounds_its_fall_only_when_asked(bool playSound, string[] heard)
    {
        using var f = WithSounds();
        var fish = f.AddLocker("coral_fish", 0, 0);
        fish.m_hided = true;
        var known = new HashSet<long>();
        Heard(f, known);
        Assert.True(fish.UnhideByShowCardsBooster(playSound));
        Assert.Equal(heard, Heard(f, known));
    }

    [Fact]
    public void A_swamp_mushroom_uncovered_for_the_first_time_sounds_its_fall_once()
    {
        using var f = WithSounds();
        var mushroom = f.AddLocker(SwampMushroom.Name, 0, 0);
        var known = new HashSet<long>();
        Heard(f, known);
        mushroom.MakeLockerFirstTimeUpperAction();
        f.Board.PlaysSoundFromFirstTimeUpperLockers();
        Assert.Equal(new[] { "holder_card_falling" }, Heard(f, known));
        f.StepSeconds(3f);
        f.Board.PlaysSoundFromFirstTimeUpperLockers();
        Assert.Empty(Heard(f, known));
    }

    // Each stone bends off the straight line to one side or the other, drawn anew; a missing stone is skipped.
    [Fact]
    public void Lava_stones_fly_on_curves_bending_to_either_side_and_a_missing_one_is_skipped()
    {
        using var f = new BoardFixture();
        var sides = new HashSet<int>();
        for (var round = 0; round < 6; round++)
        {
            var lava = f.AddLocker("lava_card", 0, 0);
            var stones = new[] { 1, 2, 4, 5 }.Select(i =>
            {
                var stone = new SceneObject("stone_" + i);
                stone.SetParent(lava.Owner, false);
                return stone;
            }).ToList();
            var scarab = new SceneObject("scarab");
            scarab.Position = new Vector3(0f, 800f, 0f);
            lava.StartFlyLavaStonesToScarab(scarab);
            f.StepSeconds(0.85f); // every stone is 0.15 s to 0.85 s into its 1 s flight
            foreach (var stone in stones)
            {
                Assert.InRange(stone.Position.Y, 1f, 799f);
                Assert.True(MathF.Abs(stone.Position.X) > 1f, $"{stone.Name} flew straight");
                sides.Add(Math.Sign(stone.Position.X));
            }
            f.StepSeconds(1f);
        }
        Assert.Equal(2, sides.Count);
    }

    // The side is a draw after the stone's delay: below 51 it bends left of its way (up here), from 51 right.
    [Theory]
    [InlineData(0, -1)]
    [InlineData(50, -1)]
    [InlineData(51, 1)]
    [InlineData(99, 1)]
    public void A_lava_stone_bends_left_on_a_draw_below_51_and_right_from_51(int draw, int side)
    {
        using var f = new BoardFixture();
        var lava = f.AddLocker("lava_card", 0, 0);
        var stone = new SceneObject("stone_1");
        stone.SetParent(lava.Owner, false);
        var scarab = new SceneObject("scarab");
        scarab.Position = new Vector3(0f, 800f, 0f);
        var seed = Enumerable.Range(0, 5000).First(s =>
        {
            var r = new RandomSource(s);
            r.Range(0f, 0.7f);
            return r.Range(0, 100) == draw;
        });
        Rng.Seed(seed);
        lava.StartFlyLavaStonesToScarab(scarab);
        f.StepSeconds(0.85f);
        Assert.Equal(side, Math.Sign(stone.Position.X));
    }

    [Theory]
    // the event's sound, the draw of 0..2 -> what is heard
    [InlineData("clap_1", 0, "clap_1")]
    [InlineData("clap_1", 2, "clap_3")]
    [InlineData("forge_1", 1, "forge_2")]
    [InlineData("forge_1", 2, "forge_3")]
    [InlineData("clap_2", 0, "clap_2")]
    public void Claps_and_forge_blows_pick_one_of_three_variants(string sound, int draw, string heard)
    {
        using var f = WithSounds();
        var known = new HashSet<long>();
        Rng.Seed(Enumerable.Range(0, 1500).First(seed => new RandomSource(seed).Range(0, 3) == draw));
        new SceneObject("template").AddComponent<PlaySoundAnimCmd>().PlaySound(sound);
        Assert.Equal(new[] { heard }, Heard(f, known));
    }
}
