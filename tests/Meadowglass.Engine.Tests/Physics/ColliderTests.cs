/*
 * Checks when two box colliders count as touching, and how their shapes follow angle, offset, size
 * and the scale of a parent. Contacts are answered from shapes taken at the last step, so tests
 * place boxes, step, and only then ask; changes made after a step must stay unseen until the next
 * one, except that switching a collider off counts at once. OverlapPoint and ray casts need no
 * such step. The Box helper here is also the scene builder of the other physics tests.
 */
using System.Numerics;
using Meadowglass.Engine.Physics;
using Meadowglass.Engine.Tests.Resources;

namespace Meadowglass.Engine.Tests.Physics;

public class ColliderTests
{
    /// <summary>
    /// Position and angle are local, so they are world values only while the parent is unmoved,
    /// unturned and unscaled. Without a parent the object becomes a root. Callers rely on creation
    /// order: a box made later is a later sibling and so lies on top.
    /// </summary>
    internal static BoxCollider Box(string name, float x, float y, float angle = 0f, float w = 100f, float h = 100f,
        SceneObject? parent = null, string layer = PhysicsWorld.DefaultLayer)
    {
        var o = parent == null ? new SceneObject(name) : new SceneObject(name, parent);
        o.LocalPosition = new Vector3(x, y, 0f);
        o.LocalAngle = angle;
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector2(w, h);
        c.Layer = layer;
        return c;
    }

    /// <summary>
    /// A 100 unit square turned 45 degrees reaches 70.7 from its centre. At x = 120 its left corner
    /// is at 49.3, inside a's edge at 50; at x = 125 it is at 54.3, outside.
    /// </summary>
    public static TheoryData<float, float, float, float, bool> RotatedPairs => new()
    {
        // b's x, y, angle and size against a 100 x 100 box at the origin, unrotated.
        { 100f, 0f, 0f, 100f, true },      // edges meet exactly
        { 100.5f, 0f, 0f, 100f, false },   // a hair apart
        { 120f, 0f, 45f, 100f, true },     // b's corner pokes into a
        { 125f, 0f, 45f, 100f, false },    // b's corner stops short
        { 10f, 10f, 0f, 20f, true },       // b wholly inside a
        { 0f, 0f, 30f, 20f, true },        // b rotated, wholly inside a
        { 0f, 0f, 10f, 400f, true },       // a wholly inside b
    };

    [Theory]
    [MemberData(nameof(RotatedPairs))]
    public void Contact_of_boxes_after_a_sync(float x, float y, float angle, float size, bool touching)
    {
        using var t = new TestRuntime();
        var a = Box("a", 0f, 0f);
        var b = Box("b", x, y, angle, size, size);
        t.Step();
        Assert.Equal(touching, a.IsTouching(b));
        // Asked from both sides, since the answer must not depend on which box is the caller.
        Assert.Equal(touching, b.IsTouching(a));
    }

    [Fact]
    public void Rotated_boxes_whose_bounds_overlap_but_shapes_do_not_are_apart()
    {
        using var t = new TestRuntime();
        var a = Box("a", 0f, 0f, 45f);
        // Along the diagonal the centres are 141.4 apart and the boxes reach only 50 each, so a
        // gap of 41.4 remains. Their bounds still overlap, as a's end at 70.7 and b's start at
        // 29.3.
        var b = Box("b", 100f, 100f, 45f);
        // The tips reach 70.71 each, 141.42 together, so at 141.4 they overlap by a hair.
        var c = Box("c", 141.4f, 0f, 45f);   // tip to tip with a
        t.Step();
        Assert.True(a.WorldBounds.XMax > b.WorldBounds.X && a.WorldBounds.YMax > b.WorldBounds.Y);
        Assert.False(a.IsTouching(b));
        Assert.True(a.IsTouching(c));
    }

    [Fact]
    public void Contacts_are_read_from_the_last_sync()
    {
        using var t = new TestRuntime();
        var a = Box("a", 0f, 0f);
        var b = Box("b", 50f, 0f);
        Assert.False(a.IsTouching(b));          // no sync yet
        t.Step();
        Assert.True(a.IsTouching(b));

        b.Owner.LocalPosition = new Vector3(500f, 0f, 0f);
        Assert.True(a.IsTouching(b));           // still the shape of the last sync
        t.Step();
        Assert.False(a.IsTouching(b));

        b.Owner.LocalPosition = new Vector3(50f, 0f, 0f);
        t.Step();
        b.Enabled = false;
        Assert.False(a.IsTouching(b));          // disabled: at once
        b.Enabled = true;
        Assert.False(a.IsTouching(b));          // enabled since the sync
        t.Step();
        Assert.True(a.IsTouching(b));

        b.Owner.SetActive(false);
        Assert.False(a.IsTouching(b));
        // A collider does not count as touching itself.
        Assert.False(a.IsTouching(a));

        // First asked for after the box moved back and grew, the shape is still the one of the sync.
        b.Owner.SetActive(true);
        b.Owner.LocalPosition = new Vector3(500f, 0f, 0f);
        // This sync takes b's shape at x = 500; the move and the new size below come after it.
        t.Step();
        b.Owner.LocalPosition = new Vector3(50f, 0f, 0f);
        b.Size = new Vector2(1000f, 1000f);
        Assert.True(b.TryGetContactBounds(out var bounds));
        // The rect is given by its lower corner and size: 500 - 50 = 450. The live box, 1000 wide
        // around x = 50, would cover a.
        Assert.Equal(new Rect(450f, -50f, 100f, 100f), bounds);
        Assert.False(a.IsTouching(b));
        t.Step();
        Assert.True(a.IsTouching(b));
    }

