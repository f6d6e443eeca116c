using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Particle control, sorting layers of whole subtrees and animators run out of step.
public static partial class CommonFunctions
{
    private static IEnumerable<ParticleSystem> SystemsOf(IEnumerable<SceneObject> objects)
    {
        foreach (var o in objects)
            foreach (var ps in o.GetComponents<ParticleSystem>())
                yield return ps;
    }

    private static IEnumerable<SceneObject> DescendantsOf(SceneObject obj) => obj.SelfAndDescendants().Skip(1);

    /// <summary>Every particle system below the object (not on it) restarts from a clean state and plays.</summary>
    public static void PlayAllParticleSystems(SceneObject? obj)
    {
        if (obj == null)
        {
            myassert(false, "No object to play particles on");
            return;
        }
        foreach (var ps in SystemsOf(DescendantsOf(obj)).ToList())
        {
            ps.Simulate(0f, true, true);
            ps.Play();
        }
    }

    /// <summary>
    /// Stops emission; with a life time above 0 no particle lives longer than that, and with
    /// <paramref name="simulateOnLifeTime"/> the system runs ahead so those particles are gone at once.
    /// </summary>
    public static void StopParticleSystems(ParticleSystem? ps, float setLifeTime, bool simulateOnLifeTime)
    {
        if (ps == null) return;
        ps.Stop();
        if (setLifeTime > 0f) ps.CapRemainingLifetime(setLifeTime);
        if (simulateOnLifeTime) ps.Simulate(2f * setLifeTime, true, false);
    }

    /// <summary><see cref="StopParticleSystems"/> on the object's own system and on every one below it.</summary>
    public static void StopAllParticleSystems(SceneObject? obj, float setLifeTime, bool simulateOnLifeTime)
    {
        if (obj == null) return;
        var systems = AllSystemsOf(obj);
        foreach (var ps in systems) StopParticleSystems(ps, setLifeTime, simulateOnLifeTime);
        ReturnSystems(systems);
    }

    // Effects stop and start on most moves; their lists are lent, one runtime per thread.
    [ThreadStatic] private static ListLender<ParticleSystem>? t_systemLists;

    /// <summary>The systems on the object and everything below it, active or not, in drawing order; a lent list for <see cref="ReturnSystems"/>.</summary>
    public static List<ParticleSystem> AllSystemsOf(SceneObject obj)
    {
        var list = (t_systemLists ??= new ListLender<ParticleSystem>()).Rent();
        obj.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    public static void ReturnSystems(List<ParticleSystem> systems) => (t_systemLists ??= new ListLender<ParticleSystem>()).Return(systems);

    /// <summary>
    /// Fits effects to the layer they belong to: each object with particles takes the scale, and its
    /// gravity and stretch lengths scale with it so the effect looks the same, only smaller.
    /// </summary>
    public static void ApplayScaleToPSObjects(SceneObject? rootObj, float needScale)
    {
        if (rootObj == null)
        {
            myassert(false, "No object to scale particles on");
            return;
        }
        foreach (var o in rootObj.SelfAndDescendants())
        {
            var scaled = false;
            foreach (var ps in o.GetComponents<ParticleSystem>())
            {
                scaled = true;
                ps.GravityModifier *= needScale;
                ps.LengthScale *= needScale;
                ps.VelocityScale *= needScale;
            }
            if (scaled) o.LocalScale = new Vector3(needScale, needScale, needScale);
        }
    }

    /// <summary>The particles of the root and of everything below it draw on <paramref name="needLayer"/>.</summary>
    public static void SetPSRenderLayer(SceneObject? rootObj, string needLayer)
    {
        if (rootObj == null)
        {
            myassert(false, "No object to set the particle layer on");
            return;
        }
        foreach (var ps in SystemsOf(rootObj.SelfAndDescendants())) ps.SortingLayerName = needLayer;
    }

    /// <summary>Canvases and particles below the object (not on it) draw on <paramref name="layerName"/>.</summary>
    public static void SetAllChildsSortingLayer(string layerName, SceneObject? obj)
    {
        if (obj == null)
        {
            myassert(false, "No object to set the sorting layer on");
            return;
        }
        foreach (var d in DescendantsOf(obj))
        {
            if (d.GetComponent<Canvas>() is { } canvas) canvas.SortingLayerName = layerName;
            foreach (var ps in d.GetComponents<ParticleSystem>()) ps.SortingLayerName = layerName;
        }
    }

    /// <summary>Restarts the animator's state at a random point so many copies of one loop run out of step.</summary>
    public static void SetCurrentAnimRandomProgress(SceneObject? obj)
    {
        var animator = obj?.GetComponent<Animator>();
        if (animator == null)
        {
            myassert(false, $"No animator on '{obj?.Name}'");
            return;
        }
        // Before its first step an animator has no state yet: the one it would start in is meant.
        var state = animator.CurrentStateName.Length > 0 ? animator.CurrentStateName : animator.Controller.StartState?.Name;
        if (state == null)
        {
            myassert(false, $"The animator on '{obj!.Name}' has no state");
            return;
        }
        animator.Play(state, Rng.Range(0f, 1f));
    }
}
