using System.Numerics;

namespace Meadowglass.Engine.Animation;

public sealed partial class ParticleSystem
{
    private enum State : byte { Stopped, Playing, Paused }

    private struct Particle
    {
        public Vector2 Position;   // in simulation space
        public Vector2 Velocity;
        public float Size;
        public float Rotation;
        public Color Color;
        public float Lifetime;
        public float Remaining;
        public int Serial;
    }

    private const float MinDuration = 0.01f;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private int _lastSerial;
    private State _state;
    private float _cycleTime;
    private bool _emissionDone;
    private float _rateCarry;

    // ---------------------------------------------------------------- state

    public int ParticleCount => _count;
    public bool IsPlaying => _state == State.Playing;
    public bool IsPaused => _state == State.Paused;
    public bool IsStopped => _state == State.Stopped;
    /// <summary>Playing or paused with emission still to come in this run.</summary>
    public bool IsEmitting => _state != State.Stopped && (Loop || !_emissionDone);
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _cycleTime;

    /// <summary>True while the system (or, with children, any system below it) has live particles or will emit more.</summary>
    public bool IsEffectAlive(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren))
            if (ps._count > 0 || ps.IsEmitting) return true;
        return false;
    }

    // ---------------------------------------------------------------- control

    /// <summary>Starts a stopped system from the beginning of its cycle, or resumes a paused one.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren)) ps.PlaySelf();
    }

    /// <summary>Ends emission; live particles finish their lives unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var ps in Targets(withChildren))
        {
            ps._state = State.Stopped;
            if (clear) ps.ClearSelf();
            // Particles a pause held go on to their end.
            ps.Wake();
        }
    }

    /// <summary>Removes every live particle; emission goes on if playing.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren)) ps.ClearSelf();
    }

    /// <summary>
    /// Runs the system ahead by <paramref name="seconds"/> at once, from a fresh start when
    /// <paramref name="restart"/> is set, and leaves it paused (a stopped system stays stopped).
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
    {
        foreach (var ps in Targets(withChildren)) ps.SimulateSelf(seconds, restart);
    }

    /// <summary>Every live particle with more than <paramref name="seconds"/> to live gets exactly that long.</summary>
    public void CapRemainingLifetime(float seconds)
    {
        if (!(seconds >= 0f)) return;
        for (var i = 0; i < _count; i++)
            if (_particles[i].Remaining > seconds) _particles[i].Remaining = seconds;
    }

    private void PlaySelf()
    {
        if (_state == State.Playing) return;
        if (_state == State.Stopped) RestartCycle();
        _state = State.Playing;
        Wake();
    }

    private void SimulateSelf(float seconds, bool restart)
    {
        if (restart)
        {
            ClearSelf();
            RestartCycle();
            _state = State.Playing;
        }
        Advance(seconds);
        if (_state == State.Playing) _state = State.Paused;
    }

    private void RestartCycle()
    {
        _cycleTime = 0f;
        _emissionDone = false;
        _rateCarry = 0f;
    }

    private void ClearSelf()
    {
        if (_count > 0 && Owner != null) LookStamp = Owner.Runtime.MarkAppearanceChanged();
        _count = 0;
    }

    private List<ParticleSystem>? _targets;

    /// <summary>This system and, when asked, every system on the objects below it (inactive ones too).</summary>
    private List<ParticleSystem> Targets(bool withChildren)
    {
        var list = _targets ??= new List<ParticleSystem>();
        list.Clear();
        list.Add(this);
        if (withChildren && Owner != null)
            foreach (var child in Owner.Children) CollectSystems(child, list);
        return list;
    }

    private static void CollectSystems(SceneObject o, List<ParticleSystem> into)
    {
        foreach (var c in o.Components)
            if (c is ParticleSystem ps && ps.IsAlive) into.Add(ps);
        foreach (var child in o.Children) CollectSystems(child, into);
    }

    // ---------------------------------------------------------------- hooks

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        _state = State.Stopped;
        ClearSelf();
    }

    protected internal override void LateUpdate()
    {
        // Paused, or stopped with nothing left to age (most of a board's effects): its steps would do nothing until it is
        // played or stopped again, which wakes it.
        if (_state == State.Paused || (_state == State.Stopped && _count == 0)) Rest();
        else Advance(Owner.Runtime.Clock.DeltaTime);
    }

    protected internal override void OnLoaded()
    {
        if (!(Duration >= MinDuration)) Fix(ref Duration, 1f, nameof(Duration));
        if (!(StartLifetimeMin >= 0f)) Fix(ref StartLifetimeMin, 0f, nameof(StartLifetimeMin));
        if (!(StartLifetimeMax >= 0f)) Fix(ref StartLifetimeMax, 0f, nameof(StartLifetimeMax));
        if (!(RateOverTime >= 0f)) Fix(ref RateOverTime, 0f, nameof(RateOverTime));
        if (MaxParticles < 0)
        {
            Log.Warning($"ParticleSystem on '{Owner.Name}': MaxParticles {MaxParticles} is negative; using 0.");
            MaxParticles = 0;
        }
    }

    private void Fix(ref float field, float safe, string name)
    {
        Log.Warning($"ParticleSystem on '{Owner.Name}': {name} {field} is out of range; using {safe}.");
        field = safe;
    }

    // ---------------------------------------------------------------- simulation

    private void Advance(float dt)
    {
        if (!(dt > 0f)) return;
        var emitting = IsEmitting && _state == State.Playing;
        if (_count == 0 && !emitting) return;
        var hadParticles = _count > 0;
        var m = Owner.WorldMatrix;
        var gravity = SimulationGravity(m);

        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Remaining -= dt;
            if (p.Remaining <= 0f) continue;
            Move(ref p, gravity, dt);
            _particles[kept++] = p;
        }
        _count = kept;

        if (emitting) EmitOver(dt, m, gravity);

        if (_state == State.Playing && !Loop && _emissionDone && _count == 0) _state = State.Stopped;
        if (hadParticles || _count > 0) LookStamp = Owner.Runtime.MarkAppearanceChanged();
    }

    private static void Move(ref Particle p, Vector2 gravity, float dt)
    {
        p.Position += p.Velocity * dt + gravity * (0.5f * dt * dt);
        p.Velocity += gravity * dt;
    }

    private Vector2 SimulationGravity(in Matrix3x2 m)
    {
        if (GravityModifier == 0f || !float.IsFinite(GravityModifier)) return Vector2.Zero;
        var g = new Vector2(0f, -GravityModifier * GravityAcceleration);
        if (SimulationSpace == ParticleSimulationSpace.World) return g;
        // Local particles feel the world's pull, whatever the object's own rotation and scale.
        return Matrix3x2.Invert(m, out var inv) ? Vector2.TransformNormal(g, inv) : Vector2.Zero;
    }

    /// <summary>Emits what falls into the next <paramref name="dt"/> seconds of the cycle, each particle already aged to the window's end.</summary>
    private void EmitOver(float dt, in Matrix3x2 m, Vector2 gravity)
    {
        var duration = Duration >= MinDuration ? Duration : MinDuration;
        var rate = RateOverTime > 0f && float.IsFinite(RateOverTime) ? RateOverTime : 0f;
        var done = 0f;
        while (done < dt && (Loop || !_emissionDone))
        {
            var left = duration - _cycleTime;
            var seg = MathF.Min(dt - done, left);
            var start = _cycleTime;
            var end = start + seg;

            foreach (var b in Bursts)
            {
                if (b.Time < start || b.Time >= end) continue;
                var age = dt - (done + b.Time - start);
                for (var k = 0; k < b.Count; k++) Emit(age, m, gravity);
            }
            if (rate > 0f)
            {
                var total = _rateCarry + rate * seg;
                var n = (int)total;
                for (var k = 1; k <= n; k++) Emit(dt - (done + (k - _rateCarry) / rate), m, gravity);
                _rateCarry = total - n;
            }

            done += seg;
            if (seg >= left)
            {
                if (Loop) _cycleTime = 0f;
                else { _cycleTime = duration; _emissionDone = true; }
            }
            else _cycleTime = end;
        }
    }

    private void Emit(float age, in Matrix3x2 m, Vector2 gravity)
    {
        if (_count >= MaxParticles) return;
        var rng = Owner.Runtime.EffectsRandom;
        var life = Draw(rng, StartLifetimeMin, StartLifetimeMax);
        var p = new Particle
        {
            Lifetime = life,
            Remaining = life - age,
            Size = Draw(rng, StartSizeMin, StartSizeMax),
            Rotation = Draw(rng, StartRotationMin, StartRotationMax),
            Color = StartColor,
        };
        // Wraps past int.MaxValue to 1: 0 means no particle.
        p.Serial = _lastSerial = _lastSerial == int.MaxValue ? 1 : _lastSerial + 1;
        var speed = Draw(rng, StartSpeedMin, StartSpeedMax);
        Vector2 dir;
        switch (Shape)
        {
            case ParticleShape.Circle:
            {
                var a = rng.Range(0f, 360f) * MathUtil.Deg2Rad;
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // sqrt keeps the spread even over the disc's area.
                p.Position = dir * (ShapeRadius * MathF.Sqrt(rng.Value));
                break;
            }
            case ParticleShape.Box:
                p.Position = new Vector2(Draw(rng, -ShapeBoxSize.X * 0.5f, ShapeBoxSize.X * 0.5f),
                    Draw(rng, -ShapeBoxSize.Y * 0.5f, ShapeBoxSize.Y * 0.5f));
                dir = FanDirection(rng);
                break;
            default:
                dir = FanDirection(rng);
                break;
        }
        p.Velocity = dir * speed;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            p.Position = Vector2.Transform(p.Position, m);
            p.Velocity = Vector2.TransformNormal(p.Velocity, m);
            p.Size *= ScaleOf(m);
            p.Rotation += Owner.Angle;
        }
        // Drawn in full even when it dies within the window, so one long simulate and many
        // short frames take the same random values.
        if (!(life > age)) return;
        Move(ref p, gravity, age);

        if (_count == _particles.Length)
            Array.Resize(ref _particles, Math.Min(Math.Max(8, _particles.Length * 2), Math.Max(MaxParticles, 1)));
        _particles[_count++] = p;
    }

    private Vector2 FanDirection(RandomSource rng)
    {
        var half = DirectionSpread * 0.5f;
        var a = (DirectionAngle + Draw(rng, -half, half)) * MathUtil.Deg2Rad;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    // A fixed value draws nothing, so a plain effect leaves the shared random sequence alone.
    private static float Draw(RandomSource rng, float min, float max) => min == max ? min : rng.Range(min, max);

    private static float ScaleOf(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    // ---------------------------------------------------------------- reading

    /// <summary>The live particle at <paramref name="index"/> (0 to <see cref="ParticleCount"/> - 1) as drawn.</summary>
    public ParticleView GetParticle(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return View(_particles[index], Owner.WorldMatrix);
    }

    /// <summary>Clears <paramref name="into"/> and fills it with the live particles as drawn, oldest first. Returns the count.</summary>
    public int GetParticles(List<ParticleView> into)
    {
        into.Clear();
        if (_count == 0) return 0;
        var m = Owner.WorldMatrix;
        for (var i = 0; i < _count; i++) into.Add(View(_particles[i], m));
        return _count;
    }

    private ParticleView View(in Particle p, in Matrix3x2 m)
    {
        Vector2 pos, vel;
        float scale, rotation;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            pos = p.Position;
            vel = p.Velocity;
            scale = 1f;
            rotation = p.Rotation;
        }
        else
        {
            pos = Vector2.Transform(p.Position, m);
            vel = Vector2.TransformNormal(p.Velocity, m);
            scale = ScaleOf(m);
            rotation = p.Rotation + Owner.Angle;
        }
        var size = new Vector2(p.Size * scale);
        if (RenderMode == ParticleRenderMode.Stretch)
        {
            var speed = p.Velocity.Length();
            size.Y = (p.Size * LengthScale + speed * VelocityScale) * scale;
            if (vel.LengthSquared() > 0f) rotation = MathF.Atan2(vel.Y, vel.X) * MathUtil.Rad2Deg - 90f;
        }
        var age = p.Lifetime > 0f ? 1f - p.Remaining / p.Lifetime : 1f;
        var color = p.Color.WithAlpha(p.Color.A * MathUtil.Lerp(1f, EndAlpha, age));
        var alphaRate = p.Lifetime > 0f ? p.Color.A * (EndAlpha - 1f) / p.Lifetime : 0f;
        return new ParticleView(pos, size, rotation, color, p.Remaining, p.Lifetime) { Serial = p.Serial, Velocity = vel, AlphaRate = alphaRate };
    }
}
