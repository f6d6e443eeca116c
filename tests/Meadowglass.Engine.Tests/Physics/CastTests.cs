/*
 * Pins down what ray casts, circle casts and point overlaps report: which colliders are hit, in
 * what order, and at what distance and point. Scenes are built with the Box helper of
 * ColliderTests, 100 x 100 unless told otherwise, while a TestRuntime is alive. Casts see the
 * scene as it stands at the call, so several checks follow a change with no frame between.
 * IsTouching and GetContacts read shapes taken at a step instead, so the tests that use them step
 * first. Hits are ordered by distance, and at equal distance by draw order, topmost first.
 */
using System.Numerics;
using Meadowglass.Engine.Physics;
using static Meadowglass.Engine.Tests.Physics.ColliderTests;

namespace Meadowglass.Engine.Tests.Physics;

public class CastTests
{
    private const string Cards = "CardsLayer";

    [Fact]
    public void Ray_cast_returns_every_hit_on_the_layer_topmost_first()
    {
        using var t = new TestRuntime();
        var layer = new SceneObject("CardsLayer");
        // The point (10, 15) cast at below lies inside the three stacked boxes. From the middle
        // one's centre it is (-20, 5), so that box's 15 degree turn does not take it out.
        var bottom = Box("bottom", 0f, 0f, parent: layer, layer: Cards);
        var middle = Box("middle", 30f, 10f, 15f, parent: layer, layer: Cards);
        var top = Box("top", -20f, 20f, parent: layer, layer: Cards);
        Box("aside", 300f, 0f, parent: layer, layer: Cards);
        // Covers the same point but keeps the default layer, so only the layer filter holds it
        // back from the Cards hits.
        var hud = Box("hud", 0f, 0f);

        var hits = Physics2D.RaycastAll(new Vector2(10f, 15f), Cards);
        Assert.Equal(new[] { top, middle, bottom }, hits.Select(h => h.Collider));
        Assert.Equal(top.Owner, hits[0].Object);
        Assert.Equal(new Vector2(10f, 15f), hits[0].Point);

        // The tap ray: one unit straight up from the point.
        var into = new List<RaycastHit2D> { new(hud, Vector2.Zero, 9f) };
        // The list starts with a stale hit on the hud, which must be gone afterwards: the call
        // replaces the contents and does not append. The ray starts inside the three boxes, so
        // distance cannot tell them apart and draw order decides.
        Assert.Equal(3, Physics2D.RaycastAll(new Vector2(10f, 15f), Vector2.UnitY, 1f, Cards, into));
        Assert.Equal(new[] { top, middle, bottom }, into.Select(h => h.Collider));

        Assert.Equal(new[] { hud }, Physics2D.RaycastAll(new Vector2(10f, 15f), PhysicsWorld.DefaultLayer).Select(h => h.Collider));
        Assert.Empty(Physics2D.RaycastAll(new Vector2(10f, 15f), "Nothing"));
        Assert.Empty(Physics2D.RaycastAll(new Vector2(700f, 0f), Cards));

        // Order follows the live sibling order.
        bottom.Owner.SetAsLastSibling();
        // No step has run since the reorder, so a cast must not rely on an order kept from the
        // last frame.
        Assert.Equal(bottom, Physics2D.RaycastAll(new Vector2(10f, 15f), Cards)[0].Collider);
    }

