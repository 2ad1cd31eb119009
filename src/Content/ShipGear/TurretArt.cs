using Shatterfield.Content.Effects;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.ShipGear;

/// <summary>The turret's picture, drawn in code: seen from above, a round armoured base with twin barrels along +x.</summary>
public static class TurretArt
{
    public const int Side = 64;

    private static Sprite? _twin, _launcher;

    static TurretArt() => StaticState.Register(StaticScope.Run, typeof(TurretArt), static () =>
    {
        _twin = null;
        _launcher = null;
    }, nameof(_twin), nameof(_launcher));

    /// <summary>A gun turret: a domed base and two long barrels.</summary>
    public static Sprite TwinGun => _twin ??= Make("Turret twin gun", ShadeTwinGun);

    /// <summary>A missile turret: a squat base carrying a box of launch tubes.</summary>
    public static Sprite Launcher => _launcher ??= Make("Turret launcher", ShadeLauncher);

    private static Sprite Make(string name, Func<float, float, Colour> shade) => ProceduralSprite.Shade(name, Side, Side, Side / 2f, shade);

    private static Colour Metal(float light) => new(0.42f * light, 0.45f * light, 0.5f * light, 1f);

    private static Colour ShadeTwinGun(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        // Barrels first, so they lie over the base's rim.
        bool barrel = u > 0.1f && u < 0.98f && (MathF.Abs(v - 0.2f) < 0.08f || MathF.Abs(v + 0.2f) < 0.08f);
        if (barrel)
        {
            bool muzzle = u > 0.86f;
            float across = MathF.Min(MathF.Abs(v - 0.2f), MathF.Abs(v + 0.2f)) / 0.08f;
            return muzzle ? new Colour(0.2f, 0.21f, 0.24f, 1f) : Metal(1.05f - 0.45f * across);
        }
        if (r > 0.6f) return Colour.Clear;
        if (r > 0.52f) return Metal(0.55f);
        // A dome lit from the upper left, with a sighting slot toward the barrels.
        float light = 0.7f + 0.45f * (-u * 0.5f + v * 0.6f) * (1f - r);
        bool slot = u > 0.18f && u < 0.42f && MathF.Abs(v) < 0.05f;
        if (slot) return new Colour(0.3f, 0.9f, 1.2f, 1f);
        return Metal(light);
    }

    private static Colour ShadeLauncher(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        bool box = u > -0.35f && u < 0.85f && MathF.Abs(v) < 0.42f;
        if (box)
        {
            // Two rows of launch tubes, their openings dark.
            float tubeU = (u + 0.35f) / 1.2f;
            float row = MathF.Abs(MathF.Abs(v) - 0.2f);
            if (tubeU > 0.75f && row < 0.12f) return new Colour(0.12f, 0.1f, 0.1f, 1f);
            bool seam = MathF.Abs(v) < 0.025f;
            return seam ? Metal(0.5f) : new Colour(0.55f, 0.5f, 0.42f, 1f);
        }
        if (r > 0.62f) return Colour.Clear;
        if (r > 0.54f) return Metal(0.55f);
        return Metal(0.75f + 0.3f * (v - u) * 0.5f);
    }
}
