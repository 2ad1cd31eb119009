using Quarrin.Utilities;
using System.Numerics;
using Shatterfield.Content.Effects;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Worlds;

/// <summary>
/// The machine world's pictures: the shield's ring mesh, the generator's core and gyroscope rings, and the
/// sparks of the shield snapping back and of the generator exploding.
/// </summary>
public static class MachineworldArt
{
    public const int RingSegments = 192;
    public const int RingBands = 4;

    private static Sprite? _core, _gyro;
    private static Template? _activate, _explosion;

    static MachineworldArt() => StaticState.Register(StaticScope.Run, typeof(MachineworldArt), static () =>
    {
        _core = _gyro = null;
        _activate = _explosion = null;
    }, nameof(_core), nameof(_gyro), nameof(_activate), nameof(_explosion));

    /// <summary>
    /// A new band of quads from <paramref name="inner"/> to <paramref name="outer"/>; each shield owns one, since
    /// each glows on its own. Its first uv set runs across the band (0 inside, 1 outside) and around it (0 to 1);
    /// the second starts at zero and takes the shield's per-vertex glow times.
    /// </summary>
    public static Mesh ShieldRing(float inner, float outer)
    {
        int columns = RingSegments + 1;
        int count = columns * (RingBands + 1);
        var vertices = new Vector3[count];
        var uv = new Vector2[count];
        var colours = new Colour32[count];
        for (int band = 0; band <= RingBands; band++)
            for (int s = 0; s < columns; s++)
            {
                int i = band * columns + s;
                float across = band / (float)RingBands;
                float r = inner + (outer - inner) * across;
                float angle = MathF.Tau * s / RingSegments;
                vertices[i] = new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0f);
                uv[i] = new Vector2(across, s / (float)RingSegments);
                colours[i] = new Colour32(255, 255, 255, 255);
            }
        var triangles = new List<int>(RingSegments * RingBands * 6);
        for (int band = 0; band < RingBands; band++)
            for (int s = 0; s < RingSegments; s++)
            {
                int a = band * columns + s, b = a + 1, c = a + columns, d = c + 1;
                triangles.Add(a);
                triangles.Add(c);
                triangles.Add(d);
                triangles.Add(a);
                triangles.Add(d);
                triangles.Add(b);
            }
        var mesh = new Mesh("Machineworld shield");
        mesh.SetVertices(vertices);
        mesh.SetUV(uv);
        mesh.SetUV2(new Vector2[count]);
        mesh.SetColours(colours);
        mesh.SetTriangles(triangles);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The generator's core: a dark plated disc with a bright heart and eight vents.</summary>
    public static Sprite Core => _core ??= ProceduralSprite.Shade("Generator core", 96, 96, 96f, static (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        if (r > 1f) return Colour.Clear;
        float edge = Math.Clamp((1f - r) * 24f, 0f, 1f);
        float heart = MathF.Exp(-r * r * 14f);
        float angle = MathF.Atan2(v, u);
        float vents = r > 0.55f && r < 0.85f && MathF.Cos(angle * 8f) > 0.6f ? 1f : 0f;
        float plate = 0.28f + 0.08f * MathF.Sign(MathF.Sin(r * 18f));
        float red = plate + 0.2f * heart + 0.1f * vents;
        float green = plate + 0.7f * heart + 0.45f * vents;
        float blue = plate + 1f * heart + 0.7f * vents;
        return new Colour(red, green, blue, edge);
    });

    /// <summary>A gyroscope's hoop: a thin bright ring; spun in depth it reads as a turning hoop.</summary>
    public static Sprite Gyro => _gyro ??= ProceduralSprite.Shade("Generator gyro", 128, 128, 128f, static (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        float band = 1f - Math.Clamp(MathF.Abs(r - 0.88f) / 0.08f, 0f, 1f);
        float notch = MathF.Cos(MathF.Atan2(v, u) * 6f) > 0.9f ? 1f : 0.75f;
        return new Colour(0.55f * notch, 0.85f * notch, 1f * notch, band);
    });

    /// <summary>Cold sparks thrown off the ring as it snaps back.</summary>
    public static Template ActivateSparks(float radius) => new("Shield activate sparks", root => root.AddBehaviour<ParticleEffect>(p =>
    {
        new SparkBurst("Shield activate sparks", 400, new FloatRange(2f, 9f), new FloatRange(0.5f, 1.4f),
            new Colour(0.6f, 1.4f, 2.2f, 1f), new Colour(0.2f, 0.4f, 1f, 0.6f), 1.6f, 1.4f, ParticleShape.Circle, radius).Configure(p);
        p.PlayOnEnable = false;
    }));

    /// <summary>The generator breaking apart: a white-blue flash cooling to violet.</summary>
    public static Template Explosion => _explosion ??= new Template("Generator explosion", root =>
    {
        root.AddBehaviour<ParticleEffect>(new SparkBurst("Generator explosion", 220, new FloatRange(6f, 30f), new FloatRange(0.8f, 2.6f),
            new Colour(1.6f, 1.8f, 2.4f, 1f), new Colour(0.5f, 0.2f, 0.8f, 0.7f), 2.5f, 2.2f).Configure);
        root.AddBehaviour<UnpooledEffectRemoval>();
    });
}
