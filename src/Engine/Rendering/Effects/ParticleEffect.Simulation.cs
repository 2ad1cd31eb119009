using System.Numerics;

namespace Shatterfield.Engine.Rendering;

// The simulation after each frame's updates: particles age, move and die, and test their steps for hits.
public sealed partial class ParticleEffect
{
    /// <summary>Raised for each particle hit, during the simulation step after the frame's updates.</summary>
    public event Action<ParticleEffect, ParticleCollision>? ParticleCollided;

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
}
