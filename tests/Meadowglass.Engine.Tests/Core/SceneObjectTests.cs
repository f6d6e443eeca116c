using System.Runtime.CompilerServices;
using System.Numerics;

namespace Meadowglass.Engine.Tests.Core;

public class SceneObjectTests
{
    private sealed class Recorder : Component
    {
        public static readonly List<string> Calls = new();
        public string Label = "";
        public int Order;
        public override int ExecutionOrder => Order;
        protected internal override void Awake() => Calls.Add($"{Label}.awake");
        protected internal override void Start() => Calls.Add($"{Label}.start");
        protected internal override void Update() => Calls.Add($"{Label}.update");
        protected internal override void LateUpdate() => Calls.Add($"{Label}.late");
        protected internal override void OnDestroy() => Calls.Add($"{Label}.destroy");
    }

    [Fact]
    public void Hooks_run_in_execution_order_then_creation_order()
    {
        using var t = new TestRuntime();
        Recorder.Calls.Clear();
        var a = new SceneObject("a").AddComponent<Recorder>();
        a.Label = "a";
        var b = new SceneObject("b").AddComponent<Recorder>();
        b.Label = "b"; b.Order = -10;
        t.Step();
        // Awake ran inside AddComponent, before the labels were set.
        Assert.Equal(new[] { "b.start", "a.start", "b.update", "a.update", "b.late", "a.late" },
            Recorder.Calls.Where(c => !c.EndsWith("awake", StringComparison.Ordinal)));
    }

    [Fact]
    public void Components_added_in_batches_of_mixed_orders_run_in_execution_order_then_creation_order()
    {
        using var t = new TestRuntime();
        var made = new List<Recorder>();
        Recorder Add(int order)
        {
            var r = new SceneObject("o").AddComponent<Recorder>();
            r.Label = made.Count.ToString(CultureInfo.InvariantCulture);
            r.Order = order;
            made.Add(r);
            return r;
        }
        // A first batch, then batches that fall before, among and after what runs already.
        foreach (var batch in new[] { new[] { 0, 5, 0, -3 }, new[] { 0, -7, 5, 0, 2 }, new[] { 9, -7, 0 }, new[] { 0, 0, 0 } })
        {
            foreach (var order in batch) Add(order);
            t.Step();
        }
        Recorder.Calls.Clear();
        t.Step();
        var expected = made.Select((r, i) => (r, i)).OrderBy(x => x.r.Order).ThenBy(x => x.i).Select(x => $"{x.r.Label}.update");
        Assert.Equal(expected, Recorder.Calls.Where(c => c.EndsWith("update", StringComparison.Ordinal)));
    }

    public static TheoryData<string> WaysToWake() => new() { "activate", "enable", "move under an active parent", "activate the parent" };

