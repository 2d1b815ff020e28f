using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;

namespace Vantrel.Engine.Rendering;

/// <summary>Emits and moves particles, drawn as camera-facing round quads. A cycle lasts <see cref="Duration"/>
/// seconds of game time; particles are emitted at <see cref="RateOverTime"/> per second and in <see cref="Bursts"/>.
/// Play, Stop, Pause and Simulate act on this system and, unless told otherwise, on the systems below it.</summary>
public sealed class ParticleSystem : Behaviour, IColorTarget
{
    /// <summary>The particles' gravity at a <see cref="GravityModifier"/> of 1, units per second squared.</summary>
    public static readonly Vector3 Gravity = new(0, -9.81f, 0);
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;
    private float _delayLeft;
    private float _emitCarry;
    private int _cycle;
    private int[] _burstFired = Array.Empty<int>();
    private bool _playing;
    private bool _paused;
    private bool _emitting;
    private uint _rng;
    private bool _registered;
    private Bounds _bounds;
    private bool _autoPlayed;
    private bool _autoPlayPending;

    /// <summary>Seconds of one cycle of emission.</summary>
    public float Duration { get; set; } = 5f;
    /// <summary>Cycles repeat until stopped (else the system stops emitting after one).</summary>
    public bool Loop { get; set; } = true;
    /// <summary>Starts playing when the component is created.</summary>
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Seconds before emission begins once played.</summary>
    public float StartDelay { get; set; }
    /// <summary>Seconds each particle lives (drawn per particle).</summary>
    public MinMax StartLifetime { get; set; } = 5f;
    /// <summary>Speed in units per second along the shape's direction at emission (drawn per particle).</summary>
    public MinMax StartSpeed { get; set; } = 5f;
    /// <summary>Size in world units across at emission (drawn per particle).</summary>
    public MinMax StartSize { get; set; } = 1f;
    /// <summary>Colour at emission (see <see cref="StartColorMax"/> for a range).</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle's start colour is picked between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorMax { get; set; }

    /// <summary>Multiplies gravity (0: none).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Velocity lost per second, as a fraction (0: none).</summary>
    public float Drag { get; set; }

    /// <summary>The most live particles; emission waits while there are this many.</summary>
    public int MaxParticles { get; set; } = 1000;
    /// <summary>Whether particles move with the object or stay in the world once emitted.</summary>
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    /// <summary>Particles emitted per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    /// <summary>Bursts of particles at set times of each cycle.</summary>
    public List<ParticleBurst> Bursts { get; set; } = new();
    /// <summary>Where particles start and which way they go.</summary>
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>The radius of the sphere, hemisphere and cone shapes, world units.</summary>
    public float ShapeRadius { get; set; } = 1f;
    /// <summary>The cone's spread in degrees from its axis.</summary>
    public float ShapeAngle { get; set; } = 25f;
    /// <summary>The box shape's size.</summary>
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    /// <summary>Colour over each particle's life, multiplied with its start colour; null keeps the start colour.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Size at the end of life as a fraction of the start size (linear over life); 1 keeps it.</summary>
    public float SizeOverLifetimeEnd { get; set; } = 1f;

    /// <summary>Colours add to what is behind (glows) instead of covering it.</summary>
    public bool Additive { get; set; }

    /// <summary>Seed of the system's own random draws (0: one from a counter, different for each system).</summary>
    public uint RandomSeed { get; set; }

    /// <summary>Same as <see cref="StartColor"/>.</summary>
    public Color Color { get => StartColor; set => StartColor = value; }

    /// <summary>Live particles now.</summary>
    public int ParticleCount => _count;
    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;
    /// <summary>Emitting or moving particles, and not paused.</summary>
    public bool IsPlaying => _playing && !_paused;
    /// <summary>Paused (particles held where they are).</summary>
    public bool IsPaused => _paused;
    /// <summary>Not playing and no particle left.</summary>
    public bool IsStopped => !_playing && !_paused && _count == 0;
    /// <summary>New particles are being emitted (not paused).</summary>
    public bool IsEmitting => _emitting && !_paused;

