/*
 * Checks that cached values of scene objects, the world matrix and the active-in-hierarchy flag,
 * are renewed when something they depend on changes. Both tests follow one pattern: build a small
 * hierarchy, read the values so that they are cached, make one named change, then compare every
 * object with a result computed afresh by walking up its parents. The order matters, because
 * without the first read there would be no stale value to catch.
 */
using System.Numerics;

namespace Meadowglass.Engine.Tests.Core;

public class CachedStateTests
{
    /// <summary>A chain root > mid > leaf and a second root, every matrix read once so that each is cached.</summary>
    private sealed record Chain(SceneObject Root, SceneObject Mid, SceneObject Leaf, SceneObject Other)
    {
        public SceneObject[] All => new[] { Root, Mid, Leaf, Other };
    }

    /// <summary>
    /// These names are the keys of the switch in Apply, so a new case needs an entry in both
    /// places.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "root moves", "root turns", "root scales", "mid moves", "leaf turns",
        "leaf moves to the other root", "mid moves to the other root keeping its pose",
        "mid goes to the scene root", "world position of the leaf set", "world angle of the mid set",
    };

    private static void Apply(string change, Chain c)
    {
        switch (change)
        {
            case "root moves": c.Root.LocalPosition = new Vector3(-30, 12, 0); break;
            case "root turns": c.Root.LocalAngle = 75; break;
            // Unequal scaling above the turned mid skews what lies below it, so the leaf's matrix
            // is no longer a plain turn and scale and all of its elements are put to the test.
            case "root scales": c.Root.LocalScale = new Vector3(2, 0.5f, 1); break;
            case "mid moves": c.Mid.LocalPosition = new Vector3(7, -9, 0); break;
            case "leaf turns": c.Leaf.LocalAngle = -140; break;
            case "leaf moves to the other root": c.Leaf.SetParent(c.Other, keepWorldPose: false); break;
            // Keeping the pose rewrites mid's local values, and the fresh calculation reads those
            // new values, so cache and local values must agree after the move.
            case "mid moves to the other root keeping its pose": c.Mid.SetParent(c.Other); break;
            case "mid goes to the scene root": c.Mid.SetParent(null, keepWorldPose: false); break;
            case "world position of the leaf set": c.Leaf.Position = new Vector3(100, 200, 0); break;
            case "world angle of the mid set": c.Mid.Angle = 10; break;
            // A name without a case throws, otherwise the test would pass without having changed
            // anything.
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_cached_world_matrix_follows_a_change_of_the_object_or_any_parent(string change)
    {
        using var t = new TestRuntime();
        // The values are uneven on purpose, so that a parent left out shows in the numbers. Mid,
        // at (5, 0) under scale 1.5 and a 30 degree turn, lands at about (16.5, 23.75) in the
        // world.
        var root = new SceneObject("root") { LocalPosition = new Vector3(10, 20, 0), LocalAngle = 30, LocalScale = new Vector3(1.5f, 1.5f, 1) };
        var mid = new SceneObject("mid", root) { LocalPosition = new Vector3(5, 0, 0), LocalAngle = -45 };
        var leaf = new SceneObject("leaf", mid) { LocalPosition = new Vector3(0, 8, 0), LocalScale = new Vector3(0.5f, 2, 1) };
        var other = new SceneObject("other") { LocalPosition = new Vector3(-50, 3, 0), LocalAngle = 200 };
        var chain = new Chain(root, mid, leaf, other);
        // Fills the caches; the change that follows must make the affected ones out of date.
        foreach (var o in chain.All) _ = o.WorldMatrix;

        Apply(change, chain);

        // All four objects are compared, so a change must renew what lies below it and leave the
        // rest correct. The second round shows that a frame does not disturb the result.
        foreach (var o in chain.All) AssertNear(Uncached(o), o.WorldMatrix, o.Name);
        t.Step();
        foreach (var o in chain.All) AssertNear(Uncached(o), o.WorldMatrix, o.Name + " after a frame");
    }

    public static TheoryData<string> ActiveChanges => new()
    {
        "root off", "mid off", "root off then on", "leaf moves to the other root", "other off, leaf moves under it",
        "mid destroyed", "mid goes to the scene root",
    };

    [Theory]
    [MemberData(nameof(ActiveChanges))]
    public void A_cached_active_in_hierarchy_follows_flags_parents_and_destruction(string change)
    {
        using var t = new TestRuntime();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root);
        var leaf = new SceneObject("leaf", mid);
        var other = new SceneObject("other");
        var all = new[] { root, mid, leaf, other };
        // Caches true for all four, and confirms that the hierarchy starts out active.
        foreach (var o in all) Assert.True(o.ActiveInHierarchy);

        switch (change)
        {
            case "root off": root.SetActive(false); break;
            case "mid off": mid.SetActive(false); break;
            // The read in between caches false on the leaf. Without it, switching the root back on
            // would have no stale value to renew there.
            case "root off then on": root.SetActive(false); _ = leaf.ActiveInHierarchy; root.SetActive(true); break;
            // The leaf is inactive through its root until it moves under the active other root;
            // the next case runs the opposite way.
            case "leaf moves to the other root": root.SetActive(false); leaf.SetParent(other); break;
            case "other off, leaf moves under it": other.SetActive(false); leaf.SetParent(other); break;
            // The step lets the destruction take full effect before the flags are compared.
            case "mid destroyed": SceneObject.Destroy(mid); t.Step(); break;
            case "mid goes to the scene root": root.SetActive(false); mid.SetParent(null); break;
        }

        foreach (var o in all) Assert.True(Walked(o) == o.ActiveInHierarchy, $"{o.Name} in case {change}");
    }

    /// <summary>Active in the hierarchy by a walk to the root: every object active and alive, the top one in the scene.</summary>
    private static bool Walked(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (!p.ActiveSelf || p.IsDestroyed) return false;
            // Being active is not enough for the top object: one that is not among the scene's
            // roots makes everything below it inactive.
            if (p.Parent == null) return p.Runtime.Scenes.Roots.Contains(p);
        }
        return false;
    }

    /// <summary>The world matrix from the local values alone, walking up the parents.</summary>
    private static Matrix3x2 Uncached(SceneObject o)
    {
        // Matrix3x2 works on row vectors, so the leftmost factor applies first: an object's own
        // scale, turn and move, then its parent's. Swapping the factors would apply the parents
        // first.
        var m = Matrix3x2.Identity;
        for (var p = o; p != null; p = p.Parent)
            m *= Matrix3x2.CreateScale(p.LocalScale.X, p.LocalScale.Y)
                * Matrix3x2.CreateRotation(p.LocalAngle * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(p.LocalPosition.X, p.LocalPosition.Y);
        return m;
    }

    /// <summary>
    /// Allows 0.001 per element, as the cached path and the fresh one may multiply in a different
    /// order and round differently.
    /// </summary>
    private static void AssertNear(Matrix3x2 expected, Matrix3x2 actual, string what)
    {
        var e = new[] { expected.M11, expected.M12, expected.M21, expected.M22, expected.M31, expected.M32 };
        var a = new[] { actual.M11, actual.M12, actual.M21, actual.M22, actual.M31, actual.M32 };
        for (var i = 0; i < e.Length; i++)
            Assert.True(MathF.Abs(e[i] - a[i]) < 1e-3f, $"{what}: element {i} is {a[i]}, expected {e[i]}");
    }
}