    [Theory]
    [MemberData(nameof(WaysToWake))]
    public void A_component_that_waits_for_its_start_starts_the_frame_after_it_is_woken_however_long_it_waited(string how)
    {
        using var t = new TestRuntime();
        var idle = new SceneObject("idle");
        var parent = new SceneObject("parent");
        var under = how == "activate the parent" ? parent : how == "move under an active parent" ? idle : null;
        var o = under == null ? new SceneObject("o") : new SceneObject("o", under);
        var r = o.AddComponent<Recorder>();
        r.Label = "r";
        switch (how)
        {
            case "activate": o.SetActive(false); break;
            case "enable": r.Enabled = false; break;
            case "move under an active parent": idle.SetActive(false); break;
            case "activate the parent": parent.SetActive(false); break;
        }
        t.Step(30);
        Recorder.Calls.Clear();
        switch (how)
        {
            case "activate": o.SetActive(true); break;
            case "enable": r.Enabled = true; break;
            case "move under an active parent": o.SetParent(parent, false); break;
            case "activate the parent": parent.SetActive(true); break;
        }
        Assert.DoesNotContain("r.start", Recorder.Calls);
        t.Step();
        Assert.Equal(new[] { "r.start", "r.update", "r.late" }, Recorder.Calls.Where(c => c.StartsWith("r.", StringComparison.Ordinal) && !c.EndsWith("awake", StringComparison.Ordinal)));
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame()
    {
        using var t = new TestRuntime();
        Recorder.Calls.Clear();
        var o = new SceneObject("o");
        var child = new SceneObject("c", o);
        child.AddComponent<Recorder>().Label = "c";
        t.Step();
        SceneObject.Destroy(o);
        Assert.True(o.IsAlive);
        t.Step();
        Assert.False(o.IsAlive);
        Assert.False(child.IsAlive);
        Assert.Contains("c.destroy", Recorder.Calls);
    }

    public static TheoryData<string> WhatIsDestroyed() => new() { "a root among others", "the last root", "a child", "a component" };

    // A level's layout is destroyed as the next one is built: held on after its frame, the collector copies it
    // along with the new one.
    [Theory]
    [MemberData(nameof(WhatIsDestroyed))]
    public void What_is_destroyed_is_let_go_of_by_the_end_of_its_frame(string what)
    {
        using var t = new TestRuntime();
        var gone = DestroyedAtTheNextFrame(t, what);
        t.Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.TryGetTarget(out _));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<object> DestroyedAtTheNextFrame(TestRuntime t, string what)
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root);
        var component = child.AddComponent<Counting>();
        if (what == "a root among others") new SceneObject("next");
        t.Step();
        object target = what switch { "a child" => child, "a component" => component, _ => root };
        if (target is Component c) SceneObject.Destroy(c);
        else SceneObject.Destroy((SceneObject)target);
        return new WeakReference<object>(target);
    }

    [Fact]
    public void World_transform_composes_parent_rotation_and_scale()
    {
        using var t = new TestRuntime();
        var parent = new SceneObject("p") { LocalPosition = new Vector3(100, 0, 0), LocalAngle = 90, LocalScale = new Vector3(2, 2, 1) };
        var child = new SceneObject("c", parent) { LocalPosition = new Vector3(10, 0, 0) };
        var p = child.Position;
        Assert.Equal(100f, p.X, 3);
        Assert.Equal(20f, p.Y, 3);
        child.Position = new Vector3(0, 0, 0);
        Assert.Equal(0f, child.Position.X, 3);
        Assert.Equal(0f, child.Position.Y, 3);
    }

    [Fact]
    public void Sibling_index_reorders_children()
    {
        using var t = new TestRuntime();
        var p = new SceneObject("p");
        var a = new SceneObject("a", p);
        var b = new SceneObject("b", p);
        b.SetSiblingIndex(0);
        Assert.Equal(new[] { "b", "a" }, p.Children.Select(c => c.Name));
        Assert.Equal(1, a.SiblingIndex);
    }
    [Fact]
    public void Self_and_descendants_walks_depth_first_and_sees_children_added_to_an_object_not_yet_expanded()
    {
        using var t = new TestRuntime();
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        new SceneObject("a1", a);
        new SceneObject("a2", a);
        var b = new SceneObject("b", root);
        new SceneObject("b1", new SceneObject("b0", b));
        var seen = new List<string>();
        foreach (var o in root.SelfAndDescendants())
        {
            seen.Add(o.Name);
            // Children of the object just seen are walked; a later child of the root, already expanded, is not.
            if (o.Name == "a2") new SceneObject("a2x", o);
            if (o.Name == "a2") new SceneObject("late", root);
        }
        Assert.Equal(new[] { "root", "a", "a1", "a2", "a2x", "b", "b0", "b1" }, seen);
    }
    private abstract class Hooked : Component
    {
        public readonly List<string> Calls = new();
    }

    private class Counting : Hooked
    {
        protected internal override void LateUpdate() => Calls.Add("late");
    }

    private sealed class CountingMore : Counting
    {
        protected internal override void FixedUpdate() => Calls.Add("fixed");
    }

    private sealed class InheritsCounting : Counting { }

    // No frame step: only the start to wait for.
    private class StartsOnly : Hooked
    {
        protected internal override void Start() => Calls.Add("start");
    }

    private sealed class InheritsStart : StartsOnly { }

    public static TheoryData<string, string[]> HookClasses => new()
    {
        { nameof(Counting), new[] { "late", "late" } },
        { nameof(CountingMore), new[] { "fixed", "late", "fixed", "late" } },
        { nameof(InheritsCounting), new[] { "late", "late" } },
        { nameof(StartsOnly), new[] { "start" } },
        { nameof(InheritsStart), new[] { "start" } },
    };

    [Theory]
    [MemberData(nameof(HookClasses))]
    public void Hooks_run_when_the_class_or_a_base_class_overrides_them(string kind, string[] twoFrames)
    {
        using var t = new TestRuntime();
        var o = new SceneObject("o");
        Hooked c = kind switch
        {
            nameof(CountingMore) => o.AddComponent<CountingMore>(),
            nameof(InheritsCounting) => o.AddComponent<InheritsCounting>(),
            nameof(StartsOnly) => o.AddComponent<StartsOnly>(),
            nameof(InheritsStart) => o.AddComponent<InheritsStart>(),
            _ => o.AddComponent<Counting>(),
        };
        t.Step(2);
        Assert.Equal(twoFrames, c.Calls);
    }

    [Theory]
    [InlineData("ring", "ring")]
    [InlineData("ring/glow", "glow")]
    [InlineData("ring//glow/", "glow")]
    [InlineData("/ring/glow", "glow")]
    [InlineData("", "star")]
    [InlineData("ring/gl", null)]
    [InlineData("ring/glow/more", null)]
    [InlineData("glow", null)]
    public void A_path_names_a_descendant_by_its_child_names(string path, string? found)
    {
        using var t = new TestRuntime();
        var star = new SceneObject("star");
        var ring = new SceneObject("ring");
        ring.SetParent(star, false);
        new SceneObject("glow").SetParent(ring, false);
        new SceneObject("glowing").SetParent(ring, false);
        Assert.Equal(found, star.Find(path)?.Name);
    }

    public static TheoryData<string> FirstChildOrComponent() =>
        new() { "a child made under it", "a child moved under it", "a component", "a copy of a tree", "children let go to the root" };

    // Objects with no child or no component yet may share their empty lists: what one of them is given, or
    // how one of them is emptied, must reach no other.
    [Theory]
    [MemberData(nameof(FirstChildOrComponent))]
    public void A_first_child_or_component_goes_to_its_own_object_alone(string how)
    {
        using var t = new TestRuntime();
        var leaf = new SceneObject("leaf");
        var other = new SceneObject("other");
        // The list's own enumerator, as the engine's walks use it (an interface's one over an empty list checks nothing).
        var walk = other.ChildList.GetEnumerator();
        var given = how switch
        {
            "a child made under it" => new SceneObject("child", leaf).Name,
            "a child moved under it" => Moved(new SceneObject("child"), leaf),
            "a component" => $"leaf:{leaf.AddComponent<Counting>().GetType().Name}",
            "a copy of a tree" => Copied(t, leaf),
            _ => LetGo(leaf),
        };
        var fresh = new SceneObject("fresh");
        foreach (var o in new[] { other, fresh })
        {
            Assert.Equal(0, o.ChildCount);
            Assert.Empty(o.Components);
        }
        // A walk of another object's children is left as it was.
        Assert.False(walk.MoveNext());
        var has = leaf.SelfAndDescendants().SelectMany(o =>
            (o == leaf ? [] : new[] { o.Name }).Concat(o.Components.Select(c => $"{o.Name}:{c.GetType().Name}")));
        Assert.Equal(given.Length == 0 ? [] : given.Split(' '), has);

        static string Moved(SceneObject child, SceneObject to)
        {
            child.SetParent(to, false);
            return child.Name;
        }

        static string Copied(TestRuntime t, SceneObject under)
        {
            var template = t.Runtime.Scenes.CreateDetached("template");
            t.Runtime.Scenes.CreateDetached("bare").SetParent(template, false);
            var part = t.Runtime.Scenes.CreateDetached("part");
            part.SetParent(template, false);
            part.AddComponent<Counting>();
            SceneObject.Instantiate(template, under);
            return "template bare part part:Counting";
        }

        static string LetGo(SceneObject leaf)
        {
            leaf.MoveChildrenToRoot(false);
            return "";
        }
    }
}
