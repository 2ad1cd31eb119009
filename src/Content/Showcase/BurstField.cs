/*
 * Finds the particle effect on its own object at creation, then from the first frame on repeatedly
 * moves that object to a random spot and emits a burst there.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Showcase;

/// <summary>Fires its particle effect in bursts at random points of an area, on a steady rhythm.</summary>
public sealed class BurstField : SceneBehaviour
{
    public Vector2 halfSize { get; set; } = new(20f, 12f);
    public float interval { get; set; } = 0.6f;
    public int particlesPerBurst { get; set; } = 70;

    private ParticleEffect? _effect;

    protected override void OnCreated() => _effect = SceneObject.GetBehaviour<ParticleEffect>();

    /// <summary>
    /// The interval is passed by value once, so it has to be set before the first frame.
    /// </summary>
    protected override void OnFirstFrame() => ScheduleRepeating(nameof(Burst), 0.1f, interval, Burst);

    private void Burst()
    {
        if (_effect == null) return;
        SceneObject.Position = new Vector3(GameRandom.Range(-halfSize.X, halfSize.X), GameRandom.Range(-halfSize.Y, halfSize.Y), -1f);
        _effect.Emit(particlesPerBurst);
    }
}
