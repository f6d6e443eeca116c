using System.Numerics;

namespace Meadowglass.Engine.Tests.Core;

/// <summary>The sibling index, read between every kind of change of the tree, is always the child's place in its parent.</summary>
public class SiblingIndexTests
{
    [Fact]
    public void Reads_between_random_changes_of_the_tree_match_the_children_lists()
    {
        using var t = new TestRuntime();
        var random = new Random(7);
        var parents = new[] { new SceneObject("p0"), new SceneObject("p1") };
        var objects = new List<SceneObject>();
        for (var i = 0; i < 30; i++) objects.Add(new SceneObject("o" + i, parents[i % 2]));

        for (var step = 0; step < 2000; step++)
        {
            var o = objects[random.Next(objects.Count)];
            switch (random.Next(6))
            {
                case 0: o.SetSiblingIndex(random.Next(-2, 35)); break;
                case 1: o.SetParent(parents[random.Next(2)], false); break;
                case 2: o.SetAsFirstSibling(); break;
                case 3: objects.Add(new SceneObject("n" + step, parents[random.Next(2)])); break;
                case 4: o.SetParent(null); o.SetParent(parents[random.Next(2)]); break;
                default: break; // reads only
            }
            foreach (var x in objects.Where((_, i) => i % 3 == step % 3))
                if (x.Parent is { } p) Assert.Equal(p.Children.ToList().IndexOf(x), x.SiblingIndex);
        }
    }
}

/// <summary>Moves among siblings, between parents and through the scene's roots keep each list in the order a plain list gives.</summary>
public class SiblingMoveTests
{
    [Fact]
    public void Random_moves_leave_every_children_list_and_the_roots_as_a_plain_list_model_has_them()
    {
        using var t = new TestRuntime();
        var roots = t.Runtime.Scenes.Roots;
        var parents = new[] { new SceneObject("p0"), new SceneObject("p1") };
        var model = new Dictionary<SceneObject, List<SceneObject>> { [parents[0]] = new(), [parents[1]] = new() };
        var rootModel = roots.ToList();
        var objects = new List<SceneObject>();
        var random = new Random(11);
        List<SceneObject> ListOf(SceneObject o) => o.Parent is { } p ? model[p] : rootModel;
        void Place(SceneObject o, int index)
        {
            var list = ListOf(o);
            list.Remove(o);
            list.Insert(Math.Clamp(index, 0, list.Count), o);
        }
        for (var i = 0; i < 40; i++)
        {
            var o = new SceneObject("o" + i, parents[i % 2]);
            objects.Add(o);
            model[parents[i % 2]].Add(o);
        }

        for (var step = 0; step < 3000; step++)
        {
            var o = objects[random.Next(objects.Count)];
            switch (random.Next(8))
            {
                case 7:
                    // Through the root and back out, and in again, between two reads of the roots.
                    if (o.Parent != null) break;
                    rootModel.Remove(o);
                    o.SetParent(parents[random.Next(2)], false);
                    o.SetParent(null, false);
                    rootModel.Add(o);
                    break;
                case 0:
                    var index = random.Next(-2, 45);
                    o.SetSiblingIndex(index);
                    Place(o, index);
                    break;
                case 1: o.SetAsLastSibling(); Place(o, int.MaxValue); break;
                case 2: o.SetAsFirstSibling(); Place(o, 0); break;
                case 3:
                    var to = parents[random.Next(2)];
                    if (o.Parent == to) break;
                    ListOf(o).Remove(o);
                    o.SetParent(to, false);
                    model[to].Add(o);
                    break;
                case 4:
                    if (o.Parent == null) break;
                    ListOf(o).Remove(o);
                    o.SetParent(null, false);
                    rootModel.Add(o);
                    break;
                case 5:
                    // A read numbers the siblings, which a later move may find its place by.
                    _ = o.SiblingIndex;
                    break;
                default:
                    var last = ListOf(o)[^1];
                    last.SetAsLastSibling();
                    break;
            }
            foreach (var p in parents) Assert.Equal(model[p], p.Children);
            Assert.Equal(rootModel, roots);
        }
    }
}

