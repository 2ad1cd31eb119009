using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

public sealed partial class ParticleEffect : Renderer
{
    // A copy of the effect builds a mesh of its own from scratch, so neither overwrites nor releases the other's.
    [NotCloned] private readonly Mesh _mesh = new("Particles");
    [NotCloned] private bool _meshStale = true;
    [NotCloned] private int _quadPatternCount;

    /// <summary>World-space quads for world simulation, object-local ones for local simulation; null with no particle alive.</summary>
    protected internal override Mesh? GetMesh(out MeshSpace space)
    {
        space = SimulationSpace == ParticleSpace.World ? MeshSpace.World : MeshSpace.Local;
        if (_count == 0) return null;
        // Unless content gave it a look of its own, an effect shows soft dots.
        Material ??= new Material { Name = "Particles", MainTexture = SoftDotTexture.Shared };
        if (_meshStale) RebuildMesh();
        return _mesh;
    }

    /// <summary>
    /// One quad per live particle, axis-aligned to the view and turned by the particle's rotation, tinted
    /// by its colour now. Buffers only grow, so a steady effect rebuilds without allocating.
    /// </summary>
    private void RebuildMesh()
    {
        _meshStale = false;
        int quads = _count;
        // Room for every particle the effect can hold: bursts come in all sizes up to it.
        _mesh.Reserve(_particles.Length * 4, _particles.Length * 6);
        Span<Vector3> vertices = _mesh.EditVertices(quads * 4);
        Span<Vector2> uv = _mesh.EditUV(quads * 4);
        Span<Colour32> colours = _mesh.EditColours(quads * 4);
        Span<int> triangles = _mesh.EditTriangles(quads * 6);
        for (int q = _quadPatternCount; q < quads; q++)
        {
            int v = q * 4, t = q * 6;
            triangles[t] = v;
            triangles[t + 1] = v + 1;
            triangles[t + 2] = v + 2;
            triangles[t + 3] = v;
            triangles[t + 4] = v + 2;
            triangles[t + 5] = v + 3;
        }
        // The index pattern is the same for every frame: only quads never written before need it.
        if (quads > _quadPatternCount) _quadPatternCount = quads;

        for (int i = 0; i < quads; i++)
        {
            ref readonly Particle p = ref _particles[i];
            float half = SizeOf(p) * 0.5f;
            float radians = p.Rotation * (MathF.PI / 180f);
            float cos = MathF.Cos(radians) * half, sin = MathF.Sin(radians) * half;
            // Corners (-1,-1), (1,-1), (1,1), (-1,1) turned by the rotation and scaled by half the size.
            Vector3 right = new(cos, sin, 0f);
            Vector3 up = new(-sin, cos, 0f);
            int v = i * 4;
            vertices[v] = p.Position - right - up;
            vertices[v + 1] = p.Position + right - up;
            vertices[v + 2] = p.Position + right + up;
            vertices[v + 3] = p.Position - right + up;
            uv[v] = new Vector2(0f, 0f);
            uv[v + 1] = new Vector2(1f, 0f);
            uv[v + 2] = new Vector2(1f, 1f);
            uv[v + 3] = new Vector2(0f, 1f);
            Colour32 c = ColourOf(p).ToColour32();
            colours[v] = c;
            colours[v + 1] = c;
            colours[v + 2] = c;
            colours[v + 3] = c;
        }
    }
}
