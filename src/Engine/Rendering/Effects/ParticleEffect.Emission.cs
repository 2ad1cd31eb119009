/*
 * Turns elapsed time into new particles. RunEmission advances the cycle clock, emits what the rate
 * owes, then fires due bursts, and either stops a non-looping effect or wraps a looping one. Both
 * sources go through EmitAt, which fills the particle array from _count upward and asks
 * ShapeSample for each starting offset and direction. The clock must move before FireDueBursts,
 * which compares burst times against it.
 */
using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

// Emission: the rate and the bursts of each cycle, and where the shape starts each particle and which way it sends it.
public sealed partial class ParticleEffect
{
    // Frame steps summed in floats fall a hair short of round times; a burst at 1.2 s must fire on the
    // frame that reaches 1.2 s.
    private const float TimeTolerance = 1e-4f;

    /// <summary>
    /// Times each burst has fired in this cycle, by its index in Bursts; reordering Bursts
    /// mid-cycle would mismatch the counts.
    /// </summary>
    private int[] _burstCyclesFired = Array.Empty<int>();
    private float _cycleTime;
    /// <summary>
    /// Fraction of a particle still owed between frames. At rate 50 and steps of 0.016 it goes 0.8,
    /// then 1.6, which emits one and keeps 0.6.
    /// </summary>
    private double _rateDebt;
    private Vector3 _lastEmitterPosition;
    private bool _hasLastEmitterPosition;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float CycleTime => _cycleTime;

    private void RunEmission(float step)
    {
        Vector3 to = EmitterPosition();
        // The first run has no earlier position, so the path has zero length and nothing is
        // smeared from the origin.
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
            // The allowance can round up a debt such as 0.99995, which would leave a negative
            // remainder without the floor at 0.
            _rateDebt = Math.Max(_rateDebt - fromRate, 0);
            EmitAt(fromRate, from, to);
        }

        _cycleTime = after;
        // Runs before the wrap below so that bursts near the end of the cycle fire before their
        // counts are cleared.
        FireDueBursts();

        if (ends)
        {
            _emitting = false;
            return;
        }
        if (Looping && _cycleTime >= _duration)
        {
            _cycleTime -= _duration;
            // A step spanning more than one further cycle drops the surplus time instead of
            // replaying the missed cycles.
            if (_cycleTime >= _duration) _cycleTime = 0f;
            ResetBursts();
            // The leftover time may already reach bursts at the start of the new cycle.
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
        // Resizing keeps the counts already recorded, so bursts added mid-cycle start at 0 without
        // refiring the others.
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
                // With Time 0.5, Interval 0.2 and 3 cycles, shots fall at 0.5, 0.7 and 0.9; a long
                // frame fires several in one pass.
                float at = burst.Time + fired * interval;
                // Repeats stop at the duration, but a first shot placed exactly there can still
                // fire.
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
        // Particles beyond the cap are dropped, not postponed: the caller has already reduced the
        // debt or counted the burst.
        if (count > room) count = room;
        if (count <= 0) return;
        _meshStale = true;
        bool world = SimulationSpace == ParticleSpace.World;
        Matrix4x4 toWorld = world ? SceneObject.LocalToWorld : Matrix4x4.Identity;
        // Directions take only the rotation, so the object's scale alters offsets but not speed.
        Quaternion rotation = world ? SceneObject.Rotation : Quaternion.Identity;
        Vector3 origin = world ? SceneObject.Position : Vector3.Zero;
        for (int n = 0; n < count; n++)
        {
            ShapeSample(out Vector2 offset, out Vector2 direction);
            Vector3 start = world ? Vector3.Transform(new Vector3(offset, 0f), toWorld) : new Vector3(offset, 0f);
            Vector3 dir = world ? Vector3.Transform(new Vector3(direction, 0f), rotation) : new Vector3(direction, 0f);
            // The start already includes the current position, so only the shift back along the
            // path is added. Moving from x 0 to 4 with four particles gives shifts of -3, -2, -1
            // and 0.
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
                // Too close to the centre the offset has no usable direction, and dividing by its
                // length could give NaN.
                direction = length > 1e-5f ? offset / length : GameRandom.OnUnitCircle;
                return;
            }
            case ParticleShape.Cone:
            {
                // ConeAngle is measured to either side of +X, so 30 spreads over 60 degrees.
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
}