    /// <summary>Still emitting or with live particles (in this system or, by default, those below it).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_emitting || _count > 0 || _delayLeft > 0 && _playing) return true;
        if (!withChildren) return false;
        foreach (var c in GameObject.GetComponentsInChildren<ParticleSystem>(true))
            if (c != this && c.IsAlive(false)) return true;
        return false;
    }

    /// <summary>World box around the live particles.</summary>
    public Bounds WorldBounds => _bounds;

    /// <summary>Starts (or resumes) emitting, on this system and, with <paramref name="withChildren"/>, the ones below it.</summary>
    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, static p => p.PlaySelf());
    }

    /// <summary>Stops emitting; the live particles finish their lives unless <paramref name="behavior"/> clears them.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        ForEach(withChildren, p =>
        {
            p._emitting = false;
            p._paused = false;
            p._delayLeft = 0;
            if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) p._count = 0;
            p._playing = p._count > 0;
        });
    }

    /// <summary>Holds the particles where they are (on the systems below too with <paramref name="withChildren"/>).</summary>
    public void Pause(bool withChildren = true) => ForEach(withChildren, static p => { if (p._playing || p._count > 0) p._paused = true; });

    /// <summary>Removes every live particle at once (on the systems below too with <paramref name="withChildren"/>).</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static p => p._count = 0);

    /// <summary>Runs the system forward by <paramref name="t"/> seconds at once (from the start when
    /// <paramref name="restart"/>) and leaves it paused there, as a preview would.</summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        ForEach(withChildren, p =>
        {
            if (restart)
            {
                p._count = 0;
                p.PlaySelf();
            }
            else if (!p._playing) p.PlaySelf();
            p._paused = false;
            var left = MathF.Max(0, t);
            while (left > 1e-6f)
            {
                var step = MathF.Min(left, 1f / 30f);
                p.Advance(step);
                left -= step;
            }
            p._paused = true;
        });
    }

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        EnsureRng();
        for (var i = 0; i < count; i++) EmitOne();
        UpdateBounds();
    }

    private void PlaySelf()
    {
        if (_paused && _playing) { _paused = false; return; }
        _paused = false;
        if (_emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0;
        _cycle = 0;
        _emitCarry = 0;
        _delayLeft = MathF.Max(0, StartDelay);
        ResetBursts();
        EnsureRng();
    }

    private void ResetBursts()
    {
        if (_burstFired.Length < Bursts.Count) _burstFired = new int[Bursts.Count];
        Array.Clear(_burstFired);
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> act)
    {
        act(this);
        if (!withChildren || !IsAttached) return;
        foreach (var c in GameObject.GetComponentsInChildren<ParticleSystem>(true))
            if (c != this) act(c);
    }

    private void EnsureRng()
    {
        if (_rng != 0) return;
        var seed = RandomSeed != 0 ? RandomSeed : (uint)Interlocked.Increment(ref s_seedCounter) * 2654435761u;
        _rng = seed == 0 ? 0x9E3779B9u : seed;
    }

    private static int s_seedCounter;

    internal static float NextFloat(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (s >> 8) * (1f / 16777216f);
    }

    internal void Advance(float dt)
    {
        if (_autoPlayPending)
        {
            _autoPlayPending = false;
            _autoPlayed = true;
            if (PlayOnAwake && !_playing) PlaySelf();
        }
        if (_paused || dt <= 0) return;
        if (_count == 0 && !_emitting) { _playing = false; return; }
        // Move and age.
        var g = Gravity * GravityModifier;
        var drag = Math.Clamp(1f - Drag * dt, 0f, 1f);
        var w = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + g * dt) * drag;
            p.Position += p.Velocity * dt;
            _particles[w++] = p;
        }
        _count = w;
        if (_emitting) Emission(dt);
        if (!_emitting && _count == 0) _playing = false;
        UpdateBounds();
    }

    private void Emission(float dt)
    {
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        var duration = MathF.Max(Duration, 0.0001f);
        while (dt > 0)
        {
            var step = MathF.Min(dt, duration - _time);
            var t1 = _time + step;
            // Rate.
            _emitCarry += RateOverTime * step;
            var n = (int)_emitCarry;
            _emitCarry -= n;
            for (var i = 0; i < n; i++) EmitOne();
            // Bursts.
            if (_burstFired.Length < Bursts.Count) Array.Resize(ref _burstFired, Bursts.Count);
            for (var b = 0; b < Bursts.Count; b++)
            {
                var burst = Bursts[b];
                var cycles = Math.Max(1, burst.Cycles);
                while (_burstFired[b] < cycles)
                {
                    var at = MathF.Max(0, burst.Time) + _burstFired[b] * MathF.Max(burst.RepeatInterval, 0.0001f);
                    if (at >= duration || at >= t1) break;
                    for (var i = 0; i < burst.Count; i++) EmitOne();
                    _burstFired[b]++;
                }
            }
            _time = t1;
            dt -= step;
            if (_time >= duration - 1e-6f)
            {
                if (!Loop)
                {
                    _emitting = false;
                    _time = duration;
                    return;
                }
                _time = 0;
                _cycle++;
                ResetBursts();
            }
            if (step <= 0) break;
        }
    }

    private void EmitOne()
    {
        var max = Math.Max(1, MaxParticles);
        if (_count >= max) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(max, Math.Max(16, _particles.Length * 2)));
        EnsureRng();
        Vector3 pos, dir;
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                dir = RandomUnit();
                if (Shape == ParticleShape.Hemisphere) dir.Y = MathF.Abs(dir.Y);
                pos = dir * ShapeRadius * NextFloat(ref _rng);
                break;
            case ParticleShape.Cone:
            {
                var a = NextFloat(ref _rng) * MathF.PI * 2;
                var r = MathF.Sqrt(NextFloat(ref _rng));
                var (s, c) = MathF.SinCos(a);
                pos = new Vector3(c * r * ShapeRadius, s * r * ShapeRadius, 0);
                var spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * MathUtil.Deg2Rad);
                dir = Vector3.Normalize(new Vector3(c * r * spread, s * r * spread, 1));
                break;
            }
            case ParticleShape.Box:
                pos = new Vector3(NextFloat(ref _rng) - 0.5f, NextFloat(ref _rng) - 0.5f, NextFloat(ref _rng) - 0.5f) * ShapeBoxSize;
                dir = Vector3.UnitZ;
                break;
            default:
                pos = Vector3.Zero;
                dir = Vector3.UnitZ;
                break;
        }
        var vel = dir * StartSpeed.Pick(ref _rng);
        if (SimulationSpace == ParticleSimulationSpace.World && IsAttached)
        {
            var m = Transform.LocalToWorldMatrix;
            pos = Vector3.Transform(pos, m);
            vel = Vector3.TransformNormal(vel, m);
        }
        var color = StartColorMax is { } cmax ? Color.LerpUnclamped(StartColor, cmax, NextFloat(ref _rng)) : StartColor;
        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = vel,
            Lifetime = MathF.Max(0.001f, StartLifetime.Pick(ref _rng)),
            StartSize = StartSize.Pick(ref _rng),
            StartColor = color,
        };
    }

    private Vector3 RandomUnit()
    {
        for (var i = 0; i < 8; i++)
        {
            var v = new Vector3(NextFloat(ref _rng) * 2 - 1, NextFloat(ref _rng) * 2 - 1, NextFloat(ref _rng) * 2 - 1);
            var l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
        return Vector3.UnitY;
    }

    /// <summary>World position, size and colour of particle <paramref name="i"/> now.</summary>
    public void GetParticleView(int i, out Vector3 worldPosition, out float size, out Color color)
    {
        ref readonly var p = ref _particles[i];
        var t = p.NormalizedAge;
        worldPosition = SimulationSpace == ParticleSimulationSpace.Local && IsAttached
            ? Vector3.Transform(p.Position, Transform.LocalToWorldMatrix)
            : p.Position;
        size = p.StartSize * (1f + (SizeOverLifetimeEnd - 1f) * t);
        color = ColorOverLifetime is { } g ? p.StartColor * g.Evaluate(t) : p.StartColor;
    }

    private void UpdateBounds()
    {
        if (_count == 0 || !IsAttached) { _bounds = default; return; }
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var m = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var size = 0f;
        for (var i = 0; i < _count; i++)
        {
            var p = local ? Vector3.Transform(_particles[i].Position, m) : _particles[i].Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            size = MathF.Max(size, _particles[i].StartSize * MathF.Max(1f, SizeOverLifetimeEnd));
        }
        _bounds = BoundsExtensions.FromMinMax(min - new Vector3(size), max + new Vector3(size));
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        var rs = RenderSystem.Of(GameEngine.Current);
        if (!_registered) { rs.ParticleSystems.Add(this); _registered = true; }
        // Played at the first frame step, so that settings made right after AddComponent count.
        _autoPlayPending = !_autoPlayed;
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (_registered) { RenderSystem.Of(GameEngine.Current).ParticleSystems.Remove(this); _registered = false; }
    }

    /// <inheritdoc />
    protected internal override void OnCloned(Component source, CloneMap map)
    {
        _particles = Array.Empty<Particle>();
        _count = 0;
        _rng = 0;
        _registered = false;
        _autoPlayed = false;
    }
}
