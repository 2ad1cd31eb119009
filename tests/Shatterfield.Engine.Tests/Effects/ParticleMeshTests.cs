/*
 * Checks the mesh a ParticleEffect builds from its live particles, and the material it draws with.
 * Still spawns an effect whose particles do not move, so a quad stays where its particle was
 * emitted. Tests run a frame, emit by hand, perhaps let time pass, and then call GetMesh, which
 * returns null when no particle is alive. A particle owns four consecutive vertices and six
 * indices, so quad q starts at vertex 4q.
 */
using System.Numerics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.Tests.Effects;

[Collection(EffectsCollection.Name)]
public sealed class ParticleMeshTests : IDisposable
{
    private readonly EffectScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private ParticleEffect Still(Action<ParticleEffect>? configure = null) => _scene.Spawn<ParticleEffect>(e =>
    {
        e.EmissionRate = 0f;
        e.StartSpeed = 0f;
        e.StartLifetime = 10f;
        configure?.Invoke(e);
    });

    [Fact]
    public void Each_live_particle_is_one_quad_of_its_size_at_its_position()
    {
        ParticleEffect effect = Still(e => e.StartSize = 2f);
        effect.SceneObject.Position = new Vector3(3f, 4f, 0f);
        _scene.Frame();
        effect.Emit(5);

        Mesh mesh = effect.GetMesh(out MeshSpace space)!;

        Assert.Equal(MeshSpace.World, space);
        Assert.Equal(20, mesh.VertexCount);
        Assert.Equal(30, mesh.IndexCount);
        for (int q = 0; q < 5; q++)
        {
            // Size is the full side length: a 2 unit quad centred on (3, 4) runs from (2, 3) to
            // (4, 5). Corner 2 is diagonally opposite corner 0.
            Assert.Equal(new Vector3(2f, 3f, 0f), mesh.Vertices[q * 4]);
            Assert.Equal(new Vector3(4f, 5f, 0f), mesh.Vertices[q * 4 + 2]);
        }
    }

    [Fact]
    public void Particle_rotation_turns_its_quad()
    {
        ParticleEffect effect = Still(e =>
        {
            e.StartSize = 2f;
            e.StartRotation = 45f;
        });
        _scene.Frame();
        effect.Emit(1);

        Mesh mesh = effect.GetMesh(out _)!;

        // A square of side 2 turned by 45 degrees has its corners on the axes, sqrt(2) out.
        Assert.Equal(0f, mesh.Vertices[0].X, 4);
        // Corner 0 starts at (-1, -1) and a counterclockwise turn takes it to (0, -1.414); a
        // clockwise one would put it at (-1.414, 0).
        Assert.Equal(-MathF.Sqrt(2f), mesh.Vertices[0].Y, 4);
    }

    [Fact]
    public void Quad_colours_follow_colour_over_life_at_the_particles_age()
    {
        ParticleEffect effect = Still(e =>
        {
            e.StartLifetime = 1f;
            e.ColourOverLifetime = new Gradient(Colour.White, Colour.Black.WithAlpha(0f));
        });
        _scene.Frame();
        effect.Emit(1);
        _scene.Frames(30);

        Mesh mesh = effect.GetMesh(out _)!;

        Colour32 halfway = mesh.Colours[0];
        // Halfway from opaque white to transparent black is 127.5 in each channel; the band leaves
        // room for rounding and small errors in age.
        foreach (byte channel in new[] { halfway.R, halfway.G, halfway.B, halfway.A }) Assert.InRange(channel, (byte)126, (byte)129);
        Assert.Equal(mesh.Colours[0], mesh.Colours[3]);
    }

    [Fact]
    public void Local_effect_draws_in_its_objects_space_and_an_empty_one_draws_nothing()
    {
        ParticleEffect effect = Still(e => e.SimulationSpace = ParticleSpace.Local);
        _scene.Frame();
        Assert.Null(effect.GetMesh(out _));

        // No frame runs before the next fetch, so the mesh must reflect particles emitted since
        // the last one.
        effect.Emit(2);
        Assert.NotNull(effect.GetMesh(out MeshSpace space));
        Assert.Equal(MeshSpace.Local, space);
    }

    [Fact]
    public void Mesh_shrinks_with_the_particle_count()
    {
        ParticleEffect effect = Still(e => e.StartLifetime = new FloatRange(0.2f, 2f));
        _scene.Frame();
        effect.Emit(40);
        // Builds the mesh for 40 particles first, so the later fetch has to shrink it rather than
        // start small.
        effect.GetMesh(out _);

        _scene.Run(1f);

        Mesh mesh = effect.GetMesh(out _)!;
        Assert.Equal(effect.ParticleCount * 4, mesh.VertexCount);
        Assert.Equal(effect.ParticleCount * 6, mesh.IndexCount);
        // An index left over from the larger mesh would point past the remaining vertices.
        foreach (int index in mesh.Triangles) Assert.InRange(index, 0, mesh.VertexCount - 1);
    }

    [Fact]
    public void Effect_without_a_material_shows_soft_round_dots()
    {
        ParticleEffect effect = Still();
        _scene.Frame();
        effect.Emit(1);

        // Called for its side effect: an effect without a material must have one, with a texture,
        // once its mesh has been fetched.
        effect.GetMesh(out _);

        var dot = Assert.IsType<Texture2D>(effect.Material!.MainTexture);
        int mid = dot.Width / 2;
        Assert.True(dot.GetPixel(mid, mid).A > 240);
        Assert.Equal(0, dot.GetPixel(0, 0).A);
        Assert.Equal(0, dot.GetPixel(mid, 0).A);
        // This pixel lies halfway from the centre to the edge, so partial alpha here shows a
        // gradual fade between the solid middle and the clear rim.
        Assert.True(dot.GetPixel(mid, mid / 2).A is > 20 and < 240, "the dot should fade, not cut off");
    }

    [Fact]
    public void Effect_keeps_the_material_content_gave_it()
    {
        var glow = new Material { Blend = BlendMode.Additive };
        ParticleEffect effect = Still(e => e.Material = glow);
        _scene.Frame();
        effect.Emit(1);

        // The same call that supplies a missing material must leave an existing one in place.
        effect.GetMesh(out _);

        Assert.Same(glow, effect.Material);
    }
}
