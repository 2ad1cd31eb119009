using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Effects;

/// <summary>
/// The one-shot burst of soft additive sparks that impacts, blasts and breaking bodies share: one burst at
/// time 0, fading from a hot colour to a cooled one. Callers choose how the effect leaves play.
/// </summary>
public readonly record struct SparkBurst(
    string Name,
    int Count,
    FloatRange Speed,
    FloatRange Size,
    Colour Hot,
    Colour Cool,
    float Duration,
    float LongestLife,
    ParticleShape Shape = ParticleShape.Circle,
    float ShapeRadius = 0.5f,
    float Damping = 2f,
    float ConeAngle = 25f)
{
    public void Configure(ParticleEffect p)
    {
        p.Material = new Material { Name = Name, Blend = BlendMode.Additive, MainTexture = SoftDotTexture.Shared };
        p.Looping = false;
        p.Duration = Duration;
        p.EmissionRate = 0f;
        p.Bursts.Add(new ParticleBurst(0f, Count));
        p.StartLifetime = new FloatRange(0.4f, LongestLife);
        p.StartSpeed = Speed;
        p.StartSize = Size;
        p.StartColour = new ColourRange(Hot, Cool);
        p.Shape = Shape;
        p.ConeAngle = ConeAngle;
        p.ShapeRadius = ShapeRadius;
        p.VelocityDamping = Damping;
        p.MaxParticles = Count;
        p.ColourOverLifetime = new Gradient(Hot, Cool.WithAlpha(0f));
    }
}
