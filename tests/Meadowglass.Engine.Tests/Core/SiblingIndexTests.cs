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