    [Fact]
    public void Ray_along_a_direction_hits_in_order_of_distance()
    {
        using var t = new TestRuntime();
        var near = Box("near", 0f, 0f);
        // A square turned by 90 degrees covers the same ground, so its left edge stays at x = 250.
        var far = Box("far", 300f, 0f, 90f);
        Box("off", 150f, 200f);

        // The direction has length 2, yet distances come back in world units: -500 + 450 = -50 is
        // near's left edge and -500 + 750 = 250 is far's.
        var hits = Physics2D.RaycastAll(new Vector2(-500f, 0f), new Vector2(2f, 0f), 1000f, PhysicsWorld.DefaultLayer);
        Assert.Equal(new[] { near, far }, hits.Select(h => h.Collider));
        Assert.Equal(450f, hits[0].Distance, 1);
        Assert.Equal(-50f, hits[0].Point.X, 1);
        Assert.Equal(750f, hits[1].Distance, 1);

        // This ray ends at x = -100, 50 short of the nearest box.
        Assert.Empty(Physics2D.RaycastAll(new Vector2(-500f, 0f), Vector2.UnitX, 400f, PhysicsWorld.DefaultLayer));
        var inside = Physics2D.RaycastAll(new Vector2(10f, 0f), Vector2.UnitX, 1f, PhysicsWorld.DefaultLayer);
        Assert.Equal(0f, Assert.Single(inside).Distance);
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_are_never_hit()
    {
        using var t = new TestRuntime();
        var group = new SceneObject("group");
        var off = Box("off", 0f, 0f);
        var hidden = Box("hidden", 0f, 0f);
        // The child's own object and collider stay on; only its parent is switched off below.
        var underHidden = Box("child", 0f, 0f, parent: group);
        var live = Box("live", 0f, 0f);
        off.Enabled = false;
        hidden.Owner.SetActive(false);
        group.SetActive(false);
        // Takes the contact shapes, so that a false from IsTouching comes from the collider being
        // off and not from a missing sync.
        t.Step();

        var p = new Vector2(5f, 5f);
        Assert.Equal(new[] { live }, Physics2D.RaycastAll(p, PhysicsWorld.DefaultLayer).Select(h => h.Collider));
        Assert.Equal(new[] { live }, Physics2D.CircleCastAll(p, 10f, PhysicsWorld.DefaultLayer).Select(h => h.Collider));
        foreach (var c in new[] { off, hidden, underHidden })
        {
            Assert.False(Physics2D.OverlapPoint(c, p));
            Assert.False(live.IsTouching(c));
        }
        var contacts = new List<BoxCollider>();
        Assert.Equal(0, live.GetContacts(contacts));

        group.SetActive(true);
        // The child is found again through its parent alone and without a step, which makes two
        // with the live box.
        Assert.Equal(2, Physics2D.RaycastAll(p, PhysicsWorld.DefaultLayer).Count);
    }

    [Fact]
    public void A_collider_on_a_template_outside_the_scene_is_not_hit()
    {
        using var t = new TestRuntime();
        var template = t.Runtime.Scenes.CreateDetached("template");
        template.AddComponent<BoxCollider>();
        Assert.Empty(Physics2D.RaycastAll(Vector2.Zero, PhysicsWorld.DefaultLayer));
        // The copy enters the scene on Instantiate and is hit before any step.
        var copy = SceneObject.Instantiate(template);
        Assert.Equal(copy, Assert.Single(Physics2D.RaycastAll(Vector2.Zero, PhysicsWorld.DefaultLayer)).Object);
    }

    [Fact]
    public void A_copy_of_a_live_collider_is_hit_on_its_own_and_each_goes_once()
    {
        using var t = new TestRuntime();
        var original = Box("original", 0f, 0f);
        var copy = SceneObject.Instantiate(original.Owner);
        Assert.Equal(new[] { copy, original.Owner }, Physics2D.RaycastAll(Vector2.Zero, PhysicsWorld.DefaultLayer).Select(h => h.Object));

        // Off and on again lists it once; a destroyed one is gone and the other stays.
        original.Enabled = false;
        original.Enabled = true;
        // A collider listed twice by the off and on would make this 3.
        Assert.Equal(2, Physics2D.RaycastAll(Vector2.Zero, PhysicsWorld.DefaultLayer).Count);
        SceneObject.Destroy(original.Owner);
        t.Runtime.Step(1f / 60f);
        Assert.Equal(copy, Assert.Single(Physics2D.RaycastAll(Vector2.Zero, PhysicsWorld.DefaultLayer)).Object);
    }

    [Fact]
    public void Colliders_leaving_in_any_order_leave_the_others_hit_once_each_topmost_first()
    {
        using var t = new TestRuntime();
        // The centres are at x = 0 to 7, so the point (20, 0) lies inside each box and only
        // listing and order are tested.
        var boxes = Enumerable.Range(0, 8).Select(i => Box("b" + i, i, 0f)).ToArray();
        // The first, one in the middle, the last; one off and on again; one destroyed; one added after.
        boxes[0].Enabled = false;
        boxes[3].Owner.SetActive(false);
        boxes[7].Enabled = false;
        boxes[5].Enabled = false;
        boxes[5].Enabled = true;
        SceneObject.Destroy(boxes[2].Owner);
        t.Runtime.Step(1f / 60f);
        var late = Box("late", 0f, 0f);
        boxes[0].Enabled = true;

        // Newest first, without 2 (destroyed), 3 (inactive) and 7 (disabled). Box 0 was enabled
        // last yet stays at the bottom, since order comes from the hierarchy and not from when a
        // collider was listed.
        var expected = new[] { late, boxes[6], boxes[5], boxes[4], boxes[1], boxes[0] };
        Assert.Equal(expected, Physics2D.RaycastAll(new Vector2(20f, 0f), PhysicsWorld.DefaultLayer).Select(h => h.Collider));
        t.Runtime.Step(1f / 60f);
        var contacts = new List<BoxCollider>();
        late.GetContacts(contacts);
        Assert.Equal(expected.Skip(1), contacts);
    }

    /// <summary>
    /// The box ends at x = 50, so a centre at x = 80 is 30 away from it: radius 31 reaches and 29
    /// does not.
    /// </summary>
    public static TheoryData<float, float, float, bool> Circles => new()
    {
        // Circle centre and radius against a 100 x 100 box at the origin.
        { 0f, 0f, 1f, true },
        { 80f, 0f, 31f, true },
        { 80f, 0f, 29f, false },
        { 60f, 60f, 15f, true },    // reaches the corner (14.1 away)
        { 60f, 60f, 12f, false },   // inside the grown bounds, short of the corner
        { 0f, 0f, 500f, true },     // box inside the circle
    };

    [Theory]
    [MemberData(nameof(Circles))]
    public void Circle_overlap_with_a_box(float x, float y, float radius, bool hit)
    {
        using var t = new TestRuntime();
        Box("box", 0f, 0f);
        Assert.Equal(hit ? 1 : 0, Physics2D.CircleCastAll(new Vector2(x, y), radius, PhysicsWorld.DefaultLayer).Count);
    }

    [Fact]
    public void Circle_swept_up_a_column_hits_each_box_once_in_order()
    {
        using var t = new TestRuntime();
        var low = Box("low", 0f, 0f, layer: Cards);
        var high = Box("high", 40f, 500f, 30f, layer: Cards);
        var corner = Box("corner", 135f, 900f, layer: Cards);  // only its corner reaches the swept path
        Box("beside", 300f, 200f, layer: Cards);

        var hits = Physics2D.CircleCastAll(new Vector2(0f, -1000f), 100f, Vector2.UnitY, 2000f, Cards);
        Assert.Equal(new[] { low, high, corner }, hits.Select(h => h.Collider));
        Assert.Equal(850f, hits[0].Distance, 1);               // circle top meets the box's bottom edge
        Assert.Equal(-50f, hits[0].Point.Y, 1);
        // The corner box: its lower left corner (85, 850) is met when the centre is 100 away from it.
        Assert.Equal(850f - MathF.Sqrt(100f * 100f - 85f * 85f) + 1000f, hits[2].Distance, 1);
        // The hit point is the place touched on the box, its corner at x = 85, not the circle's
        // centre at x = 0.
        Assert.Equal(85f, hits[2].Point.X, 1);

        var none = new List<RaycastHit2D>();
        // After 800 units the centre is at y = -200 and the circle's top at -100, still 50 below
        // the lowest box.
        Assert.Equal(0, Physics2D.CircleCastAll(new Vector2(0f, -1000f), 100f, Vector2.UnitY, 800f, Cards, none));
    }
}
