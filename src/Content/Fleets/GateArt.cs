using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Fleets;

/// <summary>
/// The warp gate's shapes, drawn in code: two armoured arcs that hold the portal between them, open
/// along the gate's facing so ships fly straight through, and the round portal surface itself.
/// </summary>
public static class GateArt
{
    /// <summary>Radius of the portal surface, in world units.</summary>
    public const float PortalRadius = 6f;

    /// <summary>The frame arcs run from this radius outward by <see cref="FrameThickness"/>.</summary>
    public const float FrameInnerRadius = 6.6f;
    public const float FrameThickness = 1.6f;

    /// <summary>Each arc spans this many degrees either side of the gate's local up or down axis.</summary>
    public const float ArcHalfSpanDegrees = 42f;

    /// <summary>Pieces each arc's collider and mesh are made of; short pieces keep every piece convex.</summary>
    public const int ArcPieces = 5;

    public const int PortalSegments = 48;

    public static readonly Colour HullLight = Colour.FromHex("#9AA4B8");
    public static readonly Colour HullDark = Colour.FromHex("#3A4152");
    public static readonly Colour Emitter = new(0.55f, 0.85f, 1.4f);
    public static readonly Colour PortalColour = Colour.FromHex("#3C6CFF");
    public static readonly Colour RimColour = new(0.6f, 0.9f, 1.3f);

    private static Mesh? _frame, _portal;

    static GateArt() => StaticState.Register(StaticScope.Run, typeof(GateArt), static () =>
    {
        _frame = null;
        _portal = null;
    }, nameof(_frame), nameof(_portal));

    /// <summary>Centre angle in degrees of each of the two arcs: one above the portal, one below.</summary>
    [NotGameState("a lookup table, never written")]
    public static readonly float[] ArcCentres = { 90f, 270f };

    /// <summary>The outline of piece <paramref name="piece"/> of the arc centred at <paramref name="centreDegrees"/>, counter-clockwise.</summary>
    public static Vector2[] ArcPiece(float centreDegrees, int piece)
    {
        float from = (centreDegrees - ArcHalfSpanDegrees + 2f * ArcHalfSpanDegrees * piece / ArcPieces) * MathF.PI / 180f;
        float to = (centreDegrees - ArcHalfSpanDegrees + 2f * ArcHalfSpanDegrees * (piece + 1) / ArcPieces) * MathF.PI / 180f;
        float inner = FrameInnerRadius, outer = FrameInnerRadius + FrameThickness;
        return new[] { Polar(inner, from), Polar(outer, from), Polar(outer, to), Polar(inner, to) };
    }

    /// <summary>Both arcs, shaded from the inner edge out, with glowing emitters at their tips facing the opening.</summary>
    public static Mesh Frame => _frame ??= BuildFrame();

    /// <summary>A round fan of <see cref="PortalSegments"/> triangles, its uv running 0..1 across the disc.</summary>
    public static Mesh Portal => _portal ??= BuildPortal();

    private static Mesh BuildFrame()
    {
        var vertices = new List<Vector3>();
        var colours = new List<Colour32>();
        var triangles = new List<int>();
        const int steps = 6;
        foreach (float centre in ArcCentres)
        {
            for (int piece = 0; piece < ArcPieces; piece++)
            {
                Vector2[] quad = ArcPiece(centre, piece);
                // Each piece is subdivided along the arc, so the frame looks round rather than faceted.
                int start = vertices.Count;
                for (int s = 0; s <= steps; s++)
                {
                    float t = s / (float)steps;
                    Vector2 inner = Slerp(quad[0], quad[3], t);
                    Vector2 outer = Slerp(quad[1], quad[2], t);
                    float along = (piece + t) / ArcPieces;
                    bool tip = along < 0.06f || along > 0.94f;
                    Colour plate = ((piece & 1) == 0 ? HullLight : Colour.Lerp(HullLight, HullDark, 0.25f));
                    vertices.Add(new Vector3(inner, 0f));
                    colours.Add((tip ? Emitter : Colour.Lerp(plate, HullDark, 0.15f)).ToColour32());
                    vertices.Add(new Vector3(outer, 0f));
                    colours.Add((tip ? Colour.Lerp(Emitter, HullDark, 0.5f) : HullDark).ToColour32());
                }
                for (int s = 0; s < steps; s++)
                {
                    int a = start + 2 * s, b = a + 1, c = a + 2, d = a + 3;
                    triangles.AddRange(new[] { a, b, d, a, d, c });
                }
            }
        }
        var uv = new Vector2[vertices.Count];
        float reach = FrameInnerRadius + FrameThickness;
        for (int i = 0; i < uv.Length; i++) uv[i] = new Vector2(0.5f + vertices[i].X / (2f * reach), 0.5f + vertices[i].Y / (2f * reach));
        var mesh = new Mesh("Gate frame");
        mesh.SetVertices(vertices);
        mesh.SetColours(colours);
        mesh.SetUV(uv);
        mesh.SetTriangles(triangles);
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Mesh BuildPortal()
    {
        var vertices = new Vector3[PortalSegments + 1];
        var uv = new Vector2[vertices.Length];
        var colours = new Colour32[vertices.Length];
        vertices[0] = Vector3.Zero;
        uv[0] = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < PortalSegments; i++)
        {
            float a = MathF.Tau * i / PortalSegments;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            vertices[1 + i] = new Vector3(d * PortalRadius, 0f);
            uv[1 + i] = new Vector2(0.5f + 0.5f * d.X, 0.5f + 0.5f * d.Y);
        }
        Array.Fill(colours, Colour32.White);
        var triangles = new int[PortalSegments * 3];
        for (int i = 0; i < PortalSegments; i++)
        {
            triangles[3 * i] = 0;
            triangles[3 * i + 1] = 1 + i;
            triangles[3 * i + 2] = 1 + (i + 1) % PortalSegments;
        }
        var mesh = new Mesh("Gate portal");
        mesh.SetVertices(vertices);
        mesh.SetUV(uv);
        mesh.SetColours(colours);
        mesh.SetTriangles(triangles);
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Vector2 Polar(float r, float angle) => new(MathF.Cos(angle) * r, MathF.Sin(angle) * r);

    private static Vector2 Slerp(Vector2 a, Vector2 b, float t)
    {
        float ra = a.Length(), rb = b.Length();
        float aa = MathF.Atan2(a.Y, a.X), ab = MathF.Atan2(b.Y, b.X);
        if (ab - aa > MathF.PI) ab -= MathF.Tau;
        else if (aa - ab > MathF.PI) ab += MathF.Tau;
        return Polar(ra + (rb - ra) * t, aa + (ab - aa) * t);
    }
}
