/*
 * Guards against per-frame garbage from particles, trails, lines, sprites and animators. One scene
 * holds them all with many features switched on, and a local loop changes their inputs, steps a
 * frame and asks for each mesh. After a warm-up, the same loop runs again between two readings of
 * the thread's allocation counter, which must match.
 */
using System.Numerics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.Tests.Effects;

[Collection(EffectsCollection.Name)]
public sealed class EffectAllocationTests : IDisposable
{
    private readonly EffectScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Running_effects_allocate_nothing_frame_to_frame()
    {
        var effect = _scene.Spawn<ParticleEffect>(e =>
        {
            e.MaxParticles = 300;
            e.EmissionRate = 200f;
            e.StartLifetime = new FloatRange(0.5f, 1.5f);
            e.StartSize = new FloatRange(0.1f, 0.3f);
            e.StartColour = new ColourRange(Colour.Red, Colour.Yellow);
            e.Shape = ParticleShape.Cone;
            // Recurring bursts come on top of the steady emission, so the particle count swings
            // while it is measured.
            e.Bursts.Add(new ParticleBurst(0.1f, 20, Cycles: 0, Interval: 0.3f));
            e.ColourOverLifetime = new Gradient(Colour.White, Colour.Clear);
            e.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0f);
            e.VelocityDamping = 0.5f;
        }, "Exhaust");
        var trail = effect.SceneObject.AddBehaviour<TrailRenderer>(t => t.Time = 0.5f);
        var line = _scene.Spawn<LineRenderer>(name: "Beam");
        line.PositionCount = 5;
        var sprite = _scene.Spawn<SpriteRenderer>(name: "Hull");
        using var texture = new Texture2D(8, 8);
        sprite.Sprite = new Sprite(texture);
        var animator = sprite.SceneObject.AddBehaviour<Animator>();
        float spin = 0f;
        animator.AddAnimation(a =>
        {
            spin += a.GetFloat("SpinSpeed") * a.DeltaTime;
            if (a.ConsumeTrigger("Bite")) spin = 0f;
        });

        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                float angle = _scene.Engine.Time.Time * 2f;
                // Circling keeps the trail laying down new points while old ones expire.
                effect.SceneObject.Position = new Vector3(MathF.Cos(angle) * 10f, MathF.Sin(angle) * 10f, 0f);
                for (int p = 0; p < 5; p++) line.SetPosition(p, new Vector3(p * 3f, MathF.Sin(angle + p), 0f));
                sprite.FlipX = !sprite.FlipX;
                animator.SetFloat("SpinSpeed", angle);
                animator.SetBool("OpenBlades", i % 2 == 0);
                if (i % 7 == 0) animator.SetTrigger("Bite");
                _scene.Frame();
                // No render system is added to this scene, so the meshes are requested by hand to
                // bring their building into the measurement.
                effect.GetMesh(out _);
                trail.GetMesh(out _);
                line.GetMesh(out _);
                sprite.GetMesh(out _);
            }
        }

        // Warm-up lets every buffer reach its working size.
        Frames(300);
        // The counter covers only the calling thread and never goes down, so a later collection
        // cannot hide an allocation.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // These two checks keep the zero meaningful: an idle effect would allocate nothing either.
        // At 200 particles a second living about one second, some 200 are alive, under the cap of
        // 300.
        Assert.True(effect.ParticleCount > 100);
        Assert.True(trail.PointCount > 10);
        Assert.Equal(0, allocated);
    }
}
