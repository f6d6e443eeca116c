namespace Meadowglass.Engine.Tests.Core;

public class SceneLoadTests
{
    private sealed class Counter : Component
    {
        public int Destroyed;
        public int Updates;
        protected internal override void Update() => Updates++;
        protected internal override void OnDestroy() => Destroyed++;
    }

    [Fact]
    public void A_scene_load_replaces_the_scene_but_keeps_persistent_objects()
    {
        using var t = new TestRuntime();
        Assert.True(t.Runtime.Scenes.LoadImmediately("sample"));
        var keeper = new SceneObject("keeper");
        var kept = keeper.AddComponent<Counter>();
        keeper.MakePersistent();
        var child = new SceneObject("child", keeper);
        var loose = new SceneObject("loose");
        var gone = loose.AddComponent<Counter>();
        t.Step();

        t.Runtime.Scenes.Load("sample");
        Assert.Equal("sample", t.Runtime.Scenes.PendingScene);
        Assert.True(loose.IsAlive);   // a load happens at the end of the frame
        t.Step();

        Assert.Null(t.Runtime.Scenes.PendingScene);
        Assert.True(keeper.IsAlive);
        Assert.True(child.IsAlive);
        Assert.False(loose.IsAlive);
        Assert.Equal(1, gone.Destroyed);
        Assert.Equal(0, kept.Destroyed);
        // One fresh copy of the scene's roots, not two.
        Assert.Single(t.Runtime.Scenes.Roots, r => r.Name == "Board");

        var before = kept.Updates;
        t.Step(3);
        Assert.Equal(before + 3, kept.Updates);
    }

    [Fact]
    public void A_missing_scene_logs_and_keeps_the_current_one()
    {
        using var t = new TestRuntime();
        t.Runtime.Scenes.LoadImmediately("sample");
        t.Runtime.Scenes.Load("no_such_scene");
        t.Step();
        Assert.Equal("sample", t.Runtime.Scenes.CurrentScene);
        Assert.NotNull(t.Runtime.Scenes.FindByName("Board"));
        Assert.Contains(t.Runtime.LogSink.Lines, l => l.Message.Contains("no_such_scene"));
    }
}