    [Fact]
    public void Contacts_list_every_touching_collider_topmost_first()
    {
        using var t = new TestRuntime();
        var layer = new SceneObject("layer");
        var a = Box("a", 0f, 0f, parent: layer, layer: "CardsLayer");
        var b = Box("b", 60f, 0f, 20f, parent: layer, layer: "CardsLayer");
        var c = Box("c", -60f, 0f, parent: layer, layer: "CardsLayer");
        var other = Box("other", 0f, 60f);
        Box("far", 400f, 0f, parent: layer, layer: "CardsLayer");
        t.Step();
        // Starts with a stale entry, which the call must clear.
        var into = new List<BoxCollider> { a };
        Assert.Equal(2, a.GetContacts(into, "CardsLayer"));
        Assert.Equal(new[] { c, b }, into);
        a.GetContacts(into);
        // Without a layer the default layer's box is included too. It comes first because it is a
        // root made after the layer object, so it draws above that object's children.
        Assert.Equal(new[] { other, c, b }, into);
    }

    [Fact]
    public void Non_uniform_parent_scale_stretches_the_box()
    {
        using var t = new TestRuntime();
        var parent = new SceneObject("p") { LocalScale = new Vector3(3f, 1f, 1f) };
        var wide = Box("wide", 0f, 0f, parent: parent);
        // Spans x = 130 to 150. The stretched box reaches 150, while unscaled it would end at 50
        // and miss.
        var right = Box("right", 140f, 0f, w: 20f, h: 20f);
        // Starts at y = 60, above the box's top at 50, which the parent's scale leaves alone in
        // that direction.
        var above = Box("above", 0f, 70f, w: 20f, h: 20f);
        t.Step();
        Assert.True(wide.IsTouching(right));
        Assert.False(wide.IsTouching(above));
        var b = wide.WorldBounds;
        Assert.Equal(-150f, b.X, 3);
        Assert.Equal(300f, b.Width, 3);
        Assert.Equal(100f, b.Height, 3);
    }

    /// <summary>
    /// The diamond's tips are at x = 141.4 and y = 70.7, so a point is inside while |x| / 141.4 +
    /// |y| / 70.7 is at most 1. For (70, 35) that is 0.99, for (75, 40) it is 1.10.
    /// </summary>
    public static TheoryData<float, float, bool> ShearedPoints => new()
    {
        // A 100 x 100 box turned 45 degrees under a parent scaled (2, 1): a diamond 283 wide, 141 high.
        { 0f, 0f, true },
        { 130f, 0f, true },
        { 150f, 0f, false },
        { 0f, 65f, true },
        { 0f, 80f, false },
        { 70f, 35f, true },     // on the slanted edge
        { 75f, 40f, false },
    };

    [Theory]
    [MemberData(nameof(ShearedPoints))]
    public void Point_test_follows_a_rotated_box_under_non_uniform_scale(float x, float y, bool inside)
    {
        using var t = new TestRuntime();
        var parent = new SceneObject("p") { LocalScale = new Vector3(2f, 1f, 1f) };
        var box = Box("box", 0f, 0f, 45f, parent: parent);
        // No step has run: the point test works from the live transform.
        Assert.Equal(inside, Physics2D.OverlapPoint(box, new Vector2(x, y)));
    }

    [Fact]
    public void A_card_template_gives_its_colliders_size_offset_and_layer()
    {
        using var folder = new ResourceFolder(("prefabs/cards/card.tree", """
            object card
              component BoxCollider
                Size: 140, 190
                Layer: CardsLayer
              component BoxCollider
                Size: 60, 60
                Offset: 0, 80
                Layer: CardsLayer
            """));
        using var t = new TestRuntime(folder.Root);
        var template = t.Runtime.Resources.LoadTemplate("prefabs/cards/card")!;
        var a = SceneObject.Instantiate(template);
        var b = SceneObject.Instantiate(template);
        b.LocalPosition = new Vector3(0f, 200f, 0f);   // main boxes 10 apart; a's small box reaches b
        t.Step();
        // Components keep the order of the template, so the first is the main box and the last the
        // small one.
        var (mainA, smallA) = (a.GetComponents<BoxCollider>().First(), a.GetComponents<BoxCollider>().Last());
        var mainB = b.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector2(0f, 80f), smallA.Offset);
        Assert.False(mainA.IsTouching(mainB));
        // The small box reaches from y = 50 to 110 and b's main box starts at 200 - 95 = 105.
        Assert.True(smallA.IsTouching(mainB));
        // At y = 107 a's main box has already ended (95) and b's small one has not begun (250).
        // The copy made later, b, is on top.
        Assert.Equal(new[] { mainB, smallA }, Physics2D.RaycastAll(new Vector2(0f, 107f), "CardsLayer").Select(h => h.Collider));
    }
}