public class RootRemovalTests
{
    [Fact]
    public void Roots_destroyed_together_leave_the_rest_in_order_and_one_back_at_the_root_meanwhile_is_listed_once()
    {
        using var t = new TestRuntime();
        var before = t.Runtime.Scenes.Roots.ToList();
        var holder = new SceneObject("holder");
        var layout = new SceneObject("layout");
        var cards = Enumerable.Range(0, 60).Select(i => new SceneObject("c" + i, layout)).ToList();
        // As a board lets an old layout go: every card to the root, then destroyed but a few.
        foreach (var c in cards) c.SetParent(null, false);
        var kept = cards.Where((_, i) => i % 7 == 3).ToList();
        foreach (var c in cards.Except(kept)) SceneObject.Destroy(c);
        t.Step();

        var expected = before.Append(holder).Append(layout).Concat(kept).ToList();
        Assert.Equal(expected, t.Runtime.Scenes.Roots);
        Assert.Null(t.Runtime.Scenes.FindByName("c0"));
        Assert.Same(kept[0], t.Runtime.Scenes.FindByName(kept[0].Name));

        // Off the root and back before the roots are read again: last, and once.
        kept[0].SetParent(holder, false);
        kept[1].SetParent(holder, false);
        kept[0].SetParent(null, false);
        // And one off, back and off again.
        kept[2].SetParent(holder, false);
        kept[2].SetParent(null, false);
        kept[2].SetParent(holder, false);
        expected.Remove(kept[0]);
        expected.Remove(kept[1]);
        expected.Remove(kept[2]);
        expected.Add(kept[0]);
        Assert.Equal(expected, t.Runtime.Scenes.Roots);
        Assert.Equal(expected.Count - 1, kept[0].SiblingIndex);
        Assert.Equal(new[] { kept[1], kept[2] }, holder.Children);
    }
}

public class ChildrenToRootTests
{
    private sealed class Hooks : Component
    {
        public List<string>? Log;
        protected internal override void OnEnable() => Log?.Add("enable " + Owner.Name);
        protected internal override void OnDisable() => Log?.Add("disable " + Owner.Name);
    }

    /// <summary>A layer of children, some inactive, with a component each; the layer itself as the case has it.</summary>
    private static (SceneObject Layer, List<string> Log) Scene(TestRuntime t, string layer)
    {
        var log = new List<string>();
        var group = new SceneObject("group") { LocalPosition = new Vector3(30f, -20f, 0f), LocalAngle = 30f, LocalScale = new Vector3(2f, 2f, 1f) };
        var l = new SceneObject("layer", group);
        for (var i = 0; i < 12; i++)
        {
            var c = new SceneObject("c" + i, l) { LocalPosition = new Vector3(i * 10f, i, 0f) };
            c.AddComponent<Hooks>().Log = log;
            if (i % 5 == 2) c.SetActive(false);
        }
        new SceneObject("after");
        if (layer == "inactive") l.SetActive(false);
        if (layer == "out of the scene") group.SetParent(t.Runtime.Scenes.CreateDetached("holder"), false);
        log.Clear();
        return (l, log);
    }

    [Theory]
    [InlineData("active", false)]
    [InlineData("active", true)]
    [InlineData("inactive", false)]
    [InlineData("out of the scene", false)]
    public void Children_moved_to_the_root_together_end_as_moved_one_by_one(string layer, bool keepWorldPose)
    {
        using var t1 = new TestRuntime();
        var (oneByOne, log1) = Scene(t1, layer);
        foreach (var c in oneByOne.Children.ToArray()) c.SetParent(null, keepWorldPose);
        t1.Step();

        using var t2 = new TestRuntime();
        var (together, log2) = Scene(t2, layer);
        together.MoveChildrenToRoot(keepWorldPose);
        t2.Step();

        Assert.Empty(together.Children);
        Assert.Equal(Describe(t1), Describe(t2));
        Assert.Equal(log1, log2);
    }

    private static List<string> Describe(TestRuntime t) =>
        t.Runtime.Scenes.Roots.Select(r => $"{r.Name} {r.ActiveInHierarchy} {r.Position} {r.Angle} {r.LossyScale}").ToList();
}
