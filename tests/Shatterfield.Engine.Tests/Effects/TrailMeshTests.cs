/*
 * Drives a trail renderer frame by frame and checks the ribbon mesh built from its points. The
 * tests move the object, step the scene so that points are laid, then compare the vertices,
 * colours or version from GetMesh with the trail's point data. They cover width and fade by age,
 * reuse of the mesh while time stands still, and rebuilding after a gap in drawing or a change of
 * gradient.
 */
using System.Numerics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.Tests.Effects;

[Collection(EffectsCollection.Name)]
public sealed class TrailMeshTests : IDisposable
{
    private readonly EffectScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The distance of 1 equals the step most tests move per frame, so each such frame lays a
    /// point. Width and alpha both run from 1 to 0 over a life of one second.
    /// </summary>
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
        // Moves half a unit, less than the minimum distance, and runs no frame. The object is
        // therefore ahead of its newest point when the mesh is built.
        trail.SceneObject.Position += new Vector3(0.5f, 0f, 0f);
        Assert.InRange(trail.PointCount, 55, 60);

        Mesh mesh = trail.GetMesh(out MeshSpace space)!;

        Assert.Equal(MeshSpace.World, space);
        // Each point gives two vertices, and the object's present position adds one more pair at
        // the end.
        int pairs = trail.PointCount + 1;
        Assert.Equal(pairs * 2, mesh.VertexCount);
        // Two triangles fill the gap between neighbouring pairs, so three pairs would need 2 * 6 =
        // 12 indices.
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
        // One frame lays one point and the object still stands on it, so there is no length to
        // draw.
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

        // With the time scale at zero the points stop ageing, so twenty more frames must not cause
        // a rebuild.
        _scene.Engine.Time.TimeScale = 0f;
        _scene.Frames(20);

        Assert.Equal(version, trail.GetMesh(out _)!.Version);
    }

    [Fact]
    public void Trail_left_undrawn_for_a_while_shows_its_current_points_when_drawn_again()
    {
        TrailRenderer trail = Trail();
        for (int i = 0; i < 10; i++)
        {
            trail.SceneObject.Position += new Vector3(1f, 0f, 0f);
            _scene.Frame();
        }
        // Builds a mesh for the straight run first, so the later call fails if it hands back that
        // older ribbon.
        trail.GetMesh(out _);

        // Not drawn meanwhile: no camera asked for its mesh while it turned a corner.
        for (int i = 0; i < 12; i++)
        {
            trail.SceneObject.Position += new Vector3(0f, 1f, 0f);
            _scene.Frame();
        }
        Mesh mesh = trail.GetMesh(out _)!;

        // There is no extra pair here, because the last full-unit move laid a point exactly where
        // the object stands.
        Assert.Equal(trail.PointCount * 2, mesh.VertexCount);
        for (int i = 0; i < trail.PointCount; i++)
        {
            Vector3 middle = (mesh.Vertices[i * 2] + mesh.Vertices[i * 2 + 1]) * 0.5f;
            Assert.Equal(trail.GetPoint(i).X, middle.X, 4);
            Assert.Equal(trail.GetPoint(i).Y, middle.Y, 4);
        }
        // Along the last leg the ribbon lies across the upward run: its two edges differ in x only.
        int newest = trail.PointCount - 2;
        // The index is that of the second newest point, which has upward segments on both sides,
        // so the corner cannot tilt its edges.
        Assert.Equal(mesh.Vertices[newest * 2].Y, mesh.Vertices[newest * 2 + 1].Y, 4);
    }

    [Theory]
    [InlineData(0f, 255)]
    [InlineData(0.25f, 191)]
    [InlineData(0.5f, 128)]
    [InlineData(1f, 0)]
    public void Trail_colours_follow_the_gradient_by_age(float ageShare, byte alpha)
    {
        TrailRenderer trail = _scene.Spawn<TrailRenderer>(t =>
        {
            t.Time = 1f;
            t.MinVertexDistance = 0.01f;
            t.ColourGradient = new Gradient(Colour.White, Colour.White.WithAlpha(0f));
        }, "Gradient trail");
        // One point per frame for a second and a bit, so points of every age up to the whole life are there.
        for (int i = 0; i < 70; i++)
        {
            trail.SceneObject.Position += new Vector3(0.1f, 0f, 0f);
            _scene.Frame();
        }
        Mesh mesh = trail.GetMesh(out _)!;
        float now = _scene.Engine.Time.Time;
        int nearest = 0;
        // Finds the point whose age is closest to the wanted share. The life is one second, so age
        // in seconds and share of life are the same number.
        for (int i = 1; i < trail.PointCount; i++)
            if (MathF.Abs(now - trail.GetPointTime(i) - ageShare) < MathF.Abs(now - trail.GetPointTime(nearest) - ageShare)) nearest = i;
        float share = Math.Clamp(now - trail.GetPointTime(nearest), 0f, 1f);

        // Checks against the point's real age, leaving one step for rounding. At age 0.25 the
        // alpha is 255 * 0.75, about 191.
        Assert.InRange(mesh.Colours[nearest * 2].A, (int)MathF.Round(255f * (1f - share)) - 1, (int)MathF.Round(255f * (1f - share)) + 1);
        // The wider margin allows for the nearest point not having exactly the requested age.
        Assert.InRange(mesh.Colours[nearest * 2].A, alpha - 12, alpha + 12);
    }

    [Fact]
    public void Paused_trail_takes_up_a_new_gradient()
    {
        TrailRenderer trail = Trail();
        for (int i = 0; i < 10; i++)
        {
            trail.SceneObject.Position += new Vector3(1f, 0f, 0f);
            _scene.Frame();
        }
        trail.GetMesh(out _);
        _scene.Engine.Time.TimeScale = 0f;
        _scene.Frame();

        // Time stands still here, so the new gradient alone has to trigger the rebuild.
        trail.ColourGradient = Gradient.Constant(new Colour(1f, 0f, 0f));
        Mesh mesh = trail.GetMesh(out _)!;

        for (int i = 0; i < mesh.VertexCount; i++) Assert.Equal(new Colour32(255, 0, 0, 255), mesh.Colours[i]);
    }
}
