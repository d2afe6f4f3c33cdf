using System.Numerics;
using Loam.Rendering;
using Loam.Scenes;

namespace Loam.Particles;

/// <summary>
/// Emits and moves small camera-facing quads: a burst list and a steady rate per cycle of <see cref="Duration"/>
/// seconds (looping or once), particles with a lifetime, start speed, size and colour, pulled by gravity, born
/// from a cone or a sphere, living in world or local space. The simulation runs in scaled time every frame
/// while the component is enabled; the backend draws <see cref="Particles"/>.
/// A system with <see cref="PlayOnAwake"/> starts each time it is enabled, unless it was stopped while disabled.
/// </summary>
public sealed class ParticleSystem : Component, IUpdate
{
    private const float StandardGravity = 9.81f;

    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private bool _emitting;
    private bool _suppressAutoPlay;
    private float _time;
    private float _delayLeft;
    private float _rateAccumulator;
    private Random? _random;

    /// <summary>Seconds of one cycle of emission.</summary>
    public float Duration = 5f;

    /// <summary>Starts a new cycle at the end of each one; otherwise emission ends after one cycle.</summary>
    public bool Looping = true;

    /// <summary>Plays when enabled.</summary>
    public bool PlayOnAwake = true;

    /// <summary>Seconds between <see cref="Play"/> and the first emission.</summary>
    public float StartDelay;

    /// <summary>Seconds a particle lives (the least, when <see cref="StartLifetimeMax"/> is larger).</summary>
    public float StartLifetime = 5f;

    /// <summary>When larger than <see cref="StartLifetime"/>, lifetimes are drawn between the two.</summary>
    public float StartLifetimeMax;

    /// <summary>Start speed in units per second (the least, when <see cref="StartSpeedMax"/> is larger).</summary>
    public float StartSpeed = 5f;

    /// <summary>When larger than <see cref="StartSpeed"/>, speeds are drawn between the two.</summary>
    public float StartSpeedMax;

    /// <summary>Edge of the particle quad in world units (the least, when <see cref="StartSizeMax"/> is larger).</summary>
    public float StartSize = 1f;

    /// <summary>When larger than <see cref="StartSize"/>, sizes are drawn between the two.</summary>
    public float StartSizeMax;

    /// <summary>Colour of a new particle.</summary>
    public Color StartColor = Color.White;

    /// <summary>Blends each particle from its start colour to <see cref="EndColor"/> over its life.</summary>
    public bool ColorOverLifetime;

    /// <summary>Colour at the end of life when <see cref="ColorOverLifetime"/> is on.</summary>
    public Color EndColor = Color.White.WithAlpha(0f);

    /// <summary>Size at the end of life as a factor of the start size (1 keeps the size).</summary>
    public float EndSizeFactor = 1f;

    /// <summary>Multiplies the standard gravity of 9.81 units per second squared, pulling along world −y.</summary>
    public float GravityModifier;

    /// <summary>Particles emitted per second while emitting.</summary>
    public float RateOverTime = 10f;

    /// <summary>Bursts of each cycle.</summary>
    public ParticleBurst[] Bursts = [];

    /// <summary>Where particles are born.</summary>
    public ParticleShape Shape = ParticleShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle = 25f;

    /// <summary>Radius of the cone's base disc or of the sphere.</summary>
    public float ShapeRadius = 1f;

    /// <summary>Whether particles follow the object.</summary>
    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;

    /// <summary>Most particles alive at once; emission beyond is dropped.</summary>
    [FieldRange(0, 100_000)] public int MaxParticles = 1000;

    /// <summary>Optional material: its colour tints and its texture replaces the round default dot.</summary>
    public Material? Material;

    /// <summary>Seed of this system's own random draws; 0 takes one from <see cref="GlobalRandom"/>.</summary>
    public int RandomSeed;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot cycle ended and its particles died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while new particles are being emitted.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>True while playing or while particles are alive.</summary>
    public bool IsAlive => _playing || _count > 0;

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _time;

