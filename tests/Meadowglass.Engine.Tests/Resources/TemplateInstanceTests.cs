/*
 * Checks how a template pulls in another template through an `instance` line, both when the nested
 * file loads and when it can't. The first test instantiates a sample template and steps the
 * runtime to see the copies animate. The second writes small template files to a temporary folder,
 * points a runtime at it and reads the log, since loading reports a bad line there and still
 * returns a tree.
 */
using System.Numerics;
using Meadowglass.Engine.Animation;

namespace Meadowglass.Engine.Tests.Resources;

public class TemplateInstanceTests
{
    [Fact]
    public void An_instance_line_copies_another_template_with_its_own_overrides()
    {
        using var t = new TestRuntime();
        var pair = SceneObject.Instantiate(t.Runtime.Resources.LoadTemplate("prefabs/star_pair")!);
        Assert.Equal(new[] { "glowing_star", "right_star" }, pair.Children.Select(c => c.Name));
        var right = pair.FindChild("right_star")!;
        Assert.Equal(new Vector3(200, 0, 0), right.LocalPosition);
        Assert.NotNull(right.Find("ring/glow"));
        Assert.NotNull(right.FindChild("label"));
        Assert.Null(pair.FindChild("glowing_star")!.FindChild("label"));
        // Each copy animates on its own, with the states read from the nested file.
        t.Step(4, 0.125f);
        // Four steps of 0.125 make half a second, by which time the star has turned to 45 degrees.
        Assert.Equal(45f, right.LocalAngle, 3);
        Assert.NotSame(right.GetComponent<Animator>(), pair.FindChild("glowing_star")!.GetComponent<Animator>());
    }

    [Theory]
    [InlineData("object a\n  instance prefabs/no_such_thing\n", "could not be loaded")]
    [InlineData("object a\n  instance\n", "names a template")]
    public void A_bad_instance_is_one_error_with_its_line(string text, string message)
    {
        var root = Path.Combine(Path.GetTempPath(), "mg-inst-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        // The instance line is the second line in each text, which is where the expected
        // `bad.tree:2:` comes from.
        File.WriteAllText(Path.Combine(root, "prefabs", "bad.tree"), text);
        File.WriteAllText(Path.Combine(root, "prefabs", "loop.tree"), "object loop\n  instance prefabs/loop\n");
        try
        {
            using var t = new TestRuntime(root);
            Assert.NotNull(t.Runtime.Resources.LoadTemplate("prefabs/bad"));
            // The list is taken before the looping template is loaded, because that load logs a
            // message of its own and would spoil the count of one.
            var errors = t.Runtime.LogSink.Lines.Where(l => l.Level == LogLevel.Error).ToList();
            Assert.Single(errors);
            Assert.Contains("bad.tree:2:", errors[0].Message);
            Assert.Contains(message, errors[0].Message);

            // A template that names itself is cut off, not read for ever.
            Assert.NotNull(t.Runtime.Resources.LoadTemplate("prefabs/loop"));
            Assert.Contains(t.Runtime.LogSink.Lines, l => l.Message.Contains("refers back to itself"));
        }
        finally { Directory.Delete(root, true); }
    }
}
