using Shatterfield.Content.Effects;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Weapons;

/// <summary>The projectiles' pictures, drawn in code: a finned missile pointing along +x with a glowing exhaust.</summary>
public static class ProjectileArt
{
    public const int Width = 64;
    public const int Height = 32;

    private static Sprite? _missile;

    static ProjectileArt() => StaticState.Register(StaticScope.Run, typeof(ProjectileArt), static () => _missile = null, nameof(_missile));

    /// <summary>A slim missile, nose at +x, two fins at the tail and a hot nozzle.</summary>
    public static Sprite Missile => _missile ??= Make("Homing missile", ShadeMissile);

    private static Sprite Make(string name, Func<float, float, Colour> shade) => ProceduralSprite.Shade(name, Width, Height, Width / 2f, shade);

    private static Colour ShadeMissile(float u, float v)
    {
        float across = MathF.Abs(v);
        // The body: a tube that tapers to a pointed nose over its front fifth.
        float body = u > 0.6f ? 0.32f * (1f - (u - 0.6f) / 0.4f) : 0.32f;
        bool inBody = u > -0.75f && across < body;
        // Swept fins at the tail, reaching out past the tube.
        float finReach = 0.32f + 0.6f * MathF.Max(0f, (-0.35f - u) / 0.4f);
        bool inFin = u > -0.8f && u < -0.35f && across < finReach && across > 0.2f;
        bool inNozzle = u <= -0.75f && u > -0.95f && across < 0.22f;
        if (inNozzle) return new Colour(1.5f, 0.7f + 0.3f * (u + 0.95f) * 5f, 0.2f, 1f);
        if (inFin) return new Colour(0.55f, 0.12f, 0.1f, 1f);
        if (!inBody) return Colour.Clear;
        float light = 0.65f + 0.35f * (1f - across / 0.32f);
        bool band = u > 0.25f && u < 0.35f;
        if (band) return new Colour(0.9f * light, 0.25f * light, 0.15f * light, 1f);
        return new Colour(0.78f * light, 0.8f * light, 0.84f * light, 1f);
    }
}