    /// <summary>The live particles (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Starts playing (this system and, by default, those of active children). A playing system carries on.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) { ForChildren(static p => p.Play(false)); return; }
        _suppressAutoPlay = false;
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _rateAccumulator = 0f;
        _delayLeft = StartDelay;
        _firstStep = true;
    }

    /// <summary>Stops emitting; live particles fade out by age unless <paramref name="clear"/> removes them now.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (withChildren) { ForChildren(p => p.Stop(false, clear)); return; }
        _playing = false;
        _emitting = false;
        if (clear) Clear();
        if (!IsActiveAndEnabled) _suppressAutoPlay = true;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        if (!IsAttached) return;
        var frame = new EmitFrame(this);
        for (var i = 0; i < count; i++) Spawn(in frame);
    }

    /// <summary>Colour of a particle now.</summary>
    public Color GetColor(in Particle p) => ColorOverLifetime ? Color.Lerp(p.StartColor, EndColor, p.NormalizedAge) : p.StartColor;

    /// <summary>Size of a particle now.</summary>
    public float GetSize(in Particle p) => p.StartSize * (1f + (EndSizeFactor - 1f) * p.NormalizedAge);

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the per-frame call does this with the scaled delta).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (_emitting) Emission(dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    void IUpdate.Update() => Simulate(Time.DeltaTime);

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        _random = new Random(RandomSeed != 0 ? RandomSeed : (int)(GlobalRandom.Value * int.MaxValue));
        _particles = new Particle[Math.Clamp(MaxParticles, 1, 64)];
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        Engine.Graphics.Add(this);
        if (PlayOnAwake && !_suppressAutoPlay) Play(false);
        _suppressAutoPlay = false;
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        SceneObject.Engine?.Graphics.Remove(this);
        _playing = false;
        _emitting = false;
        Clear();
    }

    private bool _firstStep;

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -StandardGravity * GravityModifier, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local && GravityModifier != 0f)
            gravity = Transform.InverseTransformDirection(gravity);
        var dv = gravity * dt;
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += dv;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void Emission(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        var frame = new EmitFrame(this);
        var duration = MathF.Max(Duration, 1e-3f);
        var from = _time;
        var to = _time + dt;
        var inclusiveStart = _firstStep;
        _firstStep = false;
        var ended = false;
        if (to >= duration)
        {
            if (Looping)
            {
                // Bursts of the ending cycle, then of the new one.
                FireBursts(from, duration, inclusiveStart, in frame);
                to -= duration;
                while (to >= duration) to -= duration;
                from = 0f;
                inclusiveStart = true;
            }
            else
            {
                to = duration;
                ended = true;
            }
        }
        FireBursts(from, to, inclusiveStart, in frame);
        var emitSeconds = ended ? MathF.Max(0f, duration - _time) : dt;
        _rateAccumulator += MathF.Max(0f, RateOverTime) * emitSeconds;
        var n = (int)_rateAccumulator;
        _rateAccumulator -= n;
        for (var i = 0; i < n; i++) Spawn(in frame);
        _time = to;
        if (ended) _emitting = false;
    }

    // Bursts whose time lies in (from, to], or [from, to] on the first step of a cycle.
    private void FireBursts(float from, float to, bool inclusiveStart, in EmitFrame frame)
    {
        var bursts = Bursts;
        if (bursts is null) return;
        for (var b = 0; b < bursts.Length; b++)
        {
            var t = bursts[b].Time;
            if ((t > from || (inclusiveStart && t >= from)) && t <= to)
                for (var i = 0; i < bursts[b].Count; i++) Spawn(in frame);
        }
    }

    private void Spawn(in EmitFrame frame)
    {
        if (_count >= MaxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(Math.Max(_particles.Length * 2, 8), Math.Max(1, MaxParticles)));
        var random = _random ??= new Random(RandomSeed);
        Vector3 pos, dir;
        if (Shape == ParticleShape.Sphere)
        {
            dir = RandomDirection(random);
            pos = dir * ShapeRadius * MathF.Cbrt((float)random.NextDouble());
        }
        else
        {
            var angle = (float)random.NextDouble() * MathF.Tau;
            var r = ShapeRadius * MathF.Sqrt((float)random.NextDouble());
            pos = new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0f);
            // Particles far from the axis lean out more, as from the mouth of a funnel.
            var tilt = Math.Clamp(ShapeAngle, 0f, 90f) * Angles.Deg2Rad * (ShapeRadius > 0 ? r / ShapeRadius : (float)random.NextDouble());
            var (s, c) = MathF.SinCos(tilt);
            dir = new Vector3(MathF.Cos(angle) * s, MathF.Sin(angle) * s, c);
        }
        var speed = Draw(random, StartSpeed, StartSpeedMax);
        ref var p = ref _particles[_count++];
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            p.Position = Vector3.Transform(pos, frame.LocalToWorld);
            p.Velocity = Vector3.Transform(dir, frame.Rotation) * speed;
        }
        else
        {
            p.Position = pos;
            p.Velocity = dir * speed;
        }
        p.StartColor = StartColor;
        p.StartSize = Draw(random, StartSize, StartSizeMax);
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-4f, Draw(random, StartLifetime, StartLifetimeMax));
    }

    private static float Draw(Random random, float min, float max) => max > min ? min + (max - min) * (float)random.NextDouble() : min;

    private static Vector3 RandomDirection(Random random)
    {
        var z = (float)random.NextDouble() * 2f - 1f;
        var a = (float)random.NextDouble() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    private void ForChildren(Action<ParticleSystem> action)
    {
        action(this);
        if (!IsAttached) return;
        foreach (var p in SceneObject.GetComponentsInChildren<ParticleSystem>())
            if (p != this) action(p);
    }

    // The object's placement, read once per emission step rather than per particle.
    private readonly struct EmitFrame
    {
        public readonly Matrix4x4 LocalToWorld;
        public readonly Quaternion Rotation;

        public EmitFrame(ParticleSystem system)
        {
            if (system.SimulationSpace == ParticleSimulationSpace.World)
            {
                LocalToWorld = system.Transform.LocalToWorldMatrix;
                Rotation = system.Transform.Rotation;
            }
            else
            {
                LocalToWorld = Matrix4x4.Identity;
                Rotation = Quaternion.Identity;
            }
        }
    }
}
