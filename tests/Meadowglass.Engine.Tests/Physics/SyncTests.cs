using System.Numerics;
using Meadowglass.Engine.Physics;
using static Meadowglass.Engine.Tests.Physics.ColliderTests;

namespace Meadowglass.Engine.Tests.Physics;

/// <summary>Contact shapes are those of the last frame's end, through frames at rest and every kind of change.</summary>
public class SyncTests
{
    [Fact]
    public void After_each_frame_every_collider_has_the_shape_it_had_at_the_frame_end_and_changes_wait_for_the_next()
    {
        using var t = new TestRuntime();
        var random = new Random(5);
        var groups = new[] { new SceneObject("g0"), new SceneObject("g1") };
        var boxes = new List<BoxCollider>();
        for (var i = 0; i < 12; i++) boxes.Add(Box("b" + i, i * 40f, 0f, parent: groups[i % 2]));
        t.Step();

        for (var frame = 0; frame < 400; frame++)
        {
            var atEnd = boxes.ToDictionary(b => b, Taken);
            // Turned off (and maybe on again) since: no shape until the next sync.
            var turned = new HashSet<BoxCollider>();
            // Often nothing at all happens, as on a board at rest.
            for (var n = random.Next(-2, 3); n > 0; n--)
            {
                var b = boxes[random.Next(boxes.Count)];
                switch (random.Next(11))
                {
                    // Looks alone: an object's drawn size, a graphic's colour.
                    case 9: b.Owner.Size = new Vector2(random.Next(20, 140), random.Next(20, 140)); break;
                    case 10: Tint(b); break;
                    case 0: b.Owner.LocalPosition += new Vector3(random.Next(-60, 61), random.Next(-60, 61), 0f); break;
                    case 1: groups[random.Next(2)].LocalAngle += 15f; break;
                    case 2: b.Size = new Vector2(random.Next(20, 140), random.Next(20, 140)); break;
                    case 3: b.Offset = new Vector2(random.Next(-30, 31), 0f); break;
                    case 4: b.Enabled = !b.Enabled; turned.Add(b); break;
                    case 5: b.Owner.SetActive(!b.Owner.ActiveSelf); turned.Add(b); break;
                    case 6: boxes.Add(Box("n" + frame, random.Next(0, 400), 0f)); break;
                    case 7:
                        if (boxes.Count < 4) break;
                        SceneObject.Destroy(b.Owner);
                        boxes.Remove(b);
                        atEnd.Remove(b);
                        break;
                    default: groups[random.Next(2)].LocalPosition += new Vector3(7f, 0f, 0f); break;
                }
            }
            // Before the frame: still the shapes of the last one's end.
            foreach (var (b, shape) in atEnd) Assert.Equal(turned.Contains(b) ? null : shape, Taken(b));
            t.Step();
            foreach (var b in boxes) Assert.Equal(b.IsActiveAndEnabled ? b.WorldBounds : null, Taken(b));
        }
    }

    [Fact]
    public void Changes_of_looks_alone_take_no_shapes_again_and_a_move_after_them_does()
    {
        using var t = new TestRuntime();
        var a = Box("a", 0f, 0f);
        var b = Box("b", 300f, 0f);
        Tint(a);
        t.Step();
        var sync = Physics2D.SyncCount;
        for (var frame = 0; frame < 5; frame++)
        {
            Tint(a);
            b.Owner.Size = new Vector2(50 + frame, 50);
            t.Step();
        }
        Assert.Equal(sync, Physics2D.SyncCount);
        b.Owner.LocalPosition = new Vector3(20f, 0f, 0f);
        Tint(a);
        t.Step();
        Assert.Equal(b.WorldBounds, Taken(b));
        Assert.Equal(1, b.GetContacts(new List<BoxCollider>()));
    }

    /// <summary>Turns the box's image (given one the first time) from white to brown or back.</summary>
    private static void Tint(BoxCollider b)
    {
        var image = b.Owner.GetComponent<Meadowglass.Engine.UI.Image>() ?? b.Owner.AddComponent<Meadowglass.Engine.UI.Image>();
        image.Color = image.Color == Color.White ? new Color(0.5f, 0.2f, 0.1f) : Color.White;
    }

    private static Rect? Taken(BoxCollider b) => b.TryGetContactBounds(out var r) ? r : null;
}
