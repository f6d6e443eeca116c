using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>
/// Every obstacle kind made from its own template runs its sequences: the tests' runtime refuses a
/// trigger no transition of the template uses, so a missing state fails here. A removal that plays
/// an animation must not fall back to the pose it idled in before the obstacle is hidden.
/// </summary>
public class TemplateAnswerTests
{
    /// <summary>Template path, the kind's parameter, the removal's string argument, whether it was uncovered before.</summary>
    public static TheoryData<string, string, string, bool> Removals()
    {
        var data = new TheoryData<string, string, string, bool>();
        foreach (var kind in RemovalKinds())
        {
            var path = TemplatePath(kind);
            switch (kind)
            {
                case "rose_card":
                    data.Add(path, "red", "", true);
                    data.Add(path, "black", "", true);
                    break;
                case "portal":
                    data.Add(path, "", "last", true);
                    data.Add(path, "", "", true);
                    break;
                case "peacock":
                    data.Add(path, "", "", true);
                    data.Add(path, "", "", false);
                    break;
                case "cards_tree":
                    foreach (var t in new[] { "cards_tree", "cards_tree_1", "cards_tree_2" }) data.Add(TemplatePath(t), "", "", true);
                    break;
                default:
                    data.Add(path, "", "", true);
                    break;
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_removal_plays_its_own_states_up_to_the_hiding(string path, string param, string strParam, bool wasUpper)
    {
        using var f = new BoardFixture();
        f.AddDeck("2_clubs", "3_clubs", "4_clubs");
        var name = path[(path.LastIndexOf('/') + 1)..];
        var onCard = ObstacleKind.Find(name is "cards_tree_1" or "cards_tree_2" ? "cards_tree" : name)?.OnCard ?? true;
        var card = onCard ? f.AddCard("5_clubs", 0, 0) : null;
        var locker = f.AddLockerFromTemplate(path, 0, 0, card);
        // A tool acts on its partner, which then plays its own part.
        if (Partners.TryGetValue(name, out var partner))
        {
            var partnerOnCard = ObstacleKind.Find(partner)!.OnCard;
            f.AddLockerFromTemplate(TemplatePath(partner), 300, 400, partnerOnCard ? f.AddCard("7_hearts", 300, 400) : null);
        }
        if (name == "fruit_basket")
        {
            f.AddCard("9_hearts", -300, 400);
            f.AddCard("10_hearts", 300, 400);
        }
        locker.m_additionalLockerParam = param;
        locker.m_wasFirstTimeUpper = wasUpper;
        // A hidden kind would first show itself, which is not its removal.
        locker.m_hided = false;
        f.Step(2);
        var animator = locker.Owner.GetComponent<Animator>();
        var idle = animator?.CurrentStateName ?? "";
        locker.StartLockerDeleteEffect(0.35f, 1.5f, strParam);
        var left = false;
        for (var frame = 0; frame < 12 * 60 && locker.IsAlive && locker.Owner.ActiveInHierarchy; frame++)
        {
            f.Step();
            if (animator == null) continue;
            if (animator.CurrentStateName != idle) left = true;
            else Assert.False(left, $"{name} is back in '{idle}' {frame / 60f:0.00} s into its removal, still drawn");
        }
        Assert.True(f.Rt.AssertionCount == 0, string.Join("\n", f.Rt.Runtime.LogSink.Lines.Select(l => l.Message).Where(m => m.StartsWith("Assertion failed", StringComparison.Ordinal))));
    }

    /// <summary>A swamp's appearance comes up to 1.5 s after the deal; a removal begun before it, or in the frame of a reaction, keeps playing.</summary>
    [Fact]
    public void A_late_appearance_or_a_reaction_does_not_cut_into_a_removal()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0, 0);
        var swamp = f.AddLockerFromTemplate(GameBoard.ObstacleTemplatesFolder + "swamp_card", 0, 0, card);
        swamp.AllCardsEndFlyOnStartBoard("", 0f);
        f.Step(1);
        // A reaction in the same frame as the removal does not follow it either.
        swamp.SetAnimTrigger("hit");
        swamp.StartLockerDeleteEffect(0f, 0f, "");
        var animator = swamp.Owner.GetComponent<Animator>()!;
        for (var i = 0; i < 90; i++)
        {
            f.Step();
            Assert.Equal("remove", animator.CurrentStateName);
        }
        Assert.DoesNotContain("appearing", swamp.m_firedTriggers);
    }

    /// <summary>
    /// A mirror broken and brought back by an undo before it was hidden shows its whole picture again,
    /// not the last frame of its breaking.
    /// </summary>
    [Fact]
    public void An_obstacle_brought_back_after_its_removal_played_shows_its_whole_picture()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0, 0);
        var mirror = f.AddLockerFromTemplate(GameBoard.ObstacleTemplatesFolder + "mirror", 0, 0, card);
        f.Step(2);
        mirror.StartLockerDeleteEffect(0f, 0f, "");
        f.StepSeconds(2f);
        var image = mirror.Owner.Find("image")!;
        var frames = mirror.Owner.Find("remove_frames")!;
        Assert.False(image.ActiveSelf);
        Assert.True(frames.ActiveSelf);
        mirror.SetAnimTrigger("appearing");
        f.StepSeconds(1f);
        Assert.True(image.ActiveSelf);
        Assert.False(frames.ActiveSelf);
        Assert.Equal(1f, image.GetComponent<Image>()!.Alpha);
        Assert.InRange(image.LocalScale.X, 1f, 1.03f); // the idle breathes a little
        Assert.Equal(0f, image.LocalAngle);
    }

    /// <summary>A crystal the hammer strikes while a card covers it is shown broken until it is uncovered.</summary>
    [Fact]
    public void A_covered_crystal_struck_by_the_hammer_shows_itself_broken()
    {
        using var f = new BoardFixture();
        f.AddDeck("2_clubs", "3_clubs");
        var crystal = f.AddLockerFromTemplate(GameBoard.ObstacleTemplatesFolder + "crystal", 0, 0);
        f.AddCard("9_hearts", 0, 0);
        f.Step(3);
        Assert.False(f.Board.IsUpperCardLocker(crystal));
        f.Board.MakeCrystallHammerAction(new SceneObject("hammer", f.Layer));
        f.StepSeconds(0.5f);
        Assert.Equal(0, crystal.m_health);
        Assert.Equal("stay_destroyed", crystal.Owner.GetComponent<Animator>()!.CurrentStateName);
        Assert.True(crystal.Owner.Find("remove_frames/frame_1")!.ActiveInHierarchy);
        Assert.False(crystal.Owner.Find("image")!.ActiveSelf);
    }

    /// <summary>
    /// Kind, the triggers fired before, the reaction's trigger, the clip's length where the board waits on it (0: the kind's own
    /// choice), and what shows once it has played: "image" (the whole picture), "glow" (the picture, lit), a damage stage
    /// "stage_N", or "" (gone).
    /// </summary>
    public static TheoryData<string, string, string, float, string> Reactions() => new()
    {
        { "cards_tree", "", "damage_1", 0f, "stage_1" },
        { "cards_tree_2", "damage_1", "damage_2", 0f, "stage_2" },
        { "cards_tree_1", "damage_1,damage_2", "damage_3", 1.2f, "" },
        { "liana", "", "remove1", 0f, "stage_1" },
        { "liana", "remove1", "remove2", 0f, "stage_2" },
        { "liana", "remove1,remove2", "remove3", 3.2f, "" },
        { "wineskin", "", "action_1", 0f, "stage_1" },
        { "wineskin", "action_1", "action_2", 0f, "stage_2" },
        { "wineskin", "action_1,action_2", "action_3", 0f, "" },
        { "geyser", "", "stay_health_4", 1.6f, "image" },
        { "geyser", "stay_health_4", "stay_health_3", 1.6f, "stage_1" },
        { "geyser", "stay_health_2", "stay_health_1", 1.6f, "stage_3" },
        { "exploding_barrel", "", "stay_4", 0f, "stage_1" },
        { "exploding_barrel", "stay_4,stay_3,stay_2", "stay_1", 0f, "stage_4" },
        { "exploding_barrel", "stay_4,stay_3", "undo_4", 0f, "stage_1" },
        { "exploding_barrel", "stay_4", "undo_5", 0f, "image" },
        { "coral", "", "damage", 0f, "stage_1" },
        { "lizzard", "", "remove1", 0f, "stage_1" },
        { "flower", "", "remove1", 0f, "stage_1" },
        { "peacock", "", "open", 1.2f, "image" },
        { "runa", "", "active", 0f, "glow" },
        { "portal", "", "active", 0f, "glow" },
        { "runa", "active", "stay", 0f, "image" },
        { "swamp_slug", "", "move", 1.3f, "image" },
        { "swamp_slug", "move", "action", 2f, "image" },
        { "flower_bee_card", "", "move", 0.8f, "image" },
        { "flower_bee_card", "move", "action", 2f, "image" },
        { "lizzard_food", "", "move", 0.8f, "image" },
        { "swamp_mushroom", "", "action", 0f, "image" },
        { "fish_fishing", "", "move", 0f, "image" },
        { "iron_grid", "", "appearing_left_to_right", 0f, "image" },
        { "iron_grid", "", "appearing_right_to_left", 0f, "image" },
        { "up_down_card", "", "appearing_down", 0f, "image" },
        { "up_down_card", "", "appearing_up", 0f, "image" },
        { "rose_card", "", "red_damage_to_2", 0f, "image" },
        { "rose_card", "", "black_damage_to_1", 0f, "image" },
        { "crystal_hammer", "", "unhide", 0.5f, "image" },
        { "lizzard_food", "", "unhide", 0.5f, "image" },
        { "phoenix_snowcard_remover", "", "unhide", 0.5f, "image" },
        { "exploding_barrel", "", "open_action", 0f, "image" },
        // Covered again by an undo and uncovered once more, a barrel keeps showing its fuse burnt down.
        { "exploding_barrel", "stay_4,stay_3", "open_action", 0f, "stage_2" },
        // An undo gives a spices card back its health and its look.
        { "spices_card", "spices_remove_1", "stay_health_2", 0f, "image" },
        { "spices_card", "", "stay_health_1", 0f, "stage_1" },
    };

    /// <summary>
    /// A hit, a turn or an opening plays its own clip, and a damage stage it reaches is what the obstacle then idles in, not its
    /// whole picture again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reactions))]
    public void A_reaction_plays_its_own_clip_and_keeps_the_look_it_leaves(string kind, string before, string trigger, float length, string shows)
    {
        using var f = new BoardFixture();
        var card = ObstacleKind.Find(kind is "cards_tree_1" or "cards_tree_2" ? "cards_tree" : kind)!.OnCard ? f.AddCard("5_clubs", 0, 0) : null;
        var locker = f.AddLockerFromTemplate(GameBoard.ObstacleTemplatesFolder + kind, 0, 0, card);
        f.Step(2);
        var animator = locker.Owner.GetComponent<Animator>()!;
        foreach (var t in before.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            locker.SetAnimTrigger(t);
            f.StepSeconds(animator.Controller.FindState(t)!.Clip.Length + 0.1f);
        }
        locker.SetAnimTrigger(trigger);
        f.Step();
        Assert.Equal(trigger, animator.CurrentStateName);
        var clip = animator.Controller.FindState(trigger)!.Clip;
        if (length > 0f) Assert.Equal(length, clip.Length, 3);
        // The stone keeps the short clips every template started with.
        var plain = Controller("stone_card");
        foreach (var generic in new[] { "hit", "damage", "action", "move", "appearing", "unhide" })
            Assert.False(Motion(plain.FindState(generic)!.Clip) == Motion(clip), $"{kind} '{trigger}' plays the plain '{generic}' clip");
        // Played through, and a while into the idle that follows.
        foreach (var wait in new[] { clip.Length + 0.1f, 1.5f })
        {
            f.StepSeconds(wait);
            var image = locker.Owner.Find("image")!;
            var frames = locker.Owner.Find("damage_frames");
            var stages = frames?.Children.Where(c => c.ActiveInHierarchy).Select(c => c.Name).ToList() ?? [];
            switch (shows)
            {
                case "image" or "glow":
                    Assert.True(image.ActiveInHierarchy, $"{kind} '{trigger}': the picture is hidden");
                    Assert.Empty(stages);
                    Assert.Equal(shows == "glow", locker.Owner.Find("glow")?.ActiveInHierarchy == true);
                    break;
                case "":
                    var alpha = (frames?.ActiveInHierarchy == true ? frames.GetComponent<CanvasGroup>()!.Alpha : 0f)
                        + (image.ActiveInHierarchy ? image.GetComponent<Image>()!.Alpha : 0f);
                    Assert.True(alpha < 0.01f, $"{kind} '{trigger}' still shows at opacity {alpha} in '{animator.CurrentStateName}'");
                    break;
                default:
                    Assert.False(image.ActiveInHierarchy, $"{kind} '{trigger}' shows its whole picture in '{animator.CurrentStateName}'");
                    Assert.Equal([shows], stages);
                    break;
            }
        }
    }

    private static AnimatorController Controller(string kind) =>
        SceneObject.Instantiate(GameResources.LoadTemplate(GameBoard.ObstacleTemplatesFolder + kind)!).GetComponent<Animator>()!.Controller;

    private static string Motion(AnimationClip clip) =>
        clip.Length + ":" + string.Join(";", clip.Keys.Where(k => k.Path == "image" && k.Time > 0f && (k.Scale != null || k.Angle != null || k.Position != null))
            .Select(k => $"{k.Time}|{k.Scale}|{k.Angle}|{k.Position}"));

    /// <summary>The idles a kind picks among at random each move in their own way.</summary>
    [Theory]
    [InlineData("bear", "stay,stay_1,stay_2,stay_3,stay_4")]
    [InlineData("peacock", "stay,stay_1,stay_opened,stay_opened_1")]
    public void A_kind_s_idle_variants_each_move_their_own_way(string kind, string idles)
    {
        using var rt = new GameTestRuntime(resourceRoot: GameTestRuntime.RepoResources);
        var c = Controller(kind);
        var motions = idles.Split(',').Select(n => Motion(c.FindState(n)!.Clip)).ToList();
        Assert.Equal(motions.Count, motions.Distinct().Count());
    }

    /// <summary>
    /// Kinds shown at full opacity at once whose appearance trigger comes later: the player already sees them, so the appearance
    /// may not start from a shrunken, faded or far-moved picture (it would blink away and back).
    /// </summary>
    public static TheoryData<string, string> DelayedAppearances()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in new[] { "butterfly_blue", "butterfly_red", "crab", "exploding_barrel", "peacock", "portal", "flower_bee_card", "swamp_card",
                     "candle_card", "crystal", "geyser_stone", "forge_card", "file", "mirror", "iron_grid" })
            data.Add(kind, "appearing");
        data.Add("spices_card", "appearing");
        data.Add("spices_card", "appearing_health_1");
        data.Add("iron_grid", "appearing_left_to_right");
        data.Add("iron_grid", "appearing_right_to_left");
        foreach (var colour in new[] { "red", "black" })
            foreach (var h in new[] { 1, 4 })
                data.Add("rose_card", $"{colour}_appearing_{h}");
        return data;
    }

    [Theory]
    [MemberData(nameof(DelayedAppearances))]
    public void A_late_appearance_of_an_obstacle_already_shown_starts_from_its_full_picture(string kind, string trigger)
    {
        using var rt = new GameTestRuntime(resourceRoot: GameTestRuntime.RepoResources);
        var clip = Controller(kind).FindState(trigger)!.Clip;
        foreach (var key in clip.Keys.Where(k => k.Path is "image" or "damage_frames"))
        {
            Assert.True(key.Scale is not { } sc || sc.X >= 0.85f && sc.Y >= 0.85f, $"{kind} '{trigger}' shrinks to {key.Scale} at {key.Time} s");
            Assert.True(key.Alpha is not { } a || a >= 1f, $"{kind} '{trigger}' fades to {key.Alpha} at {key.Time} s");
            Assert.True(key.Position is not { } p || p.Length() <= 40f, $"{kind} '{trigger}' jumps to {key.Position} at {key.Time} s");
        }
    }

    /// <summary>An uncovered peacock opens its tail and keeps it open through its idles; an undo that covers it again closes it.</summary>
    [Fact]
    public void An_uncovered_peacock_idles_open_until_an_undo_covers_it()
    {
        using var f = new BoardFixture();
        f.AddDeck("2_clubs", "3_clubs");
        var peacock = f.AddLockerFromTemplate(GameBoard.ObstacleTemplatesFolder + "peacock", 0, 0);
        var animator = peacock.Owner.GetComponent<Animator>()!;
        f.Step(2);
        peacock.MakeLockerFirstTimeUpperAction();
        f.Step();
        Assert.Equal("open", animator.CurrentStateName);
        var seen = new HashSet<string>();
        for (var i = 0; i < 60 * 12; i++)
        {
            f.Step();
            seen.Add(animator.CurrentStateName);
        }
        seen.Remove("open");
        Assert.Equal(["stay_opened", "stay_opened_1"], seen.Order());
        peacock.WasClosedAfterUndo();
        f.StepSeconds(0.1f);
        Assert.Equal("stay", animator.CurrentStateName);
        Assert.Equal(1f, peacock.Owner.Find("image")!.LocalScale.X, 1);
    }

    public static TheoryData<string> Templates() =>
        new(Directory.EnumerateFiles(Path.Combine(GameTestRuntime.RepoResources, "prefabs"), "*.tree", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(GameTestRuntime.RepoResources, f).Replace('\\', '/')[..^".tree".Length])
            .Order(StringComparer.Ordinal));

    /// <summary>
    /// Every template reads without a fault, and every animator of it leads only to states it has, keys only children it has, calls
    /// event methods some component of its object has, and names only sounds that exist.
    /// </summary>
    [Theory]
    [MemberData(nameof(Templates))]
    public void A_template_animator_names_only_states_children_methods_and_sounds_that_exist(string path)
    {
        // Resources of its own, so the file is read here and its faults are logged here.
        using var rt = new GameTestRuntime(resourceRoot: GameTestRuntime.RepoResources);
        var obj = SceneObject.Instantiate(GameResources.LoadTemplate(path)!);
        var faults = rt.Runtime.LogSink.Lines.Select(l => l.Message).Where(m => m.Contains(".tree:", StringComparison.Ordinal)).ToList();
        foreach (var o in obj.SelfAndDescendants())
        {
            if (o.GetComponent<Animator>() is not { } animator) continue;
            var c = animator.Controller;
            foreach (var t in c.Transitions)
                if (c.FindState(t.To) == null) faults.Add($"{o.Name}: trigger '{t.Trigger}' leads to no state '{t.To}'");
            foreach (var state in c.States)
            {
                if (state.Next != null && c.FindState(state.Next) == null) faults.Add($"{o.Name}: state '{state.Name}' goes on to no state '{state.Next}'");
                foreach (var key in state.Clip.Paths)
                    if (key.Length > 0 && o.Find(key) == null) faults.Add($"{o.Name}: state '{state.Name}' keys no child '{key}'");
                foreach (var e in state.Clip.Events)
                {
                    var receivers = o.GetComponents<Component>().Where(x => x.GetType().GetMethods().Any(m => m.Name == e.Method && m.GetParameters().Length <= 1)).ToList();
                    if (receivers.Count == 0) faults.Add($"{o.Name}: state '{state.Name}' calls {e.Method}, which no component has");
                    if (receivers.Any(r => r is PlaySoundAnimCmd))
                        foreach (var sound in SoundVariants(e.Argument ?? ""))
                            if (GameResources.LoadClip(SoundsManager.SoundsFolder + sound) == null) faults.Add($"{o.Name}: state '{state.Name}' plays no sound '{sound}'");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static IEnumerable<string> SoundVariants(string name) =>
        name is "clap_1" or "forge_1" ? Enumerable.Range(1, 3).Select(i => name[..^1] + i) : [name];

    /// <summary>The water obstacles' caustic light plays the atlas frames on both its images, one shear-free and one skewed.</summary>
    [Theory]
    [InlineData("iceberg_2")]
    [InlineData("waterfall_card")]
    public void A_water_obstacle_plays_the_caustic_frames_over_its_picture(string kind)
    {
        using var f = new BoardFixture();
        var card = ObstacleKind.Find(kind)!.OnCard ? f.AddCard("5_clubs", 0, 0) : null;
        var locker = f.AddLockerFromTemplate(GameBoard.ObstacleTemplatesFolder + kind, 0, 0, card);
        f.Step(2);
        var images = locker.Owner.Find("caustic")!.Children.Select(c => c.GetComponent<Image>()!).ToList();
        Assert.Equal(16, Globals.gCausticSprites.Count);
        var seen = new HashSet<string>();
        for (var i = 0; i < 20; i++)
        {
            f.StepSeconds(0.05f);
            Assert.Equal(images[0].Sprite, images[1].Sprite);
            seen.Add(images[0].Sprite!.Name);
        }
        Assert.True(seen.Count >= 8, $"only {seen.Count} frames shown");
        Assert.NotNull(images[1].Owner.GetComponent<SkewImages>());
    }

    private static readonly Dictionary<string, string> Partners = new(StringComparer.Ordinal)
    {
        ["file"] = "iron_grid", ["liana_sword"] = "liana", ["wineskin_card"] = "wineskin", ["crystal_hammer"] = "crystal",
        ["scarab_lava_card_remover"] = "lava_card",
    };

    private static IEnumerable<string> RemovalKinds() =>
        CardsLocker.CoverRemovalKinds.Concat(CardsLocker.FreeRemovalKinds).Concat(CardsLocker.ToolRemovalKinds)
            .Concat(CardsLocker.BoosterRemovalKinds).Order(StringComparer.Ordinal);

    private static string TemplatePath(string kind) =>
        CardsLocker.BoosterRemovalKinds.Contains(kind) ? "prefabs/GameBoard/" + kind : GameBoard.ObstacleTemplatesFolder + kind;
}
