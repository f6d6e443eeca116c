/*
 * Covers the path from a `.tree` file to live objects: parsing and caching templates, setting
 * component members from text, resolving references, copying a template and loading a scene. Tests
 * that use the sample resources expect exact values from them, so a change to those samples can
 * break assertions here. Broken input is written to a temporary resource folder instead, and the
 * result is read from the runtime's log, because a bad line is logged while the rest of the tree
 * still loads. The copying tests compare by identity, since the question is which tree a reference
 * ends up in, not whether two objects look alike.
 */
using System.Numerics;
using Meadowglass.Engine.Resources;

namespace Meadowglass.Engine.Tests.Resources;

public class TemplateLoaderTests
{
    // The test assembly's deliberately doubled component names are reported too; they are not the files' fault.
    private static string[] Problems(TestRuntime t) =>
        t.Runtime.LogSink.Lines.Where(l => l.Level != LogLevel.Info && !l.Message.StartsWith("Component name", StringComparison.Ordinal))
            .Select(l => l.Message).ToArray();

    [Fact]
    public void Every_sample_template_and_scene_loads_cleanly()
    {
        using var t = new TestRuntime();
        var store = t.Runtime.Resources;
        // The files are found by listing the store, so a sample added later is checked without
        // touching this test. The two NotEmpty checks keep it from passing on an empty listing.
        var templates = store.Files.Where(f => f.StartsWith("prefabs/", StringComparison.Ordinal) && f.EndsWith(".tree", StringComparison.Ordinal)).ToList();
        var scenes = store.Files.Where(f => f.StartsWith("Scenes/", StringComparison.Ordinal) && f.EndsWith(".tree", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(templates);
        Assert.NotEmpty(scenes);
        // Templates are asked for by path without the extension, so `prefabs/cards/card.tree`
        // becomes `prefabs/cards/card`. Scenes are asked for by bare file name, so their folder is
        // dropped as well.
        foreach (var f in templates) Assert.NotNull(store.LoadTemplate(f[..^".tree".Length]));
        foreach (var f in scenes) Assert.NotNull(store.LoadSceneTree(Path.GetFileNameWithoutExtension(f)));
        Assert.Empty(Problems(t));
    }

    /// <summary>
    /// The variants differ from the first path only in letter case or a leading slash. Same, rather
    /// than Equal, shows that the second request hands back the tree already loaded.
    /// </summary>
    [Theory]
    [InlineData("Prefabs/Cards/Card")]
    [InlineData("PREFABS/cards/CARD")]
    [InlineData("/prefabs/cards/card")]
    public void Template_paths_ignore_case_and_share_one_cached_tree(string path)
    {
        using var t = new TestRuntime();
        var first = t.Runtime.Resources.LoadTemplate("prefabs/cards/card");
        Assert.NotNull(first);
        Assert.Same(first, t.Runtime.Resources.LoadTemplate(path));
    }

    /// <summary>
    /// Compares the loaded sample with the values its file is expected to give, from the object's
    /// own properties through each kind of component member to references. The log is checked
    /// first, so a member that failed to parse shows up as its message and not just as a wrong
    /// value.
    /// </summary>
    [Fact]
    public void Values_are_set_by_member_name()
    {
        using var t = new TestRuntime();
        var root = t.Runtime.Resources.LoadTemplate("prefabs/values")!;
        Assert.Empty(Problems(t));
        Assert.Equal("holder", root.Name);
        Assert.Equal("sample", root.Tag);
        Assert.Equal(new Vector3(10, 20, 0), root.LocalPosition);
        Assert.Equal(45f, root.LocalAngle);
        Assert.Equal(new Vector3(2, 2, 1), root.LocalScale);
        Assert.Equal(new Vector2(300, 400), root.Size);
        Assert.Equal(new Vector2(0, 1), root.Pivot);

        var child = root.FindChild("child")!;
        var leaf = child.FindChild("leaf")!;
        Assert.False(child.ActiveSelf);

        var v = root.GetComponent<ValueHolder>()!;
        Assert.Equal(42, v.Count);
        Assert.Equal(-1.5f, v.Speed);
        Assert.True(v.Flag);
        Assert.Equal("hello, world", v.Label);
        Assert.Equal(Mood.Busy, v.Mood);
        Assert.Equal(Sides.Left | Sides.Right, v.Sides);
        Assert.Equal(new Vector3(1, 2, 3), v.Offset);
        // The alpha is a byte scaled to the range 0 to 1, so 128 becomes 128 / 255, about 0.502,
        // and not exactly one half.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), v.Tint);
        Assert.Equal("card_closed", v.Picture!.Name);
        Assert.Equal(new Vector2(200, 300), v.Picture.Size);
        // References must point at the very objects of this loaded tree, hence the identity
        // checks.
        Assert.Same(leaf, v.Target);
        Assert.Same(child.GetComponent<ValueHolder>(), v.Peer);
        // The middle item contains a comma; getting three items and not four shows that this comma
        // did not split it.
        Assert.Equal(new[] { "one", "two, three", "four" }, v.Words);
        Assert.Equal(new[] { 1, 2 }, v.Numbers);
        Assert.Equal(new[] { child, root }, v.Targets);
        Assert.Equal("Georgia, serif", v.Font!.Family);
        Assert.Equal(0.5f, v.Clip!.Length, 3);
        // A template-valued member holds the cached tree itself, not a copy of it.
        Assert.Same(t.Runtime.Resources.LoadTemplate("prefabs/cards/card"), v.Template);
        Assert.Equal(0.25f, v.Ratio);
        Assert.Equal(7, v.Hidden);
        Assert.Equal(3, v.Nested.Level);
        Assert.Equal("deep", v.Nested.Name);
        // The count of one guards against the load hook running twice on the same component.
        Assert.Equal(1, v.LoadedCalls);
        // A reference back up the tree resolves as well as one further down.
        Assert.Same(v, child.GetComponent<ValueHolder>()!.Peer);
    }

    [Fact]
    public void Instantiating_a_template_copies_values_and_remaps_inner_references()
    {
        using var t = new TestRuntime();
        var template = t.Runtime.Resources.LoadTemplate("prefabs/values")!;
        var copy = SceneObject.Instantiate(template);
        var v = copy.GetComponent<ValueHolder>()!;
        var child = copy.FindChild("child")!;
        Assert.NotSame(template, copy);
        Assert.Equal(42, v.Count);
        Assert.Equal(7, v.Hidden);
        // References to objects inside the template must lead to their counterparts in the copy.
        // If they still pointed at the template, changing the copy would change the shared cached
        // tree and so later copies.
        Assert.Same(child.FindChild("leaf"), v.Target);
        Assert.Same(child.GetComponent<ValueHolder>(), v.Peer);
        Assert.Equal(new[] { child, copy }, v.Targets);
        // What lies outside the copied tree stays shared.
        Assert.Same(template.GetComponent<ValueHolder>()!.Template, v.Template);
        Assert.Same(template.GetComponent<ValueHolder>()!.Picture, v.Picture);
        // The template itself is untouched and still detached.
        Assert.Same(template.FindChild("child")!.FindChild("leaf"), template.GetComponent<ValueHolder>()!.Target);
        Assert.DoesNotContain(template, t.Runtime.Scenes.Roots);
    }

    [Fact]
    public void A_copy_remaps_only_its_own_tree_whatever_was_copied_before()
    {
        using var t = new TestRuntime();
        var template = t.Runtime.Resources.LoadTemplate("prefabs/values")!;
        var leaf = template.FindChild("child")!.FindChild("leaf")!;
        var first = SceneObject.Instantiate(template);
        // The next copy's reference leads into the template, outside its own tree: it stays there,
        // not with the leaf of the copy made just before.
        var pointer = new SceneObject("pointer");
        // This object is outside the template but points into it, so copying it gives a tree with
        // no counterpart for the leaf. A map left over from the first copy would wrongly supply
        // that copy's leaf.
        pointer.AddComponent<ValueHolder>().Target = leaf;
        var second = SceneObject.Instantiate(pointer);
        Assert.Same(leaf, second.GetComponent<ValueHolder>()!.Target);
        Assert.NotSame(first.FindChild("child")!.FindChild("leaf"), second.GetComponent<ValueHolder>()!.Target);
    }

    /// <summary>Makes a copy of another tree while its own object is being copied.</summary>
    private sealed class CopiesWhileCopied : Component
    {
        /// <summary>
        /// Lies outside the copied tree in the test below, and is instantiated from within CopyTo.
        /// </summary>
        public SceneObject? Other;
        /// <summary>
        /// Points inside the copied tree, so it shows whether the outer map still works once the
        /// nested copy is done.
        /// </summary>
        public SceneObject? Self;
        /// <summary>
        /// Filled on the target only; the source's own field stays null.
        /// </summary>
        public SceneObject? OtherCopy;

        protected internal override void CopyTo(Component target)
        {
            base.CopyTo(target);
            // Instantiate is re-entered here while the outer call is still running. The result is
            // stored after the base call, so the copying of fields cannot overwrite it with the
            // source's null.
            if (Other != null) ((CopiesWhileCopied)target).OtherCopy = SceneObject.Instantiate(Other);
        }
    }

    [Fact]
    public void A_copy_made_while_another_is_copied_keeps_both_maps_apart()
    {
        using var t = new TestRuntime();
        var other = new SceneObject("other");
        var otherChild = new SceneObject("other_child", other);
        other.AddComponent<ValueHolder>().Target = otherChild;
        var outer = new SceneObject("outer");
        var outerChild = new SceneObject("outer_child", outer);
        var c = outer.AddComponent<CopiesWhileCopied>();
        c.Other = other;
        c.Self = outerChild;
        // A second reference into the outer tree, held by a different component, so the outer map
        // is checked beyond the component that started the nested copy.
        outer.AddComponent<ValueHolder>().Target = outerChild;

        var copy = SceneObject.Instantiate(outer);
        var made = copy.GetComponent<CopiesWhileCopied>()!;
        Assert.Same(copy.FindChild("outer_child"), made.Self);
        Assert.Same(copy.FindChild("outer_child"), copy.GetComponent<ValueHolder>()!.Target);
        Assert.NotNull(made.OtherCopy);
        // The inner copy needs its own finished map too: its reference must lead to its own child
        // and not to the child of `other`.
        Assert.Same(made.OtherCopy!.FindChild("other_child"), made.OtherCopy.GetComponent<ValueHolder>()!.Target);
    }

    /// <summary>
    /// Each row holds a file text, the one-based line the error must name and a fragment of the
    /// message. The line is that of the offending text, not of the block around it: the bad item
    /// under `Numbers:` is reported on 4, not on 3. A block under `tag: x` is the reverse case,
    /// reported on 2, the property that can't take one.
    /// </summary>
    public static TheoryData<string, int, string> BrokenFiles => new()
    {
        { "object a\n  tag: x\n\t\tsize: 1, 2\n", 3, "tab" },
        { "object a\n  tag: x\n size: 1, 2\n", 3, "indentation" },
        { "object a\n  component NoSuchThing\n    Count: 1\n", 2, "unknown component 'NoSuchThing'" },
        { "object a\n  component ValueHolder\n    Cuont: 1\n", 3, "no settable member 'Cuont'" },
        { "object a\n  component ValueHolder\n    Count: lots\n", 3, "'lots' is not a whole number" },
        { "object a\n  component ValueHolder\n    Speed: 1.5.2\n", 3, "is not a number" },
        { "object a\n  component ValueHolder\n    Mood: Sleepy\n", 3, "is not a Mood" },
        { "object a\n  component ValueHolder\n    Tint: red\n", 3, "is not a colour" },
        { "object a\n  component ValueHolder\n    Offset: 1\n", 3, "is not a vector" },
        { "object a\n  component ValueHolder\n    Label: \"open\n", 3, "no closing quote" },
        { "object a\n  component ValueHolder\n    Words: one, two\n", 3, "is not a list" },
        { "object a\n  component ValueHolder\n    Target: @a/nobody\n", 3, "missing object or template '@a/nobody'" },
        { "object a\n  component ValueHolder\n    Picture: no_such_sprite\n", 3, "missing sprite 'no_such_sprite'" },
        { "object a\n  component ValueHolder\n    Template: prefabs/none_here\n", 3, "missing object or template" },
        { "object a\n  component ValueHolder\n    Peer: @a/ok\n", 3, "'@a/ok' has no ValueHolder" },
        { "object a\n  colour: #fff\n", 2, "unknown object property 'colour'" },
        { "object a\n  position: 1, x\n", 2, "is not a vector" },
        { "object a\n  tag: x\n    size: 1, 2\n", 2, "takes no indented block" },
        { "object a\n  component ValueHolder\n    frobnicate now\n", 3, "unknown line 'frobnicate now'" },
        { "tag: loose\nobject a\n", 1, "expected 'object <name>'" },
        { "object a\n  component ValueHolder\n    Numbers:\n      1\n", 4, "expected a '- item' line" },
        { "object a\n  component Animator\n    on open: * -> nowhere\n", 3, "no state 'nowhere'" },
        { "object a\n  component Animator\n    on open closed\n", 3, "a transition is written" },
        { "object a\n  component Animator\n    state s\n      key soon\n", 4, "'soon' is not a number" },
        { "object a\n  component Animator\n    state s\n      key 0\n        colour: 1\n", 5, "unknown key property 'colour'" },
        { "object a\n  component Animator\n    state s\n      wobble: 1\n", 4, "unknown line 'wobble: 1' in state 's'" },
        { "object a\n  component Animator\n    state s\n      event 0.5\n", 4, "an event is written" },
        { "object a\n  component Animator\n    state s\n    state s\n", 4, "state 's' is defined twice" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_gives_one_line_naming_path_and_line_and_the_rest_loads(string text, int line, string fragment)
    {
        using var folder = new ResourceFolder(("prefabs/broken.tree", text + "  object ok\n"));
        using var t = new TestRuntime(folder.Root);
        var root = t.Runtime.Resources.LoadTemplate("prefabs/broken");
        // Filtering by path leaves out log lines that don't concern this file, and Single then
        // rejects follow-up errors caused by the same mistake.
        var errors = t.Runtime.LogSink.Lines.Where(l => l.Message.Contains("prefabs/broken.tree")).ToList();
        var e = Assert.Single(errors);
        Assert.Equal(LogLevel.Error, e.Level);
        Assert.StartsWith($"prefabs/broken.tree:{line}: ", e.Message);
        Assert.Contains(fragment, e.Message);
        Assert.NotNull(root);
        Assert.NotNull(root.FindChild("ok"));
    }

    [Fact]
    public void A_template_that_names_itself_is_reported_not_followed()
    {
        // The loop here runs through a component member that refers to the template being loaded.
        // The load still gives a tree, and only that member stays null.
        using var folder = new ResourceFolder(("prefabs/loop.tree",
            "object loop\n  component ValueHolder\n    Template: prefabs/loop\n"));
        using var t = new TestRuntime(folder.Root);
        var root = t.Runtime.Resources.LoadTemplate("prefabs/loop");
        Assert.NotNull(root);
        Assert.Null(root.GetComponent<ValueHolder>()!.Template);
        Assert.Contains(t.Runtime.LogSink.Lines, l => l.Message.Contains("refers back to itself"));
    }

    [Fact]
    public void Each_scene_load_gives_a_fresh_tree_whose_top_objects_become_roots()
    {
        using var t = new TestRuntime();
        // Unlike templates, scene trees are not shared between calls, so one load can be changed
        // without affecting the next. The differing case shows that scene names ignore it too.
        var a = t.Runtime.Resources.LoadSceneTree("sample")!;
        var b = t.Runtime.Resources.LoadSceneTree("Sample")!;
        Assert.NotSame(a, b);
        string[] roots = { "Main Camera", "Sprites", "Board", "Canvas" };
        Assert.Equal(roots, a.Children.Select(c => c.Name));

        Assert.True(t.Runtime.Scenes.LoadImmediately("sample"));
        Assert.Equal(roots, t.Runtime.Scenes.Roots.Select(r => r.Name));
        // Index 2 is `Board` in the root order checked just above.
        var card = t.Runtime.Scenes.Roots[2].FindChild("card_2")!;
        Assert.Equal(-10f, card.LocalAngle);
        // The scene's components are awake and step: the card's sway reaches its middle after half a second.
        t.Step(4, 0.125f);
        // Half a second takes the angle from -10 to 0, compared to four decimals because the
        // animated value is a computed float.
        Assert.Equal(0f, card.LocalAngle, 4);
        // An item without a sprite is listed by its text. The comparison is ordered, so it checks
        // the drawing order as well as the contents.
        var drawn = t.Runtime.DrawList.Items.Select(i => i.Sprite ?? i.Text).ToList();
        Assert.Equal(new[] { "card_closed", "card_closed", "Meadowglass", "button", "star" }, drawn);
        Assert.True(card.ActiveInHierarchy);
    }
}
