using System.Numerics;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>A school of coral fish: its six fish, and the fish's part in the school's flight to a coral.</summary>
public class CoralFishTests
{
    private static CardsLocker School(BoardFixture f, float x, float y) =>
        f.AddLockerFromTemplate(GameBoard.ObstacleTemplatesFolder + CoralFish.Name, x, y);

    private static List<CoralFishVis> Fish(CardsLocker school) =>
        school.m_childObjects.Select(o => o.GetComponent<CoralFishVis>()!).ToList();

    [Fact]
    public void A_school_has_six_fish_of_three_looks_about_its_centre_the_first_always_of_the_first_look()
    {
        var looks = new HashSet<string>();
        for (var seed = 1; seed <= 6; seed++)
        {
            using var f = new BoardFixture(seed);
            var school = School(f, 0, 0);
            Assert.Equal(6, school.m_childObjects.Count);
            Assert.Equal("coral_fish_visual", school.m_childObjects[0].Name);
            foreach (var fish in school.m_childObjects)
            {
                Assert.Same(school.Owner, fish.Parent);
                Assert.NotNull(fish.GetComponent<CoralFishVis>());
                Assert.Equal(Vector3.One, fish.LocalScale);
                Assert.InRange(fish.LocalPosition.X, -80f, 80f);
                Assert.InRange(fish.LocalPosition.Y, -120f, 120f);
                Assert.Equal(0f, fish.LocalPosition.Z);
                looks.Add(fish.Name);
            }
        }
        Assert.Equal(new[] { "coral_fish_visual", "coral_fish_visual_1", "coral_fish_visual_2" }, looks.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The school sets off after 0.45 s and flies 1 s; its fish face and tilt its way, and when it lands a big coral shows
    /// its first shoal ("damage") and a small one ends ("damage_1"); the fish dart away and fade.
    /// </summary>
    [Theory]
    [InlineData(2, "damage", false)]
    [InlineData(1, "damage_1", true)]
    public void The_fish_follow_their_school_to_the_coral_and_dart_away_when_it_lands(int coralHealth, string coralTrigger, bool coralEnds)
    {
        using var f = new BoardFixture();
        var school = School(f, 300, 0);
        var coral = f.AddLockerFromTemplate(GameBoard.ObstacleTemplatesFolder + Coral.Name, -300, 300);
        coral.m_health = coralHealth;
        f.Step();
        school.StartMoveToOtherLocker(coral);
        Assert.True(school.m_lockerDeleteEffectStarted);
        var fish = Fish(school);
        Assert.All(fish, v => Assert.False(v.m_inStayMode));
        // Up and to the left: they face left (x scale 1) and tilt towards the flight by the end of its first half.
        var tilt = CoralFishVis.TiltAngle(new Vector3(-600f, 300f, 0f));
        f.StepSeconds(0.45f + 0.55f);
        Assert.All(fish, v => Assert.Equal(1f, v.Owner.LocalScale.X));
        Assert.All(fish, v => Assert.Equal(tilt, v.Owner.LocalAngle, 2));
        Assert.DoesNotContain(coralTrigger, coral.m_firedTriggers);

        f.StepSeconds(0.5f);
        Assert.Equal(coralTrigger, coral.m_firedTriggers.Last());
        Assert.Equal(coralEnds, coral.m_lockerDeleteEffectStarted);
        f.StepSeconds(3.1f);
        Assert.All(fish, v => Assert.Equal(0f, v.Owner.GetComponent<CanvasGroup>()!.Alpha));
    }
}
