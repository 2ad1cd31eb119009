using System.Numerics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.Tests.Effects;

[Collection(EffectsCollection.Name)]
public sealed class TrailMeshTests : IDisposable
{
    private readonly EffectScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private TrailRenderer Trail() => _scene.Spawn<TrailRenderer>(t =>
    {
        t.Time = 1f;
        t.MinVertexDistance = 1f;
        t.StartWidth = 1f;
        t.EndWidth = 0f;
        t.ColourGradient = new Gradient(Colour.White, Colour.White.WithAlpha(0f));
    }, "Bolt trail");

    [Fact]
    public void Trail_ribbon_is_widest_and_opaque_at_its_object_and_thins_and_fades_with_age()
    {
        TrailRenderer trail = Trail();
        for (int i = 0; i < 58; i++)
        {
            trail.SceneObject.Position += new Vector3(1f, 0f, 0f);
            _scene.Frame();
        }
        trail.SceneObject.Position += new Vector3(0.5f, 0f, 0f);
        Assert.InRange(trail.PointCount, 55, 60);

        Mesh mesh = trail.GetMesh(out MeshSpace space)!;

        Assert.Equal(MeshSpace.World, space);
        int pairs = trail.PointCount + 1;
        Assert.Equal(pairs * 2, mesh.VertexCount);
        Assert.Equal((pairs - 1) * 6, mesh.IndexCount);
        int head = pairs - 1;
        Assert.Equal(trail.SceneObject.Position.X, mesh.Vertices[head * 2].X, 4);
        Assert.Equal(1f, Vector3.Distance(mesh.Vertices[head * 2], mesh.Vertices[head * 2 + 1]), 4);
        Assert.Equal(255, mesh.Colours[head * 2].A);
        // The oldest point is nearly a second old: almost no width, almost transparent.
        Assert.True(Vector3.Distance(mesh.Vertices[0], mesh.Vertices[1]) < 0.1f);
        Assert.True(mesh.Colours[0].A < 30);
    }

    [Fact]
    public void Trail_shorter_than_two_points_draws_nothing()
    {
        TrailRenderer trail = Trail();
        _scene.Frame();
        Assert.Null(trail.GetMesh(out _));
    }

    [Fact]
    public void Paused_trail_keeps_its_mesh()
    {
        TrailRenderer trail = Trail();
        for (int i = 0; i < 10; i++)
        {
            trail.SceneObject.Position += new Vector3(1f, 0f, 0f);
            _scene.Frame();
        }
        int version = trail.GetMesh(out _)!.Version;

        _scene.Engine.Time.TimeScale = 0f;
        _scene.Frames(20);

        Assert.Equal(version, trail.GetMesh(out _)!.Version);
    }
}
