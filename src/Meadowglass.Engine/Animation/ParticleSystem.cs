using System.Numerics;

namespace Meadowglass.Engine.Animation;

public enum ParticleShape { Point, Circle, Box }

/// <summary>Local: particles move with the system's object. World: once emitted they stay where they are in the world.</summary>
public enum ParticleSimulationSpace { Local, World }

/// <summary>Billboard: square sprites. Stretch: drawn along the velocity, longer the faster they go.</summary>
public enum ParticleRenderMode { Billboard, Stretch }

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;

    public ParticleBurst(float time, int count) { Time = time; Count = count; }
}

/// <summary>One live particle as drawn: world position, world size (width, height), world rotation, colour.</summary>
public readonly record struct ParticleView(Vector2 Position, Vector2 Size, float Rotation, Color Color, float Remaining, float Lifetime)
{
    /// <summary>The particle's number within its system, from 1 in the order they were born: it names the particle while others come and go.</summary>
    public int Serial { get; init; }

    /// <summary>How fast the particle moves now, in world units a second, and how fast its alpha changes, a second.</summary>
    public Vector2 Velocity { get; init; }
    public float AlphaRate { get; init; }

    /// <summary>Places a rect of <see cref="Size"/> centred on the particle into the world.</summary>
    public Matrix3x2 Transform =>
        Matrix3x2.CreateRotation(Rotation * MathUtil.Deg2Rad) * Matrix3x2.CreateTranslation(Position);
}

/// <summary>
/// Emits, moves and ages sprite particles. Emission (rate and bursts) runs for <see cref="Duration"/>
/// seconds, again and again when looping. Every random draw comes from the runtime's one random source,
/// so a seeded run gives the same particles. Steps with the scaled frame time after the frame's tweens.
/// Lengths are in the object's local units; the object's scale scales the whole effect.
/// </summary>
public sealed partial class ParticleSystem : Component
{
    /// <summary>World units a second squared pulled down at a gravity modifier of 1.</summary>
    public const float GravityAcceleration = 981f;

    // ---------------------------------------------------------------- main settings (templates set these by name)

    public float Duration = 1f;
    public bool Loop = true;
    /// <summary>Starts playing whenever the object becomes active.</summary>
    public bool PlayOnAwake = true;
    public int MaxParticles = 1000;
    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;

    /// <summary>Seconds a particle lives: a random value in [min, max].</summary>
    public float StartLifetimeMin = 1f;
    public float StartLifetimeMax = 1f;
    public float StartSpeedMin = 100f;
    public float StartSpeedMax = 100f;
    public float StartSizeMin = 20f;
    public float StartSizeMax = 20f;
    /// <summary>Degrees, counter-clockwise.</summary>
    public float StartRotationMin;
    public float StartRotationMax;
    public Color StartColor = Color.White;
    /// <summary>The start colour's alpha is multiplied by this at the end of a particle's life, linearly.</summary>
    public float EndAlpha = 1f;
    /// <summary>Multiplies <see cref="GravityAcceleration"/>; the pull is straight down the world.</summary>
    public float GravityModifier;

    // ---------------------------------------------------------------- emission

    /// <summary>Particles a second while emitting.</summary>
    public float RateOverTime = 10f;
    public List<ParticleBurst> Bursts = new();

    // ---------------------------------------------------------------- shape

    public ParticleShape Shape = ParticleShape.Point;
    /// <summary>Circle: particles start anywhere inside it and fly outwards from its centre.</summary>
    public float ShapeRadius;
    /// <summary>Box: particles start anywhere inside it.</summary>
    public Vector2 ShapeBoxSize;
    /// <summary>Point and box: the middle of the directions particles fly in (degrees, 90 = up).</summary>
    public float DirectionAngle = 90f;
    /// <summary>Point and box: the width of the fan of directions (degrees); 360 = every way.</summary>
    public float DirectionSpread = 360f;

    // ---------------------------------------------------------------- renderer

    public string? SpriteName;
    public string SortingLayerName = "Default";
    public int SortingOrder;
    public ParticleRenderMode RenderMode = ParticleRenderMode.Billboard;
    /// <summary>Stretch: drawn length = size x length scale + speed x velocity scale.</summary>
    public float LengthScale = 1f;
    public float VelocityScale;
}
