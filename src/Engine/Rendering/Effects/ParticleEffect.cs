using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

/// <summary>
/// A particle system simulated on the CPU in game time after each frame's updates (a paused game freezes
/// it) and drawn as one mesh of quads. Particles live in arrays sized by <see cref="MaxParticles"/>, so a
/// running effect allocates nothing. Random starts come from <see cref="GameRandom"/>, so a seed repeats a run.
/// <see cref="Stopped"/> is raised once per play, when emission has ended and the last particle has died.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "A behaviour releases what it owns when its object is destroyed; the live GPU counts hold it to that.")]
public sealed partial class ParticleEffect
{
    // Frame steps summed in floats fall a hair short of round times; a burst at 1.2 s must fire on the
    // frame that reaches 1.2 s.
    private const float TimeTolerance = 1e-4f;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private int[] _burstCyclesFired = Array.Empty<int>();
    private float _cycleTime;
    private double _rateDebt;
    private bool _playing;
    private bool _emitting;
    private bool _owesStopNotice;
    private Vector3 _lastEmitterPosition;
    private bool _hasLastEmitterPosition;
    private float _duration = 5f;
    private int _maxParticles = 1000;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) ? Math.Max(value, 0.001f) : 5f;
    }

    /// <summary>Whether emission starts a new cycle after each duration instead of ending.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Plays each time the effect's object becomes active (a pooled effect handed out plays itself).</summary>
    public bool PlayOnEnable { get; set; } = true;

    public FloatRange StartLifetime { get; set; } = 5f;

    /// <summary>Units per second along the shape's direction.</summary>
    public FloatRange StartSpeed { get; set; } = 5f;

    /// <summary>Edge length of the particle quad in units.</summary>
    public FloatRange StartSize { get; set; } = 1f;

    public ColourRange StartColour { get; set; } = Colour.White;

    /// <summary>Degrees about the view axis.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Degrees per second each particle turns.</summary>
    public FloatRange AngularVelocity { get; set; } = 0f;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Point;

    /// <summary>Radius of the circle, half-width of the cone's base, half-length of the edge.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Degrees either side of the facing that a cone spreads.</summary>
    public float ConeAngle { get; set; } = 25f;

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;

    /// <summary>Multiplies the game-time step of the simulation.</summary>
    public float SimulationSpeed { get; set; } = 1f;

    /// <summary>Multiplies the start colour over each particle's life (0 = birth, 1 = death); none keeps it.</summary>
    public Gradient? ColourOverLifetime { get; set; }

    /// <summary>Multiplies the start size over each particle's life; none keeps it.</summary>
    public Curve? SizeOverLifetime { get; set; }

    /// <summary>Share of its speed a particle loses per second, as a continuous decay (0 = none).</summary>
    public float VelocityDamping { get; set; }

    /// <summary>Units per second squared added to every particle.</summary>
    public Vector2 Acceleration { get; set; }

    /// <summary>
    /// When set, every moving particle of a world-space effect asks it for a hit along its step; a hit is
    /// reported through <see cref="ParticleCollided"/> and the particle stops there (or bounces).
    /// </summary>
    public ParticleCollisionTest? CollisionTest { get; set; }

    /// <summary>Physics layers particles collide with.</summary>
    public int CollidesWith { get; set; } = -1;

    /// <summary>Share 0..1 of its lifetime a particle loses at a hit; 1 ends it there.</summary>
    public float CollisionLifetimeLoss { get; set; } = 1f;

    /// <summary>Share of its speed a surviving particle keeps, mirrored off the surface; 0 stops it.</summary>
    public float CollisionBounce { get; set; }

    /// <summary>Raised for each particle hit, during the simulation step after the frame's updates.</summary>
    public event Action<ParticleEffect, ParticleCollision>? ParticleCollided;

    /// <summary>Upper bound of live particles; emission beyond it is dropped. Changing it keeps the first ones.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            int max = Math.Max(value, 0);
            if (max == _maxParticles) return;
            _maxParticles = max;
            _count = Math.Min(_count, max);
            _meshStale = true;
            // Authored values arrive before the effect is created; the arrays are sized once, then.
            if (_particles.Length > 0) AllocateParticles();
        }
    }

    /// <summary>Raised once per play when the effect has fully stopped; pooled effects go back to their pool on it.</summary>
    public event Action<ParticleEffect>? Stopped;

    /// <summary>From <see cref="Play"/> until the effect has fully stopped.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    /// <summary>Not emitting and no particle alive.</summary>
    public bool IsStopped => !_emitting && _count == 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float CycleTime => _cycleTime;

    /// <summary>The live particles, in the simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Starts emitting from the beginning of a cycle; particles already alive carry on. Playing again while emitting changes nothing.</summary>
    public void Play()
    {
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _owesStopNotice = true;
        _cycleTime = 0f;
        _rateDebt = 0;
        _hasLastEmitterPosition = false;
        // Bursts, the one at 0 too, go out at the next simulation step, from wherever the effect was
        // moved to in this frame (a pooled effect is handed out first and placed after).
        ResetBursts();
    }

    /// <summary>Ends emission; with <see cref="ParticleStopBehaviour.StopEmittingAndClear"/> the live particles vanish and the stop is reported at once.</summary>
    public void Stop(ParticleStopBehaviour behaviour = ParticleStopBehaviour.StopEmitting)
    {
        _emitting = false;
        if (behaviour == ParticleStopBehaviour.StopEmittingAndClear) _count = 0;
        _meshStale = true;
        ReportStopIfDone();
    }

    /// <summary>Removes every live particle; emission goes on if it was running.</summary>
    public void Clear()
    {
        _count = 0;
        _meshStale = true;
        ReportStopIfDone();
    }

    /// <summary>Emits particles now, playing or not; those beyond <see cref="MaxParticles"/> are dropped.</summary>
    public void Emit(int count)
    {
        if (count <= 0 || !HasObject) return;
        _owesStopNotice = true;
        EmitAt(count, EmitterPosition(), EmitterPosition());
    }

    /// <summary>The particle's colour now: its start colour times the colour over its lifetime.</summary>
    public Colour ColourOf(in Particle particle) =>
        ColourOverLifetime == null ? particle.StartColour : particle.StartColour * ColourOverLifetime.Evaluate(particle.NormalisedAge);

    /// <summary>The particle's quad edge now: its start size times the size over its lifetime.</summary>
    public float SizeOf(in Particle particle) =>
        SizeOverLifetime == null ? particle.StartSize : particle.StartSize * SizeOverLifetime.Evaluate(particle.NormalisedAge);

    private bool HasObject => SceneBehaviour.Exists(this) && SceneObject.Exists(SceneObject);

    protected override void OnCreated() => AllocateParticles();

    protected override void OnDestroyed() => _mesh.Dispose();

    private void AllocateParticles()
    {
        if (_particles.Length == _maxParticles) return;
        var particles = new Particle[_maxParticles];
        Array.Copy(_particles, particles, Math.Min(_count, _maxParticles));
        _particles = particles;
    }

    protected override void OnRendererEnabled()
    {
        _count = 0;
        _emitting = false;
        _playing = false;
        _owesStopNotice = false;
        if (PlayOnEnable) Play();
    }

    protected override void OnRendererDisabled()
    {
        // Switched off (pooled away, or its object hidden): everything goes without a stop notice,
        // since whoever switched it off already knows.
        _count = 0;
        _emitting = false;
        _playing = false;
        _owesStopNotice = false;
    }

    protected override void OnAfterFrame()
    {
        float step = Time.DeltaTime * SimulationSpeed;
        if (step > 0f && float.IsFinite(step)) Advance(step);
    }

    private void Advance(float step)
    {
        _meshStale = true;
        AgeAndMove(step);
        if (_emitting) RunEmission(step);
        ReportStopIfDone();
    }

    private void AgeAndMove(float step)
    {
        float decay = VelocityDamping > 0f ? MathF.Exp(-VelocityDamping * step) : 1f;
        Vector3 acceleration = new(Acceleration.X * step, Acceleration.Y * step, 0f);
        Particle[] particles = _particles;
        bool collide = CollisionTest != null && SimulationSpace == ParticleSpace.World;
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref particles[i];
            p.Age += step;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove keeps the live particles packed at the front.
                particles[i] = particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + acceleration) * decay;
            Vector3 from = p.Position;
            p.Position += p.Velocity * step;
            p.Rotation += p.AngularVelocity * step;
            if (collide && p.Position != from)
            {
                bool ended = Collide(i, from);
                // The hit handler may have cleared, stopped or resized the effect.
                particles = _particles;
                if (i >= _count) break;
                if (ended)
                {
                    particles[i] = particles[--_count];
                    continue;
                }
            }
            i++;
        }
    }

    /// <summary>Tests one particle's step; true when the hit ended it.</summary>
    private bool Collide(int index, Vector3 from)
    {
        Vector3 to = _particles[index].Position;
        if (!CollisionTest!(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), CollidesWith, out ParticleCollision hit)) return false;
        Vector3 velocity = _particles[index].Velocity;
        ParticleCollided?.Invoke(this, hit with { Velocity = new Vector2(velocity.X, velocity.Y) });
        if (index >= _count) return false;
        ref Particle p = ref _particles[index];
        float loss = Math.Clamp(CollisionLifetimeLoss, 0f, 1f);
        if (loss >= 1f) return true;
        p.Lifetime -= p.Lifetime * loss;
        if (p.Age >= p.Lifetime) return true;
        p.Position = new Vector3(hit.Point, p.Position.Z);
        Vector2 v = new(p.Velocity.X, p.Velocity.Y);
        Vector2 n = hit.Normal.LengthSquared() > 1e-12f ? Vector2.Normalize(hit.Normal) : Vector2.Zero;
        Vector2 bounced = (v - 2f * Vector2.Dot(v, n) * n) * Math.Max(CollisionBounce, 0f);
        p.Velocity = new Vector3(bounced, 0f);
        return false;
    }

    private void RunEmission(float step)
    {
        Vector3 to = EmitterPosition();
        Vector3 from = _hasLastEmitterPosition ? _lastEmitterPosition : to;
        _lastEmitterPosition = to;
        _hasLastEmitterPosition = true;

        float before = _cycleTime;
        float after = before + step;
        bool ends = !Looping && after >= _duration - TimeTolerance;
        if (ends) after = _duration;
        float covered = after - before;

        _rateDebt += Math.Max(EmissionRate, 0f) * covered;
        // The small allowance keeps float steps that add up to a whole second from losing the last particle.
        int fromRate = (int)(_rateDebt + 1e-4);
        if (fromRate > 0)
        {
            _rateDebt = Math.Max(_rateDebt - fromRate, 0);
            EmitAt(fromRate, from, to);
        }

        _cycleTime = after;
        FireDueBursts();

        if (ends)
        {
            _emitting = false;
            return;
        }
        if (Looping && _cycleTime >= _duration)
        {
            _cycleTime -= _duration;
            if (_cycleTime >= _duration) _cycleTime = 0f;
            ResetBursts();
            FireDueBursts();
        }
    }

    private void ResetBursts()
    {
        if (_burstCyclesFired.Length < Bursts.Count) _burstCyclesFired = new int[Math.Max(Bursts.Count, 4)];
        Array.Clear(_burstCyclesFired);
    }

    private void FireDueBursts()
    {
        if (Bursts.Count == 0 || !HasObject) return;
        if (_burstCyclesFired.Length < Bursts.Count) Array.Resize(ref _burstCyclesFired, Math.Max(Bursts.Count, _burstCyclesFired.Length * 2));
        for (int b = 0; b < Bursts.Count; b++)
        {
            ParticleBurst burst = Bursts[b];
            int cycles = burst.Cycles;
            float interval = Math.Max(burst.Interval, 0f);
            while (true)
            {
                int fired = _burstCyclesFired[b];
                if (cycles > 0 && fired >= cycles) break;
                // Endless cycles need a spacing; without one the burst goes once per emission cycle.
                if (cycles <= 0 && interval <= 0f && fired >= 1) break;
                float at = burst.Time + fired * interval;
                if (at > _cycleTime + TimeTolerance || at >= _duration && fired > 0) break;
                _burstCyclesFired[b] = fired + 1;
                Vector3 here = EmitterPosition();
                EmitAt(burst.Count, here, here);
            }
        }
    }

    private Vector3 EmitterPosition() => SimulationSpace == ParticleSpace.World ? SceneObject.Position : Vector3.Zero;

    /// <summary>Starts <paramref name="count"/> particles spread evenly along the emitter's path over this frame.</summary>
    private void EmitAt(int count, Vector3 from, Vector3 to)
    {
        if (_particles.Length != _maxParticles) AllocateParticles();
        int room = _maxParticles - _count;
        if (count > room) count = room;
        if (count <= 0) return;
        _meshStale = true;
        bool world = SimulationSpace == ParticleSpace.World;
        Matrix4x4 toWorld = world ? SceneObject.LocalToWorld : Matrix4x4.Identity;
        Quaternion rotation = world ? SceneObject.Rotation : Quaternion.Identity;
        Vector3 origin = world ? SceneObject.Position : Vector3.Zero;
        for (int n = 0; n < count; n++)
        {
            ShapeSample(out Vector2 offset, out Vector2 direction);
            Vector3 start = world ? Vector3.Transform(new Vector3(offset, 0f), toWorld) : new Vector3(offset, 0f);
            Vector3 dir = world ? Vector3.Transform(new Vector3(direction, 0f), rotation) : new Vector3(direction, 0f);
            if (count > 1 && from != to) start += Vector3.Lerp(from, to, (n + 1f) / count) - origin;
            ref Particle p = ref _particles[_count++];
            p.Position = start;
            p.Velocity = dir * StartSpeed.Pick();
            p.Age = 0f;
            p.Lifetime = Math.Max(StartLifetime.Pick(), 0.0001f);
            p.StartSize = StartSize.Pick();
            p.Rotation = StartRotation.Pick();
            p.AngularVelocity = AngularVelocity.Pick();
            p.StartColour = StartColour.Pick();
        }
    }

    private void ShapeSample(out Vector2 offset, out Vector2 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Circle:
            {
                offset = GameRandom.InsideUnitCircle * ShapeRadius;
                float length = offset.Length();
                direction = length > 1e-5f ? offset / length : GameRandom.OnUnitCircle;
                return;
            }
            case ParticleShape.Cone:
            {
                float angle = GameRandom.Range(-ConeAngle, ConeAngle) * (MathF.PI / 180f);
                direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                offset = new Vector2(0f, ShapeRadius > 0f ? GameRandom.Range(-ShapeRadius, ShapeRadius) : 0f);
                return;
            }
            case ParticleShape.Edge:
                offset = new Vector2(0f, ShapeRadius > 0f ? GameRandom.Range(-ShapeRadius, ShapeRadius) : 0f);
                direction = Vector2.UnitX;
                return;
            default:
                offset = Vector2.Zero;
                direction = GameRandom.OnUnitCircle;
                return;
        }
    }

    private void ReportStopIfDone()
    {
        if (!_owesStopNotice || _emitting || _count > 0) return;
        _owesStopNotice = false;
        _playing = false;
        Stopped?.Invoke(this);
    }
}
