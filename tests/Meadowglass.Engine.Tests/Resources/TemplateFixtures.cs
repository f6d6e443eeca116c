/*
 * Types for tests to fill from templates: a component with plain values, enums, references, lists,
 * a nested object, a property and a private field. ComponentRegistryTests also finds ValueHolder
 * by its exact name, so renaming it breaks that test.
 */
using System.Numerics;
using Meadowglass.Engine.Resources;

namespace Meadowglass.Engine.Tests.Resources;

public enum Mood { Calm, Busy, Angry }

[Flags]
public enum Sides { None = 0, Left = 1, Right = 2 }

public sealed class NestedSettings
{
    public int Level;
    public string Name = "";
}

/// <summary>A component with one member of every kind a template can set.</summary>
public sealed class ValueHolder : Component
{
    public int Count;
    public float Speed;
    public bool Flag;
    public string Label = "";
    public Mood Mood;
    public Sides Sides;
    public Vector3 Offset;
    public Color Tint = Color.White;
    public Sprite? Picture;
    public SceneObject? Target;
    public ValueHolder? Peer;
    public List<string> Words = new();
    public int[] Numbers = Array.Empty<int>();
    public List<SceneObject> Targets = new();
    public Font? Font;
    public AudioClip? Clip;
    public SceneObject? Template;
    public NestedSettings Nested = new();
    public float Ratio { get; set; }
    /// <summary>
    /// Starts at -1 so that a field left unset differs from one set to 0; tests read it through
    /// Hidden.
    /// </summary>
    [Serialized] private int _hidden = -1;
    [NotCopied] public int LoadedCalls;

    public int Hidden => _hidden;

    /// <summary>
    /// Counts calls, so a test can tell a missing call from a repeated one.
    /// </summary>
    protected internal override void OnLoaded() => LoadedCalls++;
}
